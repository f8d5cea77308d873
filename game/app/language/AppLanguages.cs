namespace Quillo.Mars;

/// <summary>The languages of the app. The member name names the language's folder and appears in analytics and logs.</summary>
public enum AppLanguages { English = 0, Chinese = 1, Japanese = 2, Danish = 3, Russian = 4, Norwegian = 5, Korean = 6, Swedish = 7 }

/// <summary>One UI text of a language table.</summary>
public sealed class UIContentLangData
{
    public string Text = "";
    public override string ToString() => Text;
}

/// <summary>The settings asset "AppLanguageItems": the languages the app offers.</summary>
public sealed class LanguageItems
{
    public List<LanguageSelectionItem> languageSelectionItems = new();
}

/// <summary>One selectable language: its icon sprite, the UI-text key of its name, whether the language screen lists it, its units.</summary>
public sealed class LanguageSelectionItem
{
    public AppLanguages appLanguage;
    public string SpriteName = "";
    public string LanguageNameKey = "";
    public bool showOnSelection;
    public bool useMetric;
}
