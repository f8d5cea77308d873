/*
 * Loads the mission's main scene on a headless engine and checks how it chooses a set-up for a
 * state, opens and queues popups, stops game time, falls back when sounds are missing, restarts
 * the story and ends the marker scan. Tests that need the scene build a MissionMain, which may
 * write preferences first, and then drive it through Hub, Game and Popups while H steps frames and
 * taps. The controllers, Prefs and Time are reached statically, so the test classes share one
 * xUnit collection and do not run in parallel with one another. A test disposes its MissionMain at
 * the end, which closes the engine and removes its data folder.
 */
using Platform;
using Quillo;
using Quillo.Mars;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission;

/// <summary>The mission's main scene on a headless engine with the app's templates, without the rest of the app.</summary>
public sealed class MissionMain : IDisposable
{
    /// <summary>
    /// A new folder name for each instance keeps the preferences written by one test out of the
    /// next one.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "mars-hub-" + Guid.NewGuid().ToString("N"));
    public Engine E { get; }
    public Harness H { get; }

    /// <summary>
    /// The order matters. beforeLoad runs when the engine, the app's templates, the language
    /// content and the audio manager exist, but before the scene is loaded, so a save written there
    /// is the one the scene starts from. Writing the same save after the constructor returns would
    /// come too late for that first set-up.
    /// </summary>
    public MissionMain(Action? beforeLoad = null, int width = 1280, int height = 720)
    {
        E = new Engine(new EngineOptions { DataDir = dir, InternetReachable = false, ScreenWidth = width, ScreenHeight = height });
        H = new Harness(E);
        MarsApp.Configure(E);
        LanguageManager.LoadLanguagesContent();
        new GameObject("AudioManager").AddComponent<AudioManager>();
        beforeLoad?.Invoke();
        E.Scenes.LoadNow(MissionMarsGameManager.MARS_GAME_MAIN_SCENE);
        H.RunFrames(1);
    }

    /// <summary>
    /// These look the instance up at each call instead of keeping it. The null-forgiving marks hold
    /// because the constructor has already loaded the scene.
    /// </summary>
    public MarsGameUIManager Hub => MarsGameUIManager.Instance!;
    public MissionMarsGameManager Game => MissionMarsGameManager.Instance!;
    public PopupsController Popups => PopupsController.Instance!;
    public MarsGameState Saved => MarsGameStateManager.Instance!.currentGameState;
    public bool Shown(string name) => H.Find(name) != null;

    /// <summary>
    /// The engine goes first, so that it no longer uses the folder when that is deleted. An
    /// IOException from the delete is swallowed, so a leftover folder does not fail a test; other
    /// exceptions still come through.
    /// </summary>
    public void Dispose() { E.Dispose(); try { Directory.Delete(dir, true); } catch (IOException) { } }
}

[Collection("app")]
public sealed class MissionDispatchTests
{
    /// <summary>
    /// Each row holds a state, whether it is a replay, the set-up expected for it and the expected
    /// check flag. The flag is true for NAVIGATE, FIX_TOWER and GO_TO_MEDIC_CENTER, all asked for
    /// without a replay; the three replay rows expect false. The last two rows expect the kind None
    /// with no check, both for NONE and for a bare number cast to the enum.
    /// </summary>
    public static TheoryData<MarsGameState, bool, MissionMarsGameManager.SetupKind, bool> Table => new()
    {
        { MarsGameState.GAME_INTRO, false, MissionMarsGameManager.SetupKind.Intro, false },
        { MarsGameState.AR_SCAN, true, MissionMarsGameManager.SetupKind.ARScan, false },
        { MarsGameState.NAVIGATE, false, MissionMarsGameManager.SetupKind.BeforeMars, true },
        { MarsGameState.LANDING, true, MissionMarsGameManager.SetupKind.BeforeMars, false },
        { MarsGameState.FREE_ROAM, false, MissionMarsGameManager.SetupKind.OnMars, false },
        { MarsGameState.MARS_ONBOARDING, false, MissionMarsGameManager.SetupKind.OnMars, false },
        { MarsGameState.MISSION3_INTRO, false, MissionMarsGameManager.SetupKind.OnMars, false },
        { MarsGameState.FIX_TOWER, false, MissionMarsGameManager.SetupKind.OnMars, true },
        { MarsGameState.FIND_J_I_PAD, true, MissionMarsGameManager.SetupKind.OnMars, false },
        { MarsGameState.GO_TO_MEDIC_CENTER, false, MissionMarsGameManager.SetupKind.OnMars, true },
        { MarsGameState.NONE, false, MissionMarsGameManager.SetupKind.None, false },
        { (MarsGameState)20, false, MissionMarsGameManager.SetupKind.None, false },
    };

    /// <summary>
    /// DispatchOf is static and gives its answer as a pair, so this test needs no engine or scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Each_state_has_its_set_up_and_check_flag(MarsGameState state, bool isReplay, MissionMarsGameManager.SetupKind kind, bool check) =>
        Assert.Equal((kind, check), MissionMarsGameManager.DispatchOf(state, isReplay));

    /// <summary>
    /// An unknown state must end in a warning that names its number, not in an exception or a
    /// logged error. The three frames give a wrongly requested scene load time to show itself.
    /// </summary>
    [Fact]
    public void A_state_without_a_set_up_logs_and_loads_nothing()
    {
        using var m = new MissionMain();
        m.Game.SetupGameState((MarsGameState)42, false);
        m.H.RunFrames(3);
        Assert.Contains(m.E.Log.Warnings, w => w.Contains("no set-up for game state 42", StringComparison.Ordinal));
        Assert.False(m.E.Scenes.IsLoaded(MissionMarsGameManager.MARS_TO_REACH_SCENE));
        Assert.Empty(m.E.Log.Errors);
    }

    /// <summary>
    /// The save already puts the scene at NAVIGATE, and two more requests follow without a frame
    /// between them. Both pass isReplay as true, and the flight then opens although the test never
    /// confirms a progress popup.
    /// </summary>
    [Fact]
    public void Two_quick_set_ups_load_the_flight_scene_once()
    {
        using var m = new MissionMain(() => Prefs.SetString(MissionMarsPrefHandler.MarsGameStatePrefKey, MarsGameSaveData.NewGame(MarsGameState.NAVIGATE).ToJson()));
        m.Game.SetupGameState(MarsGameState.NAVIGATE, true);
        m.Game.SetupGameState(MarsGameState.NAVIGATE, true);
        Assert.True(m.H.RunUntil(() => m.Shown("NavigationCanvas")));
        // The canvas is up by now; five more frames would let a late second load finish and be
        // counted below.
        m.H.RunFrames(5);
        Assert.Single(m.E.Scenes.LoadedScenes, s => s.name == MissionMarsGameManager.MARS_TO_REACH_SCENE);
        Assert.Single(EngineObject.FindObjectsOfType<ReachMarsController>(true));
        Assert.Equal(MissionMarsGameManager.MARS_TO_REACH_SCENE, m.E.Scenes.ActiveScene.name);
        Assert.False(m.Hub.mainComponents!.activeSelf);
    }

    /// <summary>
    /// Goes into the flight by its popup, fails it and declines the replay, which moves the story
    /// on to ENTER_ORBIT. The story advances as it would after a success, so only the counter and
    /// the log can tell the two apart.
    /// </summary>
    [Fact]
    public void A_skipped_flight_is_not_counted_as_a_completed_task()
    {
        using var m = new MissionMain(() => Prefs.SetString(MissionMarsPrefHandler.MarsGameStatePrefKey, MarsGameSaveData.NewGame(MarsGameState.NAVIGATE).ToJson()));
        Assert.True(m.H.RunUntil(() => m.Shown("MissionProgressPopup00") && m.Shown("ConfirmButton")));
        m.H.Tap("ConfirmButton");
        Assert.True(m.H.RunUntil(() => m.Shown("NavigationCanvas")));
        Flight.FlightPilot.Fail();
        Assert.True(m.H.RunUntil(() => m.Shown("RejectButton"), 20));
        // Read after the failure and just before the skip, so the comparison covers the skip alone
        // and does not depend on what was counted earlier.
        int before = Prefs.GetInt("LifeTimeMissionMarsTaskCompleted", 0);
        m.H.Tap("RejectButton");
        Assert.True(m.H.RunUntil(() => m.Saved == MarsGameState.ENTER_ORBIT, 10));
        Assert.True(m.E.Log.Contains("NAVIGATE was skipped"));
        Assert.Equal(before, Prefs.GetInt("LifeTimeMissionMarsTaskCompleted", 0));
        // The next success counts again.
        Assert.True(m.H.RunUntil(() => m.Shown("MissionProgressPopup00") && m.Shown("ConfirmButton"), 30));
        // A true result shows that the skip held back one count only and left no mark behind for
        // the tasks after it.
        Assert.True(m.Game.OnTaskCompletedAnalytics(MarsGameState.ENTER_ORBIT));
    }
}

[Collection("app")]
public sealed class MissionPopupTests
{
    /// <summary>
    /// The callbacks add 1 and 10 to the same number, so the final 0 shows that neither replacing
    /// nor hiding a popup runs its confirm action, and any other sum would tell which one ran.
    /// </summary>
    [Fact]
    public void One_popup_at_a_time_and_a_missing_template_changes_nothing()
    {
        using var m = new MissionMain();
        int confirmed = 0;
        m.Popups.ShowExitPopup("A", "a", () => confirmed++, null);
        var first = m.Popups.currentOpenPopup;
        m.Popups.ShowMissionFailurePopup("B", "b", null, null);
        m.H.RunFrames(1);
        // Compared with == because the local variable still holds its reference; the engine's own
        // operator is what reports a destroyed object as null.
        Assert.True(first == null); // destroyed before the second opened
        Assert.Single(EngineObject.FindObjectsOfType<PopupView>(true));
        var second = m.Popups.currentOpenPopup;

        // With a template name that does not exist, the call must leave the second popup open. The
        // template therefore has to be found before the current popup is closed.
        m.Popups.missionNormalPopupName = "no-such-popup";
        m.Popups.ShowMissionNoramlPopup("C", "c", false, () => confirmed += 10, null);
        Assert.True(m.Popups.currentOpenPopup == second);
        Assert.True(m.Popups.IsPopupOpen);

        m.Popups.HidePopup();
        m.H.RunFrames(1);
        Assert.False(m.Popups.IsPopupOpen);
        Assert.False(m.Popups.popupsParent!.activeSelf);
        Assert.Empty(EngineObject.FindObjectsOfType<PopupView>(true));
        Assert.Equal(0, confirmed);
    }

    /// <summary>
    /// Screen size is followed by the expected scale of a text, a tablet and an inventory popup. At
    /// 2400 by 1080 the ratio is about 2.22 and the first two grow to 1.4 and 1.2; at 2048 by 1536
    /// it is about 1.33 and they stay at 1. The inventory popup stays at 1 on both.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1.4f, 1.2f, 1f)]
    [InlineData(2048, 1536, 1f, 1f, 1f)]
    public void Wide_screens_enlarge_the_popups_by_their_factor(int w, int h, float text, float tablet, float inventory)
    {
        using var m = new MissionMain(width: w, height: h);
        // Nothing is closed between the three calls: each new popup takes the place of the one
        // before, so currentOpenPopup is the one just asked for. Scales are compared to three
        // decimals.
        m.Popups.ShowExitPopup("", "", null, null);
        Assert.Equal(text, m.Popups.currentOpenPopup!.transform.localScale.X, 3);
        m.Popups.ShowMissionIpadPopup(true, 0, null);
        Assert.Equal(tablet, m.Popups.currentOpenPopup!.transform.localScale.X, 3);
        m.Popups.ShowInventoryPopup("", null);
        Assert.Equal(inventory, m.Popups.currentOpenPopup!.transform.localScale.X, 3);
    }

    /// <summary>
    /// The popup is given 2 seconds. A tap after one frame is refused, a tap after a further 2.1
    /// seconds goes through, and the count of 1 shows that the refused tap was not kept and run
    /// later.
    /// </summary>
    [Fact]
    public void A_tablet_popup_ignores_its_confirm_until_its_time_has_passed()
    {
        using var m = new MissionMain();
        int confirmed = 0;
        m.Popups.ShowMissionIpadPopup(false, 2f, () => confirmed++);
        m.H.RunFrames(1);
        // The harness throws when its target cannot be tapped, so the exception is the proof that
        // the button is not yet in reach.
        Assert.Throws<AutomationException>(() => m.H.Tap("ConfirmButton"));
        m.H.RunSeconds(2.1f);
        m.H.Tap("ConfirmButton");
        Assert.Equal(1, confirmed);
    }

    /// <summary>
    /// Opening the inventory sets the time scale to 0 and closing it must bring back 1. Frames and
    /// taps still work in between, since the harness steps the engine whatever the time scale is.
    /// </summary>
    [Fact]
    public void The_inventory_button_stops_game_time_until_its_popup_closes()
    {
        using var m = new MissionMain();
        m.Hub.ShowInventoryButton(true);
        m.H.RunFrames(1);
        m.H.Tap("OpenInventoryButton");
        Assert.True(m.Shown("inventory-popup"));
        Assert.Equal(0f, Time.timeScale);
        m.H.Tap("CloseButton");
        m.H.RunFrames(1);
        Assert.False(m.Shown("inventory-popup"));
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// Starts from a played game with 80 oxygen and one wheel in the inventory, restarts it, and
    /// then reads the preference file itself. The seeded values differ from those of a new game, so
    /// a save that was merely kept cannot pass for one written anew.
    /// </summary>
    [Fact]
    public void A_restart_deletes_the_fourteen_story_keys_from_the_store_and_keeps_every_other()
    {
        using var m = new MissionMain(() =>
        {
            // This loop comes first: a key of the list that gets its own value below would
            // otherwise be overwritten by this placeholder record.
            foreach (var key in RestartTests.StoryKeys) Prefs.SetString(key, "{\"currentState\":1}");
            var game = MarsGameSaveData.NewGame(MarsGameState.FREE_ROAM);
            game.currentO2Level = 80;
            game.playerInventoryItems.Add(new InventoryItemDatas { collectionType = ItemType.ROVER_WHEEL });
            Prefs.SetString(MissionMarsPrefHandler.MarsGameStatePrefKey, game.ToJson());
            Prefs.DeleteKey(MissionMarsPrefHandler.MarsMissionsStatePrefKey);
            // These two keys are outside the story's list and must survive. They hold different
            // numbers, 1 and 2, so a mix-up between them would show.
            Prefs.SetString("i_pad_state", "{\"currentState\":1}");
            Prefs.SetString("location_state", "{\"currentState\":2}");
        });
        // The restart is offered on Mars, at the end of the story: the surface's goals are there when it comes.
        Assert.True(m.H.RunUntil(() => OnMarsMissionController.Instance != null, 30));
        m.H.RunSeconds(2);
        m.Game.RestartGame();
        Assert.True(m.H.RunUntil(() => !m.E.Scenes.IsLoaded(MissionMarsGameManager.MARS_PLANET_SCENE), 5));
        m.H.RunFrames(2);

        // What reached the preference file: the story's keys are gone, the game is written anew at the scan.
        var file = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(m.E.Prefs.FilePath))!.AsObject();
        // An entry of the file is an object with its text under "s". A key that is absent gives
        // null, which is what the loop below expects of the deleted keys.
        string? Stored(string key) => file.TryGetPropertyValue(key, out var v) ? (string?)v!["s"] : null;
        // The game and missions keys are left out here because the restart writes both again; they
        // are checked by content instead.
        foreach (var key in RestartTests.StoryKeys.Except([MissionMarsPrefHandler.MarsGameStatePrefKey, MissionMarsPrefHandler.MarsMissionsStatePrefKey]))
            Assert.True(Stored(key) == null, key + " survived the restart");
        var restarted = MarsGameSaveData.FromJson(Stored(MissionMarsPrefHandler.MarsGameStatePrefKey)!, out _)!;
        Assert.Equal((MarsGameState.AR_SCAN, 50f, 0), (restarted.marsGameState, restarted.currentO2Level, restarted.playerInventoryItems.Count));
        // After a restart the two records differ on purpose of this check: the missions record
        // stands at GAME_INTRO while the game save stands at AR_SCAN.
        Assert.Equal(MarsGameState.GAME_INTRO, MissionsData.FromJson(Stored(MissionMarsPrefHandler.MarsMissionsStatePrefKey)!, out _)!.StoryPosition());
        Assert.Equal("{\"currentState\":1}", Stored("i_pad_state"));
        Assert.Equal("{\"currentState\":2}", Stored("location_state"));
        Assert.True(m.H.RunUntil(() => m.Shown("MissionProgressPopup00")));
    }

    /// <summary>
    /// With rich text off, tags in a title or message stay visible as characters and cannot restyle
    /// the popup. The message must also arrive unchanged, tags included, and the hub's own title
    /// line follows the same rule.
    /// </summary>
    [Fact]
    public void Texts_from_content_show_as_plain_text()
    {
        using var m = new MissionMain();
        m.Popups.ShowMissionFailurePopup("<color=red>Title</color>", "<b>bold</b>", null, null);
        var view = m.Popups.currentOpenPopup!.GetComponent<PopupView>()!;
        Assert.False(view.titleText!.richText);
        Assert.False(view.messageText!.richText);
        Assert.Equal("<b>bold</b>", view.messageText.text);
        Assert.False(m.Hub.titleText!.richText);
    }

    /// <summary>
    /// Three requests meet here: the popup the story opened, a second one from code, and a click on
    /// the objective button. The first stays, the second is queued with its own action, and the
    /// click is dropped.
    /// </summary>
    [Fact]
    public void Only_one_progress_popup_opens_and_a_second_waits_for_it_to_close()
    {
        using var m = new MissionMain(() => Prefs.SetString(MissionMarsPrefHandler.MarsGameStatePrefKey, MarsGameSaveData.NewGame(MarsGameState.AR_SCAN).ToJson()));
        Assert.True(m.H.RunUntil(() => m.Shown("MissionProgressPopup00")));
        var progress = MissionProgressController.Instance!;
        int second = 0;
        // True means that the request was accepted, not that a popup opened: its action has still
        // not run after the first popup is confirmed.
        Assert.True(progress.LoadMissionProgessView(false, () => second++));
        // Had this click opened the objective popup, game time would have stopped; the time scale
        // of 1 and the single view show that it did nothing.
        m.Hub.OnMissionObjectiveButtonClick();
        Assert.Equal(1f, Time.timeScale);
        Assert.Single(EngineObject.FindObjectsOfType<MissionProgressView>(true));
        Assert.True(m.H.RunUntil(() => m.Shown("ConfirmButton")));
        m.H.Tap("ConfirmButton");
        // The flow's own confirm ran: the scan backdrop is up and the scan scene is on its way.
        Assert.True(m.Shown("ARScanBackdrop"));
        Assert.Equal(0, second);
        // Then the one that waited opens, and its confirm runs its own action.
        Assert.True(m.H.RunUntil(() => m.Shown("MissionProgressPopup00") && m.Shown("ConfirmButton")));
        Assert.Single(EngineObject.FindObjectsOfType<MissionProgressView>(true));
        m.H.Tap("ConfirmButton");
        Assert.Equal(1, second);
    }

    /// <summary>The child opens the objective popup (the intro put away): game time stops under it.</summary>
    static void OpenObjectivePopup(MissionMain m)
    {
        // A scene without a save begins at the intro, so the intro is hidden and the button shown
        // by hand. The popup is then opened by a real tap.
        m.Hub.ShowIntroScene(false);
        m.Hub.ShowMissionObjectiveButton(true);
        m.H.RunFrames(1);
        m.H.Tap("MissionObjectiveButton");
        Assert.True(m.H.RunUntil(() => m.Shown("MissionProgressPopup00") && m.Shown("ConfirmButton")));
    }

    /// <summary>The three steps the story opens a progress popup for by itself, and how each shows that it ran.</summary>
    public static TheoryData<string> FlowPopups => new() { "scan set-up", "scan end", "success" };

    /// <summary>
    /// Opening the objective popup first puts the story's own request in the waiting position. The
    /// step must then hold until the child's popup is closed and its own popup is confirmed,
    /// however it was started.
    /// </summary>
    [Theory]
    [MemberData(nameof(FlowPopups))]
    public void A_story_popup_asked_for_under_the_objective_popup_opens_after_it_and_the_story_goes_on(string caller)
    {
        using var m = new MissionMain();
        OpenObjectivePopup(m);
        Assert.Equal(0f, Time.timeScale);
        // Cleared so that a later true can only come from the step under test; two of the three
        // cases use this flag as their sign of having run.
        m.Game.continous = false;
        Func<bool> ran;
        // The labels must match FlowPopups. A label without a case of its own falls into the
        // default and is tested as the success popup.
        switch (caller)
        {
            case "scan set-up": m.Game.StartRoutine(m.Game.LoadARScanScene()); ran = () => m.Shown("ARScanBackdrop"); break;
            case "scan end": m.Hub.StartRoutine(m.Hub.OnARScanTask(false)); ran = () => m.Game.continous; break;
            default: m.Hub.StartRoutine(m.Hub.ShowMissionSuccessPopup("", "", true, 0f)); ran = () => m.Game.continous; break;
        }
        m.H.RunFrames(5);
        Assert.False(ran(), "the step ran under the child's popup");
        Assert.Single(EngineObject.FindObjectsOfType<MissionProgressView>(true));

        m.H.Tap("ConfirmButton");   // the child closes the objective popup: game time runs again
        Assert.Equal(1f, Time.timeScale);
        // The story's popup has the same object name as the one just closed, so finding it is not
        // enough: ran must still be false here and turn true only after the second confirm.
        Assert.True(m.H.RunUntil(() => m.Shown("MissionProgressPopup00") && m.Shown("ConfirmButton"), 30), "the story's popup did not open");
        Assert.False(ran());
        m.H.Tap("ConfirmButton");
        Assert.True(m.H.RunUntil(ran, 2), "the story did not go on");
        Assert.Empty(m.E.Log.Errors);
    }

    /// <summary>
    /// Two popups hold game time at 0 together. Closing the upper one must not set it back to 1
    /// while the lower one is still open.
    /// </summary>
    [Fact]
    public void Staying_after_home_over_the_objective_popup_keeps_game_time_stopped_until_that_popup_closes()
    {
        using var m = new MissionMain();
        OpenObjectivePopup(m);
        m.H.Tap("MissionHomeButton");
        Assert.True(m.Shown("mission-exit-popup"));
        // Both open popups have a ConfirmButton, so the path names the popup that is meant.
        m.H.Tap("mission-exit-popup/ConfirmButton");   // stay
        m.H.RunFrames(2);
        Assert.False(m.Shown("mission-exit-popup"));
        Assert.Equal(0f, Time.timeScale);
        Assert.True(m.Shown("MissionProgressPopup00"));
        m.H.Tap("ConfirmButton");
        Assert.Equal(1f, Time.timeScale);
    }

    /// <summary>
    /// The clip is asked for and the exit popup opened in the same frame. Two seconds later the
    /// clip must still not be playing, so opening the popup has to cancel narration that was
    /// requested but had not begun.
    /// </summary>
    [Fact]
    public void Narration_asked_for_before_the_exit_popup_does_not_start_behind_it()
    {
        using var m = new MissionMain();
        var audio = AudioManager.Instance!;
        // The result is not asserted. This only gives the scene's opening narration and title
        // movement up to a second to end, and the next line silences whatever is left.
        m.H.RunUntil(() => !audio.IsVoiceOverPlaying() && m.Hub.moveTitleCor == null, 1);
        audio.StopVoiceOverAudio();
        m.Hub.PlayVOAudio("rover_next", 1f);
        m.Hub.OnHomeButtonClick();
        Assert.True(m.Popups.IsPopupOpen);
        m.H.RunSeconds(2f);
        // Name and playing state are tested together, because a clip may still be referenced when
        // nothing is heard.
        Assert.False(audio.GetRefVoiceOverClip()?.name == "rover_next" && audio.IsVoiceOverPlaying());
    }

    /// <summary>
    /// Callers wait for the returned time, so a missing sound must give a usable length instead of
    /// an exception: PlayVOAudio hands back the time it was given, 2 or 0.5, while an unknown
    /// effect gives 0.
    /// </summary>
    [Fact]
    public void Missing_keys_and_clips_fall_back_to_their_times()
    {
        using var m = new MissionMain();
        Assert.Equal(2f, m.Hub.PlayVOAudio("", 2f));
        Assert.Contains(m.E.Log.Warnings, w => w.StartsWith("[PlayVOAudio] : audio file name is null/empty", StringComparison.Ordinal));
        Assert.Equal(0.5f, m.Hub.PlayVOAudio("no_such_clip", 0.5f));
        Assert.Contains(m.E.Log.Warnings, w => w == "[PlayVOAudio] : audio file not found for no_such_clip");
        Assert.Equal(0.5f, m.Hub.SetupHeaderMessage(true, "", true));
        Assert.Equal(1f, m.Hub.PlayDialogue("", true));
        // The two misses differ: an empty key gives null, but an unknown key gives a model whose
        // text is empty. Code that may pass an empty key has to check for null.
        Assert.Null(m.Hub.GetTextDataModelForKey(""));
        Assert.Equal("", m.Hub.GetTextDataModelForKey("no_such_key")!.text);
        Assert.Equal(0f, m.Hub.PlaySFX("no_such_sound", false));
        Assert.Null(m.Hub.LoadMissionProgessObj(7));
        Assert.Empty(m.E.Log.Errors);
    }

    /// <summary>
    /// Each line is given 2 seconds, so 2.1 seconds after "one" appears the text is "two". The last
    /// argument of ShowPlayerMessage clears the queue: "now" replaces "two" at once and "three" is
    /// dropped, which is why the line is hidden and the queue empty 1.2 seconds later.
    /// </summary>
    [Fact]
    public void Dialogue_lines_play_one_after_another_and_a_clear_jumps_the_queue()
    {
        using var m = new MissionMain();
        var line = m.Hub.dialogueText!;
        m.Hub.ShowPlayerMessage("one", false, 2f, false);
        m.Hub.ShowPlayerMessage("two", false, 2f, false);
        m.Hub.ShowPlayerMessage("three", false, 2f, false);
        m.H.RunFrames(2);
        Assert.Equal("one", line.text);
        m.H.RunSeconds(2.1f);
        Assert.Equal("two", line.text);
        m.Hub.ShowPlayerMessage("now", false, 1f, true);
        m.H.RunFrames(2);
        Assert.Equal("now", line.text);
        m.H.RunSeconds(1.2f);
        Assert.False(line.gameObject.activeSelf);
        Assert.Empty(m.Hub.playerMessagesQueue);
    }
}

[Collection("app")]
public sealed class MissionScanTests
{
    /// <summary>
    /// An eligible marker moves the story from AR_SCAN to NAVIGATE. If each later report counted as
    /// well, the state would move on past NAVIGATE, so the same value after four eligible reports
    /// proves a single end.
    /// </summary>
    [Fact]
    public void The_scan_ends_once_and_ignores_reports_after_its_end()
    {
        using var m = new MissionMain(() => Prefs.SetString(MissionMarsPrefHandler.MarsGameStatePrefKey, MarsGameSaveData.NewGame(MarsGameState.AR_SCAN).ToJson()));
        // This test goes on into the scan scene, so it adds the controller itself, ahead of the
        // confirm that starts the scan.
        var mode = new GameObject("MissionMarsController").AddComponent<MissionMarsController>();
        _ = mode;
        Assert.True(m.H.RunUntil(() => m.Shown("MissionProgressPopup00") && m.Shown("ConfirmButton")));
        m.H.Tap("ConfirmButton");
        Assert.True(m.H.RunUntil(() => MissionMarsARManager.Instance != null && m.Shown(MissionScanTemplates.HOME_BUTTON)));
        var scan = MissionMarsARManager.Instance!;
        Assert.Equal(new[] { "mars_04", "mars_11", "mars_18" }, scan.m_lstEligibleTrackers);

        scan.OnTrackerFound("mars_01"); // not MAVEN: the scan goes on
        Assert.Equal(MarsGameState.AR_SCAN, m.Saved);
        // These come in the same frame, before the scan scene has been unloaded, and the third
        // arrives through the receiver's event instead of a direct call. Unloading alone therefore
        // cannot be what stops them.
        scan.OnTrackerFound("mars_11");
        scan.OnTrackerFound("mars_18");
        MissionScanReceiver.Found?.Invoke("mars_04");
        Assert.Equal(MarsGameState.NAVIGATE, m.Saved);
        m.H.RunFrames(3);
        Assert.Equal(MarsGameState.NAVIGATE, m.Saved);
        Assert.False(m.E.Scenes.IsLoaded(MissionMarsController.MISSION_MARS_AR_SCENE_NAME));
        MissionScanReceiver.Found?.Invoke("mars_04"); // the scene is gone: nobody listens
        Assert.Equal(MarsGameState.NAVIGATE, m.Saved);
        Assert.Empty(m.E.Log.Errors);
    }

    /// <summary>
    /// EligibleMarkers looks the model up in the catalogue. Without its key the result is an empty
    /// list and a warning, so a caller must be ready for a scan with no marker to find.
    /// </summary>
    [Fact]
    public void A_catalogue_without_maven_gives_no_markers_and_a_warning()
    {
        using var m = new MissionMain();
        MarsDataHandler.DictKeyToMarsDataMap.Remove(MissionMarsARManager.MAVEN_MODEL_KEY);
        Assert.Empty(MissionMarsARManager.EligibleMarkers());
        Assert.Contains(m.E.Log.Warnings, w => w.Contains("\"Maven\" is not in the catalogue", StringComparison.Ordinal));
    }
}
