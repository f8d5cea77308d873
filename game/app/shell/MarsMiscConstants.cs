namespace Quillo.Mars;

/// <summary>
/// Names of UI templates, scenes and one preference key. Most templates have a phone variant, chosen when the
/// screen is at least 1.6 times as wide as it is high, and a tablet variant otherwise; the ratio is read anew
/// on every lookup so a resized window gets the right one.
/// </summary>
public static class MarsMiscConstants
{
    public const float PHONE_ASPECT_RATIO = 1.6f;

    public const string MARS_GLOBE_CHECK_PREFAB_NAME = "mars-globe-check";
    public const string MARS_SPLASHSCREEN_SCENE_NAME = "MarsSplashscreen";
    public const string MARS_APP_SETUP_SCENE_NAME = "MarsAppSetup";
    public const string MARS_CAMERA_PERMISSION_SCENE_NAME = "MarsCameraPermission";
    public const string MARS_HOMESCREEN_SCENE_NAME = "MarsHomescreen";
    public const string MARS_CAMERA_PERMISSION_DENIED_PREFAB_NAME = "mars-camera-permission-denied-ui";
    public const string INTERNET_NEEDED_TO_PLAY_POPUP_PREFAB_NAME = "internet-needed-popup";
    public const string MARS_AR_WARNING_POPUP_PREFAB_NAME = "ar-warning-popup";
    public const string MARS_SPLASHSCREEN_OVERLAY_PREFAB_NAME = "mars-splashscreen-overlay-img";
    public const string WhichMarkerToUsePrefKey = "MarsOldOrNewGlobe";

    public static readonly string MARS_AR_OVERLAY_PREFAB_NAME = "mars-ar-overlay";
    public static readonly string MARS_AR_BROX_TO_FIND_PREFAB_NAME = "mars-ar-brox-to-find-ui";

    static bool IsPhone => Helper.GetAspectRatio() >= PHONE_ASPECT_RATIO;
    static string Pick(string phone, string tablet) => IsPhone ? phone : tablet;

    public static string MARS_AR_STAR_PREFAB_NAME => Pick("mars-ar-star-phone", "mars-ar-star-ipad");
    public static string MARS_AR_TOP_UI_PREFAB_NAME => Pick("mars-ar-top-ui-phone", "mars-ar-top-ui-ipad");
    public static string MARS_PARENTAL_UI_PREFAB_NAME => Pick("mars-parental-phone", "mars-parental-ipad");
    public static string MARS_LOGIN_PREFAB_NAME => Pick("mars-login-ui-phone", "mars-login-ui-ipad");
    public static string MISSION_MARS_AR_TOP_UI_PREFAB_NAME => Pick("mission-mars-ar-top-ui-phone", "mission-mars-ar-top-ui-ipad");
    public static string MISSION_MARS_AR_BOTTOM_UI_PREFAB_NAME => Pick("mission-mars-ar-bottom-ui-phone", "mission-mars-ar-bottom-ui-ipad");
    public static string MARS_SYNC_PREFAB_NAME => Pick("mars-sync-ui-phone", "mars-sync-ui");
    public static string MARS_LANGUAGE_SELECTION_PREFAB_NAME => Pick("mars-language-selection-ui-phone", "mars-language-selection-ui");
    public static string MARS_SETTINGS_PANEL_PREFAB_NAME => Pick("mars-settings-panel-ui-phone", "mars-settings-panel-ui-ipad");

    /// <summary>The home menu; inside the editor (never in this build) the AR-kit variants.</summary>
    public static string MARS_HOMESCREEN_UI_PREFAB_NAME
    {
        get
        {
            var name = Pick("mars-homescreen-ui-phone", "mars-homescreen-ui-ipad");
            return Helper.IsSupportedArKitOrArCore() ? name + "-arkit" : name;
        }
    }

    /// <summary>Lock mode's main panel takes its phone variant only above 1.6.</summary>
    public static string MARS_LM_V2_MAIN_UI_PREFAB_NAME =>
        Helper.GetAspectRatio() > PHONE_ASPECT_RATIO ? "mars-lm-v2-ui-phone" : "mars-lm-v2-ui-ipad";

    public const string MARS_LM_V2_EQUIPMENT_PREFAB_NAME = "mars-lm-v2-equipment-ui-ipad";
}
