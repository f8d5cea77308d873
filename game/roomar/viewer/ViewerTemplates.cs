using System.Numerics;
using Platform;
using Quillo.Common;

namespace Quillo.Mars.ARKitMode;

/// <summary>
/// The model viewer's scene (a developer scene: no mode opens the viewer) and its templates: the popups, the scan
/// overlay, the side bar's pages, the mode buttons and the free-mode view.
/// </summary>
public static class ViewerTemplates
{
    public const string SCENE_NAME = "ARModelViewer";
    const string TITLE_FONT = MarsTemplates.TITLE_FONT, BODY_FONT = MarsTemplates.BODY_FONT;
    static readonly Color White = Color.white, Ink = MarsTemplates.Ink, Card = new(0.07f, 0.09f, 0.22f, 0.86f);
    static readonly Color Accent = Helper.GetColorFromHex("00A197");

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(SCENE_NAME, _ => BuildScene());
        var r = engine.Resources;
        r.RegisterTemplate(() => Popup("ARStartPopup", "viewer_advisory_title", "viewer_advisory_message", 640, 360, true), MarsARKitUIManager.START_POPUP_PHONE);
        r.RegisterTemplate(() => Popup("ARStartPopup", "viewer_advisory_title", "viewer_advisory_message", 600, 420, true), MarsARKitUIManager.START_POPUP_TABLET);
        r.RegisterTemplate(() => Popup("ARHelpPopup", "viewer_help_title", "viewer_help_message", 560, 300, true), MarsARKitUIManager.HELP_POPUP_PHONE);
        r.RegisterTemplate(() => Popup("ARHelpPopup", "viewer_help_title", "viewer_help_message", 520, 340, true), MarsARKitUIManager.HELP_POPUP_TABLET);
        r.RegisterTemplate(() => Popup("ToCloseToModelPopup", "viewer_tooclose_title", "viewer_tooclose_message", 560, 240, false), MarsARKitUIManager.TOO_CLOSE_POPUP);
        r.RegisterTemplate(BuildScanHelp, MarsARKitUIManager.SCAN_HELP_POPUP);
        r.RegisterTemplate(BuildPage, MarsARSelectSideView.PAGE_TEMPLATE);
        r.RegisterTemplate(BuildModeButton, MarsARTabModeUIView.MODE_BUTTON_TEMPLATE);
        r.RegisterTemplate(BuildFreeModeView, MarsARKitManager.FREE_MODE_VIEW_TEMPLATE);
    }

    static GameObject Label(Transform parent, string name, string key, float size, Color color, string font = TITLE_FONT)
    {
        var go = MarsUi.Text(name, parent, LanguageManager.GetUIContentFromKey(key), size, color, font);
        go.AddComponent<LocalizationText>().Key = key;
        return go;
    }

    // ---------- scene ----------

    static void BuildScene()
    {
        if (MarsDataHandler.DictKeyToMarsDataMap.Count == 0) LanguageManager.LoadLanguagesContent();
        var session = new GameObject("AR Session").AddComponent<ARSession>();
        var origin = new GameObject("AR Session Origin");
        origin.SetActive(false);
        origin.AddComponent<ARPlaneManager>();
        var raycast = origin.AddComponent<ARRaycastManager>();
        var camGo = new GameObject("AR Camera");
        camGo.transform.SetParent(origin.transform, false);
        var cam = camGo.AddComponent<Camera>();
        cam.tag = "MainCamera";
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.16f, 0.15f, 0.2f, 1f);
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 100f;
        camGo.AddComponent<ARCameraController>();
        raycast.arCamera = cam;
        ArSpaceTemplates.BuildRoomLights();

        // The screens wake first: the core hands them the model list as it wakes.
        var canvas = BuildScreens();
        canvas.SetActive(true);
        var core = origin.AddComponent<MarsARKitManager>();
        core.aRSession = session;
        core.planeDotsMat = new Material(Shader.Find("Standard/Transparent")!) { name = "PlaneDots", color = new Color(1, 1, 1, 0.25f) };
        origin.SetActive(true);
    }

    static GameObject BuildScreens()
    {
        var root = MarsUi.Canvas("ARModelViewerCanvas", 5);
        root.SetActive(false);
        var t = root.transform;
        var ui = root.AddComponent<MarsARKitUIManager>();

        var views = MarsUi.Empty("TabViews", t).Fill();
        ui.tabViewsParent = views;

        var title = MarsUi.Box("TitleBG", t, Card, 30, 3, Accent).Centre(0.5f, 1f, 0, -60, 760, 80);
        ui.titleBG = title;
        ui.titleText = MarsUi.Text("TitleText", title.transform, "", 28, White, TITLE_FONT).Fill(24, 6, 24, 6).GetComponent<Label>();

        var message = MarsUi.Box("MessageCard", t, Card, 34, 3, Accent).Centre(0.5f, 0f, 0, 70, 520, 80);
        ui.messageText = MarsUi.Text("MessageText", message.transform, "", 36, White, TITLE_FONT).Fill(110, 4, 24, 4).GetComponent<Label>();
        // The mode tab's way in: a button at the start of the model's name line.
        var modes = MarsUi.Button("ModesButton", message.transform, Accent, 30, () => ui.ShowTabMode(0), 4, White).At(0f, 0.5f, 14, 0, 60, 60);
        WalkIcon(modes.transform, 60);
        message.SetActive(false);

        var home = MarsUi.HomeButton(t, () => { });
        ui.homeButton = home.GetComponent<Button>();
        var help = MarsUi.Button("HelpButton", t, MarsTemplates.Grape, 40, () => { }, 6, White).At(1, 1, -232, -36, 80, 80);
        MarsUi.Text("Mark", help.transform, "?", 48, White);
        ui.helpButton = help.GetComponent<Button>();
        // Left of the side bar's toggle, which stands at the top right on a phone.
        var reset = MarsUi.Button("ResetButton", t, MarsTemplates.MarsOrange, 40, () => { }, 6, White).At(1, 1, -132, -36, 80, 80);
        MarsUi.Box("Ring", reset.transform, Color.clear, 20, 6, White).Centre(0.5f, 0.5f, 0, 0, 40, 40);
        MarsUi.Box("Arrow", reset.transform, White, 2).Centre(0.5f, 0.5f, 13, 18, 14, 14).transform.localRotation = Vec.Euler(0, 0, 45);
        ui.resetButton = reset.GetComponent<Button>();
        var snap = MarsUi.Button("SnapButton", t, MarsTemplates.Sun, 40, () => { }, 6, White).At(1, 0, -28, 28, 80, 80);
        MarsUi.Box("Body", snap.transform, White, 7).Centre(0.5f, 0.5f, 0, -3, 46, 32);
        MarsUi.Circle("Lens", snap.transform, MarsTemplates.Sun, 16).Centre(0.5f, 0.5f, 0, -3, 16, 16);
        ui.snapButton = snap.GetComponent<Button>();

        ui.marsARSelectionSideView = BuildSideBar(t);
        ui.tabModeUIView = BuildModeTab(t);

        // Debug readouts: kept only for the developer's address.
        var debug = MarsUi.Box("DebugPanel", t, Card, 16).At(0, 0, 20, 20, 280, 120);
        ui.debugUIParent = debug;
        ui.modelDistanceVal = MarsUi.Text("ModelDistance", debug.transform, "", 18, White, BODY_FONT).At(0.5f, 1, 0, -8, 260, 30).GetComponent<Label>();
        ui.scaleTestSliderVal = MarsUi.Text("ScaleValue", debug.transform, "", 18, White, BODY_FONT).At(0.5f, 1, 0, -40, 260, 30).GetComponent<Label>();
        var slider = UI.Slider("ScaleSlider", debug.transform, 0.05f, 5f, 1f);
        slider.gameObject.At(0.5f, 0, 0, 14, 240, 30);
        ui.scaleSlider = slider;
        var console = MarsUi.Empty("InGameDebugConsole", t).At(1, 0, -20, 120, 10, 10);
        ui.inGameDebugConsole = console;

        ui.popupsParent = MarsUi.Empty("Popups", t).Fill();
        return root;
    }

    const float BarH = 640f;

    static MarsARSelectSideView BuildSideBar(Transform t)
    {
        // Laid out at 0.55 scale: the bar opens 800 units wide and its toggle spans 160 to 700.
        var holder = MarsUi.Empty("ModelSideBar", t).At(1, 0.5f, -16, -40, 800, 1000);
        holder.transform.localScale = new Vector3(0.55f, 0.55f, 1);
        // Short enough to end above the snap button in the phone's corner.
        var bar = MarsUi.Empty("SideBar", holder.transform).At(1, 1, 0, -170, 0, BarH);
        var bg = MarsUi.Box("SideBarBG", holder.transform, Card, 44, 5, Accent).At(1, 1, 0, -170, 0, BarH);
        bg.transform.SetAsFirstSibling();
        // Where the first page stands (the list's top): the page a list not yet snapped reports.
        var marker = MarsUi.Empty("PageCentre", bar.transform).Centre(0.5f, 1f, 0, -95, 10, 10);
        var content = UI.ScrollView("ModelNamesScroll", bar.transform, vertical: true, horizontal: false, spacing: 20, snapToChildren: true);
        var scrollGo = content.parent!.parent!.gameObject;
        MarsUi.Rt(scrollGo).Stretch(20, 20, 20, 20);
        var group = content.GetComponent<VerticalLayoutGroup>()!;
        // The list starts at the top: the first model is not pushed to the middle of an empty bar. A page at an end
        // rests where the list stops, and the snap reports the page it went to.
        group.padding.top = group.padding.bottom = 0;
        group.childAlignment = Alignment.TopCenter;
        var scroll = scrollGo.GetComponent<ScrollRect>()!;
        scroll.movementType = MovementType.Clamped;
        var snap = scrollGo.AddComponent<ModelPageSnap>();
        snap.scrollRect = scroll;
        snap.pageCentre = (RectTransform)marker.transform;

        var toggle = MarsUi.Button("ModelSelectButton", holder.transform, White, 70, () => { }, 0).At(1, 1, 0, 0, 160, 150);
        var img = toggle.GetComponent<Image>()!;
        var shadow = UI.Panel("Shadow", toggle.transform, new Color(0, 0, 0, 0), 74);
        shadow.rectTransform.Stretch(-6, -10, -6, 2);
        shadow.transform.SetAsFirstSibling();
        var inner = UI.Panel("Inner", toggle.transform, new Color(0, 0, 0, 0), 56);
        inner.gameObject.At(1, 0.5f, -14, 0, 124, 124);
        var icon = UI.Panel("Icon", toggle.transform, White, 10);
        icon.gameObject.At(1, 0.5f, -46, 0, 60, 60);
        MarsUi.Text("ModelsLabel", toggle.transform, LanguageManager.GetUIContentFromKey("viewer_models"), 46, Ink, TITLE_FONT).At(0, 0.5f, 40, 0, 420, 120)
            .AddComponent<LocalizationText>().Key = "viewer_models";

        var side = holder.AddComponent<MarsARSelectSideView>();
        side.sideBarTransform = (RectTransform)bar.transform;
        side.sideBarBG = (RectTransform)bg.transform;
        side.modelNamesScrollRect = scroll;
        side.modelNamesScrollSnap = snap;
        side.modelSelectBtn = toggle.GetComponent<Button>();
        side.modelSelectBtnOuterBG = img;
        side.modelSeletionBtnShadow = shadow;
        side.modelSeletionInnerImg = inner;
        side.modelSeletionIconImg = icon;
        side.Wire();
        return side;
    }

    static MarsARTabModeUIView BuildModeTab(Transform t)
    {
        var holder = MarsUi.Empty("ModeTab", t).At(0, 0.5f, 28, 0, 200, 300);
        var open = MarsUi.Button(MarsARTabModeUIView.OPEN_BUTTON_NAME, holder.transform, Accent, 44, () => { }, 6, White).At(0, 0.5f, 0, 0, 96, 96);
        var openIcon = UI.Image("icon-img", open.transform, Color.clear);
        openIcon.rectTransform.Stretch(18, 18, 18, 18);
        WalkIcon(open.transform, 96);
        var tab = MarsUi.Box("ModeButtonsTab", holder.transform, Card, 36, 4, Accent).At(0, 0.5f, 0, 0, 200, 260);
        var buttons = MarsUi.Empty("ModeButtons", tab.transform).Fill(10, 10, 10, 10);
        var view = holder.AddComponent<MarsARTabModeUIView>();
        view.modeButtonsTab = tab;
        view.modeButtonsParent = buttons;
        view.modeTabOpenButton = open.GetComponent<Button>();
        view.Begin();
        return view;
    }

    // ---------- templates ----------

    static GameObject Popup(string name, string titleKey, string messageKey, float w, float h, bool withButton)
    {
        var root = MarsUi.Empty(name, null).Fill();
        var panel = MarsUi.Blocker("Panel", root.transform, new Color(0.02f, 0.03f, 0.1f, 0.55f)).Fill();
        var card = MarsUi.Box("Card", panel.transform, MarsTemplates.Cream, 40, 6, Accent).Centre(0.5f, 0.5f, 0, 0, w, h);
        var badge = MarsUi.Circle("Badge", card.transform, withButton ? MarsTemplates.Sun : MarsTemplates.MarsOrange, 76).Centre(0.5f, 1f, 0, 0, 76, 76);
        MarsUi.Text("Mark", badge.transform, withButton ? "!" : "✋", 44, Ink);
        var titleText = Label(card.transform, "Title", titleKey, 36, Ink).At(0.5f, 1, 0, -46, w - 60, 56);
        var messageText = Label(card.transform, "Message", messageKey, 25, Ink, BODY_FONT).Fill(40, withButton ? 110 : 30, 40, 104);
        var view = root.AddComponent<MarsARPopupView>();
        view.popupPanel = panel;
        view.titleText = titleText.GetComponent<Label>();
        view.messageText = messageText.GetComponent<Label>();
        if (withButton)
        {
            var yes = MarsUi.Button("YesButton", card.transform, MarsTemplates.Leaf, 34, () => { }, 5, White).At(0.5f, 0, 0, 26, 240, 72);
            Label(yes.transform, "Label", "viewer_done", 32, White);
            view.yesBtn = yes.GetComponent<Button>();
        }
        panel.SetActive(false);
        return root;
    }

    static GameObject BuildScanHelp()
    {
        var root = MarsUi.Empty("ARScanHelpPopup", null).Fill();
        var card = MarsUi.Box("ScanCard", root.transform, Card, 30, 3, Accent).Centre(0.5f, 0f, 0, 130, 620, 150);
        var phone = MarsUi.Box("Phone", card.transform, White, 10).Centre(0f, 0.5f, 80, 0, 56, 96);
        MarsUi.Box("Screen", phone.transform, MarsTemplates.Sky, 6).Fill(6, 12, 6, 12);
        phone.AddComponent<ScanSway>();
        Label(card.transform, "Hint", "viewer_scan_hint", 26, White, BODY_FONT).Fill(150, 10, 24, 10);
        return root;
    }

    static GameObject BuildPage()
    {
        var b = RootButton("ModelSelectionPage", 720, 150, White.WithAlpha(0.12f), 40);
        var bi = b.GetComponent<Image>()!;
        bi.borderWidth = 4; bi.borderColor = White.WithAlpha(0.5f);
        MarsUi.Text("Name", b.transform, "", 50, White, TITLE_FONT).Fill(24, 8, 24, 8);
        return b;
    }

    static GameObject BuildModeButton()
    {
        var root = RootButton("SideTabButton", 170, 230, Accent, 30);
        root.Centre(0.5f, 0.5f, 0, 0, 170, 230);
        var ri = root.GetComponent<Image>()!;
        ri.borderWidth = 5; ri.borderColor = White;
        var marker = MarsUi.Box("Selected", root.transform, Color.clear, 36, 8, MarsTemplates.Sun).Fill(-10, -10, -10, -10);
        marker.SetActive(false);
        var icon = UI.Image("Icon", root.transform, Color.clear);
        icon.gameObject.Centre(0.5f, 1f, 0, -70, 110, 110);
        WalkIcon(icon.transform, 110);
        MarsUi.Text("Name", root.transform, "", 30, White, TITLE_FONT).At(0.5f, 0f, 0, 10, 160, 70);
        return root;
    }

    static GameObject RootButton(string name, float w, float h, Color color, float radius)
    {
        var b = MarsUi.Empty(name, null).Size(w, h);
        var img = b.AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        b.AddComponent<Button>().targetGraphic = img;
        return b;
    }

    static GameObject BuildFreeModeView()
    {
        var root = MarsUi.Empty("MarsARKitFreeModeView", null).Fill();
        root.AddComponent<MarsARFreeModeView>();
        return root;
    }

    // ---------- icons ----------


    /// <summary>Two footprints: walk around the model.</summary>
    static void WalkIcon(Transform b, float d)
    {
        var s = d / 96f;
        MarsUi.Box("FootL", b, White, 10 * s).Centre(0.5f, 0.5f, -12 * s, -8 * s, 20 * s, 34 * s).transform.localRotation = Vec.Euler(0, 0, 12);
        MarsUi.Box("FootR", b, White, 10 * s).Centre(0.5f, 0.5f, 12 * s, 10 * s, 20 * s, 34 * s).transform.localRotation = Vec.Euler(0, 0, -12);
    }
}

/// <summary>Sways the scan hint's phone from side to side.</summary>
public sealed class ScanSway : Behaviour
{
    Vector2 home;
    bool homeSet;

    protected override void Update()
    {
        if (transform is not RectTransform rt) return;
        if (!homeSet) { home = rt.anchoredPosition; homeSet = true; }
        rt.anchoredPosition = home + new Vector2(MathF.Sin(Time.time * 2.4f) * 18f, 0);
        rt.localRotation = Vec.Euler(0, 0, MathF.Sin(Time.time * 2.4f) * -10f);
    }
}
