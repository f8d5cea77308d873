using Platform;

namespace Quillo.Mars;

/// <summary>The help popup with the support contacts. This build logs the request; the popup comes with the support work.</summary>
public static class MarsHelpHandler
{
    public const string MARS_HELP_POPUP_UI_PREFAB_NAME_PHONE = "mars-help-ui-popup-phone";
    public const string MARS_HELP_POPUP_UI_PREFAB_NAME_IPAD = "mars-help-ui-popup-ipad";

    public static int RequestCount { get; private set; }

    static MarsHelpHandler() => Engine.RegisterStaticReset(() => RequestCount = 0);

    public static void ShowHelpUI(bool a_bSkipParental, bool a_bOpenLinksOnClick)
    {
        RequestCount++;
        Log.Info($"MarsHelpHandler :: ShowHelpUI :: skipParental {a_bSkipParental} :: openLinksOnClick {a_bOpenLinksOnClick} :: not built yet");
    }
}
