/*
 * Keeps the text and font of a TextMesh in step with the app's language. Awake fills the text and
 * records the designed font name; from OnEnable to OnDisable the component listens for font
 * changes and, unless dynamic, for language changes. SwitchFont derives the font from the recorded
 * name, while UpdateTextValue looks the text up by key.
 */
using Platform;

namespace Quillo.Mars;

/// <summary>
/// The 3D-label counterpart of <see cref="LocalizationText"/>. A 3D label is designed with a font file; the
/// Jura and display roles are not kept in 3D and take the current regular rounded font.
/// </summary>
public sealed class LocalizationText3D : Behaviour
{
    public string key = "";
    public bool isDynamic;
    /// <summary>The label's font name when the component was created; it fixes the label's font role.</summary>
    public string defaultFontName = "";

    TextMesh? label;
    /// <summary>
    /// Record which subscriptions OnEnable really made, because isDynamic can change before
    /// OnDisable has to undo them.
    /// </summary>
    bool followsFonts, followsLanguage;

    public string Key
    {
        get => key;
        // Null becomes an empty key. The lookup runs at once, even on a dynamic label.
        set { key = value ?? ""; UpdateTextValue(); }
    }

    public bool IsDynamic { get => isDynamic; set => isDynamic = value; }

    public int fontSize { set { if (FindLabel() is { } l) l.fontSize = value; } }

    TextMesh? FindLabel()
    {
        if (label == null || label.gameObject != gameObject) label = GetComponent<TextMesh>();
        return label;
    }

    protected override void Awake()
    {
        var l = FindLabel();
        if (!isDynamic) UpdateTextValue();
        // A name set beforehand wins. The name has to be taken before SwitchFont replaces the
        // font, since it then no longer tells the designed role.
        if (l != null && defaultFontName.Length == 0) defaultFontName = l.font?.name ?? "";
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
        // Font changes raised while the component was disabled went unheard, so the current font
        // is applied now.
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
        Log.Info($"b4 - GOName : {name}, key : {key}, Font Name : {l.font?.name}, def : {defaultFontName}");
        if (l.font != null)
        {
            var role = FontUpdater.RoleOf(defaultFontName);
            // A font name without a known role also falls back to the regular font.
            if (role is null or FontUpdater.JuraBold or FontUpdater.EthnocentricRegular) role = FontUpdater.MikadoRegular;
            l.font = FontUpdater.Current(role);
        }
        Log.Info($"at - GOName : {name}, key : {key}, Font Name : {l.font?.name}");
    }

    void UpdateTextValue()
    {
        if (string.IsNullOrEmpty(key)) return;
        var text = LanguageManager.GetUIContentFromKey(key);
        // An empty result means the key has no text, so the label keeps what it shows.
        if (text.Length == 0)
        {
            Log.Warning($"[LocalizationText3D] : GO name : {name} - No value found for key : {key} :: leaving it as is");
            return;
        }
        if (FindLabel() is { } l) l.text = text;
    }
}
