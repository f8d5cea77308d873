using Platform;

namespace Quillo.Mars.LanguageSelection;

/// <summary>
/// The language selection flow. This build has no language screen yet: the flow completes at once, as it does for
/// a returning user, and the app stays in the stored language.
/// </summary>
public static class LanguageSelectionHandler
{
    /// <summary>(isBackClicked, isChanged), raised once per request.</summary>
    public static event Action<bool, bool>? OnLanguageSelectionCompleted;
    public static bool IsInitialSetup { get; private set; }

    static LanguageSelectionHandler() => Engine.RegisterStaticReset(() => { OnLanguageSelectionCompleted = null; IsInitialSetup = false; });

    public static void ShowLanguageSelection(bool isInitialSetup)
    {
        IsInitialSetup = isInitialSetup;
        if (isInitialSetup && !GameConfig.GameConfigData.IsFirstTimeSetupDone)
            Log.Info("LanguageSelectionHandler :: no language screen in this build; keeping " + LanguageManager.CurrentLanguage);
        OnLanguageSelectionCompleted?.Invoke(false, false);
    }
}
