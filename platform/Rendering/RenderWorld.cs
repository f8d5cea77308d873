using System.Numerics;

namespace Platform;

/// <summary>
/// What is drawn: the enabled cameras, renderers and lights of the engine, the scene-wide settings
/// (ambient light, skybox, fog) and pending screenshots. Steps particles and trails after the late updates
/// so their timing is the same with or without a window.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    static Engine? cachedEngine;
    static RenderWorld? cachedWorld;

    readonly Engine engine;
    readonly List<Camera> cameras = new();
    readonly List<Renderer> renderers = new();
    readonly List<Light> lights = new();
    readonly List<ISimulated> simulated = new();
    readonly List<(string path, Action<bool>? done)> screenshots = new();

    RenderWorld(Engine engine) { this.engine = engine; }

    /// <summary>The render world of the engine, created on first use.</summary>
    public static RenderWorld Of(Engine engine)
    {
        if (ReferenceEquals(cachedEngine, engine) && cachedWorld != null) return cachedWorld;
        var w = engine.GetSystem<RenderWorld>();
        if (w == null) { w = new RenderWorld(engine); engine.AddSystem(w); }
        cachedEngine = engine; cachedWorld = w;
        return w;
    }

    public static RenderWorld Current => Of(Engine.Current);

    public int Order => 1000;
    public Engine Engine => engine;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Light> Lights => lights;

    public Color ambientLight = new(0.32f, 0.33f, 0.36f);
    public float ambientIntensity = 1f;
    public Material? skybox;
    public Light? sun;
    public bool fog;
    public FogMode fogMode = FogMode.ExponentialSquared;
    public Color fogColor = new(0.5f, 0.5f, 0.5f);
    public float fogDensity = 0.01f;
    public float fogStartDistance;
    public float fogEndDistance = 300f;

    readonly Dictionary<string, Texture2D?> globalTextures = new(StringComparer.Ordinal);
    public void SetGlobalTexture(string name, Texture2D? texture) => globalTextures[name] = texture;
    public Texture2D? GetGlobalTexture(string name) => globalTextures.TryGetValue(name, out var t) ? t : null;

    readonly List<RenderTexture> freeTemporaries = new();
    /// <summary>A pooled render texture of that size and depth; give it back with <see cref="ReleaseTemporary"/>.</summary>
    internal RenderTexture GetTemporary(int width, int height, int depth)
    {
        for (int i = 0; i < freeTemporaries.Count; i++)
        {
            var t = freeTemporaries[i];
            if (t.width == Math.Max(1, width) && t.height == Math.Max(1, height) && t.depth == depth) { freeTemporaries.RemoveAt(i); return t; }
        }
        return new RenderTexture(width, height, depth);
    }
    internal void ReleaseTemporary(RenderTexture rt) { if (!freeTemporaries.Contains(rt)) freeTemporaries.Add(rt); }

    /// <summary>Cameras to draw this frame in ascending depth (stable for equal depths).</summary>
    public List<Camera> CamerasInDrawOrder()
    {
        var list = new List<Camera>(cameras.Count);
        foreach (var c in cameras) list.Add(c);
        foreach (var c in disabledRequested) if (!list.Contains(c)) list.Add(c);
        disabledRequested.Clear();
        // Insertion sort keeps registration order among equal depths.
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i]; int j = i - 1;
            while (j >= 0 && list[j].depth > c.depth) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
        return list;
    }
    readonly List<Camera> disabledRequested = new();

    /// <summary>The light that lights the scene: the sun when set, else the brightest enabled directional light.</summary>
    public Light? MainLight
    {
        get
        {
            if (sun != null && sun.isActiveAndEnabled) return sun;
            Light? best = null;
            foreach (var l in lights)
                if (l.type == LightType.Directional && (best == null || l.intensity > best.intensity)) best = l;
            return best;
        }
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Renderer r) { if (!renderers.Contains(r)) renderers.Add(r); if (r is ISimulated s && !simulated.Contains(s)) simulated.Add(s); }
    internal void Remove(Renderer r) { renderers.Remove(r); if (r is ISimulated s) simulated.Remove(s); }
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);

    /// <summary>A render of a disabled camera asked for by <see cref="Camera.Render"/>.</summary>
    internal void RequestRender(Camera c) { if (!disabledRequested.Contains(c)) disabledRequested.Add(c); }

    void IEngineSystem.LateUpdate()
    {
        var c = engine.Clock;
        for (int i = 0; i < simulated.Count; i++)
        {
            var s = simulated[i];
            try { s.Simulate(c.DeltaTime, c.UnscaledDeltaTime, (float)c.Time); }
            catch (Exception ex) { engine.Log.Exception(ex, s.GetType().Name); }
        }
    }

    // ---------- screenshots ----------

    /// <summary>Asks the backend to write a PNG of the next rendered frame; headless nothing is written.</summary>
    public void RequestScreenshot(string path, Action<bool>? done = null) => screenshots.Add((path, done));

    /// <summary>The screenshots asked for since the last frame (the backend takes them).</summary>
    public List<(string path, Action<bool>? done)> TakeScreenshotRequests()
    {
        var list = new List<(string, Action<bool>?)>(screenshots);
        screenshots.Clear();
        return list;
    }

    void IEngineSystem.Update()
    {
        // Headless there is no frame to capture: report and forget the requests.
        if (screenshots.Count > 0 && engine.Backend is NullBackend)
            foreach (var (path, done) in TakeScreenshotRequests())
            {
                engine.Log.Info($"Headless: no screenshot written to '{path}'.");
                done?.Invoke(false);
            }
    }

    /// <summary>Installs the generated primitives as <see cref="GameObject.CreatePrimitive"/>.</summary>
    internal static GameObject CreatePrimitive(PrimitiveType type)
    {
        var go = new GameObject(type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = SharedPrimitive(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = DefaultMaterial;
        return go;
    }

    static readonly Dictionary<PrimitiveType, Mesh> primitiveMeshes = new();
    static Material? defaultMaterial;
    static Mesh SharedPrimitive(PrimitiveType t)
    {
        lock (primitiveMeshes)
        {
            if (!primitiveMeshes.TryGetValue(t, out var m)) primitiveMeshes[t] = m = MeshGen.ForPrimitive(t);
            return m;
        }
    }

    /// <summary>The material of new primitives: standard lit, white.</summary>
    public static Material DefaultMaterial => defaultMaterial ??= new Material(Shader.Standard) { name = "Default-Material" };
}

/// <summary>Renderers that change with time (particles, trails).</summary>
internal interface ISimulated
{
    void Simulate(float deltaTime, float unscaledDeltaTime, float time);
}

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>Static facade of the scene-wide render settings of the current engine.</summary>
public static class RenderSettings
{
    static RenderWorld W => RenderWorld.Current;
    public static Color ambientLight { get => W.ambientLight; set => W.ambientLight = value; }
    public static float ambientIntensity { get => W.ambientIntensity; set => W.ambientIntensity = value; }
    public static Material? skybox { get => W.skybox; set => W.skybox = value; }
    public static Light? sun { get => W.sun; set => W.sun = value; }
    public static bool fog { get => W.fog; set => W.fog = value; }
    public static FogMode fogMode { get => W.fogMode; set => W.fogMode = value; }
    public static Color fogColor { get => W.fogColor; set => W.fogColor = value; }
    public static float fogDensity { get => W.fogDensity; set => W.fogDensity = value; }
    public static float fogStartDistance { get => W.fogStartDistance; set => W.fogStartDistance = value; }
    public static float fogEndDistance { get => W.fogEndDistance; set => W.fogEndDistance = value; }
}

/// <summary>Screenshots of the window (a PNG of the next rendered frame).</summary>
public static class ScreenCapture
{
    public static void CaptureScreenshot(string path, Action<bool>? done = null) => RenderWorld.Current.RequestScreenshot(path, done);
}

public enum LightType { Spot, Directional, Point }

/// <summary>A light. The backend lights with one directional light (the sun) plus the ambient colour.</summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public LightShadows shadows;

    /// <summary>The direction the light travels (the object's forward).</summary>
    public Vector3 Direction => transform.forward;

    internal override void EngineEnable() => RenderWorld.Current.Add(this);
    internal override void EngineDisable() => RenderWorld.Current.Remove(this);
    internal override void EngineDestroy() => RenderWorld.Current.Remove(this);
}

public enum LightShadows { None, Hard, Soft }

/// <summary>A texture a camera renders into; UI images and materials can show it.</summary>
public sealed class RenderTexture : Texture2D
{
    public RenderTexture(int width, int height, int depth = 24) : base("RenderTexture", null, Math.Max(1, width), Math.Max(1, height)) { this.depth = depth; }
    public int depth { get; }
    public int antiAliasing { get; set; } = 1;
    /// <summary>Bumped when the size changes, so the backend recreates its target.</summary>
    public int SizeVersion { get; private set; }
    public void Resize(int w, int h) { if (w == width && h == height) return; width = Math.Max(1, w); height = Math.Max(1, h); SizeVersion++; }
    public void Release() => SizeVersion++;
    public bool Create() => true;
    /// <summary>A render texture from the render world's pool (it keeps its backend target between uses).</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0) => RenderWorld.Current.GetTemporary(width, height, depth);
    public static void ReleaseTemporary(RenderTexture rt) => RenderWorld.Current.ReleaseTemporary(rt);
}
