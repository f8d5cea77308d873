/*
 * Turns the languages in LanguageManager.languageItems into a row of buttons and reports the
 * player's choice to LanguageSelectionHandler. The handler creates the screen and calls Init,
 * which fills the parent with buttons and gives each one a reference back to the screen. A click
 * on a language button returns through that reference and only moves the highlight. The language
 * itself changes when done passes the selection to OnLanguageSetupDone, which also destroys the
 * screen.
 */
using Platform;

namespace Quillo.Mars.LanguageSelection;

/// <summary>The language screen: one button per selectable language, with help, back (not at first run) and done.</summary>
public sealed class LanguageSelectionUI : Behaviour
{
    public const string LANGUAGE_ITEM_PREFAB_NAME = "upd_language_selection_item_ui";

    public Transform? languageSelectionParent;
    public Button? backButton;
    public Button? helpButton;
    public Button? doneButton;

    /// <summary>
    /// Runs parallel to buttons: the same index is the same language. Init appends without
    /// clearing, so it expects to run once per screen.
    /// </summary>
    public readonly List<LanguageSelectionItem> items = new();
    public readonly List<LanguageSelectionItemUI> buttons = new();
    /// <summary>
    /// Stays null when the current language has no button, for example because its showOnSelection
    /// is false.
    /// </summary>
    public LanguageSelectionItemUI? selectedItem;

    public void Init(bool firstTimeSetup)
    {
        var template = Resources.Load<Template>(LANGUAGE_ITEM_PREFAB_NAME);
        var list = LanguageManager.languageItems?.languageSelectionItems;
        if (template != null && list != null && languageSelectionParent != null)
        {
            foreach (var item in list)
            {
                if (item == null || !item.showOnSelection) continue;
                var go = Instantiate(template, languageSelectionParent);
                var button = go.GetComponent<LanguageSelectionItemUI>();
                // Dropped before either list is touched, so items and buttons stay in step.
                if (button == null) { Destroy(go); continue; }
                button.Init(this, item);
                items.Add(item);
                buttons.Add(button);
                // The button has already coloured itself by the same test in its own Init, so only
                // the reference is recorded here.
                if (item.appLanguage == LanguageManager.CurrentLanguage) selectedItem = button;
            }
        }
        else Log.Warning("LanguageSelectionUI :: no language buttons: the button template or the language list is missing");

        // Arranged after the loop, once the buttons are all in the parent.
        var grid = languageSelectionParent != null ? languageSelectionParent.GetComponent<LanguageGrid>() : null;
        if (grid != null) grid.Arrange();

        if (backButton != null)
        {
            backButton.gameObject.SetActive(!firstTimeSetup);
            Bind(backButton, OnBackClicked);
        }
        if (helpButton != null) Bind(helpButton, OnHelpClicked);
        if (doneButton != null) Bind(doneButton, OnDoneClicked);
    }

    static void Bind(Button button, Action handler)
    {
        // Clearing first keeps a second bind from running the handler twice per click.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(handler);
    }

    /// <summary>
    /// With Danish selected, a click on Korean gives Danish its disabledColor and Korean its
    /// enabledColor; a click on Danish again returns at once.
    /// </summary>
    public void SelectedLanguageItem(LanguageSelectionItemUI item)
    {
        if (item == selectedItem) return;
        if (selectedItem != null) selectedItem.SetAsSelected(false);
        selectedItem = item;
        item.SetAsSelected(true);
    }

    static void Click()
    {
        var audio = AudioManager.Instance;
        if (audio != null) audio.PlayGenericButtonClickAudio();
    }

    public void OnHelpClicked()
    {
        Click();
        MarsHelpHandler.ShowHelpUI(true, false);
    }

    public void OnBackClicked()
    {
        Click();
        // Passing the current language makes the handler's isChanged false, so nothing is reloaded
        // and completion is raised with (true, false).
        LanguageSelectionHandler.OnLanguageSetupDone(true, LanguageManager.CurrentLanguage);
    }

    /// <summary>Done with no button selected keeps the current language.</summary>
    public void OnDoneClicked()
    {
        Click();
        // With English current and Japanese selected, the handler applies Japanese and raises
        // (false, true); an unchanged selection raises (false, false).
        var language = selectedItem != null ? selectedItem.AppLanguage : LanguageManager.CurrentLanguage;
        LanguageSelectionHandler.OnLanguageSetupDone(false, language);
    }
}

/// <summary>One language button: icon, the language's own name and a background that shows the selection.</summary>
public sealed class LanguageSelectionItemUI : Behaviour
{
    public Color disabledColor = Color.white;
    public Color enabledColor = Color.white;
    public Button? button;
    public Image? iconImg;
    public Image? bgImg;
    public Label? nameTxt;

    LanguageSelectionItem? item;
    LanguageSelectionUI? screen;

    /// <summary>
    /// English until Init has supplied an item.
    /// </summary>
    public AppLanguages AppLanguage => item?.appLanguage ?? AppLanguages.English;
    public LanguageSelectionItem? Item => item;

    public void Init(LanguageSelectionUI owner, LanguageSelectionItem languageItem)
    {
        item = languageItem;
        screen = owner;
        gameObject.name = LanguageTemplates.LANGUAGE_BUTTON_PREFIX + languageItem.appLanguage;
        if (button != null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(OnClicked);
        }
        if (iconImg != null)
        {
            var sprite = Resources.Load<Sprite>(languageItem.SpriteName);
            // A missing sprite leaves the icon that the template came with.
            if (sprite == null) Log.Warning($"Language icon '{languageItem.SpriteName}' is missing");
            else iconImg.sprite = sprite;
        }
        if (nameTxt != null)
        {
            nameTxt.AddDynamicLocalizationText(false);
            // Looked up in the current language's table, then in English; a key in neither gives
            // an empty label.
            nameTxt.text = LanguageManager.GetUIContentFromKey(languageItem.LanguageNameKey);
        }
        SetAsSelected(languageItem.appLanguage == LanguageManager.CurrentLanguage);
    }

    public void OnClicked()
    {
        if (screen != null) screen.SelectedLanguageItem(this);
    }

    public void SetAsSelected(bool selected)
    {
        if (bgImg != null) bgImg.color = selected ? enabledColor : disabledColor;
    }
}
