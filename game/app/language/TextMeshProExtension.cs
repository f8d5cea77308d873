using Platform;
using Quillo.Mars;

/// <summary>Marks labels whose text the code sets: only their font follows the language.</summary>
public static class TextMeshProExtension
{
    /// <summary>
    /// Adds a dynamic localised-text component to the label's object, or, when it has one, makes it dynamic only
    /// when asked to override; then switches the label to the current font of its role.
    /// </summary>
    public static LocalizationText AddDynamicLocalizationText(this Label label, bool overrideDynamic = false)
    {
        var lt = label.GetComponent<LocalizationText>();
        if (lt == null)
        {
            lt = label.gameObject.AddComponent<LocalizationText>();
            lt.IsDynamic = true;
        }
        else if (overrideDynamic) lt.IsDynamic = true;
        lt.UpdateFonts();
        return lt;
    }

    /// <inheritdoc cref="AddDynamicLocalizationText(Label, bool)"/>
    public static LocalizationText3D AddDynamicLocalizationText(this TextMesh label, bool overrideDynamic = false)
    {
        var lt = label.GetComponent<LocalizationText3D>();
        if (lt == null)
        {
            lt = label.gameObject.AddComponent<LocalizationText3D>();
            lt.IsDynamic = true;
        }
        else if (overrideDynamic) lt.IsDynamic = true;
        lt.UpdateFonts();
        return lt;
    }
}
