using Morvantil.Core;
using Morvantil.Core.Parental;
using Platform;

namespace Quillo.Mars.Feedback;

/// <summary>What the feedback popup calls back into, in slot order.</summary>
public interface IMarsFeedbackManager
{
    void OnSubmitFeedback(string feedbackText, string email);
    void OnCloseClicked();
}

/// <summary>Hosts the feedback popup, made per request: the gate (unless the caller passed one), the event and the post.</summary>
public sealed class MarsFeedbackManager : IMarsFeedbackManager
{
    public event Action<bool>? OnFeedbackFinished;

    bool m_bSkipParental;
    string m_strTemplateName = "";
    GameObject? m_refFeedbackGO;
    MarsFeedbackUIHandler? m_refFeedbackUI;
    MorvantilParentalManager? m_refParentalManager;
    string m_strFeedbackText = "", m_strEmail = "";
    /// <summary>The gate was answered for this popup: a retry after a failed send does not ask again.</summary>
    bool m_bGatePassed;
    bool m_bSending;

    public bool IsPopupShown => m_refFeedbackGO != null;
    public MarsFeedbackUIHandler? Popup => m_refFeedbackUI;

    public void ShowFeedbackUI(string templateName, string emailToPrefill, bool skipParental)
    {
        m_bSkipParental = skipParental;
        m_strTemplateName = templateName;
        if (m_refFeedbackGO != null)
        {
            Log.Warning("One instance of feedback is already loaded. Unload that, or let it finish it work before you call me again");
            return;
        }
        var template = Resources.Load<Template>(m_strTemplateName);
        if (template == null) { Log.Warning($"MarsFeedbackManager :: feedback template '{m_strTemplateName}' is missing"); return; }
        m_refFeedbackGO = EngineObject.Instantiate(template);
        m_refFeedbackUI = m_refFeedbackGO.GetComponent<MarsFeedbackUIHandler>();
        if (m_refFeedbackUI != null) m_refFeedbackUI.Initialize(this, emailToPrefill ?? "");
    }

    public void OnSubmitFeedback(string feedbackText, string email)
    {
        if (m_bSending) return;
        m_strFeedbackText = feedbackText;
        m_strEmail = email;
        if (m_bSkipParental || m_bGatePassed) { SendFeedback(); return; }
        if (m_refParentalManager != null) return;
        m_refParentalManager = new MorvantilParentalManager();
        m_refParentalManager.ParentalSolved += OnParentalSolved;
        m_refParentalManager.ParentalClosed += OnParentalClosed;
        m_refParentalManager.ShowParental(MarsMiscConstants.MARS_PARENTAL_UI_PREFAB_NAME, true, false, true);
    }

    void DropGate()
    {
        if (m_refParentalManager == null) return;
        m_refParentalManager.ParentalSolved -= OnParentalSolved;
        m_refParentalManager.ParentalClosed -= OnParentalClosed;
        m_refParentalManager = null;
    }

    void OnParentalSolved()
    {
        DropGate();
        m_bGatePassed = true;
        SendFeedback();
    }

    void OnParentalClosed() => DropGate();

    void SendFeedback()
    {
        MorvantilAnalyticsManager.Track("Feedback", new Dictionary<string, object?>
        {
            // The address and the words stay out of analytics; the post to the web API carries them.
            ["has_email"] = !string.IsNullOrEmpty(m_strEmail),
            ["feedback_length"] = m_strFeedbackText.Length,
        }, false);
        MorvantilAnalyticsManager.Flush();
        var api = MarsAPIManager.Instance;
        if (api == null)
        {
            Log.Warning("MarsFeedbackManager :: no web API client; the feedback is not posted");
            if (m_refFeedbackUI != null) m_refFeedbackUI.ShowSendFailed();
            return;
        }
        // The popup stays until the post's answer: a parent is told whether it went, and can try again.
        m_bSending = true;
        if (m_refFeedbackUI != null) m_refFeedbackUI.ShowSending();
        api.OnFeedbackAPIFinished += OnPosted;
        api.RequestSendFeedbackAPI(m_strEmail, m_strFeedbackText);
    }

    void OnPosted(bool success, string feedbackText)
    {
        if (feedbackText != m_strFeedbackText) return; // another popup's post
        if (MarsAPIManager.Instance != null) MarsAPIManager.Instance.OnFeedbackAPIFinished -= OnPosted;
        m_bSending = false;
        if (m_refFeedbackGO == null) return; // closed while it was sent
        if (!success)
        {
            if (m_refFeedbackUI != null) m_refFeedbackUI.ShowSendFailed();
            return;
        }
        RemovePopup();
        OnFeedbackFinished?.Invoke(true);
    }

    public void OnCloseClicked()
    {
        RemovePopup();
        OnFeedbackFinished?.Invoke(false);
    }

    void RemovePopup()
    {
        if (m_refFeedbackGO != null) EngineObject.Destroy(m_refFeedbackGO);
        m_refFeedbackGO = null;
        m_refFeedbackUI = null;
        if (MarsAppBrain.Instance != null) MarsAppBrain.Instance.RequestUnloadUnsedAssets();
    }
}

/// <summary>The feedback popup: the text, the e-mail (fixed when a logged-in address is given) and inline errors.</summary>
public sealed class MarsFeedbackUIHandler : Behaviour
{
    public const string EMAIL_ERROR_KEY = "feedback_error_email";
    public const string EMPTY_ERROR_KEY = "feedback_error_empty";

    public InputField? m_refFeedbackInputField;
    public InputField? m_refEmailInputField;
    public GameObject? m_refFeedbackErrorBorder;
    public GameObject? m_refEmailErrorBorder;
    public GameObject? m_refErrorHolder;
    public Label? m_refErrorText;

    IMarsFeedbackManager? m_refManager;

    protected override void Awake()
    {
        if (m_refFeedbackErrorBorder != null) m_refFeedbackErrorBorder.SetActive(false);
        if (m_refEmailErrorBorder != null) m_refEmailErrorBorder.SetActive(false);
        if (m_refErrorHolder != null) m_refErrorHolder.SetActive(false);
        if (m_refErrorText != null) m_refErrorText.AddDynamicLocalizationText();
    }

    public const string SENDING_KEY = "feedback_sending", SEND_ERROR_KEY = "feedback_error_send", SEND_KEY = "feedback_send", RETRY_KEY = "retry";

    Button? m_refSubmitButton;
    LocalizationText? m_refSubmitText;

    public void Initialize(IMarsFeedbackManager manager, string emailToPrefill)
    {
        m_refManager = manager;
        var submit = Helper.FindDeepChild(transform, "SubmitButton");
        m_refSubmitButton = submit != null ? submit.GetComponent<Button>() : null;
        m_refSubmitText = submit != null ? submit.GetComponentInChildren<LocalizationText>(true) : null;
        if (m_refEmailInputField == null) return;
        m_refEmailInputField.text = emailToPrefill;
        m_refEmailInputField.readOnly = emailToPrefill.Length > 0;
    }

    string FeedbackText => m_refFeedbackInputField?.text ?? "";
    string EmailText => m_refEmailInputField?.text ?? "";

    public void OnSubmitClicked()
    {
        bool empty = FeedbackText.Trim().Length == 0;
        bool invalidEmail = !Helper.VerifyEmailAddress(EmailText);
        if (empty || invalidEmail)
        {
            Log.Warning(empty ? "Feedback is empty" : "Email is in incorrect format");
            AccountServices.PlaySfx("feedback-email-error");
            ShowErrors(empty, invalidEmail);
            return;
        }
        Log.Info("Good to go");
        AccountServices.Click();
        m_refManager?.OnSubmitFeedback(FeedbackText, EmailText);
    }

    /// <summary>Both borders can show; the empty-text message wins the one error line.</summary>
    void ShowErrors(bool empty, bool invalidEmail)
    {
        if (invalidEmail && m_refErrorText != null) m_refErrorText.text = LanguageManager.GetUIContentFromKey(EMAIL_ERROR_KEY);
        if (m_refEmailErrorBorder != null) m_refEmailErrorBorder.SetActive(invalidEmail);
        if (empty && m_refErrorText != null) m_refErrorText.text = LanguageManager.GetUIContentFromKey(EMPTY_ERROR_KEY);
        if (m_refFeedbackErrorBorder != null) m_refFeedbackErrorBorder.SetActive(empty);
        if (m_refErrorHolder != null) m_refErrorHolder.SetActive(empty || invalidEmail);
    }

    void SetSubmit(string key, bool interactable)
    {
        if (m_refSubmitButton != null) m_refSubmitButton.interactable = interactable;
        if (m_refSubmitText != null) m_refSubmitText.Key = key;
    }

    /// <summary>While the post runs: the send button waits, and says so.</summary>
    public void ShowSending()
    {
        ShowErrors(false, false);
        SetSubmit(SENDING_KEY, false);
    }

    /// <summary>The post failed: the words stay, the error line says so, and the button offers a retry.</summary>
    public void ShowSendFailed()
    {
        ShowErrors(false, false);
        if (m_refErrorText != null) m_refErrorText.text = LanguageManager.GetUIContentFromKey(SEND_ERROR_KEY);
        if (m_refErrorHolder != null) m_refErrorHolder.SetActive(true);
        SetSubmit(RETRY_KEY, true);
    }

    public void OnCloseButtonClicked()
    {
        AccountServices.Click();
        m_refManager?.OnCloseClicked();
    }
}
