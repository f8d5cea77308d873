using System.Numerics;
using Platform;
using Quillo.Common;
using Morvantil.UI;
using Color = Platform.Color;

namespace Quillo.Mars;

/// <summary>The globe modes' scenes and templates: the AR pieces shared by every scene that looks at the globe.</summary>
public static class GlobeScenes
{
    const string TITLE_FONT = "MikadoBold";
    const string BODY_FONT = "NunitoBold";
    static readonly Color MarsOrange = MarsTemplates.MarsOrange;
    static readonly Color Cream = Helper.GetColorFromHex("FFF7EC");
    static readonly Color Ink = Helper.GetColorFromHex("3A2E5C");
    static readonly Color Sky = MarsTemplates.Sky;
    static readonly Color Sun = Helper.GetColorFromHex("FFD23F");
    static readonly Color Room = Helper.GetColorFromHex("2B2F45");

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(MarsExploreController.MARS_EXPLORE_SCENE_NAME, _ => ExploreScene.Build());
        engine.Scenes.Register(GlobeCheckController.MARS_GLOBE_CHECK_SCENE_NAME, _ => GlobeCheckScene.Build());
        var r = engine.Resources;
        r.RegisterTemplate(() => { var g = new GameObject("mars-image-target"); g.AddComponent<MarsImageTargetController>(); return g; },
            MarsTargetCreator.IMAGE_TARGET_PREFAB_NAME);
        r.RegisterTemplate(BuildModelHandler, MarsImageTargetController.BROX_MODEL_HANDLER_PREFAB_NAME);
        r.RegisterTemplate(BuildModelText, MarsARModelHandler.MODEL_TEXT_PREFAB_NAME);
        r.RegisterTemplate(BuildOverlay, MarsMiscConstants.MARS_AR_OVERLAY_PREFAB_NAME);
        r.RegisterTemplate(() => BuildStar(true), "mars-ar-star-phone");
        r.RegisterTemplate(() => BuildStar(false), "mars-ar-star-ipad");
        r.RegisterTemplate(() => BuildTopUI(true), "mars-ar-top-ui-phone");
        r.RegisterTemplate(() => BuildTopUI(false), "mars-ar-top-ui-ipad");
        r.RegisterTemplate(BuildToFindCard, MarsMiscConstants.MARS_AR_BROX_TO_FIND_PREFAB_NAME);
        r.RegisterTemplate(GlobeCheckScene.BuildTutorial, MarsMiscConstants.MARS_GLOBE_CHECK_PREFAB_NAME);
    }

    // ---------- shared builder pieces ----------

    internal static GameObject Label(Transform parent, string name, string key, float size, Color color, string font = TITLE_FONT)
    {
        var go = MarsUi.Text(name, parent, "", size, color, font);
        go.AddComponent<LocalizationText>().Key = key;
        return go;
    }

    internal static GameObject RoundButton(Transform parent, string name, string key, Color color, Action onClick, float ax, float ay, float x, float y, float w, float h)
    {
        var b = MarsUi.Button(name, parent, color, h / 2, onClick, 4, Color.white.WithAlpha(0.9f)).At(ax, ay, x, y, w, h);
        Label(b.transform, "Label", key, MathF.Min(h * 0.3f, 40), Color.white).Fill(h * 0.3f, h * 0.1f, h * 0.3f, h * 0.1f); // clear of the rounded ends
        return b;
    }

    /// <summary>The AR rig of a scene that looks at the globe: camera, light, tracker, hub and target creator.</summary>
    internal static (ARManager hub, Camera camera) BuildARRig(string cameraName)
    {
        var camGo = new GameObject(cameraName);
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Room;
        cam.fieldOfView = 60f;
        cam.depth = -1;
        camGo.tag = "MainCamera";
        var light = new GameObject("ARLight").AddComponent<Light>();
        light.transform.rotation = Vec.Euler(35, -30, 0);
        light.intensity = 1.1f;

        // The simulated globe carries the same Mars map the tour shows, as the printed globe does.
        TrackingWorld.Of(Engine.Current).SurfaceMap ??= Resources.Load<Texture2D>("Textures/MarsSurface");
        var ar = new GameObject("ARSession");
        var tracker = ar.AddComponent<ImageTracker>();
        tracker.arCamera = cam;
        var creator = ar.AddComponent<MarsTargetCreator>();
        creator.m_refImageTracker = tracker;
        var hub = ar.AddComponent<ARManager>();
        // Every scene that looks at the globe also checks the room-AR framework and stores what it found.
        ar.AddComponent<ARSessionCheckAvailability>();
        hub.arCamera = cam;
        hub.m_refBroxTargetCreator = creator;
        return (hub, cam);
    }

    // ---------- models on markers ----------

    static GameObject BuildModelHandler()
    {
        var root = new GameObject("MarsModelHandler");
        var holder = new GameObject("ModelHolder");
        holder.transform.SetParent(root.transform, false);
        root.AddComponent<MarsARModelHandler>().m_refModelHolder = holder;
        return root;
    }

    static GameObject BuildModelText()
    {
        var root = new GameObject("mars-ar-model-text");
        var manager = root.AddComponent<MarsARModelTextManager>();
        var turn = new GameObject("LookAtCamera");
        turn.transform.SetParent(root.transform, false);
        manager.m_refTransformToLookAtCamera = turn.transform;
        TextMesh Layer(string name, Color color, Vector3 offset)
        {
            var go = new GameObject(name);
            go.transform.SetParent(turn.transform, false);
            go.transform.localPosition = offset;
            var tm = go.AddComponent<TextMesh>();
            tm.fontSize = 48;
            tm.characterSize = 0.05f;
            tm.color = color;
            tm.anchor = TextMeshAnchor.MiddleCenter;
            tm.font = Resources.Load<Font>("Fonts/" + TITLE_FONT);
            // The globe bulges in front of the marker below a model: the title stays whole over it.
            tm.drawOnTop = true;
            return tm;
        }
        // The turning part faces away from the camera, so −Z is towards it: the title floats in front of the globe.
        // The shadow's dark plate keeps the cream title readable over the marker, the ground and the sky alike.
        manager.l_textMesh2 = Layer("TitleShadow", Ink.WithAlpha(0.85f), new Vector3(0.012f, -0.012f, -0.45f));
        manager.l_textMesh2.backingColor = Ink.WithAlpha(0.8f);
        manager.l_textMesh = Layer("Title", Cream, new Vector3(0, 0, -0.46f));
        return root;
    }

    // ---------- scanning look ----------

    /// <summary>A frame around the screen with scanner corners; it grows off screen once a marker is found.</summary>
    static GameObject BuildOverlay()
    {
        var root = MarsUi.Empty("MarsAROverlay", null);
        MarsUi.Rt(root).Stretch();
        root.AddComponent<MarsAROverlayHandler>().m_refMarsARToFindHolder = root;
        var shade = Ink.WithAlpha(0.55f);
        MarsUi.Box("EdgeTop", root.transform, shade).At(0.5f, 1f, 0, 0, 1280, 70);
        MarsUi.Box("EdgeBottom", root.transform, shade).At(0.5f, 0f, 0, 0, 1280, 70);
        MarsUi.Box("EdgeLeft", root.transform, shade).At(0f, 0.5f, 0, 0, 110, 720);
        MarsUi.Box("EdgeRight", root.transform, shade).At(1f, 0.5f, 0, 0, 110, 720);
        foreach (var (ax, ay, sx, sy) in new[] { (0f, 1f, 1, -1), (1f, 1f, -1, -1), (0f, 0f, 1, 1), (1f, 0f, -1, 1) })
        {
            // The bottom corners stand above the hint pill (40 to 124 up the screen), never under it.
            float x = 150 * sx, y = sy > 0 ? 146 : -110;
            MarsUi.Box("CornerH", root.transform, Sun, 6).At(ax, ay, x + 40 * sx, y, 110, 14);
            MarsUi.Box("CornerV", root.transform, Sun, 6).At(ax, ay, x, y + 40 * sy, 14, 110);
        }
        return root;
    }

    static GameObject BuildStar(bool phone)
    {
        var root = MarsUi.Canvas("MarsARStar", 12);
        var star = root.AddComponent<ARStarHandler>();
        var holder = MarsUi.Box("StarHolder", root.transform, Ink.WithAlpha(0.8f), 40).At(0.5f, 0f, 0, 40, phone ? 640 : 560, 84);
        star.m_refHolder = holder;
        FixedStar(holder.transform).At(0f, 0.5f, 20, 0, 56, 56);
        Label(holder.transform, "StarText", "explore_scan_star", 28, Color.white, BODY_FONT).Fill(90, 6, 20, 6);
        return root;
    }

    static GameObject FixedStar(Transform parent)
    {
        var go = MarsUi.Circle("StarIcon", parent, Sun, 56);
        MarsUi.Circle("StarCore", go.transform, Color.white, 22).Centre(0.5f, 0.5f, 0, 0, 22, 22);
        return go;
    }

    static GameObject BuildTopUI(bool phone)
    {
        var root = MarsUi.Canvas("MarsARTopUI", 12);
        var top = root.AddComponent<ARTopUIHandler>();
        var holder = MarsUi.Box("TopHolder", root.transform, MarsOrange, 36, 4, Color.white.WithAlpha(0.9f)).At(0.5f, 1f, 0, -28, phone ? 760 : 640, 76);
        top.m_refHolder = holder;
        Label(holder.transform, "TopText", "explore_scan_top", 30, Color.white).Fill(20, 4, 20, 4);
        return root;
    }

    static GameObject BuildToFindCard()
    {
        var root = MarsUi.Empty("MarsToFindUI", null).Centre(0.5f, 0.5f, 0, 0, 420, 300);
        var ui = root.AddComponent<MarsToFindUI>();
        MarsUi.Box("Card", root.transform, Cream, 30);
        ui.m_refMarsImageHolder = MarsUi.Box("Picture", root.transform, Color.white, 20).At(0.5f, 1f, 0, -20, 200, 160).GetComponent<Image>();
        var name = MarsUi.Text("Name", root.transform, "", 34, Ink).At(0.5f, 0f, 0, 60, 380, 50);
        ui.m_refMarsNameText = name.GetComponent<Label>();
        name.GetComponent<Label>()!.AddDynamicLocalizationText(true);
        var debug = MarsUi.Text("DebugMarkers", root.transform, "", 20, Ink, BODY_FONT).At(0.5f, 0f, 0, 16, 380, 30);
        ui.m_refDebugMarkerText = debug.GetComponent<Label>();
        debug.GetComponent<Label>()!.AddDynamicLocalizationText(true);
        return root;
    }
}

/// <summary>The scene "MarsExplore": the AR rig, the explore manager and its screen.</summary>
internal static class ExploreScene
{
    public static void Build()
    {
        var (hub, cam) = GlobeScenes.BuildARRig("ExploreARCamera");
        _ = hub;
        var canvas = MarsUi.Canvas("ExploreCanvas", 10);
        var ui = canvas.AddComponent<MarsExploreUIManager>();
        ui.m_refCanvas = canvas.transform;
        ui.m_refHomeButton = MarsUi.HomeButton(canvas.transform, ui.OnHomeButtonClicked);
        var manager = new GameObject("MarsExploreManager").AddComponent<MarsExploreManager>();
        manager.m_refUIManager = ui;
        manager.m_refMainCamera = cam;
    }

}
