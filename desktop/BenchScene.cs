using System.Globalization;
using System.Numerics;
using Platform;

namespace Desktop;

/// <summary>
/// The rendering benchmark: a lit sphere of 10,000 triangles under a star-field sky, with particles, a trail
/// and a text label, plus a UI of 200 elements and 2,000 glyphs. Frame times are printed at exit.
/// </summary>
static partial class BenchScene
{
    public const string Name = "Bench";

    public static void Configure(Engine engine) => engine.Scenes.Register(Name, _ => Build(engine));

    static void Build(Engine engine)
    {
        engine.App.TargetFrameRate = 30;
        var sky = new Material(Shader.Find("Skybox/Star Field")!);
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = new Platform.Color(0.18f, 0.16f, 0.2f);

        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0.6f, -4.2f);
        cam.transform.LookAt(new Vector3(0.6f, 0, 0));
        cam.fieldOfView = 50;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(35, 40, 0);
        sun.intensity = 1.1f;

        var planet = new GameObject("Planet");
        planet.AddComponent<MeshFilter>().sharedMesh = MeshGen.Sphere(1.4f, 100, 51); // 10,000 triangles
        var mat = planet.AddComponent<MeshRenderer>().material = Material.Lit(new Platform.Color(0.78f, 0.36f, 0.2f));
        mat.mainTexture = MarsTexture();
        mat.SetColor("_SpecColor", new Platform.Color(0.15f, 0.12f, 0.1f));
        planet.AddComponent<Spin>().speed = 12;
        planet.transform.position = new Vector3(0.6f, 0, 0);

        var ring = new GameObject("Ring");
        ring.AddComponent<MeshFilter>().sharedMesh = MeshGen.Torus(2.1f, 0.03f, 96, 8);
        ring.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Color")!) { color = new Platform.Color(0.5f, 0.8f, 1f) };
        ring.transform.SetParent(planet.transform, false);
        ring.transform.localEulerAngles = new Vector3(12, 0, 8);

        var moon = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        moon.name = "Moon";
        moon.transform.SetParent(ring.transform, false);
        moon.transform.localPosition = new Vector3(2.1f, 0, 0);
        moon.transform.localScale = new Vector3(0.25f);
        var trail = moon.AddComponent<TrailRenderer>();
        trail.time = 1.5f; trail.startWidth = 0.08f; trail.endWidth = 0;
        trail.startColor = new Platform.Color(0.6f, 0.9f, 1f, 0.9f); trail.endColor = new Platform.Color(0.6f, 0.9f, 1f, 0);

        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.transform.position = new Vector3(-1.9f, -1.1f, 0.5f);
        sparks.transform.eulerAngles = new Vector3(-90, 0, 0);
        sparks.main.startSpeed = new MinMaxCurve(0.6f, 1.4f);
        sparks.main.startLifetime = 2f;
        sparks.main.startSize = new MinMaxCurve(0.05f, 0.15f);
        sparks.main.startColor = new MinMaxGradient(new Platform.Color(1f, 0.6f, 0.2f), new Platform.Color(1f, 0.9f, 0.5f));
        sparks.main.gravityModifier = 0.05f;
        sparks.emission.rateOverTime = 40;
        sparks.shape.angle = 20; sparks.shape.radius = 0.1f;
        sparks.colorOverLifetime.enabled = true;
        sparks.sharedMaterial = new Material(Shader.Find("Particles/Additive")!);

        var label = new GameObject("PlanetLabel").AddComponent<TextMesh>();
        label.text = "Mars · Марс · 火星 · 화성";
        label.fontSize = 48; label.characterSize = 0.05f;
        label.transform.position = new Vector3(0.6f, 1.75f, 0);
        label.color = new Platform.Color(1, 0.95f, 0.85f);

        BuildUi(engine);
    }

    static partial void BuildUiImpl(Engine engine);
    static void BuildUi(Engine engine) => BuildUiImpl(engine);

    static Texture2D MarsTexture()
    {
        const int w = 256, h = 128;
        var px = new byte[w * h * 4];
        var rnd = new Random(7);
        var blobs = Enumerable.Range(0, 40).Select(_ => (x: rnd.NextSingle(), y: rnd.NextSingle(), r: 0.03f + 0.08f * rnd.NextSingle(), d: 0.5f + 0.4f * rnd.NextSingle())).ToArray();
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = x / (float)w, v = y / (float)h;
                float shade = 1f;
                foreach (var b in blobs)
                {
                    float du = MathF.Min(MathF.Abs(u - b.x), 1 - MathF.Abs(u - b.x)) * 2, dv = v - b.y;
                    if (du * du + dv * dv < b.r * b.r) shade *= b.d;
                }
                float cap = v > 0.9f || v < 0.08f ? 1f : 0f;
                int i = (y * w + x) * 4;
                px[i] = (byte)Math.Clamp((220 * shade) + cap * 35, 0, 255);
                px[i + 1] = (byte)Math.Clamp((130 * shade) + cap * 125, 0, 255);
                px[i + 2] = (byte)Math.Clamp((90 * shade) + cap * 165, 0, 255);
                px[i + 3] = 255;
            }
        return Texture2D.FromPixels("MarsBench", w, h, px);
    }

    sealed class Spin : Behaviour
    {
        public float speed = 10;
        protected internal override void Update() => transform.Rotate(Vec.Up, speed * Time.deltaTime);
    }

    /// <summary>Frames left out of the figures: one second of warm-up.</summary>
    public const int WarmUpFrames = 30;

    /// <summary>Frame-time percentiles after the warm-up.</summary>
    public static void Report(FrameStats stats, TimeHistogram renderMs, Engine engine, RaylibBackend backend)
    {
        if (stats.Count == 0) { Console.WriteLine("bench: no frames measured"); return; }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: {stats.Count} frames measured at {backend.ScreenSize}, target {engine.App.TargetFrameRate} fps, achieved {stats.Count / Math.Max(1e-6, stats.Seconds):F1} fps"));
        foreach (var line in stats.Report(withFps: false)) Console.WriteLine("bench: " + line);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench: draw ms (before swap)  p50 {renderMs.Percentile(0.5):F2}  p90 {renderMs.Percentile(0.9):F2}  worst {renderMs.Max:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bench: {backend.Stats}"));
        var ph = backend.Phases.Skip(WarmUpFrames).ToArray();
        if (ph.Length > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench: median ms  prepare (UI layout, atlases) {Med(ph.Select(x => x.prep))}  3D {Med(ph.Select(x => x.scene))}  UI {Med(ph.Select(x => x.ui))}  swap {Med(ph.Select(x => x.swap))}"));
        static string Med(IEnumerable<double> v) { var a = v.OrderBy(x => x).ToArray(); return a[a.Length / 2].ToString("F2", CultureInfo.InvariantCulture); }
    }
}
