/*
 * Plays the mission through the whole app, from the home menu into the intro, the marker scan, the
 * flight and the surface of Mars, with button presses and simulated markers. A test may first
 * write a save to Prefs, then calls EnterMission, which brings the app to the mission's main
 * scene, and moves on with ConfirmProgress and ScanMaven. Run does the waiting and notes the
 * narration heard on the way. Progress is read from the live state manager while the mission is
 * open and from Prefs once it may be gone. The last class replays a recorded script from an empty
 * data folder to the end of the story.
 */
using Platform;
using Quillo;
using Quillo.Mars;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission;

/// <summary>The mission game walked from the home menu as a child would, headless.</summary>
[Collection("app")]
public sealed class MissionJourneyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own app and its
    /// own list of narration, and Dispose closes that app.
    /// </summary>
    readonly AppRun app = new();
    public void Dispose() => app.Dispose();

    /// <summary>
    /// Gives NONE while there is no state manager, so conditions and failure messages can use it
    /// before the mission is loaded. The second test, m != null, goes through the engine's operator
    /// and catches a manager that has been destroyed.
    /// </summary>
    static MarsGameState Saved => MarsGameStateManager.Instance is { } m && m != null ? m.currentGameState : MarsGameState.NONE;
    bool Shown(string name) => app.H.Find(name) != null;

    /// <summary>Narration clips started while the condition is awaited, in order.</summary>
    readonly List<string> narrated = new();

    /// <summary>
    /// Looks at the playing clip at each poll before asking the condition. A clip is added only
    /// when it differs from the last entry, so hearing A, A, B, A gives A, B, A. Clips that play
    /// while a test waits by some other means are not recorded.
    /// </summary>
    bool Run(Func<bool> until, float seconds = 60f) => app.RunUntil(() =>
    {
        var clip = AudioManager.Instance?.GetRefVoiceOverClip();
        if (clip != null && AudioManager.Instance!.IsVoiceOverPlaying() && (narrated.Count == 0 || narrated[^1] != clip.name)) narrated.Add(clip.name);
        return until();
    }, seconds);

    /// <summary>
    /// A save must be in Prefs before this call, because the mission reads it on opening. Waiting
    /// for the manager as well as the button lets callers use MarsGameUIManager.Instance straight
    /// away.
    /// </summary>
    void EnterMission()
    {
        app.RunToHome();
        app.Press("MissionButton");
        Assert.True(Run(() => Shown("MissionHomeButton") && MarsGameUIManager.Instance != null), "the mission game did not open");
    }

    /// <summary>Confirms the open progress popup once its confirm button is up.</summary>
    void ConfirmProgress(int mission = 0)
    {
        // The mission number is written with two digits, so 1 looks for MissionProgressPopup01.
        // The confirm button appears later than the popup, hence both conditions.
        Assert.True(Run(() => Shown($"MissionProgressPopup{mission:00}") && Shown("ConfirmButton"), 60), $"no progress popup {mission}; saved {Saved}");
        app.Press("ConfirmButton");
        // Waits until the popup is gone, so that a later search for the same name cannot find the
        // one just confirmed.
        Assert.True(Run(() => !Shown($"MissionProgressPopup{mission:00}"), 2));
    }

    /// <summary>
    /// The marker is shown through the engine's simulated markers, so it takes the app's own way to
    /// the scan manager instead of a direct call. Callers must already have confirmed the popup
    /// that opens the scan.
    /// </summary>
    void ScanMaven()
    {
        Assert.True(Run(() => Shown(MissionScanTemplates.HOME_BUTTON) && Shown("MissionARTopUI") && Shown("MissionARBottomHint")), "the scan screen did not open");
        var marker = MissionMarsARManager.Instance!.m_lstEligibleTrackers[0];
        app.E.GetSystem<ISimulatedMarkers>()!.ShowMarker(marker);
    }

    /// <summary>
    /// One continuous walk in which each step relies on the one before: intro, scan, a failed
    /// flight, its replay and the arrival in orbit.
    /// </summary>
    [Fact]
    public void Home_through_the_intro_and_the_globe_scan_to_the_first_flight()
    {
        EnterMission();
        Assert.True(Run(() => Shown("MissionIntroScene"), 2));
        Assert.Equal(MarsGameState.GAME_INTRO, Saved);
        Assert.False(Shown("MissionObjectiveButton"));

        // The intro speaks its five header messages, then the first progress popup waits for the child.
        ConfirmProgress();
        // Clips that are not header messages are filtered out and repeats are removed, so what is
        // compared is that all the messages were heard, in their order.
        Assert.Equal(IntroSceneView.IntroMessageKeys, narrated.Where(IntroSceneView.IntroMessageKeys.Contains).Distinct());
        Assert.Equal(MarsGameState.AR_SCAN, Saved);
        Assert.False(Shown("MissionIntroScene"));

        ScanMaven();
        Assert.True(Run(() => Saved == MarsGameState.NAVIGATE && Shown("FinalReachGroup")), "the scan did not complete");
        Assert.True(Run(() => !app.E.Scenes.IsLoaded(MissionMarsController.MISSION_MARS_AR_SCENE_NAME), 2));
        // The completed popup ticks the scan off and selects the flight before the child confirms.
        ConfirmProgress();
        var progress = MissionProgressController.Instance!;
        // Sub-mission 0 is the scan and sub-mission 1 the flight.
        Assert.Equal(MissionState.COMPLETED, progress.GetSubMissionData(0, 0)!.missionState);
        Assert.Equal(1, progress.currentSubMissionData!.subMissionId);
        Assert.True(Run(() => Shown("NavigationCanvas")));
        Assert.Equal(MissionMarsGameManager.MARS_TO_REACH_SCENE, app.E.Scenes.ActiveScene.name);
        Assert.False(Shown("MissionHomeButton"));

        // A failed segment offers a replay; the replay sets the same state up again.
        Flight.FlightPilot.Fail();
        Assert.True(Run(() => Shown("RejectButton") && Shown("ConfirmButton")));
        // Set before the press, since the press starts the replay that uses it.
        Quillo.Mars.Game.FlightUi.RandomSeed = 1;   // the replayed field's rocks are the same every run
        app.Press("ConfirmButton");
        Assert.True(Run(() => Shown("NavigationCanvas")));
        Assert.Equal(MarsGameState.NAVIGATE, Saved);
        var pilot = new Flight.FlightPilot(app.H);
        // The condition also plays: each poll lets the pilot take one step and then asks whether
        // the success popup is up. Without that step nobody would steer the ship.
        Assert.True(Run(() => { pilot.Step(); return Shown("MissionProgressPopup00") && Shown("ConfirmButton"); }, 150), "the asteroid field was not won");
        ConfirmProgress();
        Assert.True(Run(() => Saved == MarsGameState.ENTER_ORBIT && Shown("EnterOrbitCanvas")));
        var task = MissionMarsController.Instance!.MissionMarsAnalyticsData.TaskData["navigate"];
        Assert.True(task.TaskCompleted);
        // The lost flight and the won replay count as two tries of one task, and the task is still
        // marked as completed.
        Assert.Equal(2, task.TriesCounter);
        Assert.Empty(app.E.Log.Errors);
    }

    [Fact]
    public void The_home_button_pauses_the_game_and_leaving_keeps_the_story_for_the_next_launch()
    {
        EnterMission();
        // Waits until the title bar has slid to its resting place at Y 0 before the home button is
        // pressed.
        Assert.True(Run(() => Shown("TitleBG") && MarsGameUIManager.Instance!.titleBG!.transform is RectTransform rt && rt.anchoredPosition.Y == 0, 10));
        app.Press("MissionHomeButton");
        Assert.True(Shown("mission-exit-popup"));
        Assert.Equal(0f, Time.timeScale);
        // In this popup the confirm button means stay and the reject button means leave, so this
        // press goes back to the game with time running.
        app.Press("ConfirmButton");
        Assert.False(Shown("mission-exit-popup"));
        Assert.Equal(1f, Time.timeScale);

        // Through the intro to the scan's popup, then leave from there.
        Assert.True(Run(() => Saved == MarsGameState.AR_SCAN && Shown("MissionProgressPopup00"), 120));
        app.Press("MissionHomeButton");
        // The progress popup keeps its place; the exit popup opens over it.
        Assert.True(Shown("mission-exit-popup"));
        app.Press("RejectButton");
        Assert.True(Run(() => app.AtHome && !app.E.Scenes.IsLoaded(MissionMarsGameManager.MARS_GAME_MAIN_SCENE)));
        // Leaving happened with game time stopped by the exit popup; it must be running again at
        // home.
        Assert.Equal(1f, Time.timeScale);
        Assert.Contains(MorvantilAnalytics(), e => e == "MissionMarsModeData");

        // The new launch starts from the stored preferences. It must open at the scan's popup
        // without showing the intro a second time.
        app.Relaunch();
        EnterMission();
        Assert.Equal(MarsGameState.AR_SCAN, Saved);
        Assert.True(Run(() => Shown("MissionProgressPopup00"), 5));
        Assert.False(Shown("MissionIntroScene"));
        Assert.Empty(app.E.Log.Errors);
    }

    /// <summary>
    /// Follows one task record across a pause. Before it the task counts as started; after the
    /// resume it counts as resumed and no longer as started.
    /// </summary>
    [Fact]
    public void A_pause_sends_the_mission_record_and_a_resume_picks_the_task_up_again()
    {
        Prefs.SetString(MissionMarsPrefHandler.MarsGameStatePrefKey, MarsGameSaveData.NewGame(MarsGameState.AR_SCAN).ToJson());
        EnterMission();
        Assert.True(Run(() => Shown("MissionProgressPopup00")));
        var record = MissionMarsController.Instance!.MissionMarsAnalyticsData;
        Assert.True(record.TaskData["ar_scan"].TaskStarted);
        // Records may have been sent before this point, so the check is for exactly one more than
        // this number.
        int sent = MorvantilAnalytics().Count(e => e == "MissionMarsModeData");
        app.E.SetPaused(true);
        // Gives the app a frame to react to the pause before the events are counted.
        app.H.RunFrames(1);
        Assert.Equal(sent + 1, MorvantilAnalytics().Count(e => e == "MissionMarsModeData"));
        app.E.SetPaused(false);
        app.H.RunFrames(1);
        var task = record.TaskData["ar_scan"];
        Assert.True(task.TaskResumed);
        Assert.False(task.TaskStarted);
    }

    /// <summary>
    /// Each call reads the history again, so counts taken before and after an action can be
    /// compared.
    /// </summary>
    static IEnumerable<string> MorvantilAnalytics() => Morvantil.Core.MorvantilAnalyticsManager.History.Select(e => e.Name);

    /// <summary>
    /// Leaving from the scan screen must close the scan scene without completing the task. The
    /// state is read from the stored save, since the mission's manager need not exist once the app
    /// is at home.
    /// </summary>
    [Fact]
    public void The_scan_home_button_leaves_the_game_at_the_scan()
    {
        Prefs.SetString(MissionMarsPrefHandler.MarsGameStatePrefKey, MarsGameSaveData.NewGame(MarsGameState.AR_SCAN).ToJson());
        EnterMission();
        ConfirmProgress();
        Assert.True(Run(() => Shown(MissionScanTemplates.HOME_BUTTON)));
        app.Press(MissionScanTemplates.HOME_BUTTON);
        Assert.True(Run(() => app.AtHome));
        Assert.False(app.E.Scenes.IsLoaded(MissionMarsController.MISSION_MARS_AR_SCENE_NAME));
        Assert.Equal(MarsGameState.AR_SCAN, MarsGameSaveData.FromJson(Prefs.GetString(MissionMarsPrefHandler.MarsGameStatePrefKey, ""), out _)!.marsGameState);
    }

    /// <summary>
    /// Shows a wrong marker twice: the first time to see the note come and go by itself, the second
    /// time to have it on screen at the moment the right marker is found.
    /// </summary>
    [Fact]
    public void A_wrong_marker_is_answered_on_screen_and_maven_found_shows_mars_with_home_in_reach()
    {
        Prefs.SetString(MissionMarsPrefHandler.MarsGameStatePrefKey, MarsGameSaveData.NewGame(MarsGameState.AR_SCAN).ToJson());
        EnterMission();
        ConfirmProgress();
        Assert.True(Run(() => Shown(MissionScanTemplates.HOME_BUTTON) && Shown("TopHolder")), "the scan screen did not open");
        var markers = app.E.GetSystem<ISimulatedMarkers>()!;
        var eligible = MissionMarsARManager.Instance!.m_lstEligibleTrackers;
        // Takes the first of mars_01 to mars_21 that is not eligible. With mars_04, mars_11 and
        // mars_18 eligible that is mars_01, and the test still works if the eligible ones change.
        var wrong = Enumerable.Range(1, 21).Select(i => $"mars_{i:00}").First(m => !eligible.Contains(m));

        // Said on screen in the top line's place, for a few seconds, whatever the sound does.
        markers.ShowMarker(wrong);
        Assert.True(Run(() => Shown(MissionScanNote.NOTE_NAME), 1), "a wrong marker got no answer on screen");
        Assert.Equal("That is not MAVEN. Keep looking!", app.H.Find("WrongMarkerText")!.GetComponent<Label>()!.text);
        Assert.False(Shown("TopHolder"));
        // Taking the marker away does not end the note; it stays for its own time. Hiding it also
        // lets the same marker be shown afresh further down.
        markers.HideMarker(wrong);
        // The limit is the note's own display time plus one second, so it follows the constant
        // when that is changed.
        Assert.True(Run(() => !Shown(MissionScanNote.NOTE_NAME) && Shown("TopHolder"), MissionScanNote.SHOW_SECONDS + 1));

        // MAVEN found: Mars with the good news, and the home button, until the progress popup takes over.
        markers.ShowMarker(wrong);
        Assert.True(Run(() => Shown(MissionScanNote.NOTE_NAME), 1));
        // The note is still up here, so the final picture has to remove it instead of waiting for
        // its time to run out.
        ScanMaven();
        Assert.True(Run(() => Shown("FinalReachGroup") && Shown("FoundBanner"), 3), "no final picture");
        Assert.False(Shown(MissionScanNote.NOTE_NAME));
        Assert.Equal("You found MAVEN!", app.H.Find("FoundText")!.GetComponent<Label>()!.text);
        // StateOf gives its reason in why, which becomes the failure message when the button
        // cannot be tapped.
        Assert.True(app.H.StateOf(app.H.Find("MissionHomeButton")!, out var why) == TargetState.Tappable, why);
        Assert.True(Run(() => Shown("MissionProgressPopup00") && Shown("ConfirmButton"), 30), "no progress popup after the picture");
        Assert.False(Shown("FoundBanner")); // it steps aside for the popup
        Assert.Empty(app.E.Log.Errors);
    }

    /// <summary>
    /// Starts on Mars at FIX_TOWER with a tower record in Prefs. That record later tells whether
    /// the restart has really thrown the story away: it must outlive the first question and be gone
    /// after the second.
    /// </summary>
    [Fact]
    public void The_objective_button_shows_progress_once_and_free_roam_offers_a_restart_at_the_scan()
    {
        Prefs.SetString(MissionMarsPrefHandler.MarsGameStatePrefKey, MarsGameSaveData.NewGame(MarsGameState.FIX_TOWER).ToJson());
        Prefs.SetString(MissionMarsPrefHandler.Tower_01_PrefKey, "{\"currentState\":1}");
        EnterMission();
        Assert.True(Run(() => OnMarsMissionController.Instance != null && Shown("MissionObjectiveButton")));
        app.Press("MissionObjectiveButton");
        Assert.True(Shown("MissionProgressPopup01"));
        Assert.Equal(0f, Time.timeScale);
        // A second press cannot stack a second popup over the first.
        MarsGameUIManager.Instance!.OnMissionObjectiveButtonClick();
        Assert.Single(EngineObject.FindObjectsOfType<MissionProgressView>(true));
        ConfirmProgress(1);
        Assert.Equal(1f, Time.timeScale);

        // At the end of the story the objective button offers to start again.
        MarsGameStateManager.Instance!.currentGameState = MarsGameState.FREE_ROAM;
        MissionMarsGameManager.Instance!.OnSceneCompleted();
        Assert.True(Run(() => OnMarsMissionController.Instance != null && Shown("MissionObjectiveButton")));
        // Starting again asks once more; keeping on exploring there throws nothing away.
        string question = LanguageManager.GetUIContentFromKey(OnMarsMissionController.RestartQuestionTitleKey);
        // The offer and the second question use a popup of the same name, so only the title text
        // tells which of them is open.
        bool Asking() => Shown("missions-end-popup") && app.H.Find("missions-end-popup")!.GetComponentsInChildren<Label>().Any(l => l.gameObject.name == "TitleText" && l.text == question);
        // The refusal has to come first, since the confirm ends the loop's scene. Each round opens
        // the offer, accepts it, and checks before the second answer that the state and the tower
        // record are untouched.
        foreach (var second in new[] { "RejectButton", "ConfirmButton" })
        {
            app.Press("MissionObjectiveButton");
            Assert.True(Run(() => Shown("missions-end-popup") && !Asking(), 5));
            app.Press("ConfirmButton");
            Assert.True(Run(Asking, 5), "starting again did not ask once more");
            Assert.Equal(MarsGameState.FREE_ROAM, Saved);
            Assert.Equal("{\"currentState\":1}", Prefs.GetString(MissionMarsPrefHandler.Tower_01_PrefKey, ""));
            app.Press(second);
            if (second == "RejectButton") Assert.True(Run(() => !Shown("missions-end-popup") && Shown("MissionObjectiveButton"), 5));
        }
        Assert.True(Run(() => Saved == MarsGameState.AR_SCAN && Shown("MissionProgressPopup00")));
        // Fails only if the planet scene is both loaded and active, so a scene that is still being
        // unloaded is allowed.
        Assert.False(app.E.Scenes.IsLoaded(MissionMarsGameManager.MARS_PLANET_SCENE) && app.E.Scenes.ActiveScene.name == MissionMarsGameManager.MARS_PLANET_SCENE);
        Assert.Equal("", Prefs.GetString(MissionMarsPrefHandler.Tower_01_PrefKey, ""));
        var stored = MarsGameSaveData.FromJson(Prefs.GetString(MissionMarsPrefHandler.MarsGameStatePrefKey, ""), out _)!;
        Assert.Equal((MarsGameState.AR_SCAN, 50f), (stored.marsGameState, stored.currentO2Level));
        Assert.Empty(app.E.Log.Errors);
    }

    /// <summary>
    /// The first text is cut off before its closing brace; the second is well-formed JSON with a
    /// state of -1. Both must lead to a new game with a warning in the log, not an error.
    /// </summary>
    [Theory]
    [InlineData("{\"marsGameState\": 42")]
    [InlineData("{\"marsGameState\":-1}")]
    public void A_corrupt_save_starts_a_new_game_at_the_intro(string stored)
    {
        Prefs.SetString(MissionMarsPrefHandler.MarsGameStatePrefKey, stored);
        EnterMission();
        Assert.True(Run(() => Shown("MissionIntroScene"), 2));
        Assert.Contains(app.E.Log.Warnings, w => w.Contains("'mars_game_state' is unreadable", StringComparison.Ordinal));
        Assert.Empty(app.E.Log.Errors);
    }

    /// <summary>
    /// The save cannot be read, but the missions record can, and the story position is taken from
    /// that record: the scan is completed and the flight is current, which gives NAVIGATE.
    /// </summary>
    [Fact]
    public void A_corrupt_save_over_a_good_missions_record_goes_on_at_the_flight_the_child_had_reached()
    {
        var missions = MissionDefinitions.Create();
        missions.missionsData[0].missionState = MissionState.CURRENT;
        missions.missionsData[0].subMissionsData[0].missionState = MissionState.COMPLETED;
        missions.missionsData[0].subMissionsData[1].missionState = MissionState.CURRENT;
        Prefs.SetString(MissionMarsPrefHandler.MarsMissionsStatePrefKey, missions.ToJson());
        // The oxygen value 1e39 is beyond what a float can hold, about 3.4e38, so this save is
        // well-formed JSON and still unusable.
        Prefs.SetString(MissionMarsPrefHandler.MarsGameStatePrefKey, "{\"marsGameState\":3,\"currentO2Level\":1e39}");
        EnterMission();
        Assert.Equal(MarsGameState.NAVIGATE, Saved);
        ConfirmProgress();
        Assert.True(Run(() => Shown("navigation_mission"), 10), "the asteroid field did not start");
        // The missions record must keep the position it supplied; a record created anew would
        // stand at GAME_INTRO.
        var stored = MissionsData.FromJson(Prefs.GetString(MissionMarsPrefHandler.MarsMissionsStatePrefKey, ""), out _)!;
        Assert.Equal(MarsGameState.NAVIGATE, stored.StoryPosition());
        Assert.Empty(app.E.Log.Errors);
    }

    /// <summary>
    /// Removing two of the three missions leaves a record with only the first. The scan must still
    /// start, and the stored record must have all three again.
    /// </summary>
    [Fact]
    public void A_scan_with_a_partial_missions_record_still_opens_its_popup_and_starts()
    {
        var missions = MissionDefinitions.Create();
        missions.missionsData.RemoveRange(1, 2);
        Prefs.SetString(MissionMarsPrefHandler.MarsMissionsStatePrefKey, missions.ToJson());
        Prefs.SetString(MissionMarsPrefHandler.MarsGameStatePrefKey, MarsGameSaveData.NewGame(MarsGameState.AR_SCAN).ToJson());
        EnterMission();
        ConfirmProgress();
        Assert.True(Run(() => Shown(MissionScanTemplates.HOME_BUTTON), 10), "the scan did not start");
        Assert.Equal(3, MissionsData.FromJson(Prefs.GetString(MissionMarsPrefHandler.MarsMissionsStatePrefKey, ""), out _)!.missionsData.Count);
    }
}

[Collection("app")]
public sealed class MissionScriptWalkTests
{
    [Fact]
    public void The_mission_walk_goes_from_an_empty_data_folder_to_free_roam()
    {
        // The recorded inputs only fit a game whose random choices come out the same, so the seed
        // has to be the one the script runner uses.
        using var app = new AppRun(randomSeed: ScriptRunner.DefaultSeed);   // as the command line runs a script
        var log = new StringWriter();
        var result = ScriptRunner.RunFile(app.H, Path.Combine(AppContext.BaseDirectory, "scripts", "mission-walk.txt"), log);
        // The walk is a recording of a careful child's play: when the game itself changed, record it again with
        // MISSION_WALK_RECORD=$PWD/tests/Mars.Tests/scripts/mission-walk.txt dotnet test tests/Mars.Tests --filter Recorder
        Assert.True(result.Success, result.Message + "\n(re-record the walk: see MissionWalkRecorder)\n" + log);
        // Reads the save from Prefs, so the walk counts as finished only when reaching free roam
        // has also been stored.
        Assert.Equal(MarsGameState.FREE_ROAM, MarsGameSaveData.FromJson(Prefs.GetString(MissionMarsPrefHandler.MarsGameStatePrefKey, ""), out _)!.marsGameState);
        Assert.True(PlayerController.Instance!.isPlayerInteracting);
        Assert.Empty(app.E.Log.Errors);
    }
}
