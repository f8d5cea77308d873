using System.Collections;
using System.Globalization;
using Platform;
using Quillo.Common;

namespace Quillo.Mars.ARKitMode;

/// <summary>
/// The viewer's screens: the safety advisory, the scan overlay and surface help, the too-close popup, the title
/// and message lines, the reset, home, snap and help buttons, the debug readouts and the helper voice-overs,
/// each of which plays at most once per run and ten times in all.
/// </summary>
public sealed class MarsARKitUIManager : Behaviour
{
    public const string START_POPUP_PHONE = "ARStartPopupUIPhone", START_POPUP_TABLET = "ARStartPopupUIiPad";
    public const string HELP_POPUP_PHONE = "ARHelpPopupUIPhone", HELP_POPUP_TABLET = "ARHelpPopupUIiPad";
    public const string TOO_CLOSE_POPUP = "ToCloseToModelPopup", SCAN_HELP_POPUP = "ARScanHelpPopup";
    /// <summary>The address whose signed-in user keeps the debug panel; empty means nobody does.</summary>
    public static string DeveloperEmail = "";

    public static MarsARKitUIManager? Instance { get; private set; }
    public static bool PlayedHelperAudio1, PlayedHelperAudio2, PlayedHelperTooCloseAudio, PlayedHelperResetAudio;
    static MarsARKitUIManager() => Engine.RegisterStaticReset(() =>
    {
        Instance = null;
        PlayedHelperAudio1 = PlayedHelperAudio2 = PlayedHelperTooCloseAudio = PlayedHelperResetAudio = false;
    });

    public GameObject? titleBG;
    public Label? titleText, messageText;
    public Button? resetButton, homeButton, snapButton, helpButton;
    public MarsARSelectSideView? marsARSelectionSideView;
    public MarsARTabModeUIView? tabModeUIView;
    public GameObject? tabViewsParent, popupsParent;
    bool isFirstModelLoaded;
    MarsARPopupView? activePopupView;
    GameObject? arScanHelpPopup;
    MarsARPopupView? arTooClosePopup;
    public GameObject? debugUIParent, inGameDebugConsole;
    public Label? modelDistanceVal, scaleTestSliderVal;
    public Slider? scaleSlider;
    public float ModelScaleFactor = 1f;

    public Transform? TabViewsParent => tabViewsParent != null ? tabViewsParent.transform : null;
    public float ScaleVal => scaleSlider != null ? scaleSlider.value : ModelScaleFactor;
    public bool IsFirstModelLoaded => isFirstModelLoaded;
    public MarsARPopupView? ActivePopupView => activePopupView;
    public MarsARPopupView? TooClosePopup => arTooClosePopup;
    public GameObject? ScanHelpPopup => arScanHelpPopup;

    static MarsARKitManager? Core => MarsARKitManager.Instance;
    static void Click() => AudioManager.Instance?.PlayGenericButtonClickAudio();
    static string T(string key) => LanguageManager.GetUIContentFromKey(key);

    protected override void Awake()
    {
        resetButton?.onClick.AddListener(OnResetClick);
        homeButton?.onClick.AddListener(OnHomeClick);
        snapButton?.onClick.AddListener(Click);
        helpButton?.onClick.AddListener(() => { Click(); LoadARHelpPopup(); });
        if (!IsDeveloper(SignedInEmail()))
        {
            if (debugUIParent != null) Destroy(debugUIParent);
            if (inGameDebugConsole != null) Destroy(inGameDebugConsole);
        }
        if (Instance == null) Instance = this; else Destroy(gameObject);
        scaleSlider?.onValueChanged.AddListener(OnSliderChanged);
    }

    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    static string? SignedInEmail() => Login.MarsLoginHandler.IsLoggedIn ? Login.MarsLoginHandler.UserEmail : null;

    /// <summary>Exact, case-sensitive match with a configured address; no address or no e-mail is never a match.</summary>
    public static bool IsDeveloper(string? email) => !string.IsNullOrEmpty(DeveloperEmail) && string.Equals(email, DeveloperEmail, StringComparison.Ordinal);

    protected override void Start()
    {
        ResetUI();
        LoadARStartPopup();
    }

    string PopupFor(string phone, string tablet) => Helper.GetAspectRatio() >= 1.6f ? phone : tablet;

    MarsARPopupView? OpenPopup(string template)
    {
        var t = Platform.Resources.Load<Template>(template);
        if (t == null || popupsParent == null) return null;
        return ((GameObject)Instantiate(t, popupsParent.transform)).GetComponent<MarsARPopupView>();
    }

    public void LoadARStartPopup()
    {
        Core?.PlaySFXAudio("pop_up_sfx");
        activePopupView = OpenPopup(PopupFor(START_POPUP_PHONE, START_POPUP_TABLET));
        if (activePopupView == null) return;
        activePopupView.UpdateTitleText(T("viewer_advisory_title"));
        activePopupView.UpdateMessageText(T("viewer_advisory_message"));
        activePopupView.UpdateYesBtnText(T("viewer_done"));
        Core?.PlayVOAudio("ar_popup1");
        activePopupView.Init(() =>
        {
            Core?.StopVOAudio();
            Click();
            activePopupView?.HidePopup();
            StartRoutine(StartScan());
        });
    }

    IEnumerator StartScan()
    {
        SetTitleText(T("viewer_scan_title"), true);
        LoadARScanHelpPopup(true);
        PlayARSurfaceScanHelper();
        SetHelpButton(true);
        yield return Wait.Seconds(2f);
        Core?.StartAR();
    }

    public void LoadARScanHelpPopup(bool doLoad)
    {
        if (doLoad)
        {
            var t = Platform.Resources.Load<Template>(SCAN_HELP_POPUP);
            if (t != null && popupsParent != null) arScanHelpPopup = (GameObject)Instantiate(t, popupsParent.transform);
        }
        else if (arScanHelpPopup != null) { Destroy(arScanHelpPopup); arScanHelpPopup = null; }
    }

    public void LoadARHelpPopup()
    {
        Core?.PlaySFXAudio("pop_up_sfx");
        activePopupView = OpenPopup(PopupFor(HELP_POPUP_PHONE, HELP_POPUP_TABLET));
        if (activePopupView == null) return;
        activePopupView.UpdateTitleText(T("viewer_help_title"));
        activePopupView.UpdateMessageText(T("viewer_help_message"));
        activePopupView.UpdateYesBtnText(T("viewer_done"));
        PlayHelperAuido2();
        helpButton?.transform.SetAsFirstSibling();
        homeButton?.transform.SetAsFirstSibling();
        activePopupView.Init(() => { Core?.StopVOAudio(); Click(); activePopupView?.HidePopup(); });
    }

    public void LoadTooClosePopup()
    {
        Core?.PlaySFXAudio("pop_up_sfx");
        arTooClosePopup = OpenPopup(TOO_CLOSE_POPUP);
        PlayHelperTooClose();
        arTooClosePopup?.Init();
        homeButton?.transform.SetAsLastSibling();
        if (Core != null) Core.toCloseToModel = true;
    }

    public void HideTooClosePopup()
    {
        Core?.StopVOAudio();
        if (Core != null && Core.toCloseToModel)
        {
            arTooClosePopup?.HidePopup();
            arTooClosePopup = null;
            Core.toCloseToModel = false;
        }
        homeButton?.transform.SetAsFirstSibling();
        titleBG?.transform.SetAsFirstSibling();
    }

    public void ModelLoaded()
    {
        if (!isFirstModelLoaded)
        {
            SetTitleText("", true);
            SetHelpButton(false);
            if (marsARSelectionSideView != null)
            {
                marsARSelectionSideView.SetupModelSelector(true);
                marsARSelectionSideView.OnModelSelectBtnClick();
            }
        }
        LoadARScanHelpPopup(false);
        tabModeUIView?.Reset();
        isFirstModelLoaded = true;
    }

    public void SelectedNewModel(string key)
    {
        var core = Core;
        if (core == null || string.Equals(key, core.modelKey, StringComparison.OrdinalIgnoreCase)) return;
        if (core.spwanedObject != null)
        {
            var holder = core.spwanedObject.transform;
            core.SpawnModel(key, holder.position + new System.Numerics.Vector3(0, 0.2f, 0), holder.rotation);
        }
        else core.SpawnModel(key, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
    }

    public void ModelSelected() { }

    public void SetTitleText(string text = "", bool doShow = true)
    {
        if (titleText != null) { titleText.gameObject.SetActive(doShow); titleText.text = text; }
        titleBG?.SetActive(!string.IsNullOrEmpty(text));
    }

    public void SetMessageText(string text = "", bool doShow = true)
    {
        if (messageText == null) return;
        messageText.text = text;
        // The line's card is its parent; it shows only with something to say.
        var card = messageText.transform.parent;
        if (card != null && card.gameObject != gameObject && card.name == "MessageCard") card.gameObject.SetActive(doShow && text.Length > 0);
        messageText.gameObject.SetActive(doShow);
    }

    public void SetResetButton(bool doShow) => resetButton?.gameObject.SetActive(doShow);

    public void SetHelpButton(bool doShow)
    {
        if (helpButton == null) return;
        helpButton.gameObject.SetActive(doShow);
        if (doShow) helpButton.transform.SetAsLastSibling();
    }

    public void SetModelSelectButton(bool doShow) => marsARSelectionSideView?.SetupModelSelector(doShow);
    public void SetTabButton(bool doShow) => tabModeUIView?.SetModeTabButton(doShow);
    public void ResetTabButtonsUI() => tabModeUIView?.Reset();
    public void ShowTabMode(float timeToWait = 0) => tabModeUIView?.OnModeTabOpenBtnClick(timeToWait);
    public void ClickOnARMode(ARMode mode) => Core?.OpenARMode(mode);
    public void AddModelListButtons(List<string> keys) => marsARSelectionSideView?.AddModelListButtons(keys);

    public void SetModelDistance(float d)
    {
        if (modelDistanceVal != null) modelDistanceVal.text = d == 0 ? "" : string.Format(CultureInfo.InvariantCulture, "sqrdDist : {0}", d);
    }

    public void ResetScaleSlider(float v) { ModelScaleFactor = v; SetSliderValue(v); }

    /// <summary>Sets the slider, which runs its change handler when the value moves.</summary>
    public void SetSliderValue(float v) { if (scaleSlider != null) scaleSlider.value = v; }

    void OnSliderChanged(float v)
    {
        ModelScaleFactor = v;
        if (scaleTestSliderVal != null) scaleTestSliderVal.text = string.Format(CultureInfo.InvariantCulture, "Scale : {0}", ScaleVal);
        Core?.ChangeScale(ScaleVal);
    }

    void OnResetClick()
    {
        Click();
        ResetUI();
        LoadARStartPopup();
        Core?.ResetARSession();
    }

    void OnHomeClick()
    {
        if (inGameDebugConsole != null) Destroy(inGameDebugConsole);
        Click();
        Core?.ExitARMode();
    }

    public void ResetUI()
    {
        Core?.StopVOAudio();
        AudioManager.Instance?.StopSFXAudio(true, "");
        SetModelDistance(0);
        SetTitleText("", true);
        SetMessageText("", true);
        isFirstModelLoaded = false;
        SetResetButton(false);
        SetHelpButton(false);
        tabModeUIView?.Reset();
        tabModeUIView?.SetModeTabButton(false);
        marsARSelectionSideView?.SetupModelSelector(false);
    }

    // ---------- helper voice-overs ----------

    public float PlayARSurfaceScanHelper() => PlayHelper("ARModeHelperAudio1", "ar_surfacescan", ref PlayedHelperAudio1);
    public float PlayHelperAuido2() => PlayHelper("ARModeHelperAudio2", "ar_popup2", ref PlayedHelperAudio2);
    public float PlayHelperTooClose() => PlayHelper("ARModeHelperTooCloseAudio", "ar_popuptooclose", ref PlayedHelperTooCloseAudio);
    public float PlayResetHelperTooClose() => PlayHelper("ARModeHelperResetAudio", "ar_reseticon", ref PlayedHelperResetAudio);

    static float PlayHelper(string prefKey, string clip, ref bool played)
    {
        int n = Prefs.GetInt(prefKey, 0);
        if (n > 9 || played) return 0;
        float length = Core?.PlayVOAudio(clip) ?? 0;
        Prefs.SetInt(prefKey, n + 1);
        played = true;
        return length;
    }
}

/// <summary>A popup of the viewer: a panel with a title, a message and up to two buttons, each good for one click.</summary>
public sealed class MarsARPopupView : Behaviour
{
    public GameObject? popupPanel;
    public Button? yesBtn, noBtn;
    public Label? titleText, messageText;

    public void Init(Action? yesAction = null, Action? noAction = null)
    {
        Wire(yesBtn, yesAction);
        Wire(noBtn, noAction);
        popupPanel?.SetActive(true);
    }

    static void Wire(Button? b, Action? action)
    {
        if (action == null || b == null) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(() => { b.onClick.RemoveAllListeners(); action(); });
    }

    public void HidePopup() => Destroy(gameObject);
    public void UpdateTitleText(string text) { if (titleText != null) titleText.text = text; }
    public void UpdateMessageText(string text) { if (messageText != null) messageText.text = text; }
    public void UpdateYesBtnText(string text) => SetFirstLabel(yesBtn, text);
    public void UpdateNoBtnText(string text) => SetFirstLabel(noBtn, text);

    static void SetFirstLabel(Button? b, string text)
    {
        if (b != null && b.GetComponentInChildren<Label>(true) is { } l) l.text = text;
    }
}
