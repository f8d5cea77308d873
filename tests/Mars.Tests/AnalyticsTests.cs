using System.Globalization;
using System.Text.Json.Nodes;
using Morvantil.Core;
using Platform;
using Platform.Services;
using Platform.Tests.Services;
using Quillo.Mars;
using Quillo.Mars.Analytics;

namespace Mars.Tests;

/// <summary>The mode records' send rules and property maps, in a culture whose decimal mark is a comma.</summary>
[Collection("app")]
public sealed class AnalyticsRecordTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "mars-records-" + Guid.NewGuid().ToString("N"));
    readonly Engine engine;
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public AnalyticsRecordTests()
    {
        engine = new Engine(new EngineOptions { DataDir = dir, InternetReachable = false });
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        CultureInfo.CurrentCulture = comma;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        engine.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static string Render(Dictionary<string, object?> d) =>
        string.Join(" ", d.Select(kv => kv.Key + "=" + Convert.ToString(kv.Value, CultureInfo.InvariantCulture)));

    static MarsAnalyticsData Record(string which)
    {
        switch (which)
        {
            case "explore 0.1 min, no marker": return new MarsExploreModeAnalyticsData { TimeSpendInMinutes = 0.1f };
            case "explore 0.3 min, no marker": return new MarsExploreModeAnalyticsData { TimeSpendInMinutes = 0.3f };
            case "explore, two markers": return new MarsExploreModeAnalyticsData { ListOfMarkerIDsScanned = { 5, 12 }, TimeSpendInMinutes = 0.05f };
            case "lock mode, two models":
                return new MarsLockModeAnalyticsData
                {
                    ListOfModelIDsSeen = { 3, 7 }, ListOfTimeSpentPerModel = { 0.5f, 1.25f }, AboutMeTabClickedCount = { 2, 0 },
                    ObjectivesTabClickedCount = { 0, 1 }, SpacecraftDetailsTabClickedCount = { 1, 0 }, FactsTabClickedCount = { 0, 0 },
                    EquipmentTabClickedCount = { 0, 3 }, EquipmentsSeen = { 0, 2 }, FactsTabEnabled = { true, false },
                    EquipmentsTabEnabled = { false, true }, IsMaximised = true, TimeSpendInMinutes = 1.75f,
                };
            case "lock mode, nothing seen": return new MarsLockModeAnalyticsData { TimeSpendInMinutes = 3f };
            case "mission, one task only completed":
                var m = new MarsMissionMarsAnalyticsData { TimeSpendInMinutes = 2.5f };
                m.TaskData["landing"] = new MarsMissionMarsTaskData { TaskKey = "landing", TaskCompleted = true, TimeTaken = 1.5f, OxygenAtEnd = 80f, FuelAtStart = 100f, FuelAtEnd = 42.5f };
                m.TaskData["intro"] = new MarsMissionMarsTaskData { TaskKey = "intro" }; // no flag: left out
                m.TaskData["landing"].IncreaseTryCounter();
                return m;
            case "mission, no task flagged":
                var none = new MarsMissionMarsAnalyticsData { TimeSpendInMinutes = 2f };
                none.TaskData["intro"] = new MarsMissionMarsTaskData { TaskKey = "intro", TriesCounter = 3 };
                return none;
            case "tour, one landform":
                return new MarsTourModeAnalyticsData
                {
                    ListOfLandformIDsSeen = { 9 }, IntroTabClickedCount = { 1 }, DescriptionTabClickedCount = { 2 },
                    FindingsTabClickedCount = { 3 }, SnapshotTabClickedCount = { 4 }, TimeSpendInMinutes = 0.5f,
                };
            case "room AR, one model":
                return new MarsARKitModeAnalyticsData
                {
                    ListOfModelIDsSeen = { 4 }, LengthIconClickCount = 1, HeightIconClickCount = 2, EquipmentsIconClickCount = 3,
                    EquipmentsClickedCount = 4, SnapshotClicked = 5, TimeSpendInMinutes = 0.25f,
                };
            case "session, only room AR": return new MarsSessionInfoAnalyticsData { ARKitPlayed = true, TimeSpendInMinutes = 5f };
            case "session, explore, 0.1 min": return new MarsSessionInfoAnalyticsData { ExplorePlayed = true, TimeSpendInMinutes = 0.1f };
            case "session, explore and room AR":
                var s = new MarsSessionInfoAnalyticsData { ExplorePlayed = true, ARKitPlayed = true, TimeSpendInMinutes = 4.5f };
                s.UpdateLifeTimeExploreMarkersTracked(); s.UpdateLifeTimeExploreMarkersTracked();
                s.UpdateLifeTimeExploreModelsClicked(); s.UpdateLifeTimeMissionMarsTaskStarted();
                s.UpdateLifeTimeLandformsSeen(); s.UpdateLifeTimeARKitModelsSeen();
                return s;
            default: throw new ArgumentException(which);
        }
    }

    public static TheoryData<string, string, string> Cases => new()
    {
        { "explore 0.1 min, no marker", "ExploreModeData", "" },
        { "explore 0.3 min, no marker", "ExploreModeData", "explore_mode_markers_scanned= explore_mode_marker_count=0 explore_mode_time_spent=0.3" },
        { "explore, two markers", "ExploreModeData", "explore_mode_markers_scanned=5,12 explore_mode_marker_count=2 explore_mode_time_spent=0.05" },
        { "lock mode, two models", "LockModeData",
            "lock_mode_models_seen=3,7 lock_mode_models_seen_count=2 lock_mode_time_spent_on_models=0.5,1.25 lock_mode_about_me_tab_clicked=2,0 " +
            "lock_mode_objectives_tab_clicked=0,1 lock_mode_facts_tab_clicked=0,0 lock_mode_equipments_tab_clicked=0,3 " +
            "lock_mode_spacecraft_details_tab_clicked=1,0 lock_mode_equipments_seen=0,2 lock_mode_science_results_tab_shown=True,False " +
            "lock_mode_equipments_tab_shown=False,True lock_mode_is_maximised=True lock_mode_time_spent=1.75" },
        { "lock mode, nothing seen", "LockModeData", "" },
        { "mission, one task only completed", "MissionMarsModeData",
            "mission_mars_landing_started=False mission_mars_landing_resumed=False mission_mars_landing_completed=True " +
            "mission_mars_landing_time_taken=1.5 mission_mars_landing_tries_count=1 mission_mars_landing_oxygen_at_start=0 " +
            "mission_mars_landing_oxygen_at_end=80 mission_mars_landing_fuel_at_start=100 mission_mars_landing_fuel_at_end=42.5 " +
            "mission_mars_mode_time_spent=2.5" },
        { "mission, no task flagged", "MissionMarsModeData", "" },
        { "tour, one landform", "TourModeData",
            "tour_mode_models_seen=9 tour_mode_models_seen_count=1 tour_mode_about_me_tab_clicked=1 tour_mode_objectives_tab_clicked=2 " +
            "tour_mode_facts_tab_clicked=4 tour_mode_spacecraft_details_tab_clicked=3 tour_mode_is_maximised=False tour_mode_time_spent=0.5" },
        { "room AR, one model", "ARKitModeData",
            "arkit_mode_models_seen=4 arkit_mode_models_seen_count=1 arkit_mode_equipments_icon_count=3 arkit_mode_length_icon_count=1 " +
            "arkit_mode_hheight_icon_count=2 arkit_mode_equipments_clicked_count=4 arkit_mode_snapshot_count=5 arkit_mode_time_spent=0.25" },
        { "session, only room AR", "SessionInfo", "" },
        { "session, explore, 0.1 min", "SessionInfo", "" },
        { "session, explore and room AR", "SessionInfo",
            "session_length=4.5 explore_played=True mission_mars_played=False tour_mode_played=False lockmode_played=False ar_kit_played=True " +
            "lifetime_explore_markers_tracked=2 lifetime_explore_models_tracked=1 lifetime_mission_mars_tasks_started=1 " +
            "lifetime_mission_mars_tasks_completed=0 lifetime_ar_kit_models_seen=1" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_record_sends_its_properties_in_order_only_when_it_holds_enough(string which, string eventName, string expected)
    {
        var r = Record(which);
        Assert.Equal(eventName, r.EventName);
        Assert.Equal(expected, Render(r.GetData()));
        bool sessionWithoutTime = which == "session, explore, 0.1 min";
        Assert.Equal(expected.Length > 0 || sessionWithoutTime, r.SendEvent);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Sending_tracks_a_record_once_and_empties_it(string which, string eventName, string expected)
    {
        var r = Record(which);
        bool sends = r.SendEvent;
        r.Send();
        r.Send();
        Assert.Equal(sends ? 1 : 0, MorvantilAnalyticsManager.History.Count(e => e.Name == eventName));
        Assert.False(r.SendEvent);
        Assert.Empty(r.GetData());
        if (sends) Assert.Equal(expected.Length == 0 ? 0 : expected.Split(' ').Length, MorvantilAnalyticsManager.History.Single().Properties.Entries.Count);
        Assert.True(!sends || MorvantilAnalyticsManager.History.Single().Flushed);
    }
}

/// <summary>The analytics front on the app's client: identity, super-properties, the event file and the upload.</summary>
[Collection("app")]
public sealed class AnalyticsManagerTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "mars-analytics-" + Guid.NewGuid().ToString("N"));
    readonly Engine engine;
    readonly Harness h;

    public AnalyticsManagerTests()
    {
        engine = new Engine(new EngineOptions { DataDir = dir, InternetReachable = false });
        h = new Harness(engine);
    }

    public void Dispose() { engine.Dispose(); try { Directory.Delete(dir, true); } catch (IOException) { } }

    internal static List<JsonObject> EventLines(string dataDir, string file = AnalyticsClient.EventsFileName)
    {
        var path = Path.Combine(dataDir, "analytics", file);
        return File.Exists(path)
            ? File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => (JsonObject)JsonNode.Parse(l)!).ToList()
            : new List<JsonObject>();
    }

    static JsonObject Props(JsonObject e) => (JsonObject)e["properties"]!;

    [Fact]
    public void An_event_carries_the_identity_and_the_super_properties_registered_before_it()
    {
        Assert.False(Prefs.HasKey(MorvantilAnalyticsManager.DISTINCT_ID_PREF_KEY));
        MorvantilAnalyticsManager.Register("HasGlobe", true);
        var id = Prefs.GetString(MorvantilAnalyticsManager.DISTINCT_ID_PREF_KEY);
        Assert.Matches("^[0-9a-f]{32}$", id);

        MorvantilAnalyticsManager.Track("AppLaunch", new Dictionary<string, object?>
        {
            ["is_maximise"] = false, ["disk_space_available"] = 5_000_000_000L, ["ratio"] = 0.25f, ["kind"] = MarsGameStates.Explore,
        }, true);
        MorvantilAnalyticsManager.Register("CurrentLanguage", "danish");
        MorvantilAnalyticsManager.Track("LanguageSelected", new Dictionary<string, object?> { ["language_selected"] = "danish" }, true);
        MorvantilAnalyticsManager.SetMixpanelId(); // once per run: no second identity

        var lines = EventLines(dir);
        Assert.Equal(new[] { "AppLaunch", "LanguageSelected" }, lines.Select(e => (string)e["event"]!));
        Assert.All(lines, e => Assert.Equal(id, (string)e["distinct_id"]!));
        Assert.Equal($$"""{"UUID":"{{id}}","AnalyticsVersion":2,"HasGlobe":true,"is_maximise":false,"disk_space_available":5000000000,"ratio":0.25,"kind":null}""",
            Props(lines[0]).ToJsonString());
        Assert.Equal("danish", (string)Props(lines[1])["CurrentLanguage"]!);
        Assert.Equal(1, engine.Log.Count("Analytics :: Identify"));
        Assert.False(engine.Log.Contains(id)); // the installation's id is logged in debug builds only
        Assert.Equal(id, MorvantilAnalyticsManager.GetUUID());
    }

    [Fact]
    public void Event_properties_such_as_an_e_mail_stay_out_of_the_log_outside_debug_builds()
    {
        MorvantilAnalyticsManager.Track("SignUp", new Dictionary<string, object?> { ["email"] = "parent@mail.example" }, false);
        Assert.True(engine.Log.Contains("Analytics :: Track :: SignUp"));
        Assert.False(engine.Log.Contains("parent@mail.example"));
    }

    [Fact]
    public void An_unflushed_event_waits_in_the_queue_until_the_next_flush()
    {
        MorvantilAnalyticsManager.Track("MissingVOFile", new Dictionary<string, object?> { ["file_name"] = "home_1", ["language"] = "Danish" }, false);
        Assert.Empty(EventLines(dir));
        Assert.Equal(1, MorvantilAnalyticsManager.Client.QueuedCount);
        MorvantilAnalyticsManager.Flush();
        Assert.Equal("MissingVOFile", (string)Assert.Single(EventLines(dir))["event"]!);
        Assert.Null(MorvantilAnalyticsManager.Client.Endpoint); // none configured: nothing leaves the machine
    }

    /// <summary>Only an http(s) address in the settings is posted to; anything else keeps events on this machine.</summary>
    [Theory]
    [InlineData("https://stats.school.test/track", true)]
    [InlineData("ftp://stats.school.test/track", false)]
    [InlineData("stats.school.test/track", false)]
    public void The_configured_analytics_endpoint_must_be_an_http_address(string endpoint, bool used)
    {
        engine.Dispose();
        var assets = Path.Combine(dir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Resources"));
        File.WriteAllText(Path.Combine(assets, "Resources", MorvantilAnalyticsManager.SETTINGS_FILE_NAME + ".json"),
            new JsonObject { ["AnalyticsEndpoint"] = endpoint }.ToJsonString());
        using var e = new Engine(new EngineOptions { DataDir = dir, InternetReachable = false, AssetsRoot = assets });
        Assert.Equal(used ? endpoint : null, MorvantilAnalyticsManager.Client.Endpoint);
        Assert.Equal(used ? 0 : 1, e.Log.Count("is not an http(s) address"));
    }

    [Fact]
    public void A_failed_post_keeps_the_events_and_the_next_one_sends_each_exactly_once()
    {
        using var server = LoopbackServer.Answering(n => (n == 1 ? 500 : 200, ""));
        MorvantilAnalyticsManager.Client.Endpoint = server.BaseUrl + "track";
        var first = TrackAndFlush("A");
        var second = TrackAndFlush("B"); // flushed while A's post may still be in flight
        Pump(() => first.IsDone && second.IsDone);
        Assert.NotNull(first.Error);
        Assert.Equal(2, MorvantilAnalyticsManager.Client.UnsentCount);

        var third = TrackAndFlush("C");
        Pump(() => third.IsDone);
        Assert.True(third.Succeeded);
        Assert.Equal(0, MorvantilAnalyticsManager.Client.UnsentCount);

        var posts = server.Requests.Select(r => JsonNode.Parse(r.Body)!.AsArray().Select(e => (string)e!["insert_id"]!).ToList()).ToList();
        var written = EventLines(dir);
        Assert.Equal(new[] { "A", "B", "C" }, written.Select(e => (string)e["event"]!));
        var ids = written.Select(e => (string)e["insert_id"]!).ToList();
        Assert.Equal(ids.Take(1), posts[0]);             // the post answered 500
        Assert.Equal(ids, posts.Skip(1).SelectMany(p => p)); // accepted posts: every event, once, in order
        Assert.Empty(EventLines(dir, AnalyticsClient.OutboxFileName));
    }

    static AnalyticsFlush TrackAndFlush(string name)
    {
        MorvantilAnalyticsManager.Track(name, false);
        return MorvantilAnalyticsManager.Flush();
    }

    /// <summary>Runs frames (the client is polled by them) while the loopback server answers in real time.</summary>
    void Pump(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the upload did not end");
            h.RunFrames(1);
            Thread.Sleep(2);
        }
    }
}

/// <summary>The analytics of the whole app across a restart and a pause.</summary>
[Collection("app")]
public sealed class AppAnalyticsTests : IDisposable
{
    readonly AppRun app = new();
    public void Dispose() => app.Dispose();

    [Fact]
    public void The_distinct_id_is_made_once_and_survives_a_restart()
    {
        app.RunToHome();
        var id = MorvantilAnalyticsManager.GetUUID();
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.True(Mixpaneluuid.Instance != null && MorvantilAnalyticsManager.IsIdSet);
        app.Relaunch();
        app.RunToHome();
        Assert.Equal(id, MorvantilAnalyticsManager.GetUUID());

        var lines = AnalyticsManagerTests.EventLines(app.DataDir);
        Assert.Equal(2, lines.Count(e => (string)e["event"]! == "AppLaunch"));
        Assert.All(lines, e => Assert.Equal(id, (string)e["distinct_id"]!));
        Assert.All(lines, e => Assert.Equal(id, (string)e["properties"]!["UUID"]!));
        Assert.All(lines, e => Assert.Equal(2, (int)e["properties"]!["AnalyticsVersion"]!));
    }

    [Fact]
    public void Every_pause_writes_the_session_record_without_emptying_it()
    {
        app.RunToHome();
        var c = MarsGameController.Instance!;
        c.SessionInfoAnalytics.ExplorePlayed = true;
        app.E.SetPaused(true);
        app.E.SetPaused(false);
        app.E.SetPaused(true);

        var sessions = AnalyticsManagerTests.EventLines(app.DataDir).Where(e => (string)e["event"]! == "SessionInfo").ToList();
        Assert.Equal(2, sessions.Count);
        // Less than 0.2 minutes: the event goes out with the super-properties alone (the first-run guest login
        // added "UserType", the skipped globe check the globe's).
        Assert.All(sessions, e => Assert.Equal(new[] { "AnalyticsVersion", "GlobeInUse", "HasGlobe", "UUID", "UserType" },
            ((JsonObject)e["properties"]!).Select(p => p.Key).Order(StringComparer.Ordinal)));
        Assert.True(c.SessionInfoAnalytics.ExplorePlayed);
        Assert.Equal(0, MorvantilAnalyticsManager.Client.QueuedCount);
    }
}
