using System.Numerics;
using Platform;
using Quillo.Common;

namespace Quillo.Mars.Mission;

/// <summary>
/// The mission game's main scene "MarsGameMain" (saved game, progress, game manager, popup host, UI hub with its
/// HUD, header and dialogue line), the intro backdrop, the progress popups and the popup templates. Phone and
/// tablet shapes come from the screen's aspect ratio when a template is built.
/// </summary>
public static class MissionTemplates
{
    const string TITLE_FONT = MarsTemplates.TITLE_FONT, BODY_FONT = MarsTemplates.BODY_FONT;
    static readonly Color White = Color.white;

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(MissionMarsGameManager.MARS_GAME_MAIN_SCENE, _ => BuildMainScene());
        FlightScenes.Register(engine);
        SurfaceScenes.Register(engine);
        MissionScanTemplates.Register(engine);
        var r = engine.Resources;
        r.RegisterTemplate(BuildIntro, MarsGameUIManager.INTRO_SCENE_TEMPLATE);
        for (int m = 0; m < 3; m++)
        {
            int id = m;
            r.RegisterTemplate(() => BuildProgressPopup(id), $"mission-progress-popup-{id:00}");
        }
        MissionPopupTemplates.Register(engine);
    }

    static bool Wide => MarsGameUIManager.IsWide;

    // ---------- main scene ----------

    static void BuildMainScene()
    {
        var holder = new GameObject("MissionMarsGame");
        var stateManager = new GameObject("MarsGameStateManager", true, holder.transform);
        stateManager.AddComponent<MarsGameStateManager>();
        new GameObject("MissionProgressController", true, holder.transform).AddComponent<MissionProgressController>();
        new GameObject("MissionMarsGameManager", true, holder.transform).AddComponent<MissionMarsGameManager>();

        // The main scene's own 3D content: a camera looking into space.
        var main = new GameObject("MainComponents");
        var cam = new GameObject("MissionMainCamera", true, main.transform).AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.Skybox;
        cam.depth = 1;

        var canvas = MarsUi.Canvas("MissionMainCanvas", 10);
        var introParent = MarsUi.Empty("MissionIntroParent", canvas.transform).Fill();
        // Progress popups lie under the HUD, so home stays in reach while one is open; the popup layer covers all.
        var progressParent = MarsUi.Empty("MissionProgressParent", canvas.transform).Fill();
        var hud = MarsUi.Empty("MissionHUD", canvas.transform).Fill();

        var home = MarsUi.HomeButton(hud.transform, () => MarsGameUIManager.Instance?.OnHomeButtonClick(), name: "MissionHomeButton");

        // The objective and inventory buttons: the home button's size and look, in the top right corner.
        float u = MarsUi.ReferenceUnits(hud.transform), d = MarsUi.HomeButtonSize * u, inset = MarsUi.HomeButtonInset * u;
        var bar = MarsUi.Empty("TopRightBar", hud.transform);
        var barRt = (RectTransform)bar.transform;
        barRt.anchorMin = barRt.anchorMax = new Vector2(1, 1);
        barRt.pivot = new Vector2(1, 1);
        barRt.sizeDelta = new Vector2(d * 2.3f, d);
        barRt.anchoredPosition = new Vector2(-inset, -inset);
        var objective = HudButton(bar.transform, "MissionObjectiveButton", MarsTemplates.Grape, d, 0, () => MarsGameUIManager.Instance?.OnMissionObjectiveButtonClick());
        FlagIcon(objective.transform, d);
        var inventory = HudButton(bar.transform, "OpenInventoryButton", MarsTemplates.MarsOrange, d, -d * 1.25f, () => MarsGameUIManager.Instance?.OnOpenInventoryButtonClick());
        BagIcon(inventory.transform, d);

        // The sliding header: the control centre's message with its signature, parked above the screen.
        var header = MarsUi.Box("TitleBG", hud.transform, new Color(0.04f, 0.06f, 0.2f, 0.92f), 28, 4, MarsTemplates.Sky);
        var hRt = (RectTransform)header.transform;
        hRt.anchorMin = new Vector2(0.5f, 1); hRt.anchorMax = new Vector2(0.5f, 1); hRt.pivot = new Vector2(0.5f, 1);
        hRt.sizeDelta = new Vector2(Wide ? 760 : 820, 190);
        hRt.anchoredPosition = new Vector2(0, 750);
        var icon = UI.Image("TitleIcon", header.transform, (Sprite?)null, White);
        icon.raycastTarget = false;
        icon.At(0, 0.5f, 26, 0, 120, 120);
        var msgBy = MarsUi.Text("TitleMsgByText", header.transform, "", 22, MarsTemplates.Peach, BODY_FONT, TextAlign.Left);
        msgBy.GetComponent<Label>()!.richText = false;
        ((RectTransform)msgBy.transform).Stretch(170, 12, 28, 148);
        var title = MarsUi.Text("TitleText", header.transform, "", 26, White, BODY_FONT, TextAlign.Left);
        var titleLabel = title.GetComponent<Label>()!;
        titleLabel.autoSize = true; titleLabel.fontSizeMin = 16; titleLabel.fontSizeMax = 28;
        ((RectTransform)title.transform).Stretch(170, 44, 28, 14);

        // The bottom dialogue line.
        var dialogue = MarsUi.Box("DialoguePanel", hud.transform, new Color(0, 0, 0, 0.65f), 24);
        dialogue.At(0.5f, 0, 0, 30, 980, 120);
        ((RectTransform)dialogue.transform).pivot = new Vector2(0.5f, 0);
        var dText = MarsUi.Text("DialogueText", dialogue.transform, "", 26, White, BODY_FONT);
        dText.GetComponent<Label>()!.richText = false;
        ((RectTransform)dText.transform).Stretch(24, 8, 24, 8);
        var expandable = dialogue.AddComponent<ExpandableTextUI>();

        var popupLayer = MarsUi.Blocker("PopupsLayer", canvas.transform, new Color(0, 0, 0, 0.55f)).Fill();

        var popups = new GameObject("PopupsController", true, holder.transform).AddComponent<PopupsController>();
        popups.popupsParent = popupLayer;
        popups.HidePopup();

        // The hub wakes last, with its references set, so its start-up finds everything in place.
        var hubGo = new GameObject("MarsGameUIManager", false, holder.transform);
        var hub = hubGo.AddComponent<MarsGameUIManager>();
        hub.mainComponents = main;
        hub.mainUICanvas = hud;
        hub.missionIntroUIParentNew = introParent.transform;
        hub.missionProgressMapUIParent = progressParent.transform;
        hub.backToHomeButton = home.GetComponent<Button>();
        hub.missionObjectiveButton = objective.GetComponent<Button>();
        hub.openInventoryButton = inventory.GetComponent<Button>();
        hub.topRightBar = barRt;
        hub.titleBG = header;
        hub.titleIcon = icon;
        hub.titleMsgByText = msgBy.GetComponent<Label>();
        hub.titleText = titleLabel;
        hub.dialogueText = expandable;
        hubGo.SetActive(true);
    }

    // The HUD buttons' handlers are bound by the hub; these builders add only the drawings.
    static GameObject HudButton(Transform parent, string name, Color colour, float d, float x, Action onClick)
    {
        var b = MarsUi.LippedButton(name, parent, colour, new Color(colour.r * 0.7f, colour.g * 0.7f, colour.b * 0.7f, 1f), d / 2, onClick, 6 * d / 96, 4 * d / 96, White)
            .At(1, 1, x, 0, d, d);
        return b;
    }

    /// <summary>A flag on a pole, for a button of side d.</summary>
    static void FlagIcon(Transform parent, float d)
    {
        var icon = MarsUi.Empty("FlagIcon", parent).Centre(0.5f, 0.5f, 0, 0, d, d);
        MarsUi.Box("Pole", icon.transform, White, d * 0.02f).Centre(0.5f, 0.5f, -d * 0.16f, 0, d * 0.06f, d * 0.52f);
        MarsUi.Box("Flag", icon.transform, White, d * 0.04f).Centre(0.5f, 0.5f, d * 0.04f, d * 0.12f, d * 0.36f, d * 0.24f);
        MarsUi.Box("Base", icon.transform, White, d * 0.03f).Centre(0.5f, 0.5f, -d * 0.16f, -d * 0.26f, d * 0.2f, d * 0.06f);
    }

    /// <summary>A backpack, for a button of side d.</summary>
    static void BagIcon(Transform parent, float d)
    {
        var icon = MarsUi.Empty("BagIcon", parent).Centre(0.5f, 0.5f, 0, 0, d, d);
        MarsUi.Box("Handle", icon.transform, Color.clear, d * 0.08f, d * 0.05f, White).Centre(0.5f, 0.5f, 0, d * 0.17f, d * 0.26f, d * 0.2f);
        MarsUi.Box("Bag", icon.transform, White, d * 0.1f).Centre(0.5f, 0.5f, 0, -d * 0.06f, d * 0.46f, d * 0.38f);
        MarsUi.Box("Pocket", icon.transform, MarsTemplates.MarsOrange, d * 0.04f).Centre(0.5f, 0.5f, 0, -d * 0.1f, d * 0.26f, d * 0.14f);
    }

    // ---------- intro backdrop ----------

    static GameObject BuildIntro()
    {
        var root = MarsUi.Empty("MissionIntroScene", null);
        ((RectTransform)root.transform).Anchor(0, 0, 1, 1);
        var view = root.AddComponent<IntroSceneView>();
        // Stars drift past the spacecraft's window: a deep sky with scattered dots.
        StarrySky("Space", root.transform, 7, 60);
        Spacecraft(root.transform);

        BuildFinalReach(root.transform, view);

        var bg = MarsUi.Box("IntroBG", root.transform, Color.black).Fill();
        view.bgCanvasGrp = bg.AddComponent<CanvasGroup>();
        return root;
    }

    /// <summary>A deep sky with scattered stars, the same for one seed.</summary>
    static void StarrySky(string name, Transform parent, int seed, int stars)
    {
        var space = MarsUi.Box(name, parent, MarsTemplates.SpaceDeep).Fill();
        var rng = new Random(seed);
        for (int i = 0; i < stars; i++)
        {
            float d = 2 + (float)rng.NextDouble() * 5;
            MarsUi.Circle($"Star{i}", space.transform, new Color(1, 1, 1, 0.4f + (float)rng.NextDouble() * 0.6f), d)
                .Centre((float)rng.NextDouble(), (float)rng.NextDouble(), 0, 0, d, d);
        }
    }

    /// <summary>
    /// What the found MAVEN shows: Mars lit from the left among the stars, MAVEN circling it, and the good news
    /// at the top.
    /// </summary>
    static void BuildFinalReach(Transform parent, IntroSceneView view)
    {
        var final = MarsUi.Empty("FinalReachGroup", parent).Fill();
        view.finalReachCanvasGrp = final.AddComponent<CanvasGroup>();
        StarrySky("FinalSpace", final.transform, 11, 70);

        // MAVEN's orbit, a tilted ring seen from the side: the far half behind the planet, the near half in front.
        const float orbitA = FinalReachOrbit.RADIUS_X, orbitB = FinalReachOrbit.RADIUS_Y, y0 = FinalReachOrbit.CENTRE_Y;
        var back = MarsUi.Empty("OrbitBack", final.transform).Centre(0.5f, 0.5f, 0, y0, 1, 1);
        var front = MarsUi.Empty("OrbitFront", final.transform).Centre(0.5f, 0.5f, 0, y0, 1, 1);
        for (int i = 0; i < 48; i++)
        {
            float a = i * MathF.Tau / 48;
            float x = orbitA * MathF.Cos(a), y = orbitB * MathF.Sin(a);
            bool far = y > 0;
            MarsUi.Circle($"Dot{i}", (far ? back : front).transform, MarsTemplates.Sky.WithAlpha(far ? 0.35f : 0.8f), 6).Centre(0.5f, 0.5f, x, y, 6, 6);
        }

        var planet = MarsUi.Empty("Mars", final.transform).Centre(0.5f, 0.5f, 0, y0, 1, 1);
        planet.transform.SetSiblingIndex(front.transform.GetSiblingIndex());
        var p = planet.transform;
        MarsUi.Circle("Glow", p, MarsTemplates.PlanetOrange.WithAlpha(0.12f), 520).Centre(0.5f, 0.5f, 0, 0, 520, 520);
        MarsUi.Circle("Haze", p, MarsTemplates.MarsLight.WithAlpha(0.25f), 468).Centre(0.5f, 0.5f, 0, 0, 468, 468);
        // The night side: the dark disc shows as a crescent at the lower right round the lit one.
        MarsUi.Circle("NightSide", p, MarsTemplates.MarsDark, 440).Centre(0.5f, 0.5f, 0, 0, 440, 440);
        MarsUi.Circle("DaySide", p, MarsTemplates.PlanetOrange, 404).Centre(0.5f, 0.5f, -14, 14, 404, 404);
        var dark = MarsTemplates.MarsDark.WithAlpha(0.5f);
        MarsUi.Circle("PlainA", p, dark, 96).Centre(0.5f, 0.5f, -70, 30, 96, 96);
        MarsUi.Circle("PlainB", p, dark, 64).Centre(0.5f, 0.5f, -10, 52, 64, 64);
        MarsUi.Circle("PlainC", p, dark, 78).Centre(0.5f, 0.5f, 84, -64, 78, 78);
        MarsUi.Box("Canyon", p, dark, 7).Centre(0.5f, 0.5f, 10, -14, 170, 14);
        MarsUi.Circle("Volcano", p, MarsTemplates.MarsLight, 40).Centre(0.5f, 0.5f, -118, -40, 40, 40);
        MarsUi.Circle("VolcanoTop", p, MarsTemplates.MarsDark, 14).Centre(0.5f, 0.5f, -118, -40, 14, 14);
        MarsUi.Box("PolarCap", p, MarsTemplates.Cream, 18).Centre(0.5f, 0.5f, -14, 182, 116, 34);

        var maven = MarsUi.Empty("Maven", final.transform).Centre(0.5f, 0.5f, 0, y0, 1, 1);
        MarsUi.Box("WingLeft", maven.transform, MarsTemplates.Sky, 4, 2, White).Centre(0.5f, 0.5f, -36, 0, 44, 22);
        MarsUi.Box("WingRight", maven.transform, MarsTemplates.Sky, 4, 2, White).Centre(0.5f, 0.5f, 36, 0, 44, 22);
        MarsUi.Box("Body", maven.transform, MarsTemplates.Sun, 6).Centre(0.5f, 0.5f, 0, 0, 30, 32);
        MarsUi.Circle("Dish", maven.transform, White, 24).Centre(0.5f, 0.5f, 0, 24, 24, 24);
        var orbit = maven.AddComponent<FinalReachOrbit>();
        orbit.m_refPlanet = planet.transform;
        orbit.m_refFront = front.transform;

        var banner = MarsUi.Box("FoundBanner", final.transform, MarsTemplates.Leaf, 36, 4, White).At(0.5f, 1f, 0, -28, Wide ? 600 : 560, 80);
        ((RectTransform)banner.transform).pivot = new Vector2(0.5f, 1);
        var text = MarsUi.Text("FoundText", banner.transform, "", 34, White, TITLE_FONT).Fill(24, 4, 24, 4);
        var label = text.GetComponent<Label>()!;
        label.autoSize = true; label.fontSizeMin = 18; label.fontSizeMax = 34;
        text.AddComponent<LocalizationText>().Key = "mission_scan_found";
        view.finalReachBanner = banner;
    }

    static void Spacecraft(Transform parent)
    {
        var craft = MarsUi.Empty("Spacecraft", parent).Centre(0.5f, 0.42f, 0, 0, 1, 1);
        MarsUi.Box("Body", craft.transform, MarsTemplates.Cream, 40).Centre(0.5f, 0.5f, 0, 0, 300, 110);
        MarsUi.Circle("Window", craft.transform, MarsTemplates.Sky, 56).Centre(0.5f, 0.5f, 70, 10, 56, 56);
        MarsUi.Box("Nose", craft.transform, MarsTemplates.MarsOrange, 50).Centre(0.5f, 0.5f, 150, 0, 90, 90);
        MarsUi.Box("FinTop", craft.transform, MarsTemplates.MarsOrange, 12).Centre(0.5f, 0.5f, -110, 60, 80, 40);
        MarsUi.Box("FinBottom", craft.transform, MarsTemplates.MarsOrange, 12).Centre(0.5f, 0.5f, -110, -60, 80, 40);
        MarsUi.Box("Flame", craft.transform, new Color(1f, 0.75f, 0.2f, 0.9f), 30).Centre(0.5f, 0.5f, -190, 0, 90, 50);
    }

    // ---------- progress popups ----------

    static GameObject BuildProgressPopup(int missionId)
    {
        bool wide = Wide;
        int steps = MissionDefinitions.StepCount(missionId);
        var root = MarsUi.Empty($"MissionProgressPopup{missionId:00}", null);
        ((RectTransform)root.transform).Anchor(0, 0, 1, 1);
        root.AddComponent<MissionProgressView>();
        MarsUi.Blocker("Shade", root.transform, new Color(0, 0, 0, 0.6f)).Fill();
        var card = MarsUi.Box("Card", root.transform, MarsTemplates.SpaceGlow, 36, 5, MarsTemplates.Sky)
            .Centre(0.5f, 0.5f, 0, 0, wide ? 980 : 900, wide ? 600 : 640);
        float cardW = wide ? 980 : 900, cardH = wide ? 600 : 640;
        var header = MarsUi.Text("HeaderText", card.transform, "", 40, MarsTemplates.Peach, TITLE_FONT).At(0.5f, 1, 0, -36, cardW - 100, 70);
        var hl = header.GetComponent<Label>()!; hl.richText = false; hl.autoSize = true; hl.fontSizeMin = 22; hl.fontSizeMax = 40;

        var panel = MarsUi.Empty("StagesPanel_00", card.transform);
        var pRt = (RectTransform)panel.transform;
        pRt.anchorMin = pRt.anchorMax = new Vector2(0.5f, 0.62f);
        float spacing = (wide ? 880f : 800f) / steps;
        pRt.sizeDelta = new Vector2(spacing * steps, 150);
        for (int i = 0; i < steps; i++) ProgressNode(panel.transform, i, steps, spacing);

        var sub = MarsUi.Text("SubHeaderText", card.transform, "", 30, White, BODY_FONT).At(0.5f, 0, 0, 150, cardW - 120, cardH * 0.26f);
        var sl = sub.GetComponent<Label>()!; sl.richText = false; sl.autoSize = true; sl.fontSizeMin = 18; sl.fontSizeMax = 30;

        var confirm = MarsUi.Button("ConfirmButton", card.transform, MarsTemplates.Leaf, 30, () => { }, 4, White).Centre(0.5f, 0, 0, 70, 320, 90);
        MarsUi.Text("Label", confirm.transform, "", 32, White, TITLE_FONT).Fill();
        return root;
    }

    static void ProgressNode(Transform panel, int index, int count, float spacing)
    {
        var node = MarsUi.Empty($"Stage_{index:00}", panel);
        node.Centre(0, 0.5f, spacing * (index + 0.5f), 0, 120, 120);
        if (index < count - 1)
        {
            var lines = MarsUi.Empty("NextLines", node.transform).Centre(0.5f, 0.5f, spacing / 2f, 0, spacing - 110, 12);
            var line = MarsUi.Empty("Line", lines.transform).Fill();
            line.AddComponent<CanvasGroup>();
            MarsUi.Box("LineBack", line.transform, new Color(1, 1, 1, 0.25f), 6).Fill();
            var fill = UI.Image("NextLineFill", line.transform, (Sprite?)null, MarsTemplates.Sky);
            fill.raycastTarget = false;
            fill.type = ImageType.Filled;
            fill.fillMethod = FillMethod.Horizontal;
            fill.Stretch();
        }
        var item = MarsUi.Empty("ProgressMapItem", node.transform).Fill();
        MarsUi.Circle("BGNormal", item.transform, MarsTemplates.Ink, 110).Centre(0.5f, 0.5f, 0, 0, 110, 110);
        MarsUi.Circle("BGCompleted", item.transform, Helper.GetColorFromHex("1E7FA8"), 110).Centre(0.5f, 0.5f, 0, 0, 110, 110);
        var selected = MarsUi.Circle("BGSelected", item.transform, MarsTemplates.MarsOrange, 110).Centre(0.5f, 0.5f, 0, 0, 110, 110);
        selected.GetComponent<Image>()!.borderWidth = 5;
        selected.GetComponent<Image>()!.borderColor = White;
        // The disc behind the number; a done step tints it light blue under its tick.
        MarsUi.Circle("IconImg", item.transform, MarsTemplates.Ink, 78).Centre(0.5f, 0.5f, 0, 0, 78, 78);
        var box = MarsUi.Empty("NumberBox", item.transform).Centre(0.5f, 0.5f, 0, 0, 70, 70);
        var id = UI.Image("IdIcon", box.transform, (Sprite?)null, White);
        id.raycastTarget = false;
        id.Stretch();
        var lockIcon = MarsUi.Empty("LockIcon", item.transform).Centre(0.5f, 0.5f, 0, 0, 1, 1);
        MarsUi.Box("Shackle", lockIcon.transform, Color.clear, 14, 6, White).Centre(0.5f, 0.5f, 0, 14, 36, 36);
        MarsUi.Box("LockBody", lockIcon.transform, White, 8).Centre(0.5f, 0.5f, 0, -8, 50, 38);
    }
}
