using Platform;

namespace Quillo.Mars;

/// <summary>
/// Keeps a UI label in the current language: switches its font to the current font of the role it was designed
/// with whenever the fonts change and, unless dynamic, fills its text from a UI-text key and refreshes it after
/// a language change. A dynamic label's text is set by code; only its font follows the language.
/// </summary>
public sealed class LocalizationText : Behaviour
{
    public string key = "";
    public bool isDynamic;
    /// <summary>The label's font name when the component was created; it fixes the label's font role.</summary>
    public string defaultFontName = "";

    Label? label;
    bool followsFonts, followsLanguage;

    public string Key
    {
        get => key;
        set { key = value ?? ""; UpdateTextValue(); }
    }

    public bool IsDynamic { get => isDynamic; set => isDynamic = value; }

    public float fontSize { set { if (FindLabel() is { } l) l.fontSize = value; } }

    Label? FindLabel()
    {
        if (label == null || label.gameObject != gameObject) label = GetComponent<Label>();
        return label;
    }

    protected override void Awake()
    {
        var l = FindLabel();
        if (!isDynamic) UpdateTextValue();
        if (l != null && defaultFontName.Length == 0) defaultFontName = l.fontName.Length > 0 ? l.fontName : l.font?.name ?? "";
    }

    protected override void OnEnable()
    {
        FontUpdater.OnFontsUpdated += SwitchFont;
        followsFonts = true;
        if (!isDynamic)
        {
            LanguageManager.OnLanguageUpdated += UpdateTextValue;
            followsLanguage = true;
        }
        SwitchFont();
    }

    protected override void OnDisable()
    {
        if (followsFonts) FontUpdater.OnFontsUpdated -= SwitchFont;
        if (followsLanguage) LanguageManager.OnLanguageUpdated -= UpdateTextValue;
        followsFonts = followsLanguage = false;
    }

    public void UpdateFonts()
    {
        FindLabel();
        SwitchFont();
    }

    void SwitchFont()
    {
        var l = FindLabel();
        if (l == null) return;
        if (l.font != null || l.fontName.Length > 0)
            l.font = FontUpdater.Current(FontUpdater.RoleOf(defaultFontName) ?? FontUpdater.MikadoRegular);
        // Other scripts are laid out with the font's own line height; 1 is the neutral spacing. English keeps
        // its designed spacing, and a spacing made neutral stays so.
        if (LanguageManager.CurrentLanguage != AppLanguages.English) l.lineSpacing = 1f;
    }

    void UpdateTextValue()
    {
        if (string.IsNullOrEmpty(key)) return;
        var text = LanguageManager.GetUIContentFromKey(key);
        if (text.Length == 0)
        {
            Log.Warning($"[LocalizationText] : GO name : {name} - No value found for key : {key} :: leaving it as is");
            return;
        }
        if (FindLabel() is { } l) l.text = text;
    }
}
