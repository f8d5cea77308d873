using Morvantil.Core;
using Morvantil.Core.Login;
using Platform;
using Quillo;
using Quillo.Mars;

namespace Mars.Tests;

/// <summary>The app frame walked as a parent would: resets, offline first runs and ways back from missing content.</summary>
[Collection("app")]
public sealed class FrameJourneyTests : IDisposable
{
    readonly AppRun app = new();
    public void Dispose() => app.Dispose();

    Harness H => app.H;
    static IEnumerable<TrackedEvent> Events(string name) => MorvantilAnalyticsManager.History.Where(e => e.Name == name);

    MorvantilUser StoredUser()
    {
        var record = Platform.Services.UserRecordFile.Load(app.DataDir + MorvantilLoginManager.USER_FILE_NAME, out var error);
        Assert.True(record != null, error);
        return MorvantilUser.FromRecord(record);
    }

    [Fact]
    public void The_first_run_walk_reaches_the_home_menu_offline_as_a_guest()
    {
        Assert.False(app.E.App.InternetReachable); // as the desktop's --offline starts it
        var log = new StringWriter();
        var result = ScriptRunner.RunFile(H, Path.Combine(AppContext.BaseDirectory, "scripts", "first-run.txt"), log);
        Assert.True(result.Success, result.Message + "\n" + log);
        Assert.True(app.AtHome);
        Assert.True(StoredUser().DidSkipLogin);
        Assert.Equal(AppLanguages.English, LanguageManager.CurrentLanguage);
        Assert.Null(InternetNeededPopupHandler.internetNeededPopupUI);
    }

    [Fact]
    public void The_debug_reset_gives_exactly_a_first_run()
    {
        app.RunToHome();
        var oldId = MorvantilAnalyticsManager.GetUUID();
        Assert.True(StoredUser().DidSkipLogin);
        Assert.True(GameConfig.GameConfigData.IsFirstTimeSetupDone);

        // What a tester's run leaves in the analytics state, and an event still waiting to be sent.
        MorvantilAnalyticsManager.Register("DebugTester", true);
        MorvantilAnalyticsManager.Register("HasGlobe", true);
        MorvantilAnalyticsManager.Client.Endpoint = "http://127.0.0.1:9/"; // nobody answers: the outbox keeps them
        MorvantilAnalyticsManager.Track("BeforeReset", false);
        MorvantilAnalyticsManager.Flush();
        var state = Path.Combine(app.DataDir, "analytics", Platform.Services.AnalyticsClient.StateFileName);
        var outbox = Path.Combine(app.DataDir, "analytics", Platform.Services.AnalyticsClient.OutboxFileName);
        Assert.Contains("DebugTester", File.ReadAllText(state));
        Assert.Contains("BeforeReset", File.ReadAllText(outbox));

        MarsGameConfig.Settings.IsDebugBuild = true; // a tester's build shows the reset
        app.Press("SettingsButton");
        app.Press("ResetPrefsButton");

        // The splash again, then the first-run gate: nothing of the earlier run is left in memory or on disk.
        Assert.True(app.RunUntil(() => AccountSteps.Gate != null, 30f));
        Assert.Contains(MarsMiscConstants.MARS_SPLASHSCREEN_SCENE_NAME, app.ActiveScenes);
        Assert.Equal(MarsMiscConstants.MARS_APP_SETUP_SCENE_NAME, app.E.Scenes.ActiveScene.name);
        Assert.False(MarsGameConfig.IsDebugBuild);
        Assert.False(GameConfig.GameConfigData.IsFirstTimeSetupDone);
        var newId = MorvantilAnalyticsManager.GetUUID();
        Assert.Matches("^[0-9a-f]{32}$", newId);
        Assert.NotEqual(oldId, newId);
        var user = StoredUser(); // written afresh for the new installation
        Assert.Equal(("", newId, false), (user.Email, user.UUID, user.DidSkipLogin));
        // The new install's first event carries its own identity and none of the tester's super-properties; the
        // unsent event is still there to be sent.
        Assert.Single(Events(MarsAppBrain.APP_LAUNCH_FIRST_TIME_EVENT_NAME));
        MorvantilAnalyticsManager.Flush();
        var launch = System.Text.Json.Nodes.JsonNode.Parse(File.ReadLines(Path.Combine(app.DataDir, "analytics", Platform.Services.AnalyticsClient.EventsFileName))
            .Last(l => l.Contains("\"" + MarsAppBrain.APP_LAUNCH_FIRST_TIME_EVENT_NAME + "\"", StringComparison.Ordinal)))!;
        Assert.Equal(newId, (string?)launch["distinct_id"]);
        var properties = launch["properties"]!.AsObject();
        Assert.False(properties.ContainsKey("DebugTester") || properties.ContainsKey("HasGlobe"), properties.ToJsonString());
        Assert.Equal(newId, MorvantilAnalyticsManager.Client.DistinctId);
        Assert.DoesNotContain("DebugTester", File.ReadAllText(state));
        Assert.DoesNotContain(oldId, File.ReadAllText(state));
        Assert.Contains("BeforeReset", File.ReadAllText(outbox));
        Assert.Single(EngineObject.FindObjectsOfType<MarsAppBrain>());
        Assert.Single(EngineObject.FindObjectsOfType<AudioManager>());
        Assert.Single(EngineObject.FindObjectsOfType<MarsAPIManager>());

        app.RunToHome(); // and the first run walks home as before
        Assert.True(StoredUser().DidSkipLogin);
    }
}

/// <summary>The room-AR availability check that runs in every scene looking at the globe.</summary>
[Collection("app")]
public sealed class ARAvailabilityTests
{
    [Theory]
    [InlineData(ARSessionState.Ready, 1)]
    [InlineData(ARSessionState.Unsupported, 0)]
    public void The_globe_check_on_the_way_home_stores_what_the_AR_framework_answered(ARSessionState answer, int stored)
    {
        using var app = new AppRun();
        ARSession.SimulatedAvailability = answer;
        Assert.False(Prefs.HasKey(ARSessionCheckAvailability.AR_AVAILABILITY_PREF_KEY));
        app.RunToHome(); // through the globe check, the first scene that looks at the globe
        Assert.Equal(stored, Prefs.GetInt(ARSessionCheckAvailability.AR_AVAILABILITY_PREF_KEY, -1));
        Assert.Equal(stored == 1, ARSessionCheckAvailability.IsARSessionReady);
    }
}

/// <summary>The maker's app selection screen, reached by the developer scene since no part of the app opens it.</summary>
[Collection("app")]
public sealed class GameSelectionTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "mars-games-" + Guid.NewGuid().ToString("N"));
    readonly Harness h;

    public GameSelectionTests()
    {
        var o = MarsApp.DefaultOptions();
        o.DataDir = dir;
        o.InternetReachable = false;
        h = Harness.Boot(o, e => { MarsApp.Configure(e); DeveloperScenes.Register(e); }, GameSelection.GAME_SELECTION_PREFAB_NAME);
        h.RunFrames(2);
    }

    public void Dispose()
    {
        h.Engine.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Play_now_is_for_this_app_and_a_download_waits_for_the_gate()
    {
        var screen = EngineObject.FindObjectOfType<GameSelection>()!;
        Assert.Equal(3, screen.entries.Count);
        Assert.Equal("Play now", screen.entries.Single(e => e.isCurrentApp).buttonLabel!.text);
        Assert.All(screen.entries.Where(e => !e.isCurrentApp), e => Assert.Equal("Download", e.buttonLabel!.text));

        int played = 0;
        GameSelection.OnPlayButtonClick += () => played++;
        h.Tap("PlayButton");
        h.RunFrames(1);
        Assert.Equal(1, played);

        var moon = screen.entries.Single(e => e.appId == "quillo-moon");
        h.TapObject(moon.button!.gameObject);
        h.RunFrames(1);
        Assert.Empty(h.Engine.App.OpenedUrls); // a store page leaves the app: the gate first
        h.SolveGate(AccountSteps.Gate!);
        h.RunFrames(1);
        Assert.Equal(new[] { "https://store.morvantil.example/apps/quillo-moon" }, h.Engine.App.OpenedUrls);
    }
}

/// <summary>A mode that finds its content missing says so and offers the way home.</summary>
[Collection("app")]
public sealed class ContentMissingTests : IDisposable
{
    readonly AppRun app = new();
    public void Dispose() => app.Dispose();

    [Fact]
    public void Tour_mode_without_its_tour_data_says_so_and_goes_home()
    {
        app.RunToHome();
        LanguageManager.CurrentLanguage = AppLanguages.Danish; // as after a failed load: no Danish bundle is loaded
        Assert.Null(LanguageManager.LoadTourModeUIContent());
        app.Press("TourButton");
        Assert.True(app.RunUntil(() => MarsContentMissingPopup.IsShown, 10));
        Assert.Contains(app.E.Log.Warnings, w => w.Contains("The tour data is missing", StringComparison.Ordinal));
        app.H.Tap("ContentMissingHomeButton");
        Assert.True(app.RunUntil(() => app.AtHome && !MarsContentMissingPopup.IsShown, 10));
    }
}
