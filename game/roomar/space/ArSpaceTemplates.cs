using System.Numerics;
using Platform;
using Quillo.Common;
using Timer = Quillo.Common.Timer;

namespace Quillo.Mars;

/// <summary>
/// The AR space scene: the simulated room seen through the AR camera, the HUD, the intro and help cards,
/// the spacecraft list, the learning panel, the photo overlay and the coach-mark overlay; and the templates
/// of the equipment marker and the measuring tape.
/// </summary>
public static class ArSpaceTemplates
{
    /// <summary>The warm key light and cool fill of the simulated room; the AR model viewer shares them.</summary>
    internal static void BuildRoomLights()
    {
        var sun = new GameObject("RoomLight").AddComponent<Light>();
        sun.transform.rotation = Vec.Euler(50, 30, 0);
        sun.intensity = 1.1f;
        var fill = new GameObject("RoomFillLight").AddComponent<Light>();
        fill.transform.rotation = Vec.Euler(30, 210, 0);
        fill.intensity = 0.45f;
        fill.color = new Color(0.75f, 0.82f, 1f);
    }

    public const string LIST_ITEM_TEMPLATE = "ar-space-list-item";
    const string TITLE_FONT = MarsTemplates.TITLE_FONT, BODY_FONT = MarsTemplates.BODY_FONT;
    static readonly Color White = Color.white, Ink = MarsTemplates.Ink, Card = new(0.07f, 0.09f, 0.22f, 0.86f);
    static readonly Color Accent = MarsTemplates.ModeColor(MarsGameStates.ARSpace);

    public static void Register(Engine engine)
    {
        EnsureLayer("ARPlane");
        EnsureLayer("Equipment");
        engine.Scenes.Register(MarsArSpaceController.MARS_MC_SCENE_NAME, _ => BuildScene());
        var r = engine.Resources;
        r.RegisterTemplate(BuildMarker, "Prefabs/Equipments/EquipmentVisual");
        r.RegisterTemplate(BuildTape, "Prefabs/Equipments/MeasurementAdjuster");
        r.RegisterTemplate(BuildListItem, LIST_ITEM_TEMPLATE);
        r.RegisterAsset("Materials/SheildEffect", () => new Material(Shader.Find("Standard/Transparent")!) { name = "SheildEffect", color = new Color(0.45f, 0.8f, 1f, 0.18f) });
    }

    /// <summary>Names a free layer (from 8 up) unless the name is taken already.</summary>
    static void EnsureLayer(string name)
    {
        if (LayerMask.NameToLayer(name) >= 0) return;
        for (int i = 8; i < 32; i++)
            if (LayerMask.LayerToName(i).Length == 0) { LayerMask.SetLayerName(i, name); return; }
    }

    // ---------- scene ----------

    static void BuildScene()
    {
        var session = new GameObject("AR Session").AddComponent<ARSession>();
        var origin = new GameObject("AR Session Origin");
        var planes = origin.AddComponent<ARPlaneManager>();
        var raycast = origin.AddComponent<ARRaycastManager>();
        var camGo = new GameObject("AR Camera");
        camGo.transform.SetParent(origin.transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.16f, 0.15f, 0.2f, 1f);
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 100f;
        cam.depth = 2;
        camGo.AddComponent<ARCameraController>();
        raycast.arCamera = cam;
        BuildRoomLights();
        _ = session; _ = planes;

        var place = new GameObject("ARPlaceObject").AddComponent<ARPlaceObject>();
        place.arCam = cam;
        place.equimentLayermask = LayerMask.GetMask("Equipment");

        var hud = BuildHud(out var ui, out var info, out var help, out var list, out var learning, out var tutorial);
        _ = hud;
        new GameObject("ARSpaceAudioHandler").AddComponent<ARSpaceAudioHandler>();

        var states = new GameObject("ARSpaceStates");
        var detection = new GameObject("SurfaceDetectionState");
        detection.transform.SetParent(states.transform, false);
        var sd = detection.AddComponent<SurfaceDetection>();
        sd.scalHelpPopup = ui.transform.Find("ScanHint")?.gameObject;
        var selection = new GameObject("SpaceSelectionState");
        selection.transform.SetParent(states.transform, false);
        selection.AddComponent<SpaceSelection>().spaceSelectionUI = list;
        var learn = new GameObject("SpaceLearningState");
        learn.transform.SetParent(states.transform, false);
        var sl = learn.AddComponent<SpaceLearning>();
        sl.spaceLearningUI = learning;
        learning.gameObject.SetActive(false);
        var handler = states.AddComponent<ARSpacehandler>();
        handler.gameStates = new List<GameObject> { info.gameObject, detection, selection, learn };
        _ = help; _ = tutorial;
    }

    static GameObject Label(Transform parent, string name, string key, float size, Color color, string font = TITLE_FONT)
    {
        var go = MarsUi.Text(name, parent, "", size, color, font);
        go.AddComponent<LocalizationText>().Key = key;
        return go;
    }

    static GameObject Dynamic(Transform parent, string name, float size, Color color, string font = TITLE_FONT)
    {
        var go = MarsUi.Text(name, parent, "", size, color, font);
        go.GetComponent<Label>()!.AddDynamicLocalizationText(true);
        return go;
    }

    /// <summary>A round button with a darker rim and a caption under it.</summary>
    static Button RoundButton(Transform parent, string name, string key, Color color, float ax, float ay, float x, float y, float d = 96)
    {
        var go = MarsUi.Button(name, parent, color, d / 2, () => { }, 6, White).Centre(ax, ay, x, y, d, d);
        Icon(go.transform, name, d);
        Label(go.transform, "Caption", key, 20, White, BODY_FONT).Centre(0.5f, 0f, 0, -22, 170, 30);
        return go.GetComponent<Button>()!;
    }

    /// <summary>Simple drawn icons for the panel's buttons.</summary>
    static void Icon(Transform b, string name, float d)
    {
        var s = d / 96f;
        switch (name)
        {
            case "LengthButton":
                MarsUi.Box("Bar", b, White, 4 * s).Centre(0.5f, 0.5f, 0, 0, 56 * s, 8 * s);
                MarsUi.Box("EndL", b, White, 3 * s).Centre(0.5f, 0.5f, -28 * s, 0, 6 * s, 28 * s);
                MarsUi.Box("EndR", b, White, 3 * s).Centre(0.5f, 0.5f, 28 * s, 0, 6 * s, 28 * s);
                break;
            case "HeightButton":
                MarsUi.Box("Bar", b, White, 4 * s).Centre(0.5f, 0.5f, 0, 0, 8 * s, 56 * s);
                MarsUi.Box("EndT", b, White, 3 * s).Centre(0.5f, 0.5f, 0, 28 * s, 28 * s, 6 * s);
                MarsUi.Box("EndB", b, White, 3 * s).Centre(0.5f, 0.5f, 0, -28 * s, 28 * s, 6 * s);
                break;
            case "EquipmentButton":
                MarsUi.Box("Ring", b, Color.clear, 24 * s, 6 * s, White).Centre(0.5f, 0.5f, 0, 0, 48 * s, 48 * s);
                MarsUi.Circle("Dot", b, White, 14 * s).Centre(0.5f, 0.5f, 0, 0, 14 * s, 14 * s);
                break;
            case "ScreenshotButton":
                MarsUi.Box("Body", b, White, 8 * s).Centre(0.5f, 0.5f, 0, -4 * s, 56 * s, 38 * s);
                MarsUi.Box("Top", b, White, 4 * s).Centre(0.5f, 0.5f, -8 * s, 18 * s, 20 * s, 10 * s);
                MarsUi.Circle("Lens", b, Accent, 20 * s).Centre(0.5f, 0.5f, 0, -4 * s, 20 * s, 20 * s);
                break;
            case "ResetButton":
                MarsUi.Box("Ring", b, Color.clear, 22 * s, 6 * s, White).Centre(0.5f, 0.5f, 0, 0, 44 * s, 44 * s);
                MarsUi.Box("Arrow", b, White, 2 * s).Centre(0.5f, 0.5f, 14 * s, 20 * s, 16 * s, 16 * s).transform.localRotation = Vec.Euler(0, 0, 45);
                break;
            case "SpaceSelectionButton":
                for (int i = 0; i < 3; i++) MarsUi.Box("Line" + i, b, White, 4 * s).Centre(0.5f, 0.5f, 0, (i - 1) * 16 * s, 48 * s, 8 * s);
                break;
            case "LearningBackButton":
                MarsUi.Box("ArrowTop", b, White, 3 * s).Centre(0.5f, 0.5f, -6 * s, 9 * s, 30 * s, 8 * s).transform.localRotation = Vec.Euler(0, 0, 40);
                MarsUi.Box("ArrowBottom", b, White, 3 * s).Centre(0.5f, 0.5f, -6 * s, -9 * s, 30 * s, 8 * s).transform.localRotation = Vec.Euler(0, 0, -40);
                break;
        }
    }

    static GameObject BuildHud(out UIManager ui, out SpaceARInfo info, out SpaceARHelp help, out SpaceSelectionUI list, out SpaceLearningUI learning, out ARTutorialManager tutorial)
    {
        var root = MarsUi.Canvas("ArSpaceCanvas", 5);
        var t = root.transform;
        ui = root.AddComponent<UIManager>();
        var hudRoot = MarsUi.Empty("Hud", t).Fill();
        var h = hudRoot.transform;

        // Coach-mark dimmer: under the panels, so their buttons stay above it.
        var overlay = MarsUi.Box("TutorialOverlay", h, new Color(0.02f, 0.03f, 0.1f, 0.55f)).Fill();
        var tipCard = MarsUi.Box("TutorialTip", overlay.transform, MarsTemplates.Sun, 28).Centre(0.5f, 0.5f, 0, 40, 560, 96);
        var tip = Dynamic(tipCard.transform, "TutorialText", 30, Ink);
        overlay.SetActive(false);

        // Title at the top.
        var title = MarsUi.Box("TitlePanel", h, Card, 30, 3, Accent).Centre(0.5f, 1f, 0, -60, 620, 80);
        MarsUi.Text("TitleText", title.transform, "", 28, White, TITLE_FONT).Fill(24, 6, 24, 6);

        // Spacecraft and part names under the title: the floor a model stands on can be anywhere down the screen, so
        // names along the bottom ran across its legs; the model is sized to stay below them.
        var names = MarsUi.Empty("SpacecraftName", h).At(0.5f, 1f, 0, -112, 700, 64);
        var craft = Dynamic(names.transform, "SpaceCraftTitle", 44, White);
        MarsUi.Rt(craft).Stretch(0, 0, 0, 0);
        var equip = Dynamic(names.transform, "EquipmentTitle", 28, MarsTemplates.Peach, BODY_FONT);
        MarsUi.Rt(equip).Stretch(0, -44, 0, 64);

        // Gaze reticle at the centre: a ring with a notch that spins, and a fill that closes while gazing.
        var gaze = MarsUi.Empty("GazeReticle", h).Centre(0.5f, 0.5f, 0, 0, 72, 72);
        MarsUi.Box("Ring", gaze.transform, Color.clear, 36, 6, White).Fill();
        MarsUi.Circle("Notch", gaze.transform, MarsTemplates.Sun, 16).Centre(0.5f, 1f, 0, -3, 16, 16);
        var fillImg = UI.Image("Fill", gaze.transform, MarsTemplates.Sun.WithAlpha(0.55f));
        fillImg.rectTransform.Stretch(14, 14, 14, 14);
        fillImg.type = ImageType.Filled; fillImg.fillMethod = FillMethod.Radial360; fillImg.fillAmount = 0; fillImg.raycastTarget = false;
        var gazeUi = gaze.AddComponent<GazeUI>();
        gazeUi.fillbar = fillImg;
        gaze.SetActive(false);

        // Measurement result.
        var meas = MarsUi.Box("MeasurementPanel", h, MarsTemplates.Sun, 40, 6, White).Centre(0.5f, 0.5f, 0, -150, 300, 110);
        var measText = Dynamic(meas.transform, "MeasurementText", 60, Ink);
        meas.SetActive(false);

        // Scan hint while looking for the floor.
        var hint = MarsUi.Box("ScanHint", t, Card, 30, 3, Accent).Centre(0.5f, 0f, 0, 130, 620, 150);
        var phone = MarsUi.Box("Phone", hint.transform, White, 10).Centre(0f, 0.5f, 80, 0, 56, 96);
        MarsUi.Box("Screen", phone.transform, Accent, 6).Fill(6, 12, 6, 12);
        Label(hint.transform, "ScanHintText", "ar_space_scan_hint", 24, White, BODY_FONT).Fill(150, 10, 24, 10);
        hint.SetActive(false);

        // Home (back) and help buttons.
        var home = MarsUi.HomeButton(h, () => { });
        var helpBtn = MarsUi.Button("HelpButton", h, MarsTemplates.Grape, 40, () => { }, 6, White).At(1, 1, -28, -36, 80, 80);
        MarsUi.Text("Mark", helpBtn.transform, "?", 48, White);
        helpBtn.SetActive(false);

        // Spacecraft list on the right: the centre marker, the highlight and the snapping scroll view.
        // Narrow and kept to the right edge, below the title bar, so it covers neither the title nor the model.
        var listGo = MarsUi.Box("SpaceSelectionList", t, Card, 36, 4, Accent).Centre(1f, 0.5f, -163, -34, 290, 470);
        var marker = MarsUi.Empty("SpaceSelectionCenter", listGo.transform).Centre(0.5f, 0.5f, 0, 0, 10, 10);
        var sel = UI.Panel("SelectedHighlight", listGo.transform, MarsTemplates.Sun, 26);
        sel.raycastTarget = false;
        sel.gameObject.Centre(0.5f, 0.5f, 0, 0, 256, 92);
        var content = UI.ScrollView("SpacecraftScroll", listGo.transform, vertical: true, horizontal: false, spacing: 15);
        var scrollGo = content.parent!.parent!.gameObject;
        // The names scroll between the two chevron ends, never under them (a half-hidden name reads as a mistake).
        MarsUi.Rt(scrollGo).Stretch(16, 56, 16, 56);
        var group = content.GetComponent<VerticalLayoutGroup>()!;
        group.padding.top = group.padding.bottom = (470 - 112 - 90) / 2;
        group.childAlignment = Alignment.TopCenter;
        var scroll = scrollGo.GetComponent<ScrollRect>()!;
        scroll.movementType = MovementType.Clamped;
        // Items 90 tall with 15 between them: the snap's resting places, 105 apart, each centre one item.
        var ring = scrollGo.AddComponent<InfiniteScroll>();
        ring.scrollRect = scroll;
        ring.pitch = 105f;
        var snap = scrollGo.AddComponent<UiVerticalScrollSnap>();
        snap.scrollRect = scroll;
        snap.spaceSelectionCenter = (RectTransform)marker.transform;
        var fadeTop = MarsUi.Box("FadeTop", listGo.transform, Card.WithAlpha(0.92f), 36).At(0.5f, 1f, 0, 0, 290, 64);
        var fadeBottom = MarsUi.Box("FadeBottom", listGo.transform, Card.WithAlpha(0.92f), 36).At(0.5f, 0f, 0, 0, 290, 64);
        // Chevrons at both ends say the list moves (and, since it wraps, that it goes on either way).
        Chevron(fadeTop.transform, "ScrollUpHint", true);
        Chevron(fadeBottom.transform, "ScrollDownHint", false);
        list = listGo.AddComponent<SpaceSelectionUI>();
        list.contentButtonPrefab = Platform.Resources.Load<Template>(LIST_ITEM_TEMPLATE);
        list.contentTransform = content;
        list.uiVerticalScrollSnap = snap;
        list.selectedImage = sel;
        list.infiniteScroll = ring;
        // Awake has run already (the object was active): subscribe now that the snap is known.
        snap.OnScrollSnap += list.OnSpaceSelected;
        snap.onBeginDrag += list.OnBeginDrag;
        listGo.SetActive(false);

        // Learning panel: the three tasks on the left, photo, other spacecraft and new scan on the right.
        var panel = MarsUi.Empty("SpaceLearningPanel", h).Fill();
        learning = panel.AddComponent<SpaceLearningUI>();
        learning.defaultColor = Accent; learning.tapColor = MarsTemplates.Sun;
        // Below the home button in every shape: the short phone canvas leaves no room for a taller column.
        var tasks = MarsUi.Box("LearningButtons", panel.transform, Card, 40).At(0f, 0.5f, 28, -52, 150, 430);
        learning.mainLearningButtonObject = tasks;
        learning.lengthButton = RoundButton(tasks.transform, "LengthButton", "ar_btn_length", Accent, 0.5f, 0.5f, 0, 140, 90);
        learning.heightButton = RoundButton(tasks.transform, "HeightButton", "ar_btn_height", Accent, 0.5f, 0.5f, 0, 5, 90);
        learning.equipmentButton = RoundButton(tasks.transform, "EquipmentButton", "ar_btn_equipment", Accent, 0.5f, 0.5f, 0, -130, 90);
        var back = RoundButton(panel.transform, "LearningBackButton", "ar_btn_back", MarsTemplates.MarsOrange, 0f, 0.5f, 98, 0, 110);
        Dynamic(back.transform, "TaskName", 18, White, BODY_FONT).Centre(0.5f, 1f, 0, 22, 170, 30);
        learning.backButton = back;
        learning.screenshotButton = RoundButton(panel.transform, "ScreenshotButton", "ar_btn_photo", MarsTemplates.Leaf, 1f, 0.5f, -90, 150, 104);
        learning.spaceSelectionButton = RoundButton(panel.transform, "SpaceSelectionButton", "ar_btn_spacecraft", MarsTemplates.Grape, 1f, 0.5f, -90, 0);
        learning.resetButton = RoundButton(panel.transform, "ResetButton", "ar_btn_rescan", MarsTemplates.MarsOrange, 1f, 0.5f, -90, -150);
        panel.SetActive(false);

        // Focus view of an inspected part: a soft frame round the centre and a close button.
        var focus = MarsUi.Empty("FocusPanel", h).Fill();
        MarsUi.Box("FocusFrame", focus.transform, Color.clear, 170, 10, MarsTemplates.Sun).Centre(0.5f, 0.5f, 0, 0, 340, 340);
        var close = MarsUi.Button("FocusCloseButton", focus.transform, MarsTemplates.MarsOrange, 40, () => { }, 6, White).Centre(0.5f, 0.5f, 200, 150, 80, 80);
        var x1 = MarsUi.Box("X1", close.transform, White, 4).Centre(0.5f, 0.5f, 0, 0, 44, 10); x1.transform.localRotation = Vec.Euler(0, 0, 45);
        var x2 = MarsUi.Box("X2", close.transform, White, 4).Centre(0.5f, 0.5f, 0, 0, 44, 10); x2.transform.localRotation = Vec.Euler(0, 0, -45);
        focus.SetActive(false);

        // Intro card.
        // Opaque: the room (the table) must not show through the text.
        var infoGo = MarsUi.Box("SpaceARInfo", t, Card.WithAlpha(1f), 40, 5, Accent).Centre(0.5f, 0.5f, 0, -10, 700, 420);
        Label(infoGo.transform, "InfoTitle", "ar_space_title", 52, MarsTemplates.Sun).At(0.5f, 1f, 0, -30, 640, 70);
        Label(infoGo.transform, "InfoText", "ar_space_intro", 28, White, BODY_FONT).At(0.5f, 1f, 0, -110, 600, 150);
        var go = MarsUi.Button("InfoStartButton", infoGo.transform, MarsTemplates.Leaf, 40, () => { }, 6, White).At(0.5f, 0f, 0, 40, 320, 90);
        Label(go.transform, "Label", "ar_space_start", 36, White);
        info = infoGo.AddComponent<SpaceARInfo>();
        info.button = go.GetComponent<Button>();
        infoGo.SetActive(false);

        // Help card.
        var helpGo = MarsUi.Box("SpaceARHelp", t, Card.WithAlpha(1f), 40, 5, Accent).Centre(0.5f, 0.5f, 0, 0, 640, 360);
        Label(helpGo.transform, "HelpTitle", "ar_space_help_title", 40, MarsTemplates.Sun).At(0.5f, 1f, 0, -28, 600, 60);
        Label(helpGo.transform, "HelpText", "ar_space_help", 26, White, BODY_FONT).At(0.5f, 1f, 0, -100, 560, 140);
        var ok = MarsUi.Button("HelpCloseButton", helpGo.transform, MarsTemplates.Leaf, 36, () => { }, 6, White).At(0.5f, 0f, 0, 30, 260, 80);
        Label(ok.transform, "Label", "ar_space_help_close", 32, White);
        help = helpGo.AddComponent<SpaceARHelp>();
        help.button = ok.GetComponent<Button>();
        helpGo.SetActive(false);

        // Photo: a white flash while capturing, then the picture shrinks away.
        var shotGo = MarsUi.Empty("CanvasScreenshot", t).Fill();
        // The overlay during the capture is clear (it would be in the photo); the white flash comes with the preview.
        var capturing = MarsUi.Box("ScreenshotCapture", shotGo.transform, Color.clear).Fill();
        var flash = UI.Image("ScreenshotFlash", shotGo.transform, new Color(1, 1, 1, 0));
        flash.rectTransform.Stretch();
        flash.raycastTarget = false;
        var frame = MarsUi.Box("ScreenshotFrame", shotGo.transform, White, 12).Centre(0.5f, 0.5f, 0, 0, 820, 470);
        var raw = UI.RawImage("ScreenshotPreview", frame.transform, null);
        raw.gameObject.Centre(0.5f, 0.5f, 0, 0, 800, 450);
        frame.SetActive(false);
        var shot = shotGo.AddComponent<CanvasScreenshot>();
        shot.screenshotUI = capturing; shot.rawImage = raw; shot.flash = flash; shot.frame = frame;
        capturing.SetActive(false);
        shotGo.SetActive(false);

        var blocker = MarsUi.Blocker("RaycastBlocker", t, Color.clear);
        blocker.SetActive(false);

        var tut = new GameObject("ARTutorialManager", true, t);
        tutorial = tut.AddComponent<ARTutorialManager>();
        tutorial.overlayPanel = overlay;
        tutorial.overlayText = tip.GetComponent<Label>();
        tutorial.tutorialToVos = new()
        {
            new() { state = ARTutorialManager.TutorialState.CAMERA, vo = "mars_ark_cameraicon" },
            new() { state = ARTutorialManager.TutorialState.SPACESELECTION, vo = "mars_ark_spacecrafticon" },
            new() { state = ARTutorialManager.TutorialState.RESET, vo = "mars_ark_reseticon" },
        };

        ui.focusPanel = focus; ui.gazeUI = gazeUi; ui.titleMainObj = title; ui.raycastPanel = blocker;
        ui.spacecraftRectTransform = (RectTransform)names.transform;
        ui.spaceCraftTitle = craft.GetComponent<Label>(); ui.equipmentTitle = equip.GetComponent<Label>();
        ui.measuremetText = measText.GetComponent<Label>(); ui.measurementObj = meas;
        ui.helpButton = helpBtn.GetComponent<Button>(); ui.backButton = home.GetComponent<Button>();
        ui.helpPop = help; ui.hudRoot = hudRoot; ui.canvasScreenshot = shot;
        // The component woke before its parts were set: take the set-up again, then wire the buttons.
        ui.enabled = false; ui.enabled = true;
        RefreshUi(ui);
        return root;
    }

    static void RefreshUi(UIManager ui)
    {
        foreach (var l in new[] { ui.spaceCraftTitle, ui.equipmentTitle, ui.measuremetText }) l?.AddDynamicLocalizationText(true);
        if (ui.spaceCraftTitle != null) ui.spaceCraftTitle.gameObject.SetActive(false);
        if (ui.equipmentTitle != null) ui.equipmentTitle.gameObject.SetActive(false);
        if (ui.titleMainObj != null) ui.titleMainObj.SetActive(false);
    }


    static void Chevron(Transform parent, string name, bool up)
    {
        var c = MarsUi.Empty(name, parent).Centre(0.5f, 0.5f, 0, up ? 6 : -6, 44, 24);
        foreach (var side in new[] { -1f, 1f })
        {
            var bar = MarsUi.Box("Bar", c.transform, White.WithAlpha(0.85f), 3).Centre(0.5f, 0.5f, side * 8, 0, 24, 6);
            bar.transform.localRotation = Vec.Euler(0, 0, side * (up ? -35f : 35f));
        }
    }

    static GameObject BuildListItem()
    {
        var b = MarsUi.Empty("SpacecraftItem", null).Size(256, 90);
        var img = b.AddComponent<Image>();
        img.color = Color.clear;
        img.cornerRadius = 26;
        b.AddComponent<Button>().targetGraphic = img;
        Dynamic(b.transform, "Label", 30, White).Fill(12, 4, 12, 4);
        return b;
    }

    // ---------- 3D templates ----------

    static GameObject Solid(string name, Transform? parent, Mesh mesh, Material m, Vector3 at, Vector3 scale)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
        return go;
    }

    static Material Glow(Color c) { var m = new Material(Shader.UnlitTransparent) { color = c }; return m; }

    /// <summary>The marker on an equipment part: a glowing ring round a bright dot (unit size; placed by the finder).</summary>
    static GameObject BuildMarker()
    {
        var root = new GameObject("EquipmentVisual");
        int layer = LayerMask.NameToLayer("Equipment");
        if (layer >= 0) root.layer = layer;
        root.AddComponent<SphereCollider>().radius = 0.7f;
        Solid("Dot", root.transform, MeshGen.Sphere(0.5f, 16, 10), Glow(MarsTemplates.Sun.WithAlpha(0.95f)), Vector3.Zero, new Vector3(0.55f));
        Solid("Halo", root.transform, MeshGen.Sphere(0.5f, 16, 10), Glow(MarsTemplates.Sun.WithAlpha(0.3f)), Vector3.Zero, new Vector3(1.1f));
        var ring = Solid("Ring", root.transform, MeshGen.Torus(0.6f, 0.06f, 32, 8), Glow(White.WithAlpha(0.9f)), Vector3.Zero, Vector3.One);
        ring.AddComponent<RingSpin>();
        return root;
    }

    /// <summary>The tape along local +Y: grey line, growing yellow line, a start marker to gaze at and a little rocket.</summary>
    static GameObject BuildTape()
    {
        var root = new GameObject("MeasurementAdjuster");
        int layer = LayerMask.NameToLayer("Equipment");
        var tape = root.AddComponent<MeasurementAdjuster>();
        var box = MeshGen.Box(1f);
        tape.lineVisual = Solid("Line", root.transform, box, Glow(new Color(0.85f, 0.85f, 0.9f, 0.7f)), Vector3.Zero, Vector3.One).GetComponent<MeshRenderer>();
        tape.yellowDot = Solid("Progress", root.transform, box, Glow(MarsTemplates.Sun), Vector3.Zero, Vector3.One).GetComponent<MeshRenderer>();
        var end = Solid("TapeEnd", root.transform, MeshGen.Sphere(0.5f, 12, 8), Glow(White.WithAlpha(0.8f)), Vector3.Zero, Vector3.One);
        tape.greyDot = end.GetComponent<MeshRenderer>();
        tape.endCollider = end.AddComponent<BoxCollider>();
        if (layer >= 0) end.layer = layer;
        var start = Solid("TapeStart", root.transform, MeshGen.Sphere(0.5f, 16, 10), Glow(MarsTemplates.Sun.WithAlpha(0.8f)), Vector3.Zero, Vector3.One);
        tape.startCollider = start.AddComponent<BoxCollider>();
        if (layer >= 0) start.layer = layer;
        var rocket = new GameObject("Rocket");
        rocket.transform.SetParent(root.transform, false);
        tape.planeVisual = Solid("RocketBody", rocket.transform, MeshGen.Capsule(0.25f, 1f, 12, 4), new Material(Shader.Standard) { color = White }, Vector3.Zero, Vector3.One).GetComponent<MeshRenderer>();
        Solid("RocketNose", rocket.transform, MeshGen.Cone(0.25f, 0.4f, 12), Material.Lit(MarsTemplates.MarsOrange), new Vector3(0, 0.6f, 0), Vector3.One);
        return root;
    }
}

/// <summary>Turns the marker's ring slowly so it catches the eye.</summary>
public sealed class RingSpin : Behaviour
{
    public float degreesPerSecond = 90f;
    float angle;
    protected override void Update() { angle += degreesPerSecond * Time.deltaTime; transform.localRotation = Vec.Euler(90, angle, 0); }
}
