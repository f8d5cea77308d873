using Platform;
using Quillo.Common;

namespace Quillo.Mars.Mission;

/// <summary>
/// The twelve popup templates of the mission game's popup host, each with the children its view looks up
/// ("TitleText", "MessageText", "ConfirmButton", "RejectButton"; the inventory's "CloseButton" and
/// "InventoryScrollView"). The phone shape is a wide, low card; the tablet shape a taller one.
/// </summary>
public static class MissionPopupTemplates
{
    const string TITLE_FONT = MarsTemplates.TITLE_FONT, BODY_FONT = MarsTemplates.BODY_FONT;
    static readonly Color White = Color.white;

    /// <summary>What a text popup carries: its accent, the title key shown until a caller sets a title, and its buttons.</summary>
    /// <summary><paramref name="RejectIsMain"/>: the reject is the safe, main choice (green, first) and the confirm the quiet one.</summary>
    sealed record Spec(string Name, Color Accent, string TitleKey, string MessageKey, string? ConfirmKey, Color ConfirmColour, string? RejectKey, bool RejectIsMain = false);

    static readonly Spec[] TextPopups =
    {
        new("mission-exit-popup", MarsTemplates.Sky, "exit_mission_title", "exit_mission_description", "mission_popup_continue", MarsTemplates.Leaf, "mission_popup_leave"),
        new("mission-success-popup", MarsTemplates.Leaf, "mission_success", "", "mission_popup_next", MarsTemplates.Leaf, null),
        new("mission-failure-popup", MarsTemplates.MarsOrange, "mission_failure_title", "", "mission_popup_replay", MarsTemplates.Leaf, "mission_popup_skip"),
        new("mission-objective-popup", MarsTemplates.Grape, "mission_objective_title", "", "got_it", MarsTemplates.Leaf, null),
        new("mission-start-popup", MarsTemplates.Sky, "mission_start_title", "", "mission_popup_start", MarsTemplates.Leaf, null),
        new("mission-normal-popup", MarsTemplates.Sky, "control_center", "", "got_it", MarsTemplates.Leaf, null),
        new("mission-normal-popup-with-next", MarsTemplates.Sky, "control_center", "", "mission_popup_next", MarsTemplates.Leaf, null),
        // Keeping on exploring is the easy choice; starting again throws a finished story away.
        new("missions-end-popup", MarsTemplates.Sun, "missions_end_title", "missions_end_description", "mission_popup_restart", MarsTemplates.Ink, "mission_popup_close", RejectIsMain: true),
    };

    public static void Register(Engine engine)
    {
        var r = engine.Resources;
        foreach (var spec in TextPopups)
        {
            var s = spec;
            r.RegisterTemplate(() => BuildTextPopup(s), s.Name);
        }
        r.RegisterTemplate(BuildInventoryPopup, "inventory-popup");
        r.RegisterTemplate(() => BuildTabletPopup("mission-ipad-popup", "mission_ipad_first_title", "mission_ipad_first_description"), "mission-ipad-popup");
        r.RegisterTemplate(() => BuildTabletPopup("mission-ipad-popup-2", "mission_ipad_second_title", "mission_ipad_second_description"), "mission-ipad-popup-2");
        r.RegisterTemplate(() => BuildTabletPopup("jorvelle-ipad-popup", "jorvelle_ipad_title", "jorvelle_ipad_description"), "jorvelle-ipad-popup");
    }

    static bool Wide => MarsGameUIManager.IsWide;

    /// <summary>A label whose default text follows the language until a caller writes its own text into it.</summary>
    static GameObject KeyedText(Transform parent, string name, string key, float size, Color color, string font)
    {
        var go = MarsUi.Text(name, parent, "", size, color, font);
        var label = go.GetComponent<Label>()!;
        label.richText = false;
        label.autoSize = true;
        label.fontSizeMin = Math.Max(14, size * 0.55f);
        label.fontSizeMax = size;
        if (key.Length > 0) go.AddComponent<LocalizationText>().Key = key;
        return go;
    }

    static GameObject Root(string name)
    {
        var root = MarsUi.Empty(name, null);
        ((RectTransform)root.transform).Anchor(0, 0, 1, 1);
        return root;
    }

    static GameObject Card(Transform root, Color accent, float w, float h)
    {
        var card = MarsUi.Box("Card", root, MarsTemplates.SpaceGlow, 36, 5, accent).Centre(0.5f, 0.5f, 0, 0, w, h);
        MarsUi.Box("Accent", card.transform, accent, 30).At(0.5f, 1, 0, -14, w - 28, 16);
        return card;
    }

    static GameObject PillButton(Transform parent, string name, string key, Color colour, float ax, float x, float w)
    {
        var b = MarsUi.Button(name, parent, colour, 34, () => { }, 4, White).Centre(ax, 0, x, 66, w, 92);
        KeyedText(b.transform, "Label", key, 30, White, TITLE_FONT).Fill(14, 4, 14, 4);
        return b;
    }

    static GameObject BuildTextPopup(Spec s)
    {
        bool wide = Wide;
        float w = wide ? 760 : 720, h = wide ? 430 : 500;
        var root = Root(s.Name);
        root.AddComponent<PopupView>();
        var card = Card(root.transform, s.Accent, w, h);
        KeyedText(card.transform, "TitleText", s.TitleKey, 40, MarsTemplates.Peach, TITLE_FONT).At(0.5f, 1, 0, -44, w - 80, 70);
        KeyedText(card.transform, "MessageText", s.MessageKey, 28, White, BODY_FONT).Fill(50, 130, 50, 120);
        if (s.RejectKey != null)
        {
            PillButton(card.transform, "RejectButton", s.RejectKey, s.RejectIsMain ? MarsTemplates.Leaf : MarsTemplates.Ink, 0.27f, 0, w * 0.4f);
            if (s.ConfirmKey != null) PillButton(card.transform, "ConfirmButton", s.ConfirmKey, s.ConfirmColour, 0.73f, 0, w * 0.4f);
        }
        else if (s.ConfirmKey != null) PillButton(card.transform, "ConfirmButton", s.ConfirmKey, s.ConfirmColour, 0.5f, 0, w * 0.5f);
        return root;
    }

    static GameObject BuildInventoryPopup()
    {
        bool wide = Wide;
        float w = wide ? 900 : 820, h = wide ? 560 : 700;
        var root = Root("inventory-popup");
        root.AddComponent<InventoryUIPopupView>();
        var card = Card(root.transform, MarsTemplates.MarsOrange, w, h);
        KeyedText(card.transform, "TitleText", "inventory_title", 40, MarsTemplates.Peach, TITLE_FONT).At(0.5f, 1, 0, -44, w - 260, 70);
        var close = MarsUi.Button("CloseButton", card.transform, MarsTemplates.MarsOrange, 40, () => { }, 4, White).At(1, 1, -24, -24, 80, 80);
        ((RectTransform)close.transform).pivot = new System.Numerics.Vector2(1, 1);
        var cross = MarsUi.Empty("Cross", close.transform).Centre(0.5f, 0.5f, 0, 0, 1, 1);
        MarsUi.Box("A", cross.transform, White, 4).Centre(0.5f, 0.5f, 0, 0, 44, 9).transform.localRotation = Vec.Euler(0, 0, 45);
        MarsUi.Box("B", cross.transform, White, 4).Centre(0.5f, 0.5f, 0, 0, 44, 9).transform.localRotation = Vec.Euler(0, 0, -45);
        var list = UI.ScrollView("InventoryScrollView", card.transform, vertical: true, spacing: 12);
        ((RectTransform)list.transform.parent!.parent!).Stretch(40, 40, 40, 130);
        list.gameObject.name = "InventoryScrollView";
        KeyedText(card.transform, "EmptyText", "inventory_empty", 28, new Color(1, 1, 1, 0.7f), BODY_FONT).Fill(60, 60, 60, 150);
        return root;
    }

    static GameObject BuildTabletPopup(string name, string titleKey, string messageKey)
    {
        bool wide = Wide;
        float w = wide ? 820 : 760, h = wide ? 500 : 640;
        var root = Root(name);
        root.AddComponent<IpadPopupVIew>();
        // A tablet computer lying on the card: frame, screen and the note shown on it.
        var card = Card(root.transform, MarsTemplates.Sky, w, h);
        var tablet = MarsUi.Box("Tablet", card.transform, MarsTemplates.Ink, 30, 6, White).Centre(0.5f, 0.5f, 0, 40, w - 120, h - 220);
        var screen = MarsUi.Box("Screen", tablet.transform, Helper.GetColorFromHex("0E2A47"), 18).Fill(22, 22, 22, 22);
        KeyedText(screen.transform, "TitleText", titleKey, 34, MarsTemplates.Sun, TITLE_FONT).At(0.5f, 1, 0, -18, w - 200, 60);
        KeyedText(screen.transform, "MessageText", messageKey, 26, White, BODY_FONT).Fill(30, 20, 30, 90);
        PillButton(card.transform, "ConfirmButton", "got_it", MarsTemplates.Leaf, 0.5f, 0, w * 0.45f);
        return root;
    }
}
