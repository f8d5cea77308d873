using Platform;

/// <summary>
/// Fades the glow colour of every material under its object towards a target, for the glow camera to draw as an
/// outline. Runs only while a fade is in progress.
/// </summary>
public sealed class GlowObject : Behaviour
{
    public const string GLOW_COLOR_PROPERTY = "_GlowColor";
    /// <summary>The shader tag the glow camera's replacement shader draws.</summary>
    public const string GLOWABLE_TAG = "Glowable";
    /// <summary>Per channel, a fade this close to its target ends on it (a float approach can stall one step short).</summary>
    const float SNAP = 1e-4f;

    public Color GlowColor = Color.white;
    public float LerpFactor = 10f;

    Renderer[] renderers = Array.Empty<Renderer>();
    readonly List<Material> materials = new();
    Color current = Color.clear, target = Color.clear;
    bool collected;

    public Renderer[] Renderers => renderers;
    public Color CurrentColor => current;
    public Color TargetColor => target;

    protected override void Start() => Collect();

    void Collect()
    {
        if (collected) return;
        collected = true;
        renderers = GetComponentsInChildren<Renderer>(true);
        foreach (var r in renderers)
            foreach (var m in r.materials)
            {
                m.SetOverrideTag(GLOWABLE_TAG, "True");
                m.SetColor(GLOW_COLOR_PROPERTY, current);
                materials.Add(m);
            }
    }

    protected override void Update()
    {
        Collect();
        float t = Mathf.Clamp01(Time.deltaTime * LerpFactor);
        current = new Color(current.r + (target.r - current.r) * t, current.g + (target.g - current.g) * t,
                            current.b + (target.b - current.b) * t, current.a + (target.a - current.a) * t);
        if (Near(current.r, target.r) && Near(current.g, target.g) && Near(current.b, target.b) && Near(current.a, target.a)) current = target;
        foreach (var m in materials) m.SetColor(GLOW_COLOR_PROPERTY, current);
        if (current == target) enabled = false;
    }

    static bool Near(float a, float b) => MathF.Abs(a - b) < SNAP;

    /// <summary>Fades to the glow colour, or (false) to opaque black, which draws no outline.</summary>
    public void GlowObj(bool doGlow)
    {
        target = doGlow ? GlowColor : new Color(0, 0, 0, 1);
        enabled = true;
    }
}

/// <summary>
/// On the glow camera: renders the glowing objects flat in their glow colour into <see cref="PrePass"/>, and a
/// blurred half-size copy into <see cref="Blurred"/>, both shared with the compositor as global textures.
/// </summary>
public sealed class GlowPrePass : Behaviour, IImageEffect
{
    public const string REPLACE_SHADER = "Hidden/GlowReplace";
    public const string BLUR_SHADER = "Hidden/Blur";
    public const string PRE_PASS_TEXTURE = "_GlowPrePassTex";
    public const string BLURRED_TEXTURE = "_GlowBlurredTex";
    public const int BLUR_ITERATIONS = 4;

    static RenderTexture? prePass, blurred;
    static GlowPrePass() => Engine.RegisterStaticReset(() => { prePass = null; blurred = null; });

    public static RenderTexture? PrePass => prePass;
    public static RenderTexture? Blurred => blurred;

    Material? blurMaterial;

    protected override void OnEnable()
    {
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        // The engine has no anti-aliasing setting: one sample, as the window draws.
        prePass = new RenderTexture(w, h, 24) { name = "GlowPrePass", antiAliasing = 1 };
        blurred = new RenderTexture(w / 2, h / 2, 0) { name = "GlowBlurred" };
        var cam = GetComponent<Camera>();
        if (cam != null)
        {
            cam.targetTexture = prePass;
            var replace = Shader.Find(REPLACE_SHADER);
            if (replace != null) cam.SetReplacementShader(replace, GlowObject.GLOWABLE_TAG);
        }
        else Log.Warning($"GlowPrePass :: no camera on '{name}'");
        Shader.SetGlobalTexture(PRE_PASS_TEXTURE, prePass);
        Shader.SetGlobalTexture(BLURRED_TEXTURE, blurred);
        var blur = Shader.Find(BLUR_SHADER);
        blurMaterial = blur != null ? new Material(blur) : null;
        blurMaterial?.SetVector("_BlurSize", new System.Numerics.Vector4(1.5f / blurred.width, 1.5f / blurred.height, 0, 0));
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        Graphics.Blit(source, destination);
        if (blurred == null || blurMaterial == null) return;
        Graphics.Clear(blurred, false, true, Color.clear);
        Graphics.Blit(source, blurred);
        for (int i = 0; i < BLUR_ITERATIONS; i++)
        {
            var temp = RenderTexture.GetTemporary(blurred.width, blurred.height);
            Graphics.Blit(blurred, temp, blurMaterial, 0);
            Graphics.Blit(temp, blurred, blurMaterial, 1);
            RenderTexture.ReleaseTemporary(temp);
        }
    }

    /// <summary>
    /// Puts a glow camera under the main camera (same view, drawn first, cleared to transparent black) and the
    /// compositor on the main camera.
    /// </summary>
    public static GlowComposite AddGlowTo(Camera main)
    {
        var go = new GameObject("GlowCamera");
        go.transform.SetParent(main.transform, false);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = main.fieldOfView;
        cam.nearClipPlane = main.nearClipPlane;
        cam.farClipPlane = main.farClipPlane;
        cam.orthographic = main.orthographic;
        cam.orthographicSize = main.orthographicSize;
        cam.cullingMask = main.cullingMask;
        cam.depth = main.depth - 1;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.clear;
        go.AddComponent<GlowPrePass>();
        var composite = main.gameObject.GetComponent<GlowComposite>();
        return composite != null ? composite : main.gameObject.AddComponent<GlowComposite>();
    }
}

/// <summary>On the main camera: adds the blurred glow, minus the flat glow shapes, to the image: an outline.</summary>
public sealed class GlowComposite : Behaviour, IImageEffect
{
    public const string COMPOSITE_SHADER = "Hidden/GlowComposite";

    /// <summary>0..10</summary>
    public float Intensity = 2f;
    Material? compositeMaterial;

    protected override void OnEnable()
    {
        var s = Shader.Find(COMPOSITE_SHADER);
        compositeMaterial = s != null ? new Material(s) : null;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (compositeMaterial == null) { Graphics.Blit(source, destination); return; }
        compositeMaterial.SetFloat("_Intensity", Intensity);
        Graphics.Blit(source, destination, compositeMaterial, 0);
    }
}
