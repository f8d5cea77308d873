using System.Numerics;

namespace Platform;

/// <summary>How a shader's output is combined with what is already drawn.</summary>
public enum BlendMode { Opaque, Alpha, Additive }

/// <summary>What the backend draws for a shader: its lighting model and which program it uses.</summary>
public enum ShaderKind { Lit, Unlit, RimGlow, SkyboxGradient, SkyboxStarField, SkyboxPanoramic, GlowReplace, Blur, GlowComposite }

/// <summary>
/// One of the engine's named shaders. The set is small and fixed; a material's float and colour properties
/// are read by name ("_Color", "_EmissionColor", "_Strength" …) by the backend program of the shader's kind.
/// </summary>
public sealed class Shader : EngineObject
{
    public ShaderKind Kind { get; }
    public BlendMode Blend { get; }
    /// <summary>Draw order bucket: 1000 background, 2000 geometry, 3000 transparent.</summary>
    public int renderQueue { get; }
    internal readonly Dictionary<string, float> defaultFloats;
    internal readonly Dictionary<string, Color> defaultColors;

    Shader(string name, ShaderKind kind, BlendMode blend, int queue, Dictionary<string, float>? floats = null, Dictionary<string, Color>? colors = null)
    {
        this.name = name; Kind = kind; Blend = blend; renderQueue = queue;
        defaultFloats = floats ?? new(); defaultColors = colors ?? new();
    }

    public bool isSupported => true;
    public bool IsSkybox => Kind is ShaderKind.SkyboxGradient or ShaderKind.SkyboxStarField or ShaderKind.SkyboxPanoramic;

    static readonly Dictionary<string, Shader> all = Build();

    static Dictionary<string, Shader> Build()
    {
        var white = new Dictionary<string, Color> { ["_Color"] = Color.white };
        var list = new List<(Shader s, string[] aliases)>
        {
            (new Shader("Standard", ShaderKind.Lit, BlendMode.Opaque, 2000,
                new() { ["_Glossiness"] = 0.2f, ["_Metallic"] = 0f, ["_Mode"] = 0f },
                new() { ["_Color"] = Color.white, ["_EmissionColor"] = Color.black, ["_SpecColor"] = new Color(0.2f, 0.2f, 0.2f) }),
                ["Diffuse", "Legacy Shaders/Diffuse", "Standard (Specular setup)", "Lit"]),
            (new Shader("Standard/Transparent", ShaderKind.Lit, BlendMode.Alpha, 3000,
                new() { ["_Glossiness"] = 0.2f, ["_Metallic"] = 0f },
                new() { ["_Color"] = Color.white, ["_EmissionColor"] = Color.black, ["_SpecColor"] = new Color(0.2f, 0.2f, 0.2f) }),
                ["Legacy Shaders/Transparent/Diffuse", "Lit/Transparent"]),
            (new Shader("Unlit/Color", ShaderKind.Unlit, BlendMode.Opaque, 2000, null, new(white)), ["Unlit"]),
            (new Shader("Unlit/Texture", ShaderKind.Unlit, BlendMode.Opaque, 2000, null, new(white)), []),
            (new Shader("Unlit/Transparent", ShaderKind.Unlit, BlendMode.Alpha, 3000, null, new(white)), ["Unlit/Transparent Colored"]),
            (new Shader("Sprites/Default", ShaderKind.Unlit, BlendMode.Alpha, 3000, null, new(white)), ["UI/Default"]),
            (new Shader("Particles/Alpha Blended", ShaderKind.Unlit, BlendMode.Alpha, 3000, null, new(white)), ["Particles/Standard Unlit"]),
            (new Shader("Particles/Additive", ShaderKind.Unlit, BlendMode.Additive, 3000, null, new(white)), ["Legacy Shaders/Particles/Additive"]),
            (new Shader("FX/Rim Glow", ShaderKind.RimGlow, BlendMode.Additive, 3000,
                new() { ["_Strength"] = 1f, ["_Rim"] = 1f }, new() { ["_Color"] = Color.white }), []),
            (new Shader("Skybox/Gradient", ShaderKind.SkyboxGradient, BlendMode.Opaque, 1000,
                new() { ["_Exponent"] = 1f },
                new() { ["_TopColor"] = new Color(0.25f, 0.45f, 0.8f), ["_HorizonColor"] = new Color(0.75f, 0.8f, 0.9f), ["_BottomColor"] = new Color(0.3f, 0.28f, 0.26f) }), ["Skybox/Procedural"]),
            (new Shader("Skybox/Star Field", ShaderKind.SkyboxStarField, BlendMode.Opaque, 1000,
                new() { ["_Density"] = 0.35f, ["_StarSize"] = 1f, ["_Exponent"] = 1f },
                new() { ["_TopColor"] = new Color(0.01f, 0.01f, 0.04f), ["_HorizonColor"] = new Color(0.04f, 0.03f, 0.08f), ["_BottomColor"] = new Color(0.01f, 0.01f, 0.03f), ["_StarColor"] = Color.white }), ["Skybox/Stars"]),
            // Image-effect programs (drawn by Graphics.Blit or as a camera's replacement shader).
            (new Shader("Hidden/GlowReplace", ShaderKind.GlowReplace, BlendMode.Opaque, 2000, null, new() { ["_GlowColor"] = Color.clear }), []),
            (new Shader("Hidden/Blur", ShaderKind.Blur, BlendMode.Opaque, 2000), []),
            (new Shader("Hidden/GlowComposite", ShaderKind.GlowComposite, BlendMode.Opaque, 2000, new() { ["_Intensity"] = 2f }), []),
            (new Shader("Skybox/Panoramic", ShaderKind.SkyboxPanoramic, BlendMode.Opaque, 1000,
                new() { ["_Exposure"] = 1f, ["_Rotation"] = 0f }, new() { ["_Tint"] = Color.white }), ["Skybox/Texture"]),
        };
        var d = new Dictionary<string, Shader>(StringComparer.Ordinal);
        foreach (var (s, aliases) in list) { d[s.name] = s; foreach (var a in aliases) d[a] = s; }
        return d;
    }

    /// <summary>The named shader, or null (with a warning) when the engine has none of that name.</summary>
    public static Shader? Find(string name)
    {
        if (all.TryGetValue(name, out var s)) return s;
        Log.Warning($"Shader '{name}' does not exist; the engine's shaders are {string.Join(", ", Names)}.");
        return null;
    }

    public static IEnumerable<string> Names => all.Values.Distinct().Select(s => s.name);
    public static Shader Standard => all["Standard"];
    public static Shader UnlitTransparent => all["Unlit/Transparent"];
    public static Shader SpritesDefault => all["Sprites/Default"];
    public static Shader ParticlesAlpha => all["Particles/Alpha Blended"];

    public static int PropertyToID(string name) => name.GetHashCode(StringComparison.Ordinal);

    /// <summary>A texture every image-effect program can sample by name (kept by the current render world).</summary>
    public static void SetGlobalTexture(string name, Texture2D? texture) => RenderWorld.Current.SetGlobalTexture(name, texture);
    public static Texture2D? GetGlobalTexture(string name) => RenderWorld.Current.GetGlobalTexture(name);
}

/// <summary>
/// A shader with property values: colour, texture, transparency, emission and named float and colour
/// properties. Renderers share a material until their <c>material</c> is read, which gives them their own copy.
/// </summary>
public sealed class Material : EngineObject
{
    Shader shaderRef;
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    int? queueOverride;

    public Material(Shader shader) { shaderRef = shader; name = shader.name; }
    public Material(Material source)
    {
        shaderRef = source.shaderRef; name = source.name;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        keywords.UnionWith(source.keywords);
        queueOverride = source.queueOverride;
        foreach (var kv in source.tags) tags[kv.Key] = kv.Value;
        mainTextureScale = source.mainTextureScale; mainTextureOffset = source.mainTextureOffset;
    }

    /// <summary>A new material of the standard lit shader in a colour.</summary>
    public static Material Lit(Color color) => new(Shader.Standard) { color = color };

    public Shader shader { get => shaderRef; set { if (value is not null) shaderRef = value; Version++; } }
    /// <summary>Bumped on every change (backends cache derived state per version).</summary>
    public int Version { get; private set; }

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture2D? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public Vector2 mainTextureScale { get; set; } = Vector2.One;
    public Vector2 mainTextureOffset { get; set; }

    public int renderQueue { get => queueOverride ?? (IsTransparent ? 3000 : shaderRef.renderQueue); set => queueOverride = value; }

    /// <summary>True when the shader blends, or a standard material was switched to a fade or transparent mode.</summary>
    public bool IsTransparent => shaderRef.Blend != BlendMode.Opaque || (shaderRef.Kind == ShaderKind.Lit && GetFloat("_Mode") >= 2f);
    public BlendMode Blend => shaderRef.Blend != BlendMode.Opaque ? shaderRef.Blend : IsTransparent ? BlendMode.Alpha : BlendMode.Opaque;

    /// <summary>The emitted colour: "_EmissionColor" unless the "_EMISSION" keyword was turned off.</summary>
    public Color EmissionColor => keywordsDisabled.Contains("_EMISSION") ? Color.black : GetColor("_EmissionColor");
    readonly HashSet<string> keywordsDisabled = new(StringComparer.Ordinal);

    public bool HasProperty(string prop) =>
        floats.ContainsKey(prop) || colors.ContainsKey(prop) || textures.ContainsKey(prop) || vectors.ContainsKey(prop) ||
        shaderRef.defaultFloats.ContainsKey(prop) || shaderRef.defaultColors.ContainsKey(prop) || prop == "_MainTex";

    public float GetFloat(string prop) => floats.TryGetValue(prop, out var f) ? f : shaderRef.defaultFloats.TryGetValue(prop, out var d) ? d : 0f;
    public void SetFloat(string prop, float value) { floats[prop] = value; Version++; }
    public int GetInt(string prop) => (int)GetFloat(prop);
    public void SetInt(string prop, int value) => SetFloat(prop, value);
    public Color GetColor(string prop) => colors.TryGetValue(prop, out var c) ? c : shaderRef.defaultColors.TryGetValue(prop, out var d) ? d : Color.black;
    public void SetColor(string prop, Color value) { colors[prop] = value; Version++; }
    public Vector4 GetVector(string prop) => vectors.TryGetValue(prop, out var v) ? v : colors.TryGetValue(prop, out var c) ? c.ToVector4() : Vector4.Zero;
    public void SetVector(string prop, Vector4 value) { vectors[prop] = value; Version++; }
    public Texture2D? GetTexture(string prop) => textures.TryGetValue(prop, out var t) ? t : null;
    public void SetTexture(string prop, Texture2D? value) { textures[prop] = value; Version++; }

    /// <summary>
    /// A tag of this material's shader, such as "Glowable"; a camera with a replacement shader for a tag draws only
    /// the materials that carry it. Empty when not set.
    /// </summary>
    public void SetOverrideTag(string tag, string value) { if (string.IsNullOrEmpty(value)) tags.Remove(tag); else tags[tag] = value; Version++; }
    public string GetTag(string tag, bool searchFallbacks = false, string defaultValue = "") => tags.TryGetValue(tag, out var v) ? v : defaultValue;
    readonly Dictionary<string, string> tags = new(StringComparer.Ordinal);

    public void EnableKeyword(string keyword) { keywords.Add(keyword); keywordsDisabled.Remove(keyword); Version++; }
    public void DisableKeyword(string keyword) { keywords.Remove(keyword); keywordsDisabled.Add(keyword); Version++; }
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    public void CopyPropertiesFromMaterial(Material other)
    {
        floats.Clear(); colors.Clear(); vectors.Clear(); textures.Clear(); keywords.Clear(); keywordsDisabled.Clear();
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.vectors) vectors[kv.Key] = kv.Value;
        foreach (var kv in other.textures) textures[kv.Key] = kv.Value;
        keywords.UnionWith(other.keywords); keywordsDisabled.UnionWith(other.keywordsDisabled);
        Version++;
    }
}
