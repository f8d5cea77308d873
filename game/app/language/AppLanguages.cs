namespace Quillo.Mars;

/// <summary>The languages of the app. The member name names the language's folder and appears in analytics.</summary>
public enum AppLanguages { English = 0, Chinese = 1, Japanese = 2, Danish = 3, Russian = 4, Norwegian = 5, Korean = 6, Swedish = 7 }

/// <summary>One UI text of a language table.</summary>
public sealed class UIContentLangData
{
    public string Text = "";
    public override string ToString() => Text;
}
