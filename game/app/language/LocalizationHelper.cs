using Platform;

namespace Quillo.Mars;

/// <summary>
/// Fills the static labels under its object once, when created: each label's key is the name of its object.
/// Labels in the ignore lists keep their text; a key without text leaves the label as it is.
/// </summary>
public sealed class LocalizationHelper : Behaviour
{
    public List<Label> m_lstTMPUGUIToIgnore = new();
    public List<TextMesh> m_lstTMPToIgnore = new();

    protected override void Awake()
    {
        foreach (var label in GetComponentsInChildren<Label>(true))
            if (!m_lstTMPUGUIToIgnore.Contains(label) && TextFor(label.gameObject.name) is { } text) label.text = text;
        foreach (var label in GetComponentsInChildren<TextMesh>(true))
            if (!m_lstTMPToIgnore.Contains(label) && TextFor(label.gameObject.name) is { } text) label.text = text;
    }

    string? TextFor(string key)
    {
        var text = LanguageManager.GetUIContentFromKey(key);
        if (text.Length > 0) return text;
        Log.Warning($"{name} :: LocalizationHelper :: No value found of key : {key} :: leaving it as is");
        return null;
    }
}
