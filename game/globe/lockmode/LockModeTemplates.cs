using System.Numerics;
using Platform;
using Quillo.Common;

namespace Quillo.Mars.LockModev2;

/// <summary>
/// The close-up's scene, its two environments and skies, the tab panel in its phone and tablet shapes, the
/// rotation explanation and the equipment hotspot. The UI canvas is scaled to a reference height of 2048 units,
/// which the hotspots' screen placement assumes.
/// </summary>
public static class LockModeTemplates
{
    public const string ROTATION_EXPLANATION_TEMPLATE = "mars-lm-rotation-explanation";
    public const float REFERENCE_HEIGHT = 2048f;
    const string TITLE_FONT = MarsTemplates.TITLE_FONT, BODY_FONT = MarsTemplates.BODY_FONT;

    static readonly Color White = Color.white;
    static readonly Color Ink = MarsTemplates.Ink, Cream = MarsTemplates.Cream;
    public static readonly Color AboutMeColour = MarsTemplates.Sky, ObjectiveColour = MarsTemplates.Grape,
        FactColour = Helper.GetColorFromHex("F5A623"), DatesColour = MarsTemplates.Leaf, EquipmentColour = MarsTemplates.MarsOrange;

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(MarsLockModeController.BROX_LM_SCENE_NAME, _ => BuildScene());
        var r = engine.Resources;
        r.RegisterTemplate(() => BuildEnvironment(orbiter: false), MarsLockmodeV2Manager.MARS_LOCKMODE_ENVIRONMENT_PREFAB_NAME);
        r.RegisterTemplate(() => BuildEnvironment(orbiter: true), MarsLockmodeV2Manager.MARS_LOCKMODE_ENVIRONMENT_ORBITERS_PREFAB_NAME);
        r.RegisterTemplate(() => BuildPanel(phone: true), "mars-lm-v2-ui-phone");
        r.RegisterTemplate(() => BuildPanel(phone: false), "mars-lm-v2-ui-ipad");
        r.RegisterTemplate(BuildRotationExplanation, ROTATION_EXPLANATION_TEMPLATE);
        r.RegisterTemplate(BuildHotspot, MarsMiscConstants.MARS_LM_V2_EQUIPMENT_PREFAB_NAME);

        r.RegisterAsset(MarsLockmodeV2Manager.MARS_SKYBOX, () =>
        {
            var marsSky = new Material(Shader.Find("Skybox/Gradient")!) { name = MarsLockmodeV2Manager.MARS_SKYBOX };
            marsSky.SetColor("_TopColor", new Color(0.78f, 0.52f, 0.36f));
            marsSky.SetColor("_HorizonColor", new Color(0.98f, 0.80f, 0.62f));
            marsSky.SetColor("_BottomColor", new Color(0.55f, 0.32f, 0.2f));
            marsSky.SetFloat("_Exponent", 0.8f);
            return marsSky;
        });
        r.RegisterAsset(MarsLockmodeV2Manager.SPACE_SKYBOX, () =>
        {
            var space = new Material(Shader.Find("Skybox/Star Field")!) { name = MarsLockmodeV2Manager.SPACE_SKYBOX };
            space.SetColor("_TopColor", new Color(0.01f, 0.01f, 0.05f));
            space.SetColor("_HorizonColor", new Color(0.06f, 0.04f, 0.12f));
            space.SetColor("_BottomColor", new Color(0.02f, 0.01f, 0.04f));
            space.SetFloat("_Density", 0.5f);
            return space;
        });
    }

    static Color Darker(Color c, float f = 0.72f) => new(c.r * f, c.g * f, c.b * f, c.a);

    // ---------- scene ----------

    static void BuildScene()
    {
        new GameObject("MarsLockmodeV2Manager").AddComponent<MarsLockmodeV2Manager>().m_refUIManager = BuildCanvas();
    }

    static MarsLockModeV2UIManager BuildCanvas()
    {
        var root = UI.Canvas("LockModeCanvas", 5, new Vector2(REFERENCE_HEIGHT * 16f / 9f, REFERENCE_HEIGHT), 1f);
        var ui = root.AddComponent<MarsLockModeV2UIManager>();
        ui.m_refCanvas = root.GetComponent<Canvas>();
        // Home leaves lock mode for the mode that opened it (explore), so it shows a back arrow.
        var home = MarsUi.HomeButton(root.transform, ui.OnHomeButtonClicked, back: true);
        ui.m_refHomeButton = home.GetComponent<Button>();
        return ui;
    }


    // ---------- environments ----------

    static GameObject Mesh(string name, Transform parent, Mesh mesh, Color color, Vector3 position, Vector3 scale, float gloss = 0.1f)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var m = Material.Lit(color);
        m.SetFloat("_Glossiness", gloss);
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
        return go;
    }

    static GameObject BuildEnvironment(bool orbiter)
    {
        var root = new GameObject(orbiter ? "LockModeSpaceEnvironment" : "LockModeSurfaceEnvironment");
        var camGo = new GameObject("Camera");
        camGo.transform.SetParent(root.transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 40f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 400f;
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.depth = 1;
        camGo.transform.position = new Vector3(0, 2f, 6f);
        camGo.transform.LookAt(new Vector3(0, 1f, 0));

        var locator = new GameObject("camera-locator");
        locator.transform.SetParent(root.transform, false);
        locator.transform.position = camGo.transform.position;
        locator.transform.rotation = camGo.transform.rotation;

        var setup = new GameObject("mars-setup-point");
        setup.transform.SetParent(root.transform, false);
        var rotate = new GameObject("rotate-handler");
        rotate.transform.SetParent(root.transform, false);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.SetParent(root.transform, false);
        var fill = new GameObject("FillLight").AddComponent<Light>();
        fill.transform.SetParent(root.transform, false);
        if (orbiter) SpaceScenery(rotate.transform, sun, fill);
        else SurfaceScenery(rotate.transform, sun, fill);
        root.AddComponent<LockModeAmbience>().Orbiter = orbiter;
        return root;
    }

    static void SurfaceScenery(Transform t, Light sun, Light fill)
    {
        sun.color = new Color(1f, 0.9f, 0.78f);
        sun.intensity = 1.15f;
        sun.transform.eulerAngles = new Vector3(42, -35, 0);
        fill.color = new Color(1f, 0.72f, 0.55f);
        fill.intensity = 0.35f;
        fill.transform.eulerAngles = new Vector3(20, 150, 0);

        var sand = new Color(0.78f, 0.45f, 0.27f);
        var ground = MeshGen.HeightField((x, z) =>
        {
            float d = MathF.Sqrt(x * x + z * z);
            float flat = Mathf.Clamp01((d - 4f) / 10f);
            return flat * flat * (1.2f + 0.8f * MathF.Sin(x * 0.35f) * MathF.Cos(z * 0.27f)) + 0.05f * MathF.Sin(x * 1.7f + z * 1.3f);
        }, 90f, 90f, 60, 60);
        Mesh("Ground", t, ground, sand, new Vector3(0, -0.02f, 0), Vector3.One, 0.05f);
        uint seed = 97;
        float Next() { seed = seed * 1664525 + 1013904223; return (seed >> 8) / 16777216f; }
        var rock = MeshGen.Sphere(0.5f, 10, 7);
        for (int i = 0; i < 34; i++)
        {
            float a = Next() * MathF.PI * 2f, d = 3.2f + Next() * 14f, size = 0.15f + Next() * (d > 8 ? 1.1f : 0.45f);
            var shade = 0.55f + Next() * 0.3f;
            Mesh("Rock" + i, t, rock, new Color(0.62f * shade + 0.1f, 0.36f * shade, 0.24f * shade),
                new Vector3(MathF.Cos(a) * d, size * 0.25f, MathF.Sin(a) * d), new Vector3(size * (1f + Next() * 0.6f), size * 0.7f, size));
        }
        // Far hills close the horizon.
        for (int i = 0; i < 9; i++)
        {
            float a = i / 9f * MathF.PI * 2f + 0.3f;
            Mesh("Hill" + i, t, rock, new Color(0.7f, 0.42f, 0.3f), new Vector3(MathF.Cos(a) * 70f, -2f, MathF.Sin(a) * 70f),
                new Vector3(38f, 9f + (i % 3) * 3f, 24f), 0.02f);
        }
    }

    static void SpaceScenery(Transform t, Light sun, Light fill)
    {
        sun.color = new Color(1f, 0.97f, 0.92f);
        sun.intensity = 1.2f;
        sun.transform.eulerAngles = new Vector3(30, -50, 0);
        fill.color = new Color(0.95f, 0.55f, 0.35f);
        fill.intensity = 0.45f;
        fill.transform.eulerAngles = new Vector3(-35, 160, 0);

        var sphere = MeshGen.Sphere(0.5f, 48, 32);
        var mars = Mesh("Mars", t, sphere, new Color(0.85f, 0.42f, 0.22f), new Vector3(-14f, -30f, -48f), new Vector3(70f), 0.05f);
        uint seed = 5;
        float Next() { seed = seed * 1664525 + 1013904223; return (seed >> 8) / 16777216f; }
        // Dark plains and a polar cap sit just proud of the surface.
        for (int i = 0; i < 10; i++)
        {
            float lon = Next() * MathF.PI * 2f, lat = (Next() - 0.3f) * 1.4f;
            var dir = new Vector3(MathF.Cos(lat) * MathF.Cos(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Sin(lon));
            var patch = Mesh("Plain" + i, mars.transform, sphere, new Color(0.55f, 0.26f, 0.15f), dir * 0.44f, new Vector3(0.14f + Next() * 0.16f, 0.06f, 0.12f + Next() * 0.1f), 0.02f);
            patch.transform.localRotation = Vec.LookRotation(dir) * Vec.Euler(90, 0, 0);
        }
        Mesh("PolarCap", mars.transform, sphere, new Color(0.97f, 0.95f, 0.92f), new Vector3(0, 0.47f, 0), new Vector3(0.22f, 0.07f, 0.22f), 0.3f);
        var haze = new Material(Shader.Find("FX/Rim Glow")!);
        haze.SetColor("_Color", new Color(1f, 0.55f, 0.35f, 0.3f));
        haze.SetFloat("_Strength", 0.55f);
        haze.SetFloat("_Rim", 0.3f);
        var glow = new GameObject("Atmosphere");
        glow.transform.SetParent(mars.transform, false);
        glow.transform.localScale = new Vector3(1.03f);
        glow.AddComponent<MeshFilter>().sharedMesh = sphere;
        glow.AddComponent<MeshRenderer>().sharedMaterial = haze;
        mars.AddComponent<Spinner>().EulersPerSecond = new Vector3(0, 0.6f, 0);
        // Two small moons far off.
        Mesh("Phobos", t, sphere, new Color(0.5f, 0.45f, 0.42f), new Vector3(22f, 9f, -60f), new Vector3(1.6f, 1.2f, 1.3f));
        Mesh("Deimos", t, sphere, new Color(0.6f, 0.56f, 0.52f), new Vector3(-40f, 16f, -80f), new Vector3(0.9f));
    }

    // ---------- tab panel ----------

    static readonly (MarsLMV2UIState tab, string name, string key, Color colour)[] Tabs =
    {
        (MarsLMV2UIState.AboutMe, "AboutMe", "lm_tab_about_me", AboutMeColour),
        (MarsLMV2UIState.Objective, "Objective", "lm_tab_objective", ObjectiveColour),
        (MarsLMV2UIState.Fact, "Fact", "lm_tab_fact", FactColour),
        (MarsLMV2UIState.ImportantDates, "ImportantDates", "lm_tab_important_dates", DatesColour),
        (MarsLMV2UIState.Equipment, "Equipment", "lm_tab_equipment", EquipmentColour),
    };

    public const float TAB_CLOSED_WIDTH = 200f;

    /// <summary>The app's smallest text in this 2048-unit-tall canvas: 20 px on a phone's 576 px, and on a tablet's 768.</summary>
    static float MinText(bool phone) => phone ? 72f : 54f;

    static GameObject KeyLabel(Transform parent, string name, string key, float size, Color color, string font = TITLE_FONT, TextAlign align = TextAlign.Center)
    {
        var go = MarsUi.Text(name, parent, "", size, color, font, align);
        go.AddComponent<LocalizationText>().Key = key;
        return go;
    }

    static Label CodeLabel(Transform parent, string name, float size, Color color, string font = BODY_FONT, TextAlign align = TextAlign.Center)
    {
        var go = MarsUi.Text(name, parent, "", size, color, font, align);
        return go.GetComponent<Label>()!;
    }

    static GameObject BuildPanel(bool phone)
    {
        var root = new GameObject(phone ? "LockModePanelPhone" : "LockModePanelIpad", true);
        ((RectTransform)root.transform).Stretch();
        var ui = root.AddComponent<MarsLockModeV2BottomUI>();
        var t = root.transform;
        float panelWidth = phone ? 2500f : 2450f;

        // Title in a soft pill at the top right: in the middle it would cover the model's mast and the hotspots on it.
        float titleW = phone ? 1800 : 1180;
        var titlePill = MarsUi.Box("TitleBackdrop", t, MarsTemplates.SpaceDeep.WithAlpha(0.55f), 85, 8, White.WithAlpha(0.7f)).At(1f, 1f, -60, -50, titleW, 170);
        var title = CodeLabel(t, "TitleText", 100, White, TITLE_FONT);
        title.gameObject.At(1f, 1f, -90, -60, titleW - 60, 150);
        title.autoSize = true; title.fontSizeMin = 56; title.fontSizeMax = 100;
        ui.m_refTitleText = title;
        root.AddComponent<MarsLMTitleBackdrop>().Set(title.gameObject, titlePill);

        // Text panel above the tab bar.
        var panel = MarsUi.Empty("BottomPanel", t).Centre(0.5f, 0f, 0, 660, panelWidth, phone ? 620 : 560);
        ((RectTransform)panel.transform).pivot = new Vector2(0.5f, 0f);
        ((RectTransform)panel.transform).anchoredPosition = new Vector2(0, 330);
        ui.m_refBottomPanelCanvasGroup = panel.AddComponent<CanvasGroup>();
        ui.m_refBottomPanelRT = (RectTransform)panel.transform;
        MarsUi.Box("BottomPanelLip", panel.transform, Darker(Cream, 0.8f), 80).Fill(0, -14, 0, 14);
        var bg = MarsUi.Box("BottomPanelBG", panel.transform, Cream.WithAlpha(0.97f), 80, 8, White);
        ui.m_refBottomPanelBGImage = bg.GetComponent<Image>();
        var heading = CodeLabel(panel.transform, "ObjectiveTitle", phone ? 84 : 78, ObjectiveColour, TITLE_FONT);
        heading.autoSize = true; heading.fontSizeMax = heading.fontSize; heading.fontSizeMin = MinText(phone);
        heading.gameObject.At(0.5f, 1f, 0, -40, panelWidth - 200, 100);
        ui.m_refObjectiveTitleText = heading;
        heading.gameObject.SetActive(false);
        // A phone's text is larger in this canvas (the app's smallest size), so its panel is a little taller.
        float textH = phone ? 500f : 440f, panelH = textH + 120;
        var mask = MarsUi.Empty("TextMask", panel.transform).At(0f, 0f, 90, 45, panelWidth - 180, textH);
        mask.AddComponent<RectMask2D>();
        ui.m_refTextMaskRT = (RectTransform)mask.transform;
        var text = CodeLabel(mask.transform, "BottomText", 70, Ink, BODY_FONT, TextAlign.Left);
        text.gameObject.At(0f, 0.5f, 0, 0, panelWidth - 180, textH);
        text.lineSpacing = 1.1f;
        text.autoSize = true; text.fontSizeMin = MinText(phone); text.fontSizeMax = phone ? 78 : 70;
        ui.m_refBottomContainerText = text;
        ui.m_vec2BottomHolderSizeDuringAboutMe = new Vector2(panelWidth, panelH);
        ui.m_vec2BottomHolderSizeDuringObjective = new Vector2(panelWidth, panelH + 100);
        ui.m_vec2BottomHolderSizeDuringFact = new Vector2(panelWidth, panelH);

        BuildTabBar(ui, t, phone);
        BuildDatesCard(ui, t, phone);
        BuildEquipmentDetails(ui, t, phone);
        return root;
    }

    static void BuildTabBar(MarsLockModeV2BottomUI ui, Transform t, bool phone)
    {
        var bar = MarsUi.Empty("BottomIcons", t).Centre(0.5f, 0f, 0, 160, 2600, 250);
        ui.m_refBottomIconsCanvasGroup = bar.AddComponent<CanvasGroup>();
        var back = MarsUi.Box("BottomIconsBG", bar.transform, MarsTemplates.SpaceDeep.WithAlpha(0.5f), 125, 6, White.WithAlpha(0.5f));
        var layout = bar.AddComponent<MarsLMTabBarLayout>();
        layout.Backdrop = (RectTransform)back.transform;
        foreach (var (tab, name, key, colour) in Tabs)
        {
            var item = MarsUi.Empty(name + "Tab", bar.transform).Centre(0f, 0.5f, 0, 0, TAB_CLOSED_WIDTH, 200);
            var comp = item.AddComponent<MarsLockModeV2BottomUIItem>();
            comp.m_eState = tab;
            comp.m_fWidthDuringClose = TAB_CLOSED_WIDTH;
            // Open wide enough for the longest tab name at the app's smallest text size (the canvas is 2048 units tall).
            comp.m_fWidthDuringOpen = phone ? 860f : 720f;
            var maskGo = MarsUi.Empty("Mask", item.transform).At(0f, 0.5f, 0, 0, TAB_CLOSED_WIDTH, 200);
            maskGo.AddComponent<RectMask2D>();
            comp.m_refMaskHolderRT = (RectTransform)maskGo.transform;
            var open = MarsUi.Box("OpenBG", maskGo.transform, colour, 100, 8, White).At(0f, 0.5f, 0, 0, comp.m_fWidthDuringOpen, 200);
            var tabLabel = KeyLabel(open.transform, "Label", key, phone ? 80 : 64, White, TITLE_FONT, TextAlign.Left)
                .At(0f, 0.5f, 215, 0, comp.m_fWidthDuringOpen - 240, 184).GetComponent<Label>()!;
            tabLabel.autoSize = true; tabLabel.fontSizeMax = tabLabel.fontSize; tabLabel.fontSizeMin = MinText(phone);
            comp.m_refBGHolder = open;
            var button = MarsUi.Button(name + "Button", maskGo.transform, colour, 100, comp.OnButtonClicked, 8, White).At(0f, 0.5f, 0, 0, 200, 200);
            var icon = MarsUi.Empty("Icon", button.transform).Centre(0.5f, 0.5f, 0, 0, 150, 150);
            TabIcon(icon.transform, tab, colour);
            var animator = icon.AddComponent<Animator>();
            animator.controller = JiggleController();
            ui.m_lstBottomItems.Add(comp);
            layout.Items.Add((RectTransform)item.transform);
            switch (tab)
            {
                case MarsLMV2UIState.AboutMe: ui.m_refAboutMeIconAnimator = animator; break;
                case MarsLMV2UIState.Objective: ui.m_refObjectiveIconAnimator = animator; break;
                case MarsLMV2UIState.Fact: ui.m_refFactsIconAnimator = animator; ui.m_refFactBottomIconGO = item; break;
                case MarsLMV2UIState.ImportantDates: ui.m_refImportantDatesIconAnimator = animator; break;
                case MarsLMV2UIState.Equipment: ui.m_refEquipmentsIconAnimator = animator; ui.m_refEquipmentBottomIconGO = item; break;
            }
        }
    }

    /// <summary>The icons' animator: still, or wiggling and bobbing until told to stop.</summary>
    public static AnimatorController JiggleController() => new AnimatorController()
        .State("idle", 0.2f, false, (go, _) => { go.transform.localRotation = Quaternion.Identity; go.transform.localScale = Vector3.One; }, isDefault: true)
        .State("jiggle", 1.2f, true, (go, n) =>
        {
            float a = MathF.Sin(n * MathF.PI * 2f * 4f) * 14f * (0.6f + 0.4f * MathF.Sin(n * MathF.PI * 2f));
            go.transform.localRotation = Vec.Euler(0, 0, a);
            go.transform.localScale = new Vector3(1.08f + 0.08f * MathF.Sin(n * MathF.PI * 4f));
        })
        .OnTrigger(null, "jiggle", "jiggle")
        .OnTrigger(null, "stopjiggle", "idle");

    static void TabIcon(Transform icon, MarsLMV2UIState tab, Color c)
    {
        switch (tab)
        {
            case MarsLMV2UIState.AboutMe: // a friendly "i"
                MarsUi.Circle("Dot", icon, White, 38).Centre(0.5f, 0.5f, 0, 44, 38, 38);
                MarsUi.Box("Stem", icon, White, 14).Centre(0.5f, 0.5f, 0, -22, 34, 80);
                MarsUi.Box("Foot", icon, White, 10).Centre(0.5f, 0.5f, 0, -60, 66, 22);
                break;
            case MarsLMV2UIState.Objective: // a target
                MarsUi.Circle("Ring1", icon, White, 130).Centre(0.5f, 0.5f, 0, 0, 130, 130);
                MarsUi.Circle("Ring2", icon, c, 94).Centre(0.5f, 0.5f, 0, 0, 94, 94);
                MarsUi.Circle("Ring3", icon, White, 58).Centre(0.5f, 0.5f, 0, 0, 58, 58);
                MarsUi.Circle("Bull", icon, c, 24).Centre(0.5f, 0.5f, 0, 0, 24, 24);
                break;
            case MarsLMV2UIState.Fact: // a light bulb
                MarsUi.Circle("Bulb", icon, White, 96).Centre(0.5f, 0.5f, 0, 18, 96, 96);
                MarsUi.Box("Neck", icon, White, 8).Centre(0.5f, 0.5f, 0, -38, 50, 34);
                MarsUi.Box("Base", icon, Darker(c, 0.6f), 8).Centre(0.5f, 0.5f, 0, -58, 42, 14);
                MarsUi.Box("Shine", icon, c.WithAlpha(0.6f), 8).Centre(0.5f, 0.5f, -18, 34, 16, 30);
                break;
            case MarsLMV2UIState.ImportantDates: // a calendar page
                MarsUi.Box("Page", icon, White, 18).Centre(0.5f, 0.5f, 0, -6, 124, 112);
                MarsUi.Box("Band", icon, Darker(c, 0.7f), 14).Centre(0.5f, 0.5f, 0, 36, 124, 30);
                MarsUi.Box("RingL", icon, White, 6).Centre(0.5f, 0.5f, -32, 56, 14, 28);
                MarsUi.Box("RingR", icon, White, 6).Centre(0.5f, 0.5f, 32, 56, 14, 28);
                for (int row = 0; row < 2; row++)
                    for (int col = 0; col < 3; col++)
                        MarsUi.Box("Day", icon, c, 5).Centre(0.5f, 0.5f, -34 + col * 34, -6 - row * 32, 22, 20);
                break;
            case MarsLMV2UIState.Equipment: // a wrench: a gear would read as Settings
                {
                    var handle = MarsUi.Box("Handle", icon, White, 14).Centre(0.5f, 0.5f, -10, -10, 34, 120);
                    handle.transform.localRotation = Vec.Euler(0, 0, 45);
                    MarsUi.Circle("Head", icon, White, 64).Centre(0.5f, 0.5f, 26, 26, 64, 64);
                    var jaw = MarsUi.Box("Jaw", icon, c, 6).Centre(0.5f, 0.5f, 36, 36, 26, 40);
                    jaw.transform.localRotation = Vec.Euler(0, 0, 45);
                    MarsUi.Circle("Grip", icon, c, 16).Centre(0.5f, 0.5f, -42, -42, 16, 16);
                }
                break;
        }
    }

    static void BuildDatesCard(MarsLockModeV2BottomUI ui, Transform t, bool phone)
    {
        // On a phone the rows are taller, for two lines at the app's smallest text size.
        float half = phone ? 1200f : 1020f, h = phone ? 1420f : 1240f, sideH = phone ? 1024f : 840f;
        float rowH = phone ? 236f : 187f, rowStep = phone ? 256f : 207f, bgH = phone ? 1240f : 1060f;
        var holder = MarsUi.Empty("ImportantDatesHolder", t).Centre(0.5f, 0.5f, 0, 20, half * 2, h);
        ui.m_refImportantDatesHolder = holder;
        // Opaque, and only as tall as its rows: the page arrows, when a model has two craft, sit below it.
        var bg = MarsUi.Box("ImportantDatesBG", holder.transform, Cream, 90, 10, DatesColour).Centre(0.5f, 1f, 0, -bgH / 2, half * 2, bgH);
        ui.m_refImportantDatesBGImageRT = (RectTransform)bg.transform;
        MarsUi.Box("DatesHeader", bg.transform, DatesColour, 70).At(0.5f, 1f, 0, -30, half * 2 - 60, 150);
        KeyLabel(bg.transform, "DatesHeading", "lm_tab_important_dates", 84, White).At(0.5f, 1f, 0, -30, half * 2 - 120, 150);

        var left = MarsUi.Empty("LeftSideMask", holder.transform).At(0.5f, 0.5f, 0, 10, 0, sideH);
        ((RectTransform)left.transform).pivot = new Vector2(1f, 0.5f);
        left.AddComponent<RectMask2D>();
        var right = MarsUi.Empty("RightSideMask", holder.transform).At(0.5f, 0.5f, 0, 10, 0, sideH);
        ((RectTransform)right.transform).pivot = new Vector2(0f, 0.5f);
        right.AddComponent<RectMask2D>();
        ui.m_refLeftSideMask = (RectTransform)left.transform;
        ui.m_refRightSideMask = (RectTransform)right.transform;
        var leftSide = MarsUi.Empty("LeftSide", left.transform).At(1f, 0.5f, 0, 0, half, sideH);
        var rightSide = MarsUi.Empty("RightSide", right.transform).At(0f, 0.5f, 0, 0, half, sideH);
        ui.m_refLeftSideCanvasGroup = leftSide.AddComponent<CanvasGroup>();
        ui.m_refRightSideCanvasGroup = rightSide.AddComponent<CanvasGroup>();

        Label DatesRow(Transform side, string name, int row, Color colour)
        {
            var chip = MarsUi.Box(name + "Row", side, colour.WithAlpha(0.16f), 40).At(0.5f, 1f, 0, -10 - row * rowStep, half - 90, rowH);
            MarsUi.Box("Stripe", chip.transform, colour, 12).At(0f, 0.5f, 24, 0, 16, rowH - 57);
            var l = CodeLabel(chip.transform, name, phone ? 84 : 60, Ink, BODY_FONT, TextAlign.Left);
            l.gameObject.Fill(70, 8, 24, 8);
            l.autoSize = true; l.fontSizeMin = MinText(phone); l.fontSizeMax = l.fontSize;
            return l;
        }
        ui.m_refNameTF = DatesRow(leftSide.transform, "NameText", 0, AboutMeColour);
        ui.m_refTypeTF = DatesRow(leftSide.transform, "TypeText", 1, ObjectiveColour);
        ui.m_refOrganisationTF = DatesRow(leftSide.transform, "OrganisationText", 2, FactColour);
        ui.m_refCountryTF = DatesRow(leftSide.transform, "CountryText", 3, EquipmentColour);
        ui.m_refLandingLocationTF = DatesRow(rightSide.transform, "LandingLocationText", 0, DatesColour);
        ui.m_refLandingLocationGO = ui.m_refLandingLocationTF.transform.parent!.gameObject;
        ui.m_refLaunchDateTF = DatesRow(rightSide.transform, "LaunchDateText", 1, AboutMeColour);
        ui.m_refLandingDateTF = DatesRow(rightSide.transform, "LandingDateText", 2, ObjectiveColour);
        ui.m_refStatusTF = DatesRow(rightSide.transform, "StatusText", 3, FactColour);

        var leftButton = MarsUi.Button("DatesLeftButton", holder.transform, DatesColour, 60, ui.OnLeftButtonClickedInImportantDates, 6, White).At(0f, 0f, 60, 36, 980, 130);
        CodeLabel(leftButton.transform, "Arrow", 70, White, TITLE_FONT).text = "<";
        leftButton.transform.GetChild(0).gameObject.At(0f, 0.5f, 20, 0, 80, 110);
        ui.m_refSpaceCraftDetailsLeftText = CodeLabel(leftButton.transform, "Label", 56, White, TITLE_FONT);
        ui.m_refSpaceCraftDetailsLeftText.gameObject.Fill(100, 6, 30, 6);
        ui.m_refSpacecraftDetailsLeftButton = leftButton.GetComponent<Button>();
        var rightButton = MarsUi.Button("DatesRightButton", holder.transform, DatesColour, 60, ui.OnRightButtonClickedInImportantDates, 6, White).At(1f, 0f, -60, 36, 980, 130);
        CodeLabel(rightButton.transform, "Arrow", 70, White, TITLE_FONT).text = ">";
        rightButton.transform.GetChild(0).gameObject.At(1f, 0.5f, -20, 0, 80, 110);
        ui.m_refSpaceCraftDetailsRightText = CodeLabel(rightButton.transform, "Label", 56, White, TITLE_FONT);
        ui.m_refSpaceCraftDetailsRightText.gameObject.Fill(30, 6, 100, 6);
        ui.m_refSpacecraftDetailsRightButton = rightButton.GetComponent<Button>();
        leftButton.SetActive(false);
        rightButton.SetActive(false);
    }

    /// <summary>The equipment card's width on a phone, where it stands beside the model.</summary>
    const float EquipW = 1500f;

    static void BuildEquipmentDetails(MarsLockModeV2BottomUI ui, Transform t, bool phone)
    {
        var holder = phone
            ? MarsUi.Empty("EquipmentsHolder", t).At(1f, 0.5f, -70, 40, EquipW, 1060) // as tall as a part's few lines need
            : MarsUi.Empty("EquipmentsHolder", t).At(0.5f, 0f, 0, 70, 2450, 640);
        ui.m_refEquipmentsHolder = holder;
        ui.m_refEquipmentsHolderCanvasGroup = holder.AddComponent<CanvasGroup>();
        MarsUi.Box("EquipmentsLip", holder.transform, Darker(EquipmentColour), 80).Fill(0, -16, 0, 16);
        var card = MarsUi.Box("EquipmentsCard", holder.transform, Cream.WithAlpha(0.97f), 80, 10, EquipmentColour);
        MarsUi.Box("EquipmentsHeader", card.transform, EquipmentColour, 60).At(0.5f, 1f, 0, -26, (phone ? EquipW : 2450) - 52, 190);
        var title = CodeLabel(card.transform, "EquipmentTitle", 84, White, TITLE_FONT, TextAlign.Left);
        title.gameObject.At(0f, 1f, 70, -26, (phone ? EquipW : 2450) - 330, 190);
        title.autoSize = true; title.fontSizeMin = MinText(phone); title.fontSizeMax = 84;
        ui.m_refEquipmentTitleText = title;
        var text = CodeLabel(card.transform, "EquipmentText", phone ? 78 : 64, Ink, BODY_FONT, TextAlign.Left);
        text.gameObject.Fill(70, 50, 70, 270);
        text.autoSize = true; text.fontSizeMin = MinText(phone); text.fontSizeMax = text.fontSize;
        text.lineSpacing = 1.1f;
        text.alignment = Alignment.TopLeft;
        ui.m_refEquipmentDataText = text;
        var close = MarsUi.Button("CloseEquipmentButton", holder.transform, MarsTemplates.SpaceDeep, 80, ui.OnCloseEquipmentDetailsUIClicked, 8, White).Centre(1f, 1f, -110, -120, 160, 160);
        var cross1 = MarsUi.Box("CrossA", close.transform, White, 10).Centre(0.5f, 0.5f, 0, 0, 90, 20);
        cross1.transform.localRotation = Vec.Euler(0, 0, 45);
        var cross2 = MarsUi.Box("CrossB", close.transform, White, 10).Centre(0.5f, 0.5f, 0, 0, 90, 20);
        cross2.transform.localRotation = Vec.Euler(0, 0, -45);
    }

    // ---------- rotation explanation ----------

    static GameObject BuildRotationExplanation()
    {
        var root = new GameObject("RotationExplanation", true);
        ((RectTransform)root.transform).Stretch();
        var group = root.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        group.alpha = 0f;
        var card = MarsUi.Box("RotationCard", root.transform, MarsTemplates.SpaceDeep.WithAlpha(0.72f), 100, 8, White.WithAlpha(0.8f)).Centre(0.5f, 0f, 0, 360, 1900, 420);
        var hand = MarsUi.Empty("Hand", card.transform).Centre(0.5f, 0.5f, -640, 20, 200, 200);
        // A pointing hand: the index finger up, three folded fingers and the thumb beside the palm.
        MarsUi.Circle("Touch", hand.transform, MarsTemplates.Sun.WithAlpha(0.85f), 56).Centre(0.5f, 0.5f, -14, 104, 56, 56);
        MarsUi.Box("Finger", hand.transform, White, 22).Centre(0.5f, 0.5f, -14, 48, 44, 120);
        for (int i = 0; i < 3; i++)
            MarsUi.Box("Folded" + i, hand.transform, White, 20).Centre(0.5f, 0.5f, 24 + i * 32, -4 - i * 4, 40, 64 - i * 6);
        MarsUi.Box("Palm", hand.transform, White, 40).Centre(0.5f, 0.5f, 14, -54, 130, 110);
        var thumb = MarsUi.Box("Thumb", hand.transform, White, 20).Centre(0.5f, 0.5f, -54, -40, 40, 90);
        thumb.transform.localRotation = Vec.Euler(0, 0, 35);
        MarsUi.Box("Cuff", hand.transform, MarsTemplates.Sky, 16).Centre(0.5f, 0.5f, 14, -122, 120, 40);
        MarsUi.Box("ArrowLine", card.transform, MarsTemplates.Sun, 10).Centre(0.5f, 0.5f, -640, -150, 320, 20);
        var arrowL = MarsUi.Box("ArrowL", card.transform, MarsTemplates.Sun, 6).Centre(0.5f, 0.5f, -795, -150, 50, 50);
        arrowL.transform.localRotation = Vec.Euler(0, 0, 45);
        var arrowR = MarsUi.Box("ArrowR", card.transform, MarsTemplates.Sun, 6).Centre(0.5f, 0.5f, -485, -150, 50, 50);
        arrowR.transform.localRotation = Vec.Euler(0, 0, 45);
        KeyLabel(card.transform, "RotationHint", "lm_rotation_hint", 80, White, TITLE_FONT, TextAlign.Left).At(0f, 0.5f, 580, 0, 1260, 360);

        var handler = root.AddComponent<MarsLockModeRotationUIHandler>();
        var animator = root.AddComponent<Animator>();
        var handRt = (RectTransform)hand.transform;
        var cardRt = card.transform;
        animator.controller = new AnimatorController()
            .State("hidden", 0.1f, false, (_, _) => group.alpha = 0f, isDefault: true)
            .State("entry", 0.5f, false, (_, n) => { group.alpha = n; cardRt.localScale = new Vector3(0.85f + 0.15f * EaseOutBack(n)); })
            .State("shown", 1.6f, true, (_, n) => { group.alpha = 1f; cardRt.localScale = Vector3.One; handRt.anchoredPosition = new Vector2(-640 + 110 * MathF.Sin(n * MathF.PI * 2f), 20); })
            .State("exit", 0.4f, false, (_, n) => { group.alpha = 1f - n; cardRt.localScale = new Vector3(1f - 0.1f * n); })
            .State("gone", 0.1f, false, (_, _) => group.alpha = 0f)
            .OnTrigger("hidden", "entry", "entry")
            .Then("entry", "shown")
            .OnTrigger(null, "exit", "exit")
            .Then("exit", "gone");
        handler.m_refAnimator = animator;
        return root;
    }

    static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        return 1f + c3 * MathF.Pow(t - 1f, 3) + c1 * MathF.Pow(t - 1f, 2);
    }

    // ---------- equipment hotspot ----------

    static GameObject BuildHotspot()
    {
        var root = new GameObject("EquipmentHotspot", true);
        var rt = (RectTransform)root.transform;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(140, 140);
        var ui = root.AddComponent<MarsLMV2EquipmentUI>();
        var pulse = MarsUi.Circle("Pulse", root.transform, White.WithAlpha(0.45f), 140).Centre(0.5f, 0.5f, 0, 0, 140, 140);
        var img = root.AddComponent<Image>();
        img.color = EquipmentColour.WithAlpha(0.001f);
        img.cornerRadius = 70;
        var button = root.AddComponent<Button>();
        button.targetGraphic = img;
        button.onClick.AddListener(ui.OnItemClicked);
        // A dark halo behind the ring keeps the hotspot standing out on the bright Mars ground.
        MarsUi.Circle("Backing", root.transform, MarsUi.Ink.WithAlpha(0.55f), 124).Centre(0.5f, 0.5f, 0, 0, 124, 124);
        MarsUi.Circle("Ring", root.transform, White, 104).Centre(0.5f, 0.5f, 0, 0, 104, 104);
        MarsUi.Circle("Core", root.transform, EquipmentColour, 78).Centre(0.5f, 0.5f, 0, 0, 78, 78);
        MarsUi.Circle("Shine", root.transform, White, 26).Centre(0.5f, 0.5f, 0, 0, 26, 26);
        var animator = pulse.AddComponent<Animator>();
        animator.controller = new AnimatorController().State("pulse", 1.4f, true, (go, n) =>
        {
            go.transform.localScale = new Vector3(0.7f + 0.5f * n);
            var i = go.GetComponent<Image>();
            if (i != null) i.color = White.WithAlpha(0.55f * (1f - n));
        });
        return root;
    }
}

/// <summary>Lays the tab buttons side by side, centred, each as wide as its mask; hidden tabs take no room.</summary>
public sealed class MarsLMTabBarLayout : Behaviour
{
    public readonly List<RectTransform> Items = new();
    public RectTransform? Backdrop;
    public float Spacing = 36f, Padding = 26f;

    protected override void Awake() => Layout();
    protected override void LateUpdate() => Layout();

    public void Layout()
    {
        float total = 0f;
        int shown = 0;
        foreach (var it in Items)
        {
            if (it == null || !it.gameObject.activeSelf) continue;
            total += Width(it);
            shown++;
        }
        total += Spacing * Math.Max(0, shown - 1);
        float parentWidth = ((RectTransform)transform).rect.width;
        float x = (parentWidth - total) * 0.5f;
        foreach (var it in Items)
        {
            if (it == null || !it.gameObject.activeSelf) continue;
            float w = Width(it);
            it.anchorMin = it.anchorMax = new Vector2(0f, 0.5f);
            it.pivot = new Vector2(0f, 0.5f);
            it.sizeDelta = new Vector2(w, it.sizeDelta.Y);
            it.anchoredPosition = new Vector2(x, 0);
            x += w + Spacing;
        }
        if (Backdrop != null)
        {
            Backdrop.anchorMin = Backdrop.anchorMax = new Vector2(0.5f, 0.5f);
            Backdrop.pivot = new Vector2(0.5f, 0.5f);
            Backdrop.anchoredPosition = Vector2.Zero;
            Backdrop.sizeDelta = new Vector2(total + Padding * 2f, 200f + Padding * 2f);
        }
    }

    static float Width(RectTransform item)
    {
        var mask = item.childCount > 0 ? item.GetChild(0) as RectTransform : null;
        return mask != null ? mask.sizeDelta.X : item.sizeDelta.X;
    }
}

/// <summary>Shows the title's backdrop exactly while the title itself is shown.</summary>
public sealed class MarsLMTitleBackdrop : Behaviour
{
    GameObject? m_refTitle, m_refBackdrop;

    public void Set(GameObject title, GameObject backdrop) { m_refTitle = title; m_refBackdrop = backdrop; }

    protected override void LateUpdate()
    {
        if (m_refTitle == null || m_refBackdrop == null) return;
        if (m_refBackdrop.activeSelf != m_refTitle.activeSelf) m_refBackdrop.SetActive(m_refTitle.activeSelf);
    }
}

/// <summary>The environment's ambient light and fog while it is shown; the previous ones come back when it goes.</summary>
public sealed class LockModeAmbience : Behaviour
{
    public bool Orbiter;
    Color m_previousAmbient;
    bool m_previousFog;

    protected override void OnEnable()
    {
        m_previousAmbient = RenderSettings.ambientLight;
        m_previousFog = RenderSettings.fog;
        RenderSettings.ambientLight = Orbiter ? new Color(0.22f, 0.2f, 0.26f) : new Color(0.55f, 0.42f, 0.36f);
        RenderSettings.fog = !Orbiter;
        if (!Orbiter)
        {
            RenderSettings.fogColor = new Color(0.95f, 0.74f, 0.56f);
            RenderSettings.fogMode = FogMode.Linear;
            RenderSettings.fogStartDistance = 25f;
            RenderSettings.fogEndDistance = 110f;
        }
    }

    protected override void OnDisable()
    {
        RenderSettings.ambientLight = m_previousAmbient;
        RenderSettings.fog = m_previousFog;
    }
}
