using System.Numerics;
using Platform;
using Quillo.Common;

namespace Quillo.Mars.Mission;

/// <summary>
/// The globe-scan scene "MissionMarsAR" (the globe modes' AR rig, the scan manager and its screen) and the scan's
/// own top line and bottom hint, in their phone and tablet shapes.
/// </summary>
public static class MissionScanTemplates
{
    public const string HOME_BUTTON = "MissionARHomeButton";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(MissionMarsController.MISSION_MARS_AR_SCENE_NAME, _ => BuildScene());
        var r = engine.Resources;
        r.RegisterTemplate(() => BuildTopUI(true), "mission-mars-ar-top-ui-phone");
        r.RegisterTemplate(() => BuildTopUI(false), "mission-mars-ar-top-ui-ipad");
        r.RegisterTemplate(() => BuildBottomHint(true), "mission-mars-ar-bottom-ui-phone");
        r.RegisterTemplate(() => BuildBottomHint(false), "mission-mars-ar-bottom-ui-ipad");
    }

    static void BuildScene()
    {
        GlobeScenes.BuildARRig("MissionARCamera");
        var canvas = MarsUi.Canvas("MissionMarsARCanvas", 12);
        var ui = canvas.AddComponent<MissionMarsARUIManager>();
        ui.m_refCanvas = canvas.transform;
        var home = MarsUi.HomeButton(canvas.transform, () => MissionMarsARManager.Instance?.m_refUIManager?.OnHomeButtonClicked(), name: HOME_BUTTON);
        ui.m_refHomeButton = home;
        var manager = new GameObject("MissionMarsARManager").AddComponent<MissionMarsARManager>();
        manager.m_refUIManager = ui;
    }

    static GameObject KeyedLabel(Transform parent, string name, string key, float size, Color color, string font)
    {
        var go = MarsUi.Text(name, parent, "", size, color, font);
        var label = go.GetComponent<Label>()!;
        label.autoSize = true;
        label.fontSizeMin = Math.Max(14, size * 0.55f);
        label.fontSizeMax = size;
        go.AddComponent<LocalizationText>().Key = key;
        return go;
    }

    /// <summary>The line at the top: what to look for.</summary>
    static GameObject BuildTopUI(bool phone)
    {
        var root = MarsUi.Canvas("MissionARTopUI", 13);
        var top = root.AddComponent<ARTopUIHandler>();
        var holder = MarsUi.Box("TopHolder", root.transform, MarsTemplates.MarsOrange, 36, 4, Color.white)
            .At(0.5f, 1f, 0, -28, phone ? 720 : 640, 80);
        ((RectTransform)holder.transform).pivot = new Vector2(0.5f, 1);
        top.m_refHolder = holder;
        KeyedLabel(holder.transform, "TopText", "mission_scan_top", 30, Color.white, MarsTemplates.TITLE_FONT).Fill(24, 4, 24, 4);

        // In the top line's place, for a moment: the answer to a marker that is not MAVEN (also with the sound off).
        var note = MarsUi.Box(MissionScanNote.NOTE_NAME, root.transform, MarsTemplates.Sun, 36, 4, Color.white)
            .At(0.5f, 1f, 0, -28, phone ? 720 : 640, 80);
        ((RectTransform)note.transform).pivot = new Vector2(0.5f, 1);
        var text = MarsUi.Text("WrongMarkerText", note.transform, "", 30, MarsTemplates.Ink, MarsTemplates.TITLE_FONT).Fill(24, 4, 24, 4);
        var label = text.GetComponent<Label>()!;
        label.richText = false;
        label.autoSize = true;
        label.fontSizeMin = 16;
        label.fontSizeMax = 30;
        label.AddDynamicLocalizationText(true);
        note.SetActive(false);
        var n = root.AddComponent<MissionScanNote>();
        n.m_refTopHolder = holder;
        n.m_refNote = note;
        n.m_refText = label;
        return root;
    }

    /// <summary>The hint at the bottom: a small picture of the spacecraft and how to find its marker.</summary>
    static GameObject BuildBottomHint(bool phone)
    {
        var root = MarsUi.Empty("MissionARBottomHint", null);
        var rootRt = (RectTransform)root.transform;
        rootRt.Anchor(0, 0, 1, 0);
        rootRt.pivot = new Vector2(0.5f, 0);
        rootRt.sizeDelta = new Vector2(0, 200);
        var card = MarsUi.Box("HintCard", root.transform, new Color(0.04f, 0.06f, 0.2f, 1f), 30, 3, MarsTemplates.Sun)
            .At(0.5f, 0f, 0, 36, phone ? 860 : 760, phone ? 120 : 140);
        ((RectTransform)card.transform).pivot = new Vector2(0.5f, 0);
        Orbiter(card.transform);
        KeyedLabel(card.transform, "HintText", "mission_scan_hint", 26, Color.white, MarsTemplates.BODY_FONT).Fill(130, 10, 28, 10);
        return root;
    }

    /// <summary>A tiny orbiter: a box body with two solar wings and a dish.</summary>
    static void Orbiter(Transform parent)
    {
        var icon = MarsUi.Empty("Orbiter", parent).At(0f, 0.5f, 64, 0, 1, 1);
        MarsUi.Box("WingLeft", icon.transform, MarsTemplates.Sky, 4).Centre(0.5f, 0.5f, -34, 0, 40, 22);
        MarsUi.Box("WingRight", icon.transform, MarsTemplates.Sky, 4).Centre(0.5f, 0.5f, 34, 0, 40, 22);
        MarsUi.Box("Body", icon.transform, MarsTemplates.Sun, 6).Centre(0.5f, 0.5f, 0, 0, 28, 30);
        MarsUi.Circle("Dish", icon.transform, Color.white, 22).Centre(0.5f, 0.5f, 0, 22, 22, 22);
    }
}
