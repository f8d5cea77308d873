using System.Numerics;
using Platform;
using Quillo.Common;

namespace Quillo.Mars.Coding;

/// <summary>
/// The coding game's scene and templates: the screens (big rounded cards, chunky draggable command tiles), the
/// Mars stage (a tile board on orange ground under a butterscotch sky), the three mission boards and the rover.
/// </summary>
public static class MarsCodingTemplates
{
    public const string TITLE_FONT = "MikadoBold";
    public const string BODY_FONT = "NunitoBold";
    public const int SLOT_COUNT = 8;
    public const float CELL = 1.5f;
    public const int GRID_CELLS = 5;
    public const float ROVER_SCALE = 0.36f;
    /// <summary>The rover's size on the board: a little more than its cell, so a child sees it well even on a phone.</summary>
    public const float ROVER_BOARD_SCALE = 1.9f;

    static Color Hex(string h) => Helper.GetColorFromHex(h);
    public static readonly Color Cream = Hex("FFF7EC"), Ink = Hex("3A2E5C"), MarsOrange = MarsTemplates.MarsOrange, Sky = MarsTemplates.Sky,
        Leaf = MarsTemplates.Leaf, Sun = Hex("FFD23F"), Grape = MarsTemplates.Grape, Berry = Hex("EB5757"), Night = Hex("22264B"), White = Color.white;
    static Color Darker(Color c, float f = 0.72f) => new(c.r * f, c.g * f, c.b * f, c.a);

    static readonly (MarsCodingCommandType type, string label)[] Palette =
    {
        (MarsCodingCommandType.Forward, "Forward"), (MarsCodingCommandType.Backward, "Back"),
        (MarsCodingCommandType.TurnLeft, "Turn left"), (MarsCodingCommandType.TurnRight, "Turn right"),
        (MarsCodingCommandType.Search, "Search"), (MarsCodingCommandType.Drill, "Drill"), (MarsCodingCommandType.ChemCamify, "Laser"),
    };

    public static void Register(Engine engine)
    {
        var r = engine.Resources;
        r.RegisterTemplate(BuildMissionList, MarsCodingUIHandler.MARS_CODING_MISSION_SELECT_UI_PREFAB_NAME);
        r.RegisterTemplate(BuildBriefing, MarsCodingUIHandler.MARS_CODING_MISSION_BRIEFING_UI_PREFAB_NAME);
        r.RegisterTemplate(BuildMissionDetails, MarsCodingUIHandler.MARS_CODING_MISSION_DETAILS_UI);
        r.RegisterTemplate(BuildEditor, MarsCodingUIHandler.MARS_CODING_COMMANDS_PREFAB_NAME);
        r.RegisterTemplate(BuildTransmitting, MarsCodingUIHandler.MARS_CODING_TRANSMITTING_UI_PREFAB_NAME);
        r.RegisterTemplate(BuildExecutionStrip, MarsCodingUIHandler.MARS_CODING_EXECUTING_COMMANDS_UI_PREFAB_NAME);
        r.RegisterTemplate(BuildFinished, MarsCodingUIHandler.MARS_CODING_LEVEL_FINISHED_UI_PREFAB_NAME);
        r.RegisterTemplate(BuildFailed, MarsCodingUIHandler.MARS_CODING_FAILED_UI);
        r.RegisterTemplate(BuildSearching, MarsCodingUIHandler.MARS_CODING_SEARCHING_COMMAND_UI);
        r.RegisterTemplate(BuildAssembleRover, MarsCodingUIHandler.MARS_CODING_ASSEMBLE_ROVER_UI);
        r.RegisterTemplate(BuildEquipmentNotAttached, MarsCodingUIHandler.MARS_CODING_EQUIPMENT_NOT_ATTACHED_UI);
        // The stage's meshes and materials are made when the coding game first needs them, not at start-up.
        StageKit? made = null;
        StageKit Kit() => made ??= new StageKit();
        r.RegisterTemplate(() => BuildEnvironment(Kit()), MarsCoding3DManager.MARS_CODING_3D_ENVIRONMENT_PREFAB_NAME);
        r.RegisterTemplate(() => BuildRover(Kit()), MarsCoding3DManager.MARS_CODING_ROVER_PREFAB_NAME);
        for (int i = 0; i < 3; i++)
        {
            int level = i;
            r.RegisterTemplate(() => BuildLevel(Kit(), level), MarsCoding3DManager.MARS_CODING_LEVEL_PREFAB_PREFIX + level);
            r.RegisterTemplate(BuildEndParticles, MarsCoding3DManager.MARS_CODING_LEVEL_PREFAB_PREFIX + level + "-end-particles");
        }
        r.RegisterTemplate(() => BuildNodeGraphic(Kit()), MarsGridManager.MARS_CODING_NODE_GRAPHIC_PREFAB_NAME);
        r.RegisterTemplate(() => BuildNodeHighlight(Kit()), MarsGridManager.MARS_CODING_NODE_HIGHLIGHT_PREFAB_NAME);
        r.RegisterTemplate(() => BuildRock(Kit()), MarsCoding3DManager.MARS_CODING_ROCK_PREFAB_NAME);
        engine.Scenes.Register(MarsCodingGameController.MARS_MC_SCENE_NAME, _ => BuildScene(Kit()));
    }

    // ---------- UI pieces ----------

    static GameObject Screen(string name)
    {
        var root = new GameObject(name, true);
        MarsUi.Rt(root).Stretch();
        return root;
    }

    /// <summary>A label in the app's font roles: its text stays as set (fixed English), its font follows the language.</summary>
    static GameObject Text(Transform parent, string name, string text, float size, Color color, string font = TITLE_FONT, TextAlign align = TextAlign.Center)
    {
        var go = MarsUi.Text(name, parent, text, size, color, font, align);
        go.GetComponent<Label>()?.AddDynamicLocalizationText(true);
        return go;
    }

    static GameObject Card(Transform parent, string name, Color color, float radius) 
    {
        MarsUi.Box(name + "Lip", parent, Darker(color, 0.8f), radius);
        return MarsUi.Box(name, parent, color, radius, 4, White.WithAlpha(0.9f));
    }

    static GameObject Pill(Transform parent, string name, string text, Color color, Action onClick, float ax, float ay, float x, float y, float w, float h)
    {
        var b = MarsUi.LippedButton(name, parent, color, Darker(color), h / 2, onClick, 6, 4, White.WithAlpha(0.9f)).At(ax, ay, x, y, w, h);
        Text(b.transform, "Label", text, h * 0.42f, White).Fill(h * 0.3f, h * 0.1f, h * 0.3f, h * 0.1f); // clear of the rounded ends
        return b;
    }

    /// <summary>A card centred on the screen, with its lip, over a dimmed backdrop that stops presses.</summary>
    static Transform Popup(Transform root, float w, float h, Color color)
    {
        MarsUi.Blocker("Dim", root, new Color(0.16f, 0.08f, 0.2f, 0.38f));
        MarsUi.Box("CardLip", root, Darker(color, 0.8f), 40).Centre(0.5f, 0.5f, 0, -10, w, h);
        return MarsUi.Box("Card", root, color, 40, 4, White.WithAlpha(0.9f)).Centre(0.5f, 0.5f, 0, 0, w, h).transform;
    }

    static void Star(Transform parent, string name, float x, float y, float size, Color color)
    {
        var s = MarsUi.Empty(name, parent).Centre(0.5f, 1f, x, y, size, size);
        MarsUi.Box("A", s.transform, color, size * 0.12f).Centre(0.5f, 0.5f, 0, 0, size * 0.62f, size * 0.62f);
        var b = MarsUi.Box("B", s.transform, color, size * 0.12f).Centre(0.5f, 0.5f, 0, 0, size * 0.62f, size * 0.62f);
        b.transform.localEulerAngles = new Vector3(0, 0, 45);
        MarsUi.Circle("Shine", s.transform, White.WithAlpha(0.7f), size * 0.18f).Centre(0.5f, 0.5f, -size * 0.1f, size * 0.1f, size * 0.18f, size * 0.18f);
    }

    // ---------- the scene ----------

    static void BuildScene(StageKit kit)
    {
        var sky = new GameObject("MarsCodingSky").AddComponent<MarsCodingSky>();
        sky.Apply();
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(48, -32, 0);
        sun.color = new Color(1f, 0.93f, 0.84f);
        sun.intensity = 1.15f;

        var camera = new GameObject("MarsCodingCamera").AddComponent<Camera>();
        camera.fieldOfView = 50;
        camera.farClipPlane = 300;
        camera.depth = 1;
        camera.clearFlags = CameraClearFlags.Skybox;

        var canvas = MarsUi.Canvas("MarsCodingCanvas", 5);
        var ui = canvas.AddComponent<MarsCodingUIHandler>();
        ui.m_refCanvas = canvas.transform;
        // Home in the corner every mode uses; the game's own back (to the mission list) beside it.
        var home = MarsUi.HomeButton(canvas.transform, ui.OnHomeButtonClicked);
        ui.m_refHomeButton = home;
        var back = MarsUi.LippedButton("BackButton", canvas.transform, Grape, new Color(Grape.r * 0.7f, Grape.g * 0.7f, Grape.b * 0.7f, 1), 48,
            ui.OnBackButtonClicked, 6, 4, White).At(0, 1, MarsUi.HomeButtonInset * 2 + MarsUi.HomeButtonSize - 8, -MarsUi.HomeButtonInset, 96, 96);
        MarsUi.BackArrowShape(MarsUi.Empty("Icon", back.transform).Centre(0.5f, 0.5f, 0, 0, 96, 96).transform, 96, White);
        ui.m_refBackButton = back;

        var managers = new GameObject("MarsCodingManagers");
        var loader = managers.AddComponent<MarsCodingTextToHash>();
        loader.m_taLevelsHash = Resources.Load<TextAsset>(MarsCodingTextToHash.LEVELS_TEXT_PATH);
        var stage = new GameObject("MarsCoding3DManager").AddComponent<MarsCoding3DManager>();
        stage.m_refMainCamera = camera;
        var grid = managers.AddComponent<MarsGridManager>();
        grid.CellCountX = GRID_CELLS; grid.CellCountY = 2; grid.CellCountZ = GRID_CELLS;
        grid.m_refEndNodeMaterial = kit.Destination;
        var runner = managers.AddComponent<MarsCodingCommandManager>();
        var manager = managers.AddComponent<MarsCodingManager>();
        manager.m_refMarsCodingUIHandler = ui;
        manager.m_refMarsCoding3DManager = stage;
        manager.m_refGridManager = grid;
        manager.m_refCommandsManager = runner;
        manager.m_lstEquipments = new List<MarsCodingEquipmentData>
        {
            new() { EquipmentType = MarsCodingEquipmentType.Drill, NameOf3DGameObject = "drill-housing", IsAvailable = true },
            new() { EquipmentType = MarsCodingEquipmentType.ChemCam, NameOf3DGameObject = "ChemCam", IsAvailable = true },
        };
    }

    // ---------- screens ----------

    static GameObject BuildMissionList()
    {
        var root = Screen("MissionListUI");
        var list = root.AddComponent<MarsCodingMissionListUI>();
        MarsUi.Blocker("Dim", root.transform, new Color(0.05f, 0.03f, 0.08f, 0.35f));
        var titleCard = Card(root.transform, "TitleCard", Night, 30).Centre(0.5f, 1f, 0, -80, 560, 84);
        root.transform.Find("TitleCardLip")!.gameObject.Centre(0.5f, 1f, 0, -88, 560, 84);
        Text(titleCard.transform, "Title", "Pick a mission!", 44, White).Fill(10, 4, 10, 4);
        var colours = new[] { Leaf, Grape, MarsOrange };
        var kinds = new[] { MarsCodingCommandType.Search, MarsCodingCommandType.ChemCamify, MarsCodingCommandType.Drill };
        for (int i = 0; i < 3; i++)
        {
            int level = i;
            float x = (i - 1) * 330;
            var b = MarsUi.LippedButton("Mission" + (i + 1) + "Button", root.transform, colours[i], Darker(colours[i]), 36, () => list.OnMissionClicked(level), 10, 5,
                White.WithAlpha(0.9f)).Centre(0.5f, 0.45f, x, 0, 290, 330);
            Text(b.transform, "Number", "MISSION " + (i + 1), 36, White).At(0.5f, 1f, 0, -22, 270, 50);
            MarsUi.Circle("IconDisc", b.transform, White.WithAlpha(0.25f), 130).Centre(0.5f, 0.5f, 0, 14, 130, 130);
            var icon = MarsUi.Empty("Icon", b.transform).Centre(0.5f, 0.5f, 0, 14, 64, 64);
            icon.transform.localScale = new Vector3(1.5f, 1.5f, 1);
            MarsCodingIcons.Replace(MarsUi.Rt(icon), kinds[i]);
            var title = Text(b.transform, "MissionTitle", "", 24, White, BODY_FONT).At(0.5f, 0f, 0, 18, 260, 76);
            list.m_lstMissionTitles.Add(title.GetComponent<Label>()!);
        }
        return root;
    }

    static GameObject BuildBriefing()
    {
        var root = Screen("MissionBriefingUI");
        var s = root.AddComponent<MarsCodingMissionBriefingUI>();
        MarsUi.Box("CardLip", root.transform, Darker(Cream, 0.8f), 40).Centre(0.72f, 0.5f, 0, -10, 560, 430);
        var card = MarsUi.Box("Card", root.transform, Cream, 40, 4, White.WithAlpha(0.9f)).Centre(0.72f, 0.5f, 0, 0, 560, 430).transform;
        var badge = MarsUi.Box("Badge", card, MarsOrange, 30).At(0.5f, 1f, 0, -28, 300, 64);
        s.m_refMissionTitleText = Text(badge.transform, "MissionTitle", "MISSION 1", 36, White).GetComponent<Label>();
        s.m_refMissionBriefingText = Text(card, "MissionBrief", "", 30, Ink, BODY_FONT).At(0.5f, 1f, 0, -112, 480, 190).GetComponent<Label>();
        Pill(card, "AcceptButton", "Let's go!", Leaf, s.OnAcceptClicked, 0.5f, 0f, 0, 34, 280, 92);
        return root;
    }

    static GameObject BuildMissionDetails()
    {
        var root = Screen("MissionDetailsUI");
        var s = root.AddComponent<MarsCodingMissionDetailsUI>();
        // Right of the home and back buttons and below the screen's top, so nothing covers the goal.
        MarsUi.Box("DetailsLip", root.transform, Darker(Night, 0.8f), 30).Centre(0.5f, 1f, 80, -66, 600, 64);
        var card = MarsUi.Box("Details", root.transform, Night.WithAlpha(0.92f), 30, 3, White.WithAlpha(0.8f)).Centre(0.5f, 1f, 80, -60, 600, 64);
        s.m_refMissionDetailsText = Text(card.transform, "MissionDetailsText", "", 30, White).Fill(20, 4, 20, 4).GetComponent<Label>();
        return root;
    }

    static GameObject BuildEditor()
    {
        var root = Screen("CommandsUI");
        var s = root.AddComponent<MarsCodingCommandsUIHandler>();
        var panel = MarsUi.Empty("EditorPanel", root.transform).At(0.5f, 0f, 0, 8, 1060, 300);
        panel.AddComponent<MarsCodingFitWidth>().m_fDesignWidth = 1080;
        var p = panel.transform;
        MarsUi.Box("PanelLip", p, Darker(Cream, 0.78f), 34).Fill(0, -8, 0, 8);
        MarsUi.Box("PanelBack", p, Cream, 34, 4, White);

        // The program: a dark strip of numbered slots.
        var strip = MarsUi.Box("ProgramStrip", p, Night, 26).At(0, 0, 16, 160, 1028, 126);
        Text(strip.transform, "ProgramLabel", "MY\nPROGRAM", 20, Sun, TITLE_FONT).At(0, 0.5f, 8, 0, 100, 80);
        for (int i = 0; i < SLOT_COUNT; i++)
        {
            var slotGo = MarsUi.Box("Slot" + i, strip.transform, White.WithAlpha(0.08f), 20, 3, White.WithAlpha(0.35f)).At(0, 0.5f, 114 + i * 113, 0, 104, 104);
            slotGo.GetComponent<Image>()!.raycastTarget = true;
            Text(slotGo.transform, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 34, White.WithAlpha(0.6f));
            var slot = slotGo.AddComponent<MarsCodingCommandHolderItem>();
            slot.m_iIndex = i;
            var item = MarsUi.Empty("Item", slotGo.transform).Centre(0.5f, 0.5f, 0, 0, 104, 104);
            var bg = MarsUi.Box("BG", item.transform, White.WithAlpha(0f), 20);
            slot.m_refInputtedBG = bg.GetComponent<Image>();
            var icon = MarsUi.Empty("Icon", item.transform).Centre(0.5f, 0.5f, 0, 0, 64, 64);
            slot.m_refIconImg = MarsUi.Rt(icon);
            var badge = MarsUi.Circle("StepsBadge", item.transform, Sun, 42).Centre(1f, 1f, -6, -6, 42, 42);
            MarsUi.Box("BadgeRing", badge.transform, Color.clear, 21, 3, White);
            slot.m_txtStepsField = Text(badge.transform, "Steps", "1", 26, Ink).GetComponent<Label>();
            slot.m_refStepsHolder = badge;
            slot.m_refItemToDrag = MarsUi.Rt(item);
            s.m_lstCommandHolderItems.Add(slot);
        }

        // The bin, the palette and the launch button.
        var bin = MarsUi.Box("BinHolder", p, Hex("F2E3D5"), 24, 3, Darker(Cream, 0.75f)).At(0, 0, 16, 16, 110, 130);
        s.m_refBinHolder = MarsUi.Rt(bin);
        s.m_refBinImage = bin.GetComponent<Image>();
        s.m_binDefaultColor = Hex("F2E3D5"); s.m_binHoverColor = Hex("FFD9C2"); s.m_binDeletedColor = Hex("FFB199");
        TrashIcon(bin.transform);
        Text(bin.transform, "BinLabel", "Bin", 20, Ink, BODY_FONT).At(0.5f, 0f, 0, 6, 100, 28);

        var palette = MarsUi.Box("PaletteArea", p, Hex("FBE9D6"), 24).At(0, 0, 138, 16, 776, 130);
        s.m_refBucketItemsHolder = MarsUi.Rt(palette);
        for (int i = 0; i < Palette.Length; i++)
        {
            var (type, label) = Palette[i];
            var tileGo = MarsUi.Box("Command" + type, palette.transform, Color.clear, 20).At(0, 0.5f, 8 + i * 110, 0, 104, 120);
            tileGo.GetComponent<Image>()!.raycastTarget = true;
            var bucket = tileGo.AddComponent<MarsCodingCommandBucketUIItem>();
            bucket.CommandType = type;
            var item = MarsUi.Empty("Item", tileGo.transform).Centre(0.5f, 0.5f, 0, 0, 104, 120);
            var color = MarsCodingIcons.Background(type);
            MarsUi.Box("Lip", item.transform, Darker(color), 22).Fill(2, -5, 2, 5);
            MarsUi.Box("BG", item.transform, color, 22, 3, White.WithAlpha(0.9f));
            var icon = MarsUi.Empty("Icon", item.transform).Centre(0.5f, 0.5f, 0, 14, 64, 64);
            MarsCodingIcons.Replace(MarsUi.Rt(icon), type);
            // One line, shrinking for the longer names ("Turn right") rather than wrapping under the icon.
            var name = Text(item.transform, "Label", label, 19, White, TITLE_FONT).At(0.5f, 0f, 0, 6, 100, 28).GetComponent<Label>()!;
            name.autoSize = true; name.fontSizeMin = 12; name.fontSizeMax = 19; name.wordWrap = false;
            bucket.m_refItemToDrag = MarsUi.Rt(item);
            s.m_lstCommandBucketItems.Add(bucket);
        }

        var go = MarsUi.LippedButton("LaunchButton", p, Leaf, Darker(Leaf), 30, s.OnGoButtonClicked, 6, 4, White).At(0, 0, 928, 16, 116, 130);
        Text(go.transform, "Label", "GO!", 44, White).At(0.5f, 0.5f, 0, 12, 110, 60);
        Text(go.transform, "Hint", "Launch", 18, White, BODY_FONT).At(0.5f, 0f, 0, 10, 110, 26);
        s.m_refLaunchButton = go.GetComponent<Button>();
        s.m_refDragLayer = MarsUi.Empty("DragLayer", p).Fill().transform;
        return root;
    }

    static void TrashIcon(Transform parent)
    {
        var icon = MarsUi.Empty("TrashIcon", parent).Centre(0.5f, 0.5f, 0, 14, 64, 64).transform;
        var c = Hex("8C7B9E");
        MarsUi.Box("Lid", icon, c, 4).Centre(0.5f, 0.5f, 0, 20, 48, 8);
        MarsUi.Box("Knob", icon, c, 3).Centre(0.5f, 0.5f, 0, 26, 16, 8);
        MarsUi.Box("Can", icon, c, 8).Centre(0.5f, 0.5f, 0, -6, 38, 42);
        for (int i = -1; i <= 1; i++) MarsUi.Box("Stripe" + i, icon, Hex("F2E3D5"), 2).Centre(0.5f, 0.5f, i * 10, -6, 4, 28);
    }

    /// <summary>Shows the launch button dimmed until the program has a command.</summary>
    public static void ShowLaunchEnabled(GameObject a_refButton, bool a_bOn)
    {
        var g = a_refButton.GetComponent<CanvasGroup>() ?? a_refButton.AddComponent<CanvasGroup>();
        g.alpha = a_bOn ? 1f : 0.45f;
    }

    static GameObject BuildTransmitting()
    {
        var root = Screen("TransmittingUI");
        var s = root.AddComponent<MarsCodingTransmittingUI>();
        var card = Popup(root.transform, 560, 250, Night);
        var dish = MarsUi.Empty("Antenna", card).Centre(0.5f, 1f, 0, -62, 80, 80).transform;
        MarsUi.Circle("Dish", dish, White, 56).Centre(0.5f, 0.5f, 0, 6, 56, 56);
        MarsUi.Circle("DishInner", dish, Night, 36).Centre(0.5f, 0.5f, 6, 12, 36, 36);
        MarsUi.Box("Pole", dish, White, 4).Centre(0.5f, 0.5f, 0, -26, 10, 30);
        Text(card, "Message", "Sending your program to the rover", 30, White).At(0.5f, 0f, 0, 52, 520, 70);
        for (int i = 0; i < 3; i++) s.m_lstDots.Add(MarsUi.Circle("Dot" + i, card, Sun, 18).Centre(0.5f, 0f, (i - 1) * 34, 34, 18, 18));
        return root;
    }

    static GameObject BuildExecutionStrip()
    {
        var root = Screen("ExecutingCommandsUI");
        var s = root.AddComponent<MarsCodingExecutingCommandsUI>();
        var holder = MarsUi.Empty("StripHolder", root.transform).At(0.5f, 0f, 0, 20, 1000, 140);
        holder.AddComponent<MarsCodingFitWidth>().m_fDesignWidth = 1020;
        s.m_refHolder = MarsUi.Rt(holder);
        MarsUi.Box("StripBack", holder.transform, Night.WithAlpha(0.9f), 30, 3, White.WithAlpha(0.7f));
        Text(holder.transform, "RunningLabel", "RUNNING", 20, Sun).At(0, 0.5f, 6, 0, 104, 40);
        for (int i = 0; i < SLOT_COUNT; i++)
        {
            var go = MarsUi.Empty("ExecItem" + i, holder.transform).Centre(0, 0.5f, 166 + i * 107, 0, 96, 96);
            var item = go.AddComponent<MarsCodingExecutingCommandUIItem>();
            item.m_refBGImage = MarsUi.Box("BG", go.transform, White.WithAlpha(0.08f), 20, 3, White.WithAlpha(0.3f)).GetComponent<Image>();
            var icon = MarsUi.Empty("Icon", go.transform).Centre(0.5f, 0.5f, 0, 0, 64, 64);
            icon.SetActive(false);
            item.m_refIconImage = MarsUi.Rt(icon);
            var badge = MarsUi.Circle("StepsBadge", go.transform, Sun, 38).Centre(1f, 1f, -4, -4, 38, 38);
            item.m_txtStepsToShow = Text(badge.transform, "Steps", "1", 24, Ink).GetComponent<Label>();
            badge.SetActive(false);
            item.m_refStepsHolder = badge;
            s.m_lstCommandItems.Add(item);
        }
        return root;
    }

    static GameObject BuildFinished()
    {
        var root = Screen("LevelFinishedUI");
        var s = root.AddComponent<MarsCodingLevelFinishedUI>();
        var card = Popup(root.transform, 640, 420, Cream);
        Star(card, "StarLeft", -110, -62, 70, Sun);
        Star(card, "StarMiddle", 0, -52, 100, Sun);
        Star(card, "StarRight", 110, -62, 70, Sun);
        s.m_refTitleText = Text(card, "Title", "Hooray!", 50, Leaf).At(0.5f, 1f, 0, -130, 600, 66).GetComponent<Label>();
        s.m_refContentText = Text(card, "Content", "", 30, Ink, BODY_FONT).At(0.5f, 1f, 0, -200, 560, 90).GetComponent<Label>();
        Pill(card, "NextButton", "Next", Leaf, s.OnNextPressed, 0.5f, 0f, 0, 36, 260, 92);
        return root;
    }

    static GameObject BuildFailed()
    {
        var root = Screen("LevelFailedUI");
        var s = root.AddComponent<MarsCodingFailedUI>();
        var card = Popup(root.transform, 640, 420, Cream);
        var face = MarsUi.Circle("Face", card, Sun, 96).Centre(0.5f, 1f, 0, -62, 96, 96).transform;
        MarsUi.Circle("EyeL", face, Ink, 14).Centre(0.5f, 0.5f, -18, 12, 14, 14);
        MarsUi.Circle("EyeR", face, Ink, 14).Centre(0.5f, 0.5f, 18, 12, 14, 14);
        MarsUi.Box("Mouth", face, Ink, 4).Centre(0.5f, 0.5f, 0, -20, 36, 8);
        s.m_refTitleText = Text(card, "Title", "Oops!", 44, Berry).At(0.5f, 1f, 0, -134, 600, 60).GetComponent<Label>();
        s.m_refDescriptionText = Text(card, "Description", "", 30, Ink, BODY_FONT).At(0.5f, 1f, 0, -200, 560, 90).GetComponent<Label>();
        Pill(card, "TryAgainButton", "Try again", Sky, s.OnTryAgainClicked, 0.5f, 0f, 0, 36, 280, 92);
        return root;
    }

    static GameObject BuildSearching()
    {
        var root = Screen("SearchingCommandUI");
        root.AddComponent<MarsCodingSearchingCommandUI>();
        var card = MarsUi.Box("Card", root.transform, Night.WithAlpha(0.9f), 30).Centre(0.5f, 1f, 0, -160, 360, 70);
        Text(card.transform, "Label", "Searching...", 32, White);
        return root;
    }

    /// <summary>
    /// Assemble the rover: the mission card on the left, a tray of equipment tiles at the bottom to drag onto the
    /// rover standing in the middle of the stage, and Done.
    /// </summary>
    static GameObject BuildAssembleRover()
    {
        var root = Screen("AssembleRoverUI");
        var s = root.AddComponent<MarsCodingAssembleRoverUI>();
        // Between the back and home buttons, so neither covers it.
        var card = Card(root.transform, "MissionCard", Cream, 34).At(0.5f, 1f, 0, -24, 420, 176);
        root.transform.Find("MissionCardLip")!.gameObject.At(0.5f, 1f, 0, -32, 420, 176);
        var badge = MarsUi.Box("Badge", card.transform, MarsOrange, 26).At(0.5f, 1f, 0, -18, 250, 52);
        s.m_refMissionText = Text(badge.transform, "MissionText", "MISSION 1", 28, White).GetComponent<Label>();
        s.m_refMissionBriefText = Text(card.transform, "MissionBriefText", "", 28, Ink, BODY_FONT).At(0.5f, 1f, 0, -82, 380, 80).GetComponent<Label>();

        var tray = Card(root.transform, "EquipmentTray", Night, 34).At(0f, 0f, 28, 24, 560, 190);
        root.transform.Find("EquipmentTrayLip")!.gameObject.At(0f, 0f, 28, 16, 560, 190);
        Text(tray.transform, "TrayTitle", "Drag a tool onto the rover", 26, Sun, BODY_FONT).At(0.5f, 1f, 0, -12, 520, 36);
        var outline = new Material(Shader.Find("Standard/Transparent")!) { name = "EquipmentOutline", color = new Color(1f, 0.82f, 0.25f, 0.55f) };
        outline.SetColor("_EmissionColor", new Color(0.9f, 0.6f, 0.1f, 1));
        var tools = new[] { (MarsCodingEquipmentType.Drill, MarsCodingCommandType.Drill, "Drill"), (MarsCodingEquipmentType.ChemCam, MarsCodingCommandType.ChemCamify, "ChemCam") };
        for (int i = 0; i < tools.Length; i++)
        {
            var (type, icon, label) = tools[i];
            var slot = MarsUi.Box(label + "Slot", tray.transform, White.WithAlpha(0.08f), 24, 3, White.WithAlpha(0.35f)).At(0.5f, 0f, (i - 0.5f) * 250, 18, 210, 118);
            slot.GetComponent<Image>()!.raycastTarget = true;
            var item = slot.AddComponent<MarsCodingAssembleRoverEquipments>();
            item.m_eEquipmentType = type;
            item.m_refOutlineMaterial = outline;
            var b = slot.AddComponent<Button>();
            b.targetGraphic = slot.GetComponent<Image>();
            b.onClick.AddListener(item.OnClick);
            item.m_refButton = b;
            var tile = MarsUi.Box("DragIcon", slot.transform, MarsCodingIcons.CommandBackground, 20, 3, White).Centre(0.5f, 0.5f, 0, 16, 92, 72);
            tile.GetComponent<Image>()!.raycastTarget = false;
            var glyph = MarsUi.Empty("Icon", tile.transform).Centre(0.5f, 0.5f, 0, 0, 64, 64);
            MarsCodingIcons.Replace(MarsUi.Rt(glyph), icon);
            item.m_refItemToDrag = MarsUi.Rt(tile);
            Text(slot.transform, "Name", label, 22, White, BODY_FONT).At(0.5f, 0f, 0, 4, 200, 30);
            var off = MarsUi.Box("Unavailable", slot.transform, Night.WithAlpha(0.75f), 24);
            Text(off.transform, "Label", "Not on this rover", 20, White, BODY_FONT).Fill(8, 8, 8, 8);
            item.UnavailableGameObject = off;
            s.m_lstEquipmentsUI.Add(item);
        }
        s.m_refDoneButton = Pill(root.transform, "DoneButton", "Done", Leaf, () => { }, 0f, 0f, 620, 74, 220, 88).GetComponent<Button>();
        return root;
    }

    static GameObject BuildEquipmentNotAttached()
    {
        var root = Screen("EquipmentNotAttachedUI");
        var s = root.AddComponent<MarsCodingEquipmentNotAttachedUI>();
        var card = Popup(root.transform, 600, 380, Cream);
        Text(card, "Title", "Wait a moment!", 42, Berry).At(0.5f, 1f, 0, -40, 560, 56);
        Text(card, "Needs", "This mission needs the", 28, Ink, BODY_FONT).At(0.5f, 1f, 0, -112, 540, 40);
        s.m_refRequiredEquipmentTextField = Text(card, "RequiredEquipmentText", "", 40, MarsOrange).At(0.5f, 1f, 0, -162, 540, 56).GetComponent<Label>();
        s.m_refOkayButton = Pill(card, "OkayButton", "Okay", Sky, () => { }, 0.5f, 0f, 0, 34, 240, 88).GetComponent<Button>();
        return root;
    }

    // ---------- the stage ----------

    /// <summary>Meshes and materials of the stage, made once per engine.</summary>
    sealed class StageKit
    {
        public readonly Material Ground = Material.Lit(Hex("C8693A"));
        public readonly Material GroundDark = Material.Lit(Hex("A4502B"));
        public readonly Material Board = Material.Lit(Hex("7A3E26"));
        public readonly Material Tile = Material.Lit(Hex("F0B27F"));
        public readonly Material Destination = Lit(Hex("5BE08A"), Hex("1F7A3E"));
        public readonly Material Rock = Material.Lit(Hex("6B4A3A"));
        public readonly Material RockLight = Material.Lit(Hex("8A6450"));
        public readonly Material Target = Lit(Hex("8FD3FF"), Hex("1E5A8A"));
        public readonly Material TargetLayer = Material.Lit(Hex("E9C46A"));
        public readonly Material Metal = Material.Lit(Hex("B8BCC6"));
        public readonly Material Dark = Material.Lit(Hex("3A3D45"));
        public readonly Material Magnifier = Lit(Hex("FFD23F"), Hex("6B5200"));
        public readonly Material Arrow = Arrowed();
        public readonly Mesh Cube = MeshGen.Box(1f);
        public readonly Mesh Ball = MeshGen.Sphere(0.5f, 16, 10);
        public readonly Mesh Cylinder = MeshGen.Cylinder(0.5f, 1f, 16);
        public readonly Mesh Ring = MeshGen.Torus(0.5f, 0.09f, 24, 8);
        public readonly Mesh Floor = MeshGen.Plane(160, 160, 20);

        static Material Lit(Color c, Color emission)
        {
            var m = Material.Lit(c);
            m.SetColor("_EmissionColor", emission);
            return m;
        }

        static Material Arrowed()
        {
            var m = new Material(Shader.Find("Standard/Transparent")!) { color = new Color(1, 1, 1, 0.5f) };
            m.SetColor("_EmissionColor", new Color(0.35f, 0.3f, 0.2f, 1));
            return m;
        }
    }

    static GameObject Part(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var go = new GameObject(name, false, parent.transform);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        if (euler is { } e) go.transform.localEulerAngles = e;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    static GameObject Locator(GameObject parent, string name, Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject(name, false, parent.transform);
        go.transform.localPosition = position;
        go.transform.LookAt(parent.transform.TransformPoint(lookAt));
        return go;
    }

    static GameObject BuildEnvironment(StageKit k)
    {
        var root = new GameObject("MarsCodingEnvironment");
        Part(root, "Ground", k.Floor, k.Ground, new Vector3(0, 0, 0), Vector3.One);
        // A scatter of hills and boulders around the board, never on it.
        uint seed = 7;
        float Next() { seed = seed * 1664525 + 1013904223; return (seed >> 8) / 16777216f; }
        for (int i = 0; i < 26; i++)
        {
            float a = Next() * MathF.PI * 2, d = 9 + Next() * 30;
            var pos = new Vector3(MathF.Cos(a) * d, 0, MathF.Sin(a) * d + 8);
            if (pos.Z < -3 && MathF.Abs(pos.X) < 16) continue;
            // The wide phone view of the board sees the far left corner behind the home and back buttons, and a rock
            // there peeks in at the top edge.
            if (pos.X < -6 && pos.Z > 8) continue;
            float s = 0.4f + Next() * (d > 20 ? 5f : 1.4f);
            Part(root, "Boulder" + i, k.Ball, i % 3 == 0 ? k.RockLight : k.GroundDark, pos, new Vector3(s * 1.6f, s * 0.7f, s * 1.3f), new Vector3(0, Next() * 360, 0));
        }
        // Far and low enough to stay behind the board, not behind the buttons at the top left of a phone.
        Part(root, "HillFar", k.Ball, k.GroundDark, new Vector3(-30, -9, 75), new Vector3(70, 22, 30));
        Part(root, "HillFar2", k.Ball, k.Ground, new Vector3(35, -8, 70), new Vector3(80, 26, 30));
        Locator(root, MarsCoding3DManager.MARS_CODING_INITIAL_SETUP_CAMERA_LOCATOR_NAME, new Vector3(1.2f, 1.5f, -11.6f), new Vector3(0.9f, 0.55f, -7.5f));
        var briefing = new GameObject(MarsCoding3DManager.MARS_CODING_MISSION_BRIEFING_ROVER_LOCATOR_NAME, false, root.transform);
        briefing.transform.localPosition = new Vector3(0, 0, -7.5f);
        briefing.transform.localEulerAngles = new Vector3(0, 215, 0);
        new GameObject("level-holder", false, root.transform);
        return root;
    }

    /// <summary>One mission's board: a slab sized for the grid, the viewpoints and the target the rover visits.</summary>
    static GameObject BuildLevel(StageKit k, int level)
    {
        float size = CELL * GRID_CELLS;
        var root = new GameObject(MarsCoding3DManager.MARS_CODING_LEVEL_PREFAB_PREFIX + level);
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.04f, 0);
        box.size = new Vector3(size, 0.08f, size);
        Part(root, "Board", k.Cube, k.Board, new Vector3(0, 0.04f, 0), new Vector3(size + 0.3f, 0.08f, size + 0.3f));
        Locator(root, "camera-locator", new Vector3(0, 10.8f, -11.6f), new Vector3(0, 0, -3.9f));
        new GameObject("camera-end-locator", false, root.transform);
        new GameObject("rocks", false, root.transform);
        var target = new GameObject("main-asset", false, root.transform);
        var mark = new GameObject("TargetOffset", false, target.transform);
        // Off the tile's centre, so the rover parks beside it; a level's target cell puts it in the middle of that cell instead.
        mark.transform.localPosition = level == 2 ? new Vector3(0, 0.08f, 0.62f) : new Vector3(0.5f, 0.08f, 0.5f);
        switch (level)
        {
            case 0: // a blue crystal rock to find
                Part(mark, "Crystal", k.Cube, k.Target, new Vector3(0, 0.18f, 0), new Vector3(0.22f, 0.36f, 0.22f), new Vector3(0, 30, 12));
                Part(mark, "CrystalSmall", k.Cube, k.Target, new Vector3(0.14f, 0.1f, 0.05f), new Vector3(0.12f, 0.2f, 0.12f), new Vector3(0, 10, -25));
                break;
            case 1: // a striped boulder for the laser
                Part(mark, "Boulder", k.Ball, k.RockLight, new Vector3(0, 0.2f, 0), new Vector3(0.5f, 0.4f, 0.45f));
                Part(mark, "Stripe", k.Ball, k.TargetLayer, new Vector3(0, 0.22f, 0), new Vector3(0.52f, 0.1f, 0.47f));
                break;
            default: // a flat layered slab to drill
                Part(mark, "Slab", k.Cylinder, k.RockLight, new Vector3(0, 0.05f, 0), new Vector3(0.55f, 0.1f, 0.55f));
                Part(mark, "Layer", k.Cylinder, k.TargetLayer, new Vector3(0, 0.11f, 0), new Vector3(0.45f, 0.04f, 0.45f));
                break;
        }
        var flag = new GameObject("destination-flag", false, root.transform);
        Part(flag, "Pole", k.Cylinder, k.Metal, new Vector3(-0.55f, 0.45f, 0.55f), new Vector3(0.04f, 0.8f, 0.04f));
        Part(flag, "Cloth", k.Cube, k.Destination, new Vector3(-0.4f, 0.72f, 0.55f), new Vector3(0.3f, 0.2f, 0.02f));
        return root;
    }

    static GameObject BuildNodeGraphic(StageKit k)
    {
        var root = new GameObject("NodeGraphic");
        root.transform.localEulerAngles = new Vector3(90, 0, 0);
        var tile = Part(root, "Tile", k.Cube, k.Tile, new Vector3(0, 0, -0.015f), new Vector3(0.9f, 0.9f, 0.03f));
        _ = tile;
        return root;
    }

    /// <summary>A flat arrow pointing along +y of its own plane; the tile turns it to the heading.</summary>
    static GameObject BuildNodeHighlight(StageKit k)
    {
        var root = new GameObject("NodeHighlight");
        root.transform.localPosition = new Vector3(0, 0.05f, 0);
        Part(root, "Shaft", k.Cube, k.Arrow, new Vector3(0, -0.12f, 0), new Vector3(0.16f, 0.5f, 0.02f));
        Part(root, "HeadA", k.Cube, k.Arrow, new Vector3(-0.13f, 0.17f, 0), new Vector3(0.14f, 0.42f, 0.02f), new Vector3(0, 0, -45));
        Part(root, "HeadB", k.Cube, k.Arrow, new Vector3(0.13f, 0.17f, 0), new Vector3(0.14f, 0.42f, 0.02f), new Vector3(0, 0, 45));
        return root;
    }

    static GameObject BuildRock(StageKit k)
    {
        var root = new GameObject("Rock");
        Part(root, "Big", k.Ball, k.Rock, new Vector3(0, 0.32f, 0), new Vector3(0.95f, 0.7f, 0.85f));
        Part(root, "Small", k.Ball, k.RockLight, new Vector3(0.35f, 0.16f, -0.3f), new Vector3(0.4f, 0.3f, 0.38f));
        Part(root, "Pebble", k.Ball, k.Rock, new Vector3(-0.4f, 0.1f, 0.3f), new Vector3(0.24f, 0.18f, 0.22f));
        return root;
    }

    static GameObject BuildEndParticles()
    {
        var root = new GameObject("EndParticles");
        var ps = root.AddComponent<ParticleSystem>();
        ps.main.loop = false;
        ps.main.duration = 1.2f;
        ps.main.startLifetime = new MinMaxCurve(0.8f, 1.5f);
        ps.main.startSpeed = new MinMaxCurve(1.5f, 3.2f);
        ps.main.startSize = new MinMaxCurve(0.08f, 0.18f);
        ps.main.startColor = new MinMaxGradient(Sun, Hex("7CF5A8"));
        ps.main.gravityModifier = 0.4f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = 90;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 35;
        ps.shape.radius = 0.1f;
        ps.colorOverLifetime.enabled = true;
        ps.sharedMaterial = new Material(Shader.Find("Particles/Additive")!);
        ps.transform.localEulerAngles = new Vector3(-90, 0, 0);
        return root;
    }

    /// <summary>The catalogue Curiosity, shrunk to fit a tile, with a drill bit, a laser beam, dust and a searching sign.</summary>
    static GameObject BuildRover(StageKit k)
    {
        var root = new GameObject("Mars-Coding-Curiosity");
        var model = GameObject.Instantiate(Resources.Load<Template>(Models.SpacecraftModels.TemplatePrefix + "Curiosity")!, root.transform);
        model.name = "CuriosityModel";
        model.transform.localPosition = new Vector3(0, 0.08f, 0);
        model.transform.localScale = new Vector3(ROVER_SCALE);
        float s = ROVER_SCALE;

        var drill = new GameObject("drill-housing", false, root.transform);
        drill.transform.localPosition = new Vector3(0, 0.08f, 0);
        var bit = Part(drill, "drill-bit", k.Cylinder, k.Metal, new Vector3(0, 0.45f, 0.72f), new Vector3(0.07f, 0.36f, 0.07f));
        Part(bit, "BitTip", k.Cylinder, k.Dark, new Vector3(0, -0.6f, 0), new Vector3(0.6f, 0.3f, 0.6f));

        var laserStart = new GameObject("chemcam-laser-start", false, root.transform);
        laserStart.transform.localPosition = new Vector3(0.42f * s, 0.08f + 2.28f * s, 1.05f * s);
        var line = laserStart.AddComponent<LineRenderer>();
        line.positionCount = 2;
        line.startWidth = 0.09f; line.endWidth = 0.06f;
        line.startColor = Hex("FF2E4D"); line.endColor = Hex("FF8FA3");
        line.enabled = false;

        var spark = new GameObject("laser-spark", false, root.transform).AddComponent<ParticleSystem>();
        spark.main.playOnAwake = false;
        spark.main.startLifetime = new MinMaxCurve(0.2f, 0.5f);
        spark.main.startSpeed = new MinMaxCurve(0.6f, 1.6f);
        spark.main.startSize = new MinMaxCurve(0.05f, 0.12f);
        spark.main.startColor = new MinMaxGradient(Hex("FF6B8A"), Sun);
        spark.main.simulationSpace = ParticleSystemSimulationSpace.World;
        spark.emission.rateOverTime = 70;
        spark.shape.shapeType = ParticleSystemShapeType.Sphere;
        spark.shape.radius = 0.05f;
        spark.sharedMaterial = new Material(Shader.Find("Particles/Additive")!);

        var dust = new GameObject("drill-dust", false, root.transform).AddComponent<ParticleSystem>();
        dust.transform.localPosition = new Vector3(0, 0.1f, 0.72f);
        dust.transform.localEulerAngles = new Vector3(-90, 0, 0);
        dust.main.playOnAwake = false;
        dust.main.startLifetime = new MinMaxCurve(0.6f, 1.2f);
        dust.main.startSpeed = new MinMaxCurve(0.3f, 0.9f);
        dust.main.startSize = new MinMaxCurve(0.08f, 0.2f);
        dust.main.startColor = new MinMaxGradient(Hex("D98C5F"), Hex("F2C9A0"));
        dust.main.gravityModifier = 0.2f;
        dust.main.simulationSpace = ParticleSystemSimulationSpace.World;
        dust.emission.rateOverTime = 40;
        dust.shape.shapeType = ParticleSystemShapeType.Cone;
        dust.shape.angle = 50;
        dust.shape.radius = 0.08f;
        dust.sharedMaterial = new Material(Shader.Find("Particles/Alpha Blended")!);

        var sign = new GameObject("searching-canvas", false, root.transform);
        sign.transform.localPosition = new Vector3(0, 1.35f, 0);
        sign.AddComponent<MarsCodingSearchingCanvasHandler>();
        Part(sign, "Lens", k.Ring, k.Magnifier, new Vector3(-0.05f, 0.05f, 0), new Vector3(0.36f, 0.36f, 0.36f), new Vector3(90, 0, 0));
        Part(sign, "Handle", k.Cylinder, k.Magnifier, new Vector3(0.13f, -0.13f, 0), new Vector3(0.06f, 0.2f, 0.06f), new Vector3(0, 0, 45));
        return root;
    }
}

/// <summary>The coding game's warm sky and light while its scene is loaded; the previous ones come back after.</summary>
public sealed class MarsCodingSky : Behaviour
{
    Material? previousSky;
    Color previousAmbient;
    bool applied;

    public void Apply()
    {
        previousSky = RenderSettings.skybox;
        previousAmbient = RenderSettings.ambientLight;
        var sky = new Material(Shader.Find("Skybox/Gradient")!);
        sky.SetColor("_TopColor", Helper.GetColorFromHex("D9925E"));
        sky.SetColor("_HorizonColor", Helper.GetColorFromHex("F6D2A8"));
        sky.SetColor("_BottomColor", Helper.GetColorFromHex("B8643A"));
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = new Color(0.55f, 0.45f, 0.42f);
        applied = true;
    }

    protected override void OnDestroy()
    {
        if (!applied) return;
        RenderSettings.skybox = previousSky;
        RenderSettings.ambientLight = previousAmbient;
    }
}

/// <summary>Shrinks a fixed-size panel to fit narrow screens (tall tablets), keeping its layout.</summary>
public sealed class MarsCodingFitWidth : Behaviour
{
    public float m_fDesignWidth = 1080;
    /// <summary>The most of the screen's height the panel may take.</summary>
    public float m_fMaxHeightShare = 0.44f;

    protected override void Update()
    {
        if (transform.parent is not RectTransform parent) return;
        float k = MathF.Min(1f, MathF.Min(parent.Size.X / m_fDesignWidth, parent.Size.Y * m_fMaxHeightShare / MarsUi.Rt(gameObject).sizeDelta.Y));
        transform.localScale = new Vector3(k, k, 1);
    }
}

/// <summary>The command icons, drawn from rounded boxes in a 64 × 64 box, and the tile colours.</summary>
public static class MarsCodingIcons
{
    // Deep enough for the commands' white names to read (WCAG AA).
    public static readonly Color DirectionBackground = MarsTemplates.Sky;
    public static readonly Color CommandBackground = Helper.GetColorFromHex("BD5A0F");

    public static Color Background(MarsCodingCommandType a_eType) => a_eType switch
    {
        MarsCodingCommandType.Search or MarsCodingCommandType.Drill or MarsCodingCommandType.ChemCamify => CommandBackground,
        _ => DirectionBackground,
    };

    static GameObject Bar(Transform p, string name, float x, float y, float w, float h, float angle = 0, Color? c = null, float radius = 5)
    {
        var b = MarsUi.Box(name, p, c ?? Color.white, radius).Centre(0.5f, 0.5f, x, y, w, h);
        if (angle != 0) b.transform.localEulerAngles = new Vector3(0, 0, angle);
        return b;
    }

    public static void Replace(RectTransform a_refHolder, MarsCodingCommandType a_eType)
    {
        for (int i = a_refHolder.childCount - 1; i >= 0; i--) EngineObject.Destroy(a_refHolder.GetChild(i).gameObject);
        var shape = MarsUi.Empty("Shape" + a_eType, a_refHolder).Fill().transform;
        switch (a_eType)
        {
            case MarsCodingCommandType.Backward:
                Arrow(shape);
                shape.localEulerAngles = new Vector3(0, 0, 180);
                break;
            case MarsCodingCommandType.TurnRight: Turn(shape, 1); break;
            case MarsCodingCommandType.TurnLeft: Turn(shape, -1); break;
            case MarsCodingCommandType.Search:
                MarsUi.Box("Ring", shape, Color.clear, 20, 8, Color.white).Centre(0.5f, 0.5f, -6, 6, 40, 40);
                Bar(shape, "Handle", 15, -15, 12, 26, 45);
                break;
            case MarsCodingCommandType.Drill:
                Bar(shape, "Body", 0, 18, 34, 20, 0, null, 6);
                Bar(shape, "Bit", 0, -4, 12, 26);
                Bar(shape, "Tip", 0, -18, 12, 12, 45, null, 2);
                Bar(shape, "GrooveA", 0, 0, 12, 3, 0, Helper.GetColorFromHex("F08A3C"), 1);
                Bar(shape, "GrooveB", 0, -8, 12, 3, 0, Helper.GetColorFromHex("F08A3C"), 1);
                break;
            case MarsCodingCommandType.ChemCamify:
                Bar(shape, "Head", -14, 14, 30, 24, 0, null, 6);
                MarsUi.Circle("Lens", shape, Helper.GetColorFromHex("F08A3C"), 12).Centre(0.5f, 0.5f, -6, 14, 12, 12);
                Bar(shape, "Beam", 8, -4, 36, 6, -40, Helper.GetColorFromHex("FFE066"), 3);
                Bar(shape, "SparkA", 20, -16, 14, 14, 0, Helper.GetColorFromHex("FFE066"), 3);
                Bar(shape, "SparkB", 20, -16, 14, 14, 45, Helper.GetColorFromHex("FFE066"), 3);
                break;
            default: Arrow(shape); break;
        }
    }

    static void Arrow(Transform s)
    {
        Bar(s, "Shaft", 0, -6, 14, 40);
        Bar(s, "HeadA", -9, 12, 12, 32, -45);
        Bar(s, "HeadB", 9, 12, 12, 32, 45);
    }

    /// <summary>Up, then round the corner to one side (+1 right, −1 left), with the arrow head at the end.</summary>
    static void Turn(Transform s, float side)
    {
        Bar(s, "Up", -10 * side, -8, 14, 36);
        Bar(s, "Across", 2 * side, 10, 36, 14);
        Bar(s, "HeadA", 14 * side, 18, 12, 24, 45 * side);
        Bar(s, "HeadB", 14 * side, 2, 12, 24, -45 * side);
    }
}
