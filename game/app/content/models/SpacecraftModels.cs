using System.Numerics;
using Platform;

namespace Quillo.Mars.Models;

/// <summary>
/// Registers one template per catalogue spacecraft under "Models/" + its prefab name, all drawing from one
/// shared <see cref="ModelKit"/>, and the developer scene that shows them side by side.
/// </summary>
public static class SpacecraftModels
{
    public const string TemplatePrefix = "Models/";
    public const string GallerySceneName = "ModelGallery";

    /// <summary>Prefab name → builder, in catalogue order.</summary>
    public static readonly (string name, Func<ModelKit, GameObject> build)[] All =
    {
        ("Viking1", LanderModels.Viking1),
        ("Pathfinder", LanderModels.Pathfinder),
        ("Spirit", k => RoverModels.MarsExplorationRover(k, "Spirit")),
        ("Opportunity", k => RoverModels.MarsExplorationRover(k, "Opportunity")),
        ("Phoenix", LanderModels.Phoenix),
        ("Curiosity", RoverModels.Curiosity),
        ("InSight", LanderModels.InSight),
        ("Perseverance", RoverModels.Perseverance),
        ("Zhurong", RoverModels.Zhurong),
        ("MarsReconnaissanceOrbiter", OrbiterModels.MarsReconnaissanceOrbiter),
        ("MarsExpress", OrbiterModels.MarsExpress),
        ("Maven", OrbiterModels.Maven),
        ("TGO", OrbiterModels.TGO),
        ("Hope", OrbiterModels.Hope),
        ("MOM", OrbiterModels.MOM),
        ("Mariner9", OrbiterModels.Mariner9),
    };

    public static void Register(Engine engine)
    {
        // The shared meshes and materials are made with the first model a mode shows, not at start-up.
        ModelKit? made = null;
        foreach (var (name, build) in All)
        {
            var b = build;
            engine.Resources.RegisterTemplate(() => b(made ??= new ModelKit()), TemplatePrefix + name);
        }
        engine.Scenes.Register(GallerySceneName, _ => ModelGallery.Build());
    }
}

/// <summary>
/// The developer gallery: every spacecraft in a grid with its name under it, under a star sky. The arrow keys
/// step through close-ups of one model at a time (and back to the grid); R turns the model in view.
/// </summary>
public sealed class ModelGallery : Behaviour
{
    const int Columns = 6;
    const float CellWidth = 4.2f, CellHeight = 4.3f, Fit = 3.5f;

    readonly List<(GameObject model, Vector3 centre, string name)> shown = new();
    Camera? cam;
    int view;

    public static void Build()
    {
        var sky = new Material(Shader.Find("Skybox/Star Field")!);
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = new Color(0.36f, 0.36f, 0.42f);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(38, 28, 0);
        sun.intensity = 1.15f;

        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.fieldOfView = 45;
        camera.farClipPlane = 200;
        var gallery = new GameObject("ModelGallery").AddComponent<ModelGallery>();
        gallery.cam = camera;
        gallery.Populate();
        gallery.Show(0);
    }

    void Populate()
    {
        int rows = (SpacecraftModels.All.Length + Columns - 1) / Columns;
        for (int i = 0; i < SpacecraftModels.All.Length; i++)
        {
            var name = SpacecraftModels.All[i].name;
            var template = Resources.Load<Template>(SpacecraftModels.TemplatePrefix + name);
            if (template == null) continue;
            int col = i % Columns, row = i / Columns;
            int inRow = Math.Min(Columns, SpacecraftModels.All.Length - row * Columns);
            var slot = new GameObject(name + "Slot");
            slot.transform.SetParent(transform, false);
            slot.transform.localPosition = new Vector3((col - (inRow - 1) / 2f) * CellWidth, ((rows - 1) / 2f - row) * CellHeight - 1.2f, 0);

            var model = Instantiate(template, slot.transform);
            // Front (+Z) towards the camera at −Z, turned a little to show a three-quarter view.
            model.transform.localRotation = ModelBuilder.Yaw(200);
            var size = Measure(model).size;
            float scale = Fit / MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            model.transform.localScale = new Vector3(scale);
            var b = Measure(model);
            model.transform.localPosition = new Vector3(-(b.center.X - slot.transform.position.X), 0, -(b.center.Z - slot.transform.position.Z));

            var label = new GameObject(name + "Label").AddComponent<TextMesh>();
            label.transform.SetParent(slot.transform, false);
            label.transform.localPosition = new Vector3(0, -0.35f, -1.2f);
            label.text = name;
            label.fontSize = 48;
            label.characterSize = 0.055f;
            label.color = new Color(1f, 0.93f, 0.8f);
            shown.Add((model, Measure(model).center, name));
        }
    }

    static Bounds Measure(GameObject model)
    {
        var rs = model.GetComponentsInChildren<MeshRenderer>();
        var b = rs[0].bounds;
        foreach (var r in rs) b.Encapsulate(r.bounds);
        return b;
    }

    void Show(int index)
    {
        view = (index % (shown.Count + 1) + shown.Count + 1) % (shown.Count + 1);
        if (cam == null) return;
        if (view == 0)
        {
            cam.transform.position = new Vector3(0, 3.0f, -18.5f);
            cam.transform.LookAt(new Vector3(0, 0, 0));
            return;
        }
        var (model, _, _) = shown[view - 1];
        var centre = Measure(model).center;
        cam.transform.position = centre + new Vector3(1.2f, 1.4f, -4.6f);
        cam.transform.LookAt(centre);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.RightArrow)) Show(view + 1);
        if (Input.GetKeyDown(Key.LeftArrow)) Show(view - 1);
        if (Input.GetKeyDown(Key.R) && view > 0) shown[view - 1].model.transform.Rotate(Vec.Up, 45, Space.World);
    }
}
