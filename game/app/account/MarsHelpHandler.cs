using Morvantil.Core.Parental;
using Platform;

namespace Quillo.Mars;

/// <summary>The help popup with the maker's support contacts; one at a time, a new one replaces the one shown.</summary>
public static class MarsHelpHandler
{
    public const string MARS_HELP_POPUP_UI_PREFAB_NAME_PHONE = "mars-help-ui-popup-phone";
    public const string MARS_HELP_POPUP_UI_PREFAB_NAME_IPAD = "mars-help-ui-popup-ipad";

    public static MarsHelpUI? m_refHelpUI;

    static MarsHelpHandler() => Engine.RegisterStaticReset(() => m_refHelpUI = null);

    public static string HelpTemplateName => Helper.GetAspectRatio() >= MarsMiscConstants.PHONE_ASPECT_RATIO
        ? MARS_HELP_POPUP_UI_PREFAB_NAME_PHONE : MARS_HELP_POPUP_UI_PREFAB_NAME_IPAD;

    public static void ShowHelpUI(bool a_bSkipParental, bool a_bOpenLinksOnClick)
    {
        OnCloseClicked();
        var name = HelpTemplateName;
        var template = Resources.Load<Template>(name);
        if (template == null) { Log.Warning($"MarsHelpHandler :: help template '{name}' is missing"); return; }
        m_refHelpUI = EngineObject.Instantiate(template).GetComponent<MarsHelpUI>();
        if (m_refHelpUI != null) m_refHelpUI.Init(a_bSkipParental, a_bOpenLinksOnClick);
    }

    public static void OnCloseClicked()
    {
        if (m_refHelpUI != null) EngineObject.Destroy(m_refHelpUI.gameObject);
        m_refHelpUI = null;
    }
}

/// <summary>The help popup: an e-mail and two telephone contacts, opened behind the parental gate unless told otherwise.</summary>
public sealed class MarsHelpUI : Behaviour
{
    public enum AfterParentalActions { None = -1, Email = 0, USPhone = 1, INPhone = 2, GoToStore = 3 }

    /// <summary>The popup's order once it asked for a gate: just below the gate, still above the login screen.</summary>
    public const int SORT_ORDER_UNDER_GATE = AccountTemplates.PARENTAL_SORT_ORDER - 1;

    public MorvantilParentalManager? m_refParentalManager;
    public Canvas? m_refHelpCanvas;
    public bool m_bSkipParenntal;
    public AfterParentalActions ActionToTakeAfterParental = AfterParentalActions.None;
    public bool m_bOpenLinksOnClick;

    public void Init(bool a_bSkipParental, bool a_bOpenLinksOnClick)
    {
        m_bSkipParenntal = a_bSkipParental;
        m_bOpenLinksOnClick = a_bOpenLinksOnClick;
    }

    public void OnCloseClicked()
    {
        AccountServices.Click();
        MarsHelpHandler.OnCloseClicked();
    }

    public void OnEmailClicked() => Choose(AfterParentalActions.Email);
    public void OnUSNumberClicked() => Choose(AfterParentalActions.USPhone);
    public void OnINNumberClicked() => Choose(AfterParentalActions.INPhone);

    void Choose(AfterParentalActions action)
    {
        if (!m_bOpenLinksOnClick) return;
        ActionToTakeAfterParental = action;
        if (m_bSkipParenntal) { Act(); return; }
        m_refParentalManager ??= new MorvantilParentalManager();
        m_refParentalManager.ParentalSolved += OnParentalSolved;
        m_refParentalManager.ParentalClosed += OnParentalClosed;
        m_refParentalManager.ShowParental(MarsMiscConstants.MARS_PARENTAL_UI_PREFAB_NAME, true, false, true);
        if (m_refHelpCanvas != null) m_refHelpCanvas.sortingOrder = SORT_ORDER_UNDER_GATE;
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
        Act();
    }

    void OnParentalClosed() => DropGate();

    void Act()
    {
        switch (ActionToTakeAfterParental)
        {
            case AfterParentalActions.Email: AccountServices.OpenLink(GameConfig.SupportEmail); break;
            case AfterParentalActions.USPhone: AccountServices.OpenLink(GameConfig.PhoneUS); break;
            case AfterParentalActions.INPhone: AccountServices.OpenLink(GameConfig.PhoneIN); break;
        }
    }
}
