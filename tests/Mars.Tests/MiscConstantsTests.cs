/*
 * Checks that the template names in MarsMiscConstants depend on the shape of the engine's screen,
 * and that the home menu names have templates behind them. A test starts an engine with a given
 * width and height, then reads the static names, so the engine must exist before a name is read.
 * The tests share the "app" collection, which keeps them from running in parallel over that static
 * state.
 */
using Platform;
using Quillo.Mars;

namespace Mars.Tests;

[Collection("app")]
public sealed class MiscConstantsTests
{
    /// <summary>
    /// The rows sit around the ratio 1.6: 1600 by 1000 is exactly 1.6 and gives the phone names,
    /// while 1599 by 1000 is 1.599 and gives the tablet ones. The lock-mode panel switches at a
    /// wider ratio, so it is still the tablet one at 1.6.
    /// </summary>
    public static TheoryData<int, int, string, string, string, string, string> Screens => new()
    {
        // width, height, home menu, sync screen, language screen, lock-mode main panel, parental gate
        { 2340, 1080, "mars-homescreen-ui-phone", "mars-sync-ui-phone", "mars-language-selection-ui-phone", "mars-lm-v2-ui-phone", "mars-parental-phone" },
        { 1600, 1000, "mars-homescreen-ui-phone", "mars-sync-ui-phone", "mars-language-selection-ui-phone", "mars-lm-v2-ui-ipad", "mars-parental-phone" },
        { 1599, 1000, "mars-homescreen-ui-ipad", "mars-sync-ui", "mars-language-selection-ui", "mars-lm-v2-ui-ipad", "mars-parental-ipad" },
        { 1024, 768, "mars-homescreen-ui-ipad", "mars-sync-ui", "mars-language-selection-ui", "mars-lm-v2-ui-ipad", "mars-parental-ipad" },
        { 1080, 2340, "mars-homescreen-ui-ipad", "mars-sync-ui", "mars-language-selection-ui", "mars-lm-v2-ui-ipad", "mars-parental-ipad" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Template_names_follow_the_screen_shape(int w, int h, string home, string sync, string language, string lockMode, string parental)
    {
        using var engine = new Engine(new EngineOptions { ScreenWidth = w, ScreenHeight = h, DataDir = Path.Combine(Path.GetTempPath(), "mars-aspect") });
        Assert.Equal(home, MarsMiscConstants.MARS_HOMESCREEN_UI_PREFAB_NAME);
        Assert.Equal(sync, MarsMiscConstants.MARS_SYNC_PREFAB_NAME);
        Assert.Equal(language, MarsMiscConstants.MARS_LANGUAGE_SELECTION_PREFAB_NAME);
        Assert.Equal(lockMode, MarsMiscConstants.MARS_LM_V2_MAIN_UI_PREFAB_NAME);
        Assert.Equal(parental, MarsMiscConstants.MARS_PARENTAL_UI_PREFAB_NAME);
        // The equipment panel keeps one name whatever the row's shape.
        Assert.Equal("mars-lm-v2-equipment-ui-ipad", MarsMiscConstants.MARS_LM_V2_EQUIPMENT_PREFAB_NAME);
        bool phone = home.EndsWith("-phone", StringComparison.Ordinal);
        Assert.Equal(phone, MarsMiscConstants.MARS_SETTINGS_PANEL_PREFAB_NAME.EndsWith("-phone", StringComparison.Ordinal));
        Assert.Equal(phone, MarsMiscConstants.MARS_LOGIN_PREFAB_NAME.EndsWith("-phone", StringComparison.Ordinal));
    }

    [Fact]
    public void The_ratio_is_read_anew_when_the_window_changes_shape()
    {
        using var engine = new Engine(new EngineOptions { ScreenWidth = 1024, ScreenHeight = 768, DataDir = Path.Combine(Path.GetTempPath(), "mars-aspect") });
        Assert.Equal("mars-ar-star-ipad", MarsMiscConstants.MARS_AR_STAR_PREFAB_NAME);
        // The ratio goes from 1.33 to 1.78 within one engine, so a name remembered from the first
        // read would fail here.
        engine.SetScreenSize(1920, 1080);
        Assert.Equal("mars-ar-star-phone", MarsMiscConstants.MARS_AR_STAR_PREFAB_NAME);
    }

    [Fact]
    public void Every_home_menu_name_the_table_can_give_has_a_template()
    {
        using var engine = new Engine(new EngineOptions { DataDir = Path.Combine(Path.GetTempPath(), "mars-aspect") });
        MarsApp.Configure(engine);
        foreach (var name in new[] { "mars-homescreen-ui-phone", "mars-homescreen-ui-ipad", "mars-homescreen-ui-phone-arkit", "mars-homescreen-ui-ipad-arkit",
                                     "ar-warning-popup", "mars-camera-permission-denied-ui", "mars-splashscreen-overlay-img" })
            Assert.True(engine.Resources.TemplateExists(name), name);
    }
}
