using Morvantil.Core;
using Morvantil.Core.Parental;
using Platform;

namespace Quillo.Mars.LanguageSelection;

/// <summary>
/// The language selection flow behind the parental gate: at first run (gate without a way out) and from the
/// settings (gate with a close button, passed at once shortly after a solve). Applying a language switches the
/// UI texts and fonts at once; loading its content bundles is the caller's next step.
/// </summary>
public static class LanguageSelectionHandler
{
    public const string LANGUAGE_SELECTED_EVENT_NAME = "LanguageSelected";
    public const string LANGUAGE_SELECTED_PROPERTY = "language_selected";
    public const string CURRENT_LANGUAGE_SUPER_PROPERTY = "CurrentLanguage";

    /// <summary>(isBackClicked, isChanged), raised once per request.</summary>
    public static event Action<bool, bool>? OnLanguageSelectionCompleted;
    public static bool IsInitialSetup { get; private set; }
    static MorvantilParentalManager? parentalManager;
    static LanguageSelectionUI? languageSelectionUI;

    static LanguageSelectionHandler() => Engine.RegisterStaticReset(() =>
    {
        OnLanguageSelectionCompleted = null; IsInitialSetup = false; parentalManager = null; languageSelectionUI = null;
    });

    /// <summary>The open language screen, or null.</summary>
    public static LanguageSelectionUI? Screen => languageSelectionUI;

    public static void ShowLanguageSelection(bool isInitialSetup)
    {
        IsInitialSetup = isInitialSetup;
        if (!isInitialSetup)
        {
            ShowGate(showCloseButton: true, isSkipable: true);
            return;
        }
        if (GameConfig.GameConfigData.IsFirstTimeSetupDone)
        {
            OnLanguageSelectionCompleted?.Invoke(false, false);
            return;
        }
        ShowGate(showCloseButton: false, isSkipable: false);
    }

    static void ShowGate(bool showCloseButton, bool isSkipable)
    {
        var gate = new MorvantilParentalManager();
        parentalManager = gate;
        gate.ParentalSolved += OnParentalSolved;
        gate.ParentalClosed += OnParentalClosed;
        gate.ShowParental(MarsMiscConstants.MARS_PARENTAL_UI_PREFAB_NAME, showCloseButton, isSkipable, true);
    }

    static void DropGate()
    {
        if (parentalManager == null) return;
        parentalManager.ParentalSolved -= OnParentalSolved;
        parentalManager.ParentalClosed -= OnParentalClosed;
        parentalManager = null;
    }

    static void OnParentalClosed()
    {
        DropGate();
        OnLanguageSelectionCompleted?.Invoke(false, false);
    }

    static void OnParentalSolved()
    {
        DropGate();
        ShowScreen();
    }

    static void ShowScreen()
    {
        if (languageSelectionUI != null) EngineObject.Destroy(languageSelectionUI.gameObject);
        languageSelectionUI = null;
        var name = MarsMiscConstants.MARS_LANGUAGE_SELECTION_PREFAB_NAME;
        var template = Resources.Load<Template>(name);
        var go = template != null ? EngineObject.Instantiate(template) : null;
        languageSelectionUI = go?.GetComponent<LanguageSelectionUI>();
        if (languageSelectionUI == null)
        {
            // Without its screen the flow must still finish, or the setup would wait for ever.
            Log.Warning($"Language screen template '{name}' is missing; keeping {LanguageManager.CurrentLanguage}");
            if (go != null) EngineObject.Destroy(go);
            OnLanguageSelectionCompleted?.Invoke(false, false);
            return;
        }
        languageSelectionUI.Init(!GameConfig.GameConfigData.IsFirstTimeSetupDone);
    }

    /// <summary>Called by the screen's back (the current language) and done (the selected language) buttons.</summary>
    public static void OnLanguageSetupDone(bool isBackClicked, AppLanguages selected)
    {
        bool isChanged = selected != LanguageManager.CurrentLanguage;
        if (isChanged) OnLanguageChangeTo(selected);
        if (languageSelectionUI != null) EngineObject.Destroy(languageSelectionUI.gameObject);
        languageSelectionUI = null;
        OnLanguageSelectionCompleted?.Invoke(isBackClicked, isChanged);
    }

    /// <summary>Applies a language: stored configuration, UI texts, fonts, every localised label, then analytics.</summary>
    public static void OnLanguageChangeTo(AppLanguages language)
    {
        GameConfig.UdpateCurrentLanguage(language);
        LanguageManager.CurrentLanguage = language;
        LanguageManager.UpdateUIContent(language);
        FontUpdater.UpdateLanguageFonts(language);
        LanguageManager.PropagateLanguageUpdate();
        var name = language.ToString().ToLowerInvariant();
        MorvantilAnalyticsManager.Track(LANGUAGE_SELECTED_EVENT_NAME, new Dictionary<string, object?> { [LANGUAGE_SELECTED_PROPERTY] = name }, true);
        MorvantilAnalyticsManager.Register(CURRENT_LANGUAGE_SUPER_PROPERTY, name);
    }
}
