using Platform;

namespace Quillo.Mars;

/// <summary>
/// The offline popup shared by the content sync and the login flow. Its events are shared: each user subscribes
/// just before showing it and unsubscribes in both handlers.
/// </summary>
public static class InternetNeededPopupHandler
{
    public static event Action? ConnectedToInternet;
    public static event Action? CloseClicked;

    public static InternetNeededPopupUI? internetNeededPopupUI;

    static InternetNeededPopupHandler() => Engine.RegisterStaticReset(() =>
    {
        ConnectedToInternet = null; CloseClicked = null; internetNeededPopupUI = null;
    });

    public static void ShowInternetNeededPopup(bool showBackButton)
    {
        RemoveInternetNeededPopupUI();
        var name = MarsMiscConstants.INTERNET_NEEDED_TO_PLAY_POPUP_PREFAB_NAME;
        var template = Resources.Load<Template>(name);
        if (template == null) { Log.Warning($"InternetNeededPopupHandler :: template '{name}' is missing"); return; }
        internetNeededPopupUI = EngineObject.Instantiate(template).GetComponent<InternetNeededPopupUI>();
        if (internetNeededPopupUI != null) internetNeededPopupUI.Init(showBackButton);
    }

    public static void OnInternetResolved(bool success)
    {
        RemoveInternetNeededPopupUI();
        if (success) ConnectedToInternet?.Invoke();
        else CloseClicked?.Invoke();
    }

    public static void RemoveInternetNeededPopupUI()
    {
        if (internetNeededPopupUI != null) EngineObject.Destroy(internetNeededPopupUI.gameObject);
        internetNeededPopupUI = null;
    }
}

/// <summary>The offline popup: checks the network every few seconds and offers a retry and, when allowed, a close.</summary>
public sealed class InternetNeededPopupUI : Behaviour
{
    public const float RECHECK_SECONDS = 3f;

    public Button? closeBtn;
    public Button? retryBtn;
    float m_fTimer;

    public void Init(bool showCloseButton)
    {
        if (closeBtn != null)
        {
            closeBtn.gameObject.SetActive(showCloseButton);
            closeBtn.onClick.RemoveAllListeners();
            if (showCloseButton) closeBtn.onClick.AddListener(OnCloseClicked);
        }
        if (retryBtn != null)
        {
            retryBtn.onClick.RemoveAllListeners();
            retryBtn.onClick.AddListener(OnRetryClicked);
        }
    }

    protected override void Update()
    {
        m_fTimer += Time.deltaTime;
        if (m_fTimer < RECHECK_SECONDS) return;
        m_fTimer = 0f;
        if (Helper.IsInternetConnected()) InternetNeededPopupHandler.OnInternetResolved(true);
    }

    public void OnRetryClicked()
    {
        AccountServices.Click();
        if (Helper.IsInternetConnected()) InternetNeededPopupHandler.OnInternetResolved(true);
    }

    public void OnCloseClicked()
    {
        AccountServices.Click();
        InternetNeededPopupHandler.OnInternetResolved(false);
    }

    public void InternetFound() => InternetNeededPopupHandler.OnInternetResolved(true);
}
