using System.Numerics;
using Morvantil.UI;
using Platform;
using Quillo.Common;

namespace Quillo.Mars;

/// <summary>The templates of the start-up, the home menu and the placeholder modes.</summary>
public static class MarsTemplates
{
    public const string ZELTO_SPLASH_TEMPLATE = "zelto-splash";
    public const string MENU_FONT = "MikadoBold";

    public static readonly Color SpaceDeep = Helper.GetColorFromHex("0B1033");
    public static readonly Color MarsOrange = Helper.GetColorFromHex("E8642C");
    public static readonly Color White = Color.white;

    static string T(string key) => LanguageManager.GetUIContentFromKey(key);

    public static void Register(Engine engine)
    {
        var r = engine.Resources;
        r.RegisterTemplate(BuildZeltoSplash, ZELTO_SPLASH_TEMPLATE);
        r.RegisterTemplate(BuildSplashOverlay, MarsMiscConstants.MARS_SPLASHSCREEN_OVERLAY_PREFAB_NAME);
        r.RegisterTemplate(() => BuildHomeMenu(phone: true), "mars-homescreen-ui-phone", "mars-homescreen-ui-phone-arkit");
        r.RegisterTemplate(() => BuildHomeMenu(phone: false), "mars-homescreen-ui-ipad", "mars-homescreen-ui-ipad-arkit");
        r.RegisterTemplate(BuildARWarningPopup, MarsMiscConstants.MARS_AR_WARNING_POPUP_PREFAB_NAME);
        r.RegisterTemplate(BuildCameraPermissionPopup, MarsMiscConstants.MARS_CAMERA_PERMISSION_DENIED_PREFAB_NAME);
    }

    public static GameObject BuildOverlayCanvas(Transform parent) => MarsUi.Canvas("OverlayCanvas", 90, parent);

    public static GameObject BuildHomeCanvas() => MarsUi.Canvas("HomeCanvas", 0);

    static GameObject BuildZeltoSplash()
    {
        var root = MarsUi.Canvas("ZeltoSplash", 100);
        var anim = root.AddComponent<SplashAnimation>();
        anim.Duration = 2.5f;
        return root;
    }

    public static GameObject BuildAppSplash()
    {
        var root = MarsUi.Canvas("AppSplash", 10);
        MarsUi.Label(root.transform, "AppTitle", T("app_title"), MENU_FONT, 120, White);
        return root;
    }

    static GameObject BuildSplashOverlay()
    {
        var root = MarsUi.Panel(null!, "SplashOverlay", SpaceDeep);
        MarsUi.Label(root.transform, "AppTitle", T("app_title"), MENU_FONT, 120, White);
        return root;
    }

    static GameObject BuildHomeMenu(bool phone)
    {
        var root = MarsUi.Panel(null!, phone ? "HomeMenuPhone" : "HomeMenuTablet", SpaceDeep);
        var handler = root.AddComponent<MarsHomescreenUIHandler>();
        MarsUi.Label(root.transform, "Title", T("app_title"), MENU_FONT, 110, White);
        MarsUi.Button(root.transform, "ExploreButton", MarsOrange, 40, handler.OnARClicked);
        MarsUi.Button(root.transform, "CodingButton", MarsOrange, 40, handler.OnCodingClicked);
        MarsUi.Button(root.transform, "MissionButton", MarsOrange, 40, handler.OnMissionMarsClicked);
        MarsUi.Button(root.transform, "TourButton", MarsOrange, 40, handler.OnTourModeClicked);
        MarsUi.Button(root.transform, "ArSpaceButton", MarsOrange, 40, handler.OnMarsArSpaceClicked);
        MarsUi.Button(root.transform, "HelpButton", MarsOrange, 40, handler.OnHelpButtonClicked);
        MarsUi.Button(root.transform, "SettingsButton", MarsOrange, 40, handler.OnSettingsButtonClicked);
        return root;
    }

    internal static void BuildPlaceholderModeScreen(string sceneName, string titleKey, MarsGameStates back)
    {
        var root = MarsUi.Canvas(sceneName + "Canvas", 5);
        var screen = root.AddComponent<MarsPlaceholderModeScreen>();
        screen.ReturnState = back;
        MarsUi.Label(root.transform, "ModeTitle", T(titleKey), MENU_FONT, 100, White);
        MarsUi.Label(root.transform, "ComingSoon", T("mode_coming_soon"), MENU_FONT, 60, White);
        MarsUi.Button(root.transform, "HomeButton", MarsOrange, 40, screen.OnHomeClicked);
    }

    static GameObject BuildARWarningPopup()
    {
        var root = MarsUi.Canvas("ARWarningPopup", 60);
        var handler = root.AddComponent<ARWarningHandler>();
        MarsUi.Label(root.transform, "WarningText", T("ar_warning_text"), MENU_FONT, 60, White);
        MarsUi.Button(root.transform, "OkayButton", MarsOrange, 40, handler.OnOkayClicked);
        return root;
    }

    static GameObject BuildCameraPermissionPopup()
    {
        var root = MarsUi.Canvas("CameraPermissionPopup", 60);
        var handler = root.AddComponent<MarsCameraPermissionDeniedUIHandler>();
        MarsUi.Label(root.transform, "PermissionText", T("camera_permission_text"), MENU_FONT, 60, White);
        MarsUi.Button(root.transform, "AllowButton", MarsOrange, 40, handler.OnAllowBtnClicked);
        MarsUi.Button(root.transform, "NotNowButton", MarsOrange, 40, handler.OnNotNowBtnClicked);
        return root;
    }
}
