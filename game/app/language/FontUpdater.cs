using Platform;

namespace Quillo.Mars;

/// <summary>The current language's fonts. Labels name their font; the font layer maps names to the language's font files.</summary>
public static class FontUpdater
{
    public static AppLanguages FontsLanguage { get; private set; } = AppLanguages.English;
    public static event Action? OnFontsUpdated;

    static FontUpdater() => Engine.RegisterStaticReset(() => { FontsLanguage = AppLanguages.English; OnFontsUpdated = null; });

    public static void UpdateLanguageFonts(AppLanguages currLangauge = AppLanguages.English)
    {
        FontsLanguage = currLangauge;
        OnFontsUpdated?.Invoke();
    }
}
