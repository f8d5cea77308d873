using Platform;
using Quillo.Mars;
using Quillo.Mars.LanguageSelection;

namespace Mars.Tests;

/// <summary>What a parent does on the language and sync screens, for journeys.</summary>
public static class ContentSteps
{
    public static LanguageSelectionUI? LanguageScreen => LanguageSelectionHandler.Screen;
    public static QuilloMarsSyncUI? SyncScreen => QuilloMarsSyncHandler.quilloMarsSyncUI;

    /// <summary>On the language screen: taps the language (when given) and Done. True when the screen was up.</summary>
    public static bool WalkLanguageScreen(Harness h, AppLanguages? choose = null)
    {
        var screen = LanguageScreen;
        if (screen == null) return false;
        if (choose is { } language) h.TapChild(screen, LanguageTemplates.LANGUAGE_BUTTON_PREFIX + language);
        h.TapChild(screen, "LanguageDoneButton");
        return true;
    }

    /// <summary>On the sync screen's start panel: taps continue (or retry). True when it was up and showing it.</summary>
    public static bool ContinueSync(Harness h)
    {
        var screen = SyncScreen;
        if (screen == null || screen.syncStartPopup == null || !screen.syncStartPopup.activeSelf) return false;
        h.TapChild(screen, "SyncContinueButton");
        return true;
    }
}
