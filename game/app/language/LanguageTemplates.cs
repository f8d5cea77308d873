/*
 * Builds the language-choice screen and its badge button in code and registers both as templates.
 * Register hands builder functions to the engine; Build creates the canvas and stores the controls
 * in the fields of its LanguageSelectionUI, and BuildItem does the same for one
 * LanguageSelectionItemUI. Buttons placed under the grid object need no position of their own,
 * because LanguageGrid sizes and places its active children on each LateUpdate.
 */
using Platform;
using Quillo.Common;

namespace Quillo.Mars.LanguageSelection;

/// <summary>
/// The language screen's templates ("mars-language-selection-ui-phone" and "mars-language-selection-ui") and
/// its button ("upd_language_selection_item_ui"): eight round language badges on cream tiles, two rows of four.
/// </summary>
public static class LanguageTemplates
{
    public const string LANGUAGE_SCREEN_ROOT = "LanguageSelectionScreen";
    public const string LANGUAGE_BUTTON_PREFIX = "LanguageButton_";

    public static void Register(Engine engine)
    {
        engine.Resources.RegisterTemplate(() => Build(phone: true), "mars-language-selection-ui-phone");
        engine.Resources.RegisterTemplate(() => Build(phone: false), "mars-language-selection-ui");
        engine.Resources.RegisterTemplate(BuildItem, LanguageSelectionUI.LANGUAGE_ITEM_PREFAB_NAME);
    }

    /// <summary>
    /// Both variants have the same hierarchy and object names; the flag changes only the title size
    /// and the measures of the grid.
    /// </summary>
    static GameObject Build(bool phone)
    {
        var root = MarsUi.Canvas(LANGUAGE_SCREEN_ROOT, SyncTemplates.SETUP_SCREEN_SORT_ORDER);
        var ui = root.AddComponent<LanguageSelectionUI>();
        var t = root.transform;
        SyncTemplates.Sky(t);
        SyncTemplates.Planet(t, "LanguagePlanet", 300).Centre(0f, 0f, 60, 40, 300, 300);

        var title = MarsUi.Text("LanguageTitle", t, "", phone ? 56 : 60, Color.white, MarsTemplates.TITLE_FONT).At(0.5f, 1f, 0, -34, 900, 80);
        // The label starts empty. Assigning Key looks the text up at once, and the component
        // refreshes it after a language change.
        title.AddComponent<LocalizationText>().Key = "language_selection_title";

        var grid = MarsUi.Empty("LanguageButtons", t).Centre(0.5f, 0.5f, 0, phone ? 22 : 20, phone ? 1080 : 1000, phone ? 380 : 460);
        var layout = grid.AddComponent<LanguageGrid>();
        // Four columns and two rows fit the parent: on a phone 4*250 + 3*16 = 1048 of 1080 across
        // and 2*172 + 16 = 360 of 380 down; otherwise 980 of 1000 and 440 of 460. A third row
        // would run over.
        layout.Columns = 4;
        layout.CellWidth = phone ? 250 : 230;
        layout.CellHeight = phone ? 172 : 210;
        layout.Spacing = phone ? 16 : 20;
        ui.languageSelectionParent = grid.transform;

        var done = SyncTemplates.Pill(t, "LanguageDoneButton", MarsTemplates.Leaf, 0.5f, 0f, 0, 36, 300, 92);
        // Relies on the pill having a direct child named exactly "Label".
        var label = done.transform.Find("Label")!.gameObject;
        label.AddComponent<LocalizationText>().Key = "language_done";
        ui.doneButton = done;
        ui.helpButton = SyncTemplates.Round(t, "LanguageHelpButton", MarsTemplates.Sky, 1, 1, -28, -28);
        SyncTemplates.HelpMark(ui.helpButton);
        ui.backButton = SyncTemplates.Round(t, "LanguageBackButton", MarsTemplates.Grape, 0, 1, 28, -28);
        SyncTemplates.BackArrow(ui.backButton);
        return root;
    }

    static GameObject BuildItem()
    {
        // This size is provisional: under a LanguageGrid, Arrange overwrites it with the cell
        // size, and the stretched tile follows. Icon and name hang from opposite edges, so the
        // cell height sets the gap between them.
        var root = MarsUi.Empty("LanguageButton", null).Size(230, 200);
        var item = root.AddComponent<LanguageSelectionItemUI>();
        var bg = UI.Panel("Tile", root, Color.white, 32);
        bg.rectTransform.Stretch();
        bg.borderWidth = 5;
        bg.borderColor = Color.white;
        item.bgImg = bg;
        item.enabledColor = MarsTemplates.Sun;
        item.disabledColor = MarsTemplates.Cream;
        var button = root.AddComponent<Button>();
        button.targetGraphic = bg;
        item.button = button;
        var icon = UI.Image("Icon", root, (Sprite?)null);
        icon.preserveAspect = true;
        icon.raycastTarget = false;
        icon.rectTransform.At(0.5f, 1f, 0, -10, 100, 100);
        item.iconImg = icon;
        var name = MarsUi.Text("LanguageName", root.transform, "", 32, MarsTemplates.Ink, MarsTemplates.TITLE_FONT).At(0.5f, 0f, 0, 8, 210, 50);
        item.nameTxt = name.GetComponent<Label>();
        return root;
    }
}

/// <summary>Lays its children out in rows of equal cells, centred, in sibling order.</summary>
public sealed class LanguageGrid : Behaviour
{
    public int Columns = 4;
    public float CellWidth = 230, CellHeight = 200, Spacing = 20;

    /// <summary>
    /// Arranging every frame picks up buttons that were added, removed or hidden without anyone
    /// having to tell the grid.
    /// </summary>
    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var children = new List<RectTransform>();
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i) is RectTransform rt && rt.gameObject.activeSelf) children.Add(rt);
        // Division rounded up: 5 children in 4 columns give (5 + 3) / 4 = 2 rows, and no children
        // give 0.
        int rows = (children.Count + Columns - 1) / Math.Max(1, Columns);
        float totalHeight = rows * CellHeight + (rows - 1) * Spacing;
        for (int i = 0; i < children.Count; i++)
        {
            int row = i / Columns, col = i % Columns;
            // A short last row is centred on its own width: with 6 children, row 1 holds min(4, 6
            // - 4) = 2.
            int inRow = Math.Min(Columns, children.Count - row * Columns);
            float rowWidth = inRow * CellWidth + (inRow - 1) * Spacing;
            var rt = children[i];
            rt.anchorMin = rt.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
            rt.pivot = new System.Numerics.Vector2(0.5f, 0.5f);
            rt.sizeDelta = new System.Numerics.Vector2(CellWidth, CellHeight);
            // Offsets run from the parent's centre to the cell's centre. Eight 230 by 210 cells
            // with spacing 20 get x = -375, -125, 125, 375 and y = 115, then -115.
            rt.anchoredPosition = new System.Numerics.Vector2(
                -rowWidth / 2 + CellWidth / 2 + col * (CellWidth + Spacing),
                totalHeight / 2 - CellHeight / 2 - row * (CellHeight + Spacing));
        }
    }
}
