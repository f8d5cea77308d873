using System.Globalization;
using Platform;

namespace Quillo.Mars;

/// <summary>
/// The sync screen: a start panel that asks to download the language's content (or to retry after a failure)
/// and a progress panel with a bar while it runs.
/// </summary>
public sealed class QuilloMarsSyncUI : Behaviour
{
    public const string DOWNLOAD_SIZE_PLACEHOLDER = "[__DOWNLOADSIZE__]";

    public GameObject? syncStartPopup;
    public GameObject? syncingPopup;
    public GameObject? syncFailIconObj;
    public Label? syncingText;
    public Label? downloadingText;
    public Label? syncTitleText;
    public Label? syncDescriptionText;
    public Button? continueButton;
    public Button? helpButton;
    public Button? backButton;
    public Image? progressImageBar;

    public AppLanguages appLanguageFor;
    public Label? continueButtonText;
    public bool isAnimPlaying;
    public bool showBackButton;

    public void Init(AppLanguages appLanguage, bool showBack)
    {
        continueButtonText = continueButton != null ? continueButton.GetComponentInChildren<Label>(true) : null;
        SetKeyed(syncingText, "syncing_text");
        SetKeyed(downloadingText, "downloading_text");
        SetKeyed(syncTitleText, "sync_title");
        SetKeyed(syncDescriptionText, "sync_description");
        SetKeyed(continueButtonText, "continue");
        UpdateDescriptionsText();

        appLanguageFor = appLanguage;
        showBackButton = showBack;
        if (backButton != null)
        {
            backButton.gameObject.SetActive(showBack);
            Bind(backButton, OnBackClicked); // the progress panel always offers it
        }
        if (helpButton != null) Bind(helpButton, OnHelpClicked);
        if (continueButton != null) Bind(continueButton, OnContinueClicked);
        ShowSyncStartPopup(false);
        QuilloMarsSyncHandler.FetchSizes(() => { if (this != null && showsOffer) ShowSyncStartPopup(false); });
    }

    /// <summary>True while the start panel offers the download (not its failed form, not the progress).</summary>
    bool showsOffer;

    static void Bind(Button button, Action handler)
    {
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(handler);
    }

    static void SetKeyed(Label? label, string key)
    {
        if (label == null) return;
        label.AddDynamicLocalizationText();
        label.text = LanguageManager.GetUIContentFromKey(key);
    }

    static void SetText(Label? label, string key)
    {
        if (label != null) label.text = LanguageManager.GetUIContentFromKey(key);
    }

    public void ShowSyncStartPopup(bool isFailed)
    {
        showsOffer = !isFailed;
        SetText(syncTitleText, isFailed ? "syncing_failed_title_text" : "sync_title");
        SetText(syncDescriptionText, isFailed ? "syncing_failed_description_text" : "sync_description");
        SetText(continueButtonText, isFailed ? "retry" : "continue");
        UpdateDescriptionsText();
        if (backButton != null) backButton.gameObject.SetActive(showBackButton);
        if (helpButton != null) helpButton.gameObject.SetActive(true);
        syncStartPopup?.SetActive(true);
        syncingPopup?.SetActive(false);
        syncFailIconObj?.SetActive(isFailed);
        // Without the failure mark the title moves up into its place, so the card has no empty band on top.
        float up = isFailed ? 0f : FAIL_ICON_ROOM;
        if (syncTitleText != null) syncTitleText.rectTransform.anchoredPosition = new System.Numerics.Vector2(0, TITLE_Y + up);
        if (syncDescriptionText != null)
        {
            // The description keeps its bottom above the button and takes the room the title gave up.
            var rt = syncDescriptionText.rectTransform;
            descriptionHeight ??= rt.sizeDelta.Y;
            rt.anchoredPosition = new System.Numerics.Vector2(0, DESCRIPTION_Y + up);
            rt.sizeDelta = new System.Numerics.Vector2(rt.sizeDelta.X, descriptionHeight.Value + up);
        }
    }

    float? descriptionHeight;

    /// <summary>Where the start card's title and description sit under the failure mark, and the room the mark takes.</summary>
    public const float TITLE_Y = -116f, DESCRIPTION_Y = -196f, FAIL_ICON_ROOM = 72f;

    /// <summary>The progress panel. Its back stops the download: a slow host must never hold a child on this card.</summary>
    public void ShowSyncingPopup()
    {
        showsOffer = false;
        if (backButton != null) backButton.gameObject.SetActive(true);
        if (helpButton != null) helpButton.gameObject.SetActive(false);
        syncStartPopup?.SetActive(false);
        syncingPopup?.SetActive(true);
        ShowSyncProgress(0f);
    }

    /// <summary>
    /// Puts the download size of the app's language in place of the placeholder; a text without it stays as it is.
    /// With no size known the placeholder goes, with the brackets around it.
    /// </summary>
    public void UpdateDescriptionsText()
    {
        if (syncDescriptionText == null || !syncDescriptionText.text.Contains(DOWNLOAD_SIZE_PLACEHOLDER)) return;
        float size = GameConfig.GetBundlesDownlaodSize(LanguageManager.CurrentLanguage);
        syncDescriptionText.text = WithSize(LanguageManager.GetUIContentFromKey("sync_description"), size > 0 ? FormatMegabytes(size) : null);
    }

    static readonly System.Text.RegularExpressions.Regex BracketedPlaceholder =
        new(@"\s?[(（]\s*" + System.Text.RegularExpressions.Regex.Escape(DOWNLOAD_SIZE_PLACEHOLDER) + @"\s*[)）]|" + System.Text.RegularExpressions.Regex.Escape(DOWNLOAD_SIZE_PLACEHOLDER));

    /// <summary>The description with the size, or without the placeholder and its brackets when the size is not known.</summary>
    public static string WithSize(string description, string? size) =>
        size != null ? description.Replace(DOWNLOAD_SIZE_PLACEHOLDER, size) : BracketedPlaceholder.Replace(description, "");

    /// <summary>
    /// A size in megabytes with the current language's unit ("6.9 MB", "6,9 МБ") from the UI text "unit_megabytes":
    /// one decimal under 10, whole numbers above, and the decimal comma of the languages that write one.
    /// </summary>
    public static string FormatMegabytes(float megabytes)
    {
        var pattern = LanguageManager.GetUIContentFromKey("unit_megabytes");
        if (!pattern.Contains("{0}", StringComparison.Ordinal)) pattern = "{0} MB";
        megabytes = Math.Max(megabytes, 0.1f);
        var number = megabytes < 9.95f ? megabytes.ToString("0.0", CultureInfo.InvariantCulture) : MathF.Round(megabytes).ToString("0", CultureInfo.InvariantCulture);
        if (LanguageManager.CurrentLanguage is AppLanguages.Danish or AppLanguages.Norwegian or AppLanguages.Swedish or AppLanguages.Russian)
            number = number.Replace('.', ',');
        return string.Format(CultureInfo.InvariantCulture, pattern, number);
    }

    public void HideQuilloSyncUI() => Destroy(gameObject);

    public void ShowSyncProgress(float progress)
    {
        if (progressImageBar != null) progressImageBar.fillAmount = Math.Clamp(progress, 0f, 1f);
    }

    public void AfterDownloadComplete(bool success)
    {
        if (success) StartRoutine(SuccessSequence());
        else ShowSyncStartPopup(true);
    }

    System.Collections.IEnumerator SuccessSequence()
    {
        SetText(syncTitleText, "syncing_success_title_text");
        SetText(syncDescriptionText, "syncing_success_description_text");
        while (isAnimPlaying) yield return Wait.EndOfFrame;
        yield return StartRoutine(EndStep());
        QuilloMarsSyncHandler.OnQuilloMarsSyncDone(true, false);
    }

    System.Collections.IEnumerator EndStep()
    {
        isAnimPlaying = true;
        yield return null;
        isAnimPlaying = false;
    }

    static void Click()
    {
        var audio = AudioManager.Instance;
        if (audio != null) audio.PlayGenericButtonClickAudio();
    }

    public void OnContinueClicked()
    {
        Click();
        SetText(syncTitleText, "syncing_title");
        SetText(syncDescriptionText, "syncing_description");
        if (AssetBundleManager.Instance.CheckIfAllAssetsDownloadForLanguage(appLanguageFor))
        {
            Log.Info($"[CheckIfAllAssetsDownloadForLanguage] : all downloaded for language {appLanguageFor}");
            QuilloMarsSyncHandler.StartSync(appLanguageFor, true);
        }
        else QuilloMarsSyncHandler.StartSync(appLanguageFor, false);
    }

    public void OnHelpClicked()
    {
        Click();
        MarsHelpHandler.ShowHelpUI(true, false);
    }

    public void OnBackClicked()
    {
        Click();
        QuilloMarsSyncHandler.BackOut();
    }
}
