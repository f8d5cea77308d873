using System.Numerics;
using Platform;
using Quillo.Common;
using Color = Platform.Color;

namespace Quillo.Mars.TourMode;

/// <summary>
/// The tour scene and its templates: the textured globe with its locators, the glow, the landform models,
/// tap markers and name labels, the tutorial overlays and the landform panel.
/// </summary>
public static class MarsTourTemplates
{
    public const float GLOBE_RADIUS = 2.5f;
    /// <summary>The longitude that faces the camera when a visit starts.</summary>
    public const float START_LONGITUDE = -80f;
    const string TITLE_FONT = MarsTemplates.TITLE_FONT, BODY_FONT = MarsTemplates.BODY_FONT;
    static Color Cream => MarsTemplates.Cream;
    static Color Ink => MarsTemplates.Ink;
    static Color MarsOrange => MarsTemplates.MarsOrange;

    /// <summary>Where each landform sits: latitude and east longitude in degrees, the locator's scale and the model's shape.</summary>
    internal static readonly (string locator, float lat, float lon, float scale, LandformShape shape, Color tint)[] Landforms =
    {
        ("Locator_OlympusMons", 18.65f, -133.8f, 0.030f, LandformShape.Volcano, Helper.GetColorFromHex("F5B27A")),
        ("Locator_VallesMarineris", -10f, -68f, 0.060f, LandformShape.Canyon, Helper.GetColorFromHex("6B2E1E")),
        ("Locator_GaleCrater", -5.4f, 137.8f, 0.012f, LandformShape.Crater, Helper.GetColorFromHex("F2C29B")),
        ("Locator_HellasPlanitia", -42.4f, 70.5f, 0.075f, LandformShape.Crater, Helper.GetColorFromHex("F7D2B0")),
        ("Locator_TharsisMontes", 1.5f, -112.6f, 0.032f, LandformShape.Volcanoes, Helper.GetColorFromHex("F0A46C")),
        ("Locator_JezeroCrater", 18.4f, 77.5f, 0.009f, LandformShape.Crater, Helper.GetColorFromHex("F2C29B")),
        ("Locator_NorthPolarCap", 87f, 0f, 0.040f, LandformShape.Cap, Helper.GetColorFromHex("FFFFFF")),
        ("Locator_SouthPolarCap", -85f, -40f, 0.030f, LandformShape.Cap, Helper.GetColorFromHex("FFFFFF")),
    };

    internal enum LandformShape { Volcano, Volcanoes, Crater, Canyon, Cap }

    /// <summary>A point of the globe's surface direction: east longitude to the right of the start view, north up.</summary>
    public static Vector3 SurfaceDirection(float latDeg, float lonDeg)
    {
        float la = latDeg * MathF.PI / 180f, lo = lonDeg * MathF.PI / 180f;
        return new Vector3(MathF.Cos(la) * MathF.Sin(lo), MathF.Sin(la), -MathF.Cos(la) * MathF.Cos(lo));
    }

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(MarsTourModeController.MARS_TOUR_MODE_SCENE_NAME, _ => BuildScene());
        Resources.RegisterTemplate(BuildGlobe, MarsTourUIManager.MAIN_MARS_PREFAB_NAME);
        Resources.RegisterTemplate(BuildGlow, MarsTourUIManager.MARS_GLOW_PREFAB_NAME);
        Resources.RegisterTemplate(BuildTapMarker, TourModeLocatorView.TAP_UI_PREFAB_NAME);
        Resources.RegisterTemplate(BuildNameLabel, TourModeLocatorView.NAME_UI_PREFAB_NAME);
        Resources.RegisterTemplate(BuildRotationTutorial, MarsTourUIManager.MarsTourModeRotateExplainPrefabName);
        Resources.RegisterTemplate(BuildZoomTutorial, MarsTourUIManager.MarsTourModeZoomExplainPrefabName);
        Resources.RegisterTemplate(BuildPanel, "mars_tour_mode_ui_ipad");
        foreach (var l in Landforms)
        {
            var lf = l;
            Resources.RegisterTemplate(() => BuildLandform(lf.locator.Replace("Locator_", "Landform_"), lf.shape, lf.tint), lf.locator.Replace("Locator_", "Landform_"));
        }
    }

    // ---------- scene ----------

    static void BuildScene()
    {
        var previousSky = RenderSettings.skybox;
        var sky = new Material(Shader.Find("Skybox/Star Field")!) { name = "TourStars" };
        sky.SetFloat("_Density", 0.5f);
        sky.SetFloat("_StarSize", 1.2f);
        sky.SetColor("_TopColor", Helper.GetColorFromHex("05061A"));
        sky.SetColor("_HorizonColor", Helper.GetColorFromHex("140B2E"));
        sky.SetColor("_BottomColor", Helper.GetColorFromHex("060414"));
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = new Color(0.42f, 0.36f, 0.38f);
        RenderSettings.fog = false;

        var camGo = new GameObject("TourCamera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.fieldOfView = 36f;
        cam.nearClipPlane = 0.1f;
        cam.transform.position = new Vector3(0, 0, -11f);
        cam.depth = 0;
        camGo.AddComponent<RestoreSkybox>().previous = previousSky;

        var sun = new GameObject("TourSun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(18, 32, 0);
        sun.intensity = 1.15f;

        var curves = new GameObject("AnimationCurveManager").AddComponent<AnimationCurveManager>();
        FillCurves(curves);

        var marsParent = new GameObject("MarsParent");

        var canvas = MarsUi.Canvas("MarsTourModeCanvas", 5);
        var t = canvas.transform;
        var title = MarsUi.Box("TitleChip", t, Ink.WithAlpha(0.55f), 30).Centre(0.5f, 1f, 0, -50, 420, 64);
        title.AddComponent<ScreenBand>();
        Keyed(title.transform, "Title", "home_tour", 34, Color.white);
        var home = MarsUi.HomeButton(t, () => { });

        var pill = MarsUi.Box("PromptPill", t, Ink.WithAlpha(0.78f), 34, 3, Color.white.WithAlpha(0.5f)).Centre(0.5f, 0f, 0, 74, 1040, 84);
        pill.AddComponent<PromptPill>();
        pill.AddComponent<ScreenBand>();
        var prompt = MarsUi.Text("OnScreenBottomText", pill.transform, "", 32, Color.white, TITLE_FONT);
        prompt.Fill(20, 4, 20, 4);

        var uiParent = MarsUi.Empty("MarsTourModeUIParent", t).Fill();
        var debug = MarsUi.Empty("DebugUI", t).At(1, 0.5f, -30, 0, 60, 360);

        var manager = new GameObject("MarsTourUIManager");
        manager.SetActive(false);
        var ui = manager.AddComponent<MarsTourUIManager>();
        ui.refMainCamera = cam;
        ui.marsParent = marsParent.transform;
        ui.marsTourModeUIParent = uiParent.transform;
        ui.debugUI = debug;
        ui.homeButton = home.GetComponent<Button>();
        ui.onScreenBottomText = prompt.GetComponent<Label>();
        ui.LayerMaskForRayCast = 1 << MarsTourGlobeModelManager.TourLayer;
        manager.SetActive(true);
        var slider = UI.Slider("ZoomSlider", debug.transform, 0, 1, 1, v => ui.OnSliderZoomValueChanged(v));
        slider.rectTransform.Stretch();

        new GameObject("MarsTourManager").AddComponent<MarsTourManager>();
    }

    /// <summary>The zoom curves: far (p = 1) the whole planet floats in the stars; close (p = 0) the camera skims a landform.</summary>
    static void FillCurves(AnimationCurveManager c)
    {
        c.CameraYPos = AnimationCurve.EaseInOut(0, 0.9f, 1, 0);
        c.CameraZPos = new AnimationCurve(new Keyframe(0, -4.4f, 0, 6f), new Keyframe(1, -11f, -8f, 0));
        c.CameraXRot = AnimationCurve.EaseInOut(0, 9f, 1, 0);
        c.CameraFOV = AnimationCurve.Linear(0, 40f, 1, 36f);
        c.CameraFarPlane = AnimationCurve.Constant(0, 1, 100f);
        c.FOGStart = AnimationCurve.Constant(0, 1, 60f);
        c.FOGEnd = AnimationCurve.Constant(0, 1, 120f);
        c.MarsGlowScaleFactor = AnimationCurve.Linear(0, 1.04f, 1, 1f);
        c.MarsLocatorsUIAlpha = AnimationCurve.Linear(0, 1f, 1, 0.95f);
        c.MarsLandformsAlpha = AnimationCurve.Linear(0, 1f, 1, 0.85f);
        c.MarsLandformsTextSize = AnimationCurve.Linear(0, 0.55f, 1, 1f);
        c.MarsLandformsTextZPos = AnimationCurve.Constant(0, 1, 0f);
    }

    // ---------- globe ----------

    static Material? surface;

    static GameObject BuildGlobe()
    {
        var globe = new GameObject("MarsTourModeGlobe");
        globe.AddComponent<MeshFilter>().sharedMesh = GlobeMesh(GLOBE_RADIUS, 128, 64);
        var tex = Resources.Load<Texture2D>("Textures/MarsSurface");
        var mat = Material.Lit(tex != null ? Color.white : MarsOrange);
        mat.name = "MarsSurface";
        mat.mainTexture = tex;
        mat.SetColor("_SpecColor", new Color(0.08f, 0.06f, 0.05f));
        globe.AddComponent<MeshRenderer>().sharedMaterial = surface = mat;

        var atmosphere = new GameObject("Atmosphere");
        atmosphere.transform.SetParent(globe.transform, false);
        atmosphere.AddComponent<MeshFilter>().sharedMesh = MeshGen.Sphere(GLOBE_RADIUS * 1.025f, 64, 32);
        var rim = new Material(Shader.Find("FX/Rim Glow")!) { name = "MarsAtmosphere", color = Helper.GetColorFromHex("FF8A4C") };
        rim.SetFloat("_Strength", 1.3f);
        rim.SetFloat("_Rim", 0.3f);
        atmosphere.AddComponent<MeshRenderer>().sharedMaterial = rim;

        var locators = new GameObject("MarsTourModeLocators");
        locators.transform.SetParent(globe.transform, false);
        var uiLocators = new GameObject("TerrainUI");
        uiLocators.transform.SetParent(globe.transform, false);
        foreach (var l in Landforms)
        {
            var dir = SurfaceDirection(l.lat, l.lon);
            var up = CameraMovement.FromTo(Vec.Up, dir);
            var loc = new GameObject(l.locator);
            loc.transform.SetParent(locators.transform, false);
            loc.transform.localPosition = dir * GLOBE_RADIUS;
            loc.transform.localRotation = up;
            loc.transform.localScale = new Vector3(l.scale);
            var uiLoc = new GameObject(l.locator);
            uiLoc.transform.SetParent(uiLocators.transform, false);
            uiLoc.transform.localPosition = dir * (GLOBE_RADIUS + 0.07f);
            uiLoc.transform.localRotation = up;
        }
        // The visit opens on Tharsis and the great canyon.
        globe.transform.rotation = CameraMovement.FromTo(SurfaceDirection(0, START_LONGITUDE), -Vector3.UnitZ);
        globe.AddComponent<MarsTourGlobeModelManager>();
        return globe;
    }

    /// <summary>A UV sphere laid out for an equirectangular map: u runs east from longitude −180, v north.</summary>
    public static Mesh GlobeMesh(float radius, int columns, int rows)
    {
        int cols = columns + 1, rs = rows + 1;
        var v = new Vector3[cols * rs]; var n = new Vector3[v.Length]; var uv = new Vector2[v.Length];
        for (int i = 0; i < rs; i++)
        {
            float lat = 90f - 180f * i / rows;
            for (int j = 0; j < cols; j++)
            {
                float lon = -180f + 360f * j / columns;
                var d = SurfaceDirection(lat, lon);
                int k = i * cols + j;
                v[k] = d * radius; n[k] = d; uv[k] = new Vector2(j / (float)columns, 1f - i / (float)rows);
            }
        }
        var tris = new List<int>(columns * rows * 6);
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < columns; j++)
            {
                int a = i * cols + j, b = a + 1, c = a + cols, d = c + 1;
                if (i != 0) tris.AddRange([a, d, b]);
                if (i != rows - 1) tris.AddRange([a, c, d]);
            }
        // Faces wind so that their front is outside (the renderer culls back faces).
        for (int k = 0; k < tris.Count; k += 3)
        {
            var face = Vector3.Cross(v[tris[k + 1]] - v[tris[k]], v[tris[k + 2]] - v[tris[k]]);
            if (Vector3.Dot(face, n[tris[k]] + n[tris[k + 1]] + n[tris[k + 2]]) < 0) (tris[k + 1], tris[k + 2]) = (tris[k + 2], tris[k + 1]);
        }
        var m = new Mesh("MarsGlobe");
        m.Set(v, n, uv, tris.ToArray());
        return m;
    }

    static GameObject BuildGlow()
    {
        var root = new GameObject("MarsGlow");
        var halo = new GameObject("Halo");
        halo.transform.SetParent(root.transform, false);
        var tex = Resources.Load<Texture2D>("Textures/MarsGlow");
        if (tex != null)
        {
            var sr = halo.AddComponent<SpriteRenderer>();
            // The halo's transparent middle is the planet's size: the limb sits at 0.62 of its half width.
            float worldWidth = GLOBE_RADIUS / 0.62f * 2f;
            sr.sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), tex.width / worldWidth);
            sr.color = new Color(1f, 0.75f, 0.6f, 0.85f);
        }
        halo.AddComponent<FaceCamera>();
        return root;
    }

    static GameObject BuildLandform(string name, LandformShape shape, Color tint)
    {
        var root = new GameObject(name);
        var mat = new Material(Shader.Find("Standard/Transparent")!) { name = name + "Material", color = tint.WithAlpha(0.9f) };
        mat.SetColor("_EmissionColor", new Color(tint.r * 0.25f, tint.g * 0.25f, tint.b * 0.25f));
        void Part(string n, Mesh mesh, Vector3 pos, Vector3 scale)
        {
            var go = n == "" ? root : new GameObject(n);
            if (go != root) go.transform.SetParent(root.transform, false);
            go.transform.localPosition = pos;
            go.transform.localScale = scale;
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        }
        switch (shape)
        {
            case LandformShape.Volcano:
                Part("", MeshGen.Cone(0.5f, 0.22f, 24), new Vector3(0, 0.05f, 0), Vector3.One);
                break;
            case LandformShape.Volcanoes:
                Part("", MeshGen.Cone(0.28f, 0.16f, 20), new Vector3(0, 0.04f, 0), Vector3.One);
                Part("ArsiaMons", MeshGen.Cone(0.28f, 0.16f, 20), new Vector3(-0.25f, 0.04f, -0.35f), Vector3.One);
                Part("AscraeusMons", MeshGen.Cone(0.28f, 0.16f, 20), new Vector3(0.25f, 0.04f, 0.35f), Vector3.One);
                break;
            case LandformShape.Crater:
                Part("", MeshGen.Torus(0.5f, 0.07f, 40, 8), new Vector3(0, 0.02f, 0), new Vector3(1, 0.5f, 1));
                break;
            case LandformShape.Canyon:
                Part("", MeshGen.Cylinder(0.12f, 0.01f, 16), new Vector3(0, 0.005f, 0), Vector3.One);
                break;
            case LandformShape.Cap:
                // Nothing to build: the map shows the ice itself, and any sheet at the pole shows above the limb.
                break;
        }
        return root;
    }

    static GameObject BuildTapMarker()
    {
        // The box collider is 10 units a side in the marker's own space; the marker's scale makes that a finger's width.
        var root = new GameObject("LandformTapUI");
        root.transform.localScale = new Vector3(0.028f);
        root.AddComponent<CanvasGroup>();
        root.AddComponent<MarkerBillboard>();
        var ring = new GameObject("MarkerRing");
        ring.transform.SetParent(root.transform, false);
        ring.transform.localScale = new Vector3(9f);
        var tex = Resources.Load<Texture2D>("Textures/LandformMarker");
        if (tex != null) ring.AddComponent<SpriteRenderer>().sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f), tex.width / 1.3f);
        ring.AddComponent<Pulse>();
        return root;
    }

    static GameObject BuildNameLabel()
    {
        var root = new GameObject("LandformNameUI");
        root.AddComponent<LandformName>();
        TextMesh Text(string name, Vector3 pos, Color color)
        {
            var go = new GameObject(name);
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = pos;
            var tm = go.AddComponent<TextMesh>();
            tm.fontSize = 48;
            tm.characterSize = 0.028f;
            tm.anchor = TextMeshAnchor.UpperCenter;
            tm.color = color;
            tm.font = FontUpdater.CurrentSelectedLanguageFontMikadoBold;
            return tm;
        }
        // Drawn a little toward the camera so the planet never cuts into a label near its edge; the shadow's dark
        // plate keeps the white name readable over the bright planet (WCAG AA).
        Text("Label", new Vector3(0, -0.15f, -0.8f), Color.white);
        var shadow = Text("LabelShadow", new Vector3(0.008f, -0.158f, -0.796f), Helper.GetColorFromHex("2A1030").WithAlpha(0.9f));
        shadow.backingColor = Helper.GetColorFromHex("2A1030").WithAlpha(0.78f);
        return root;
    }

    // ---------- tutorial overlays ----------

    static GameObject Overlay(string name)
    {
        var root = new GameObject(name, true, null);
        ((RectTransform)root.transform).Stretch();
        root.AddComponent<TutorialUIHandler>();
        return root;
    }

    static GameObject Finger(Transform parent, string name)
    {
        var f = MarsUi.Circle(name, parent, Color.white.WithAlpha(0.9f), 84);
        MarsUi.Circle("Ring", f.transform, MarsTemplates.Sun.WithAlpha(0.9f), 56).Centre(0.5f, 0.5f, 0, 0, 56, 56);
        return f;
    }

    static GameObject BuildRotationTutorial()
    {
        var root = Overlay(MarsTourUIManager.MarsTourModeRotateExplainPrefabName);
        var stage = MarsUi.Empty("SwipeHint", root.transform).Centre(0.5f, 0.5f, 0, -20, 520, 200);
        MarsUi.Box("Track", stage.transform, Color.white.WithAlpha(0.35f), 8).Centre(0.5f, 0.5f, 0, 0, 420, 16);
        MarsUi.Box("ArrowLeft", stage.transform, Color.white.WithAlpha(0.55f), 6).Centre(0f, 0.5f, 60, 0, 30, 30);
        MarsUi.Box("ArrowRight", stage.transform, Color.white.WithAlpha(0.55f), 6).Centre(1f, 0.5f, -60, 0, 30, 30);
        var finger = Finger(stage.transform, "Finger");
        finger.Centre(0.5f, 0.5f, 0, 0, 84, 84);
        var anim = root.AddComponent<Animator>();
        anim.controller = new AnimatorController().State("swipe", 2.4f, true, (go, n) =>
        {
            float x = MathF.Sin(n * MathF.PI * 2f) * 180f;
            MarsUi.Rt(finger).anchoredPosition = new Vector2(x, 0);
        }, true);
        root.GetComponent<TutorialUIHandler>()!.refAnimator = anim;
        return root;
    }

    static GameObject BuildZoomTutorial()
    {
        var root = Overlay(MarsTourUIManager.MarsTourModeZoomExplainPrefabName);
        var stage = MarsUi.Empty("PinchHint", root.transform).Centre(0.5f, 0.5f, 0, -20, 520, 300);
        var a = Finger(stage.transform, "FingerA");
        var b = Finger(stage.transform, "FingerB");
        var anim = root.AddComponent<Animator>();
        anim.controller = new AnimatorController().State("pinch", 2.4f, true, (go, n) =>
        {
            float d = 50f + (0.5f - 0.5f * MathF.Cos(n * MathF.PI * 2f)) * 110f;
            a.Centre(0.5f, 0.5f, -d, -d * 0.6f, 84, 84);
            b.Centre(0.5f, 0.5f, d, d * 0.6f, 84, 84);
        }, true);
        root.GetComponent<TutorialUIHandler>()!.refAnimator = anim;
        return root;
    }

    // ---------- landform panel ----------

    static readonly (MarsTourModeUIState state, string name, string key, Color color)[] Tabs =
    {
        (MarsTourModeUIState.Intro, "IntroTab", "tour_tab_intro", MarsTemplates.MarsOrange),
        (MarsTourModeUIState.Description, "DescriptionTab", "tour_tab_description", MarsTemplates.Grape),
        (MarsTourModeUIState.Finding, "FindingTab", "tour_tab_findings", MarsTemplates.Leaf),
        (MarsTourModeUIState.Snapshot, "SnapshotTab", "tour_tab_snapshot", MarsTemplates.Sky),
    };

    // The card fits the narrowest screen (4:3 tablets) and sits centred on wider ones.
    const float CardWidth = 1060f, TabOpen = 270f, TabClosed = 210f;

    static GameObject BuildPanel()
    {
        var root = new GameObject("mars_tour_mode_ui_ipad", true, null);
        ((RectTransform)root.transform).Stretch();
        var view = root.AddComponent<TourModeBottomUIView>();
        var card = MarsUi.Empty("LandformCard", root.transform).At(0.5f, 0f, 0, 18, CardWidth, 300);

        // The text panel, under the tabs.
        var panel = MarsUi.Box("BottomPanel", card.transform, Cream, 24, 4, Color.white).At(0f, 0f, 0, 0, CardWidth, 170);
        panel.AddComponent<PanelBackground>().baseCornerRadius = 24f;
        view.m_refBottomPanelRT = MarsUi.Rt(panel);
        view.m_refBottomPanelCanvasGroup = panel.AddComponent<CanvasGroup>();
        view.m_refBottomPanelBGImage = panel.GetComponent<PanelBackground>();
        var mask = MarsUi.Empty("TextMask", panel.transform).At(0f, 1f, 30, -18, CardWidth - 60, 200);
        mask.AddComponent<RectMask2D>();
        view.m_refTextMaskRT = MarsUi.Rt(mask);
        var text = MarsUi.Text("BottomText", mask.transform, "", 30, Ink, BODY_FONT, TextAlign.Left).At(0f, 1f, 0, 0, CardWidth - 60, 200);
        var label = text.GetComponent<Label>()!;
        label.alignment = Alignment.TopLeft;
        view.m_refBottomContainerText = label;
        view.m_vec2BottomHolderSizeDuringIntro = new Vector2(CardWidth, 150);
        view.m_vec2BottomHolderSizeDuringDescription = new Vector2(CardWidth, 190);
        view.m_vec2BottomHolderSizeDuringFinding = new Vector2(CardWidth, 190);
        view.m_vec2BottomHolderSizeDuringSnapshot = new Vector2(CardWidth, 150);

        // The tab row above the panel.
        var row = MarsUi.Empty("Tabs", card.transform).At(0f, 0f, 0, 0, CardWidth - 110, 84);
        MarsUi.Rt(row).anchoredPosition = new Vector2(0, 200);
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 14;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        layout.childAlignment = Alignment.MiddleLeft;
        var animators = new List<Animator>();
        foreach (var tab in Tabs)
        {
            var b = MarsUi.Button(tab.name, row.transform, Mute(tab.color), 38, () => { }, 4, Color.white.WithAlpha(0.9f)).Size(TabClosed, 76);
            b.AddComponent<RectMask2D>();
            var bg = MarsUi.Box("BGHolder", b.transform, Color.white.WithAlpha(0.2f), 38);
            var icon = MarsUi.Circle("Icon", b.transform, Color.white, 54).Centre(0f, 0.5f, 42, 0, 54, 54);
            TabIcon(icon.transform, tab.state, tab.color);
            Keyed(b.transform, "Label", tab.key, 26, Color.white).Fill(76, 4, 10, 4).GetComponent<Label>()!.alignment = Alignment.MiddleLeft;
            var item = b.AddComponent<TourModeBottonUIItemView>();
            item.m_eState = tab.state;
            item.refMaskHolderRT = MarsUi.Rt(b);
            item.refBGHolder = bg;
            item.itemButton = b.GetComponent<Button>();
            item.m_fWidthDuringOpen = TabOpen;
            item.m_fWidthDuringClose = TabClosed;
            item.openColor = tab.color;
            item.closedColor = Mute(tab.color);
            view.m_lstBottomItems.Add(item);
            var anim = icon.AddComponent<Animator>();
            var iconRt = MarsUi.Rt(icon);
            anim.controller = new AnimatorController()
                .State("jiggle", 1.6f, true, (go, n) => iconRt.localEulerAngles = new Vector3(0, 0, n < 0.3f ? MathF.Sin(n / 0.3f * MathF.PI * 4f) * 12f : 0f), true)
                .State("still", 1f, true, (go, n) => iconRt.localEulerAngles = Vector3.Zero)
                .OnTrigger(null, "stopjiggle", "still");
            animators.Add(anim);
        }
        // The four names share one size, so a long one does not shrink alone.
        MarsUi.EvenButtonLabels(row.transform);
        view.refIntroIconAnimator = animators[0];
        view.refDescriptionIconAnimator = animators[1];
        view.refFindingIconAnimator = animators[2];
        view.refSnapshotIconAnimator = animators[3];

        // The title above the tabs, the close button at the right.
        var titleChip = MarsUi.Box("TitleChip", card.transform, MarsOrange, 30, 4, Color.white).At(0f, 0f, 0, 296, 520, 64);
        var title = MarsUi.Text("TitleText", titleChip.transform, "", 38, Color.white, TITLE_FONT).Fill(18, 2, 18, 2);
        view.m_refTitleText = title.GetComponent<Label>();
        var close = MarsUi.Button("CloseButton", card.transform, Helper.GetColorFromHex("FF5A5F"), 40, () => { }, 4, Color.white).At(1f, 0f, 0, 202, 80, 80);
        MarsUi.Box("BarA", close.transform, Color.white, 5).Centre(0.5f, 0.5f, 0, 0, 40, 10).GetComponent<RectTransform>()!.localEulerAngles = new Vector3(0, 0, 45);
        MarsUi.Box("BarB", close.transform, Color.white, 5).Centre(0.5f, 0.5f, 0, 0, 40, 10).GetComponent<RectTransform>()!.localEulerAngles = new Vector3(0, 0, -45);
        view.closeButton = close.GetComponent<Button>();

        // The snapshot: a photo card above the right end of the panel.
        var snap = MarsUi.Box("SnapshotHolder", card.transform, Color.white, 18, 0).At(1f, 0f, 0, 296, 340, 250);
        var photo = UI.Image("SnapshotImage", snap.transform, (Sprite?)null, Color.white);
        photo.raycastTarget = false;
        photo.preserveAspect = true;
        MarsUi.Rt(photo.gameObject).Stretch(12, 52, 12, 12);
        view.refSnapshotImage = photo;
        var url = MarsUi.Text("UrlText", snap.transform, "", 20, Ink, BODY_FONT).At(0.5f, 0f, 0, 6, 340, 44);
        view.refUrlText = url.GetComponent<Label>();
        view.refSnapshotHolder = snap;
        return root;
    }

    // A closed tab is quieter by being deeper, not paler, so its white name still reads (WCAG AA).
    static Color Mute(Color c) => new(c.r * 0.72f, c.g * 0.72f, c.b * 0.72f, 1f);

    /// <summary>The tab's little picture: i for the introduction, lines of text, a star for the findings, a camera.</summary>
    static void TabIcon(Transform icon, MarsTourModeUIState state, Color c)
    {
        switch (state)
        {
            case MarsTourModeUIState.Intro:
                MarsUi.Circle("Dot", icon, c, 10).Centre(0.5f, 0.5f, 0, 12, 10, 10);
                MarsUi.Box("Stem", icon, c, 4).Centre(0.5f, 0.5f, 0, -6, 9, 22);
                break;
            case MarsTourModeUIState.Description:
                for (int i = 0; i < 3; i++) MarsUi.Box("Line" + i, icon, c, 3).Centre(0.5f, 0.5f, i == 2 ? -5 : 0, 10 - i * 10, i == 2 ? 18 : 28, 6);
                break;
            case MarsTourModeUIState.Finding:
                MarsUi.Circle("Lens", icon, c, 24).Centre(0.5f, 0.5f, -4, 4, 24, 24);
                MarsUi.Circle("Glass", icon, Color.white, 14).Centre(0.5f, 0.5f, -4, 4, 14, 14);
                MarsUi.Box("Handle", icon, c, 3).Centre(0.5f, 0.5f, 9, -9, 14, 7).GetComponent<RectTransform>()!.localEulerAngles = new Vector3(0, 0, -45);
                break;
            case MarsTourModeUIState.Snapshot:
                MarsUi.Box("Body", icon, c, 5).Centre(0.5f, 0.5f, 0, -2, 32, 22);
                MarsUi.Box("Top", icon, c, 2).Centre(0.5f, 0.5f, -6, 11, 12, 6);
                MarsUi.Circle("Lens", icon, Color.white, 12).Centre(0.5f, 0.5f, 0, -2, 12, 12);
                break;
        }
    }

    static GameObject Keyed(Transform parent, string name, string key, float size, Color color, string font = TITLE_FONT)
    {
        var go = MarsUi.Text(name, parent, "", size, color, font);
        go.AddComponent<LocalizationText>().Key = key;
        return go;
    }
}

/// <summary>Keeps a sprite or quad turned to the tour camera.</summary>
public sealed class FaceCamera : Behaviour
{
    protected override void LateUpdate()
    {
        var cam = MarsTourUIManager.Instance?.refMainCamera ?? Camera.main;
        if (cam == null) return;
        var away = transform.position - cam.transform.position;
        if (away.LengthSquared() > 1e-8f) transform.rotation = Vec.LookRotation(away, cam.transform.up);
    }
}

/// <summary>A gentle breathing of the marker ring, so a child sees what can be tapped.</summary>
public sealed class Pulse : Behaviour
{
    Vector3 baseScale;
    float phase;
    protected override void Start() { baseScale = transform.localScale; phase = (GetHashCode() % 100) / 100f * MathF.PI * 2f; }
    protected override void Update() => transform.localScale = baseScale * (1f + 0.08f * MathF.Sin(Time.time * 3f + phase));
}

/// <summary>Puts back the sky the tour replaced when the tour scene goes.</summary>
public sealed class RestoreSkybox : Behaviour
{
    public Material? previous;
    protected override void OnDestroy() => RenderSettings.skybox = previous;
}
