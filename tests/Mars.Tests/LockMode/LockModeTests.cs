/*
 * Drives the booted app through lock mode, from explore's hand-over of a model to the return home.
 * Open boots to home, hands over the model and waits for the tab buttons; Tab and direct presses
 * then work the interface while simulated time runs. Results are read from scene objects, from
 * cameras and materials, from stored preferences and from the visit record kept by
 * MarsLockModeController. Preferences and catalogue data that shape a visit must be set after
 * booting and before the hand-over, which is why some tests repeat the steps of Open themselves.
 */
using Morvantil.Core;
using Platform;
using Quillo.Mars;
using Quillo.Mars.LockModev2;

namespace Mars.Tests;

/// <summary>Lock mode opened from explore's hand-over on the booted app, walked through its tabs and equipment.</summary>
[Collection("app")]
public sealed class LockModeTests : IDisposable
{
    readonly AppRun app = new();
    public void Dispose() => app.Dispose();

    static MarsGameController Controller => MarsGameController.Instance!;

    /// <summary>
    /// Looked up on every access because the canvas exists only while lock mode is open; after
    /// leaving, Require would have nothing to find.
    /// </summary>
    MarsLockModeV2UIManager Ui => app.H.Require("LockModeCanvas").GetComponent<MarsLockModeV2UIManager>()!;
    MarsLockModeV2BottomUI Panel => Ui.MainUI!;

    /// <summary>Boots home, hands a model to lock mode as explore does and waits for the tab panel.</summary>
    void Open(string model, string marker = "mars_07", bool skipExplanation = true)
    {
        app.RunToHome();
        // A count of 5 is enough for lock mode to skip the rotation explanation, so the tab panel
        // comes up sooner.
        if (skipExplanation) Prefs.SetInt(MarsLockmodeV2Manager.ROTATION_UI_SHOWN_COUNT_PREF_KEY, 5);
        Controller.LoadLockModeForMarsModel(marker, model, MarsGameStates.Explore);
        // The tab button serves as the sign that loading and any explanation are over. Without
        // this wait, later presses would look for controls that are not there yet.
        Assert.True(app.RunUntil(() => app.H.Find("AboutMeButton") != null, 15), "the tab panel did not open");
    }

    /// <summary>
    /// Presses a tab and lets 1.5 simulated seconds pass, so that panel changes have settled before
    /// anything is checked.
    /// </summary>
    void Tab(string button)
    {
        app.Press(button);
        app.H.RunSeconds(1.5f);
    }

    static string Text(GameObject go) => go.GetComponent<Platform.Label>()!.text;

    [Fact]
    public void Explore_hands_a_model_over_and_home_goes_back_to_explore()
    {
        Open("Curiosity");
        Assert.Equal(MarsGameStates.LockMode, Controller.CurrentGameState);
        Assert.Equal("MarsLockMode", app.E.Scenes.ActiveScene.name);
        Assert.True(Controller.SessionInfoAnalytics.LockModePlayed);
        var holder = app.H.Require("Curiosity_holder");
        // The holder carries the model as its first child, and the catalogue's scale is applied to
        // that child.
        var model = holder.transform.GetChild(0);
        Assert.Equal(MarsDataHandler.DictKeyToMarsDataMap["Curiosity"].LMData.LocalScaleFactor, model.localScale.X, 3);
        // The state passed as the last argument of the hand-over is remembered as the place to
        // return to.
        Assert.Equal(MarsGameStates.Explore, Controller.GameStateToGoToAfterLockMode);

        app.Press("HomeButton");
        app.H.RunFrames(3);
        Assert.Equal(MarsGameStates.Explore, Controller.CurrentGameState);
        // Leaving uses up the return state and clears the selected model, so neither carries over
        // into the next visit.
        Assert.Equal(MarsGameStates.None, Controller.GameStateToGoToAfterLockMode);
        Assert.Equal("", Controller.MarsModelSelected);
        Assert.False(app.E.Scenes.IsLoaded("MarsLockMode"));
        Assert.Null(app.H.Find("LockModeCanvas"));
    }

    [Theory]
    [InlineData("Curiosity", "LockModeSurfaceEnvironment", "skybox_mars")]
    [InlineData("Viking1", "LockModeSurfaceEnvironment", "skybox_mars")]
    [InlineData("MarsExpress", "LockModeSpaceEnvironment", "SpaceSkybox")]
    public void The_spacecraft_type_picks_the_surface_or_the_space_environment(string model, string environment, string skybox)
    {
        Open(model);
        // Find returning an object shows that this environment is in the scene; the skybox name
        // confirms the choice independently.
        Assert.NotNull(app.H.Find(environment));
        Assert.Equal(skybox, RenderSettings.skybox!.name);
        // The whole-model camera is live and the brain on the lock-mode camera follows it.
        var brain = app.H.Require("Camera").GetComponent<CameraBrain>()!;
        Assert.Same(app.H.Require("side-view-camera-locator").GetComponent<FreeLookCamera>(), brain.ActiveVirtualCamera);
    }

    [Fact]
    public void The_rotation_explanation_runs_on_the_first_visits_and_counts_only_when_it_ends()
    {
        Open("Curiosity", skipExplanation: false);
        // Open returns only once the tabs are there, which is after the explanation, so the count
        // has already risen from 0 to 1 and the explanation is gone.
        Assert.Equal(1, Prefs.GetInt(MarsLockmodeV2Manager.ROTATION_UI_SHOWN_COUNT_PREF_KEY, 0));
        Assert.Null(app.H.Find("RotationExplanation"));
        // A touch drag turns the whole-model camera through the installed axis provider (movement / 10).
        var fl = app.H.Require("side-view-camera-locator").GetComponent<FreeLookCamera>()!;
        float before = fl.XAxis.Value;
        // A purely horizontal drag of 400 units; just a change in the axis value is checked, not
        // its size or direction.
        app.H.Drag(new System.Numerics.Vector2(300, 500), new System.Numerics.Vector2(700, 500));
        Assert.NotEqual(before, fl.XAxis.Value);
        // An axis name the provider does not know gives 0 and logs an error instead of throwing.
        Assert.Equal(0f, CameraInput.GetInputAxis("Mouse Z"));
        Assert.Contains(app.E.Log.Errors, e => e.Contains("Input <Mouse Z> not recognized.", StringComparison.Ordinal));

        // The provider stays installed after lock mode ends.
        app.Press("HomeButton");
        app.H.RunFrames(2);
        Assert.NotSame(CameraInput.EngineAxes, CameraInput.GetInputAxis);
    }

    [Theory]
    [InlineData("AboutMeButton", MarsLMV2UIState.AboutMe)]
    [InlineData("ObjectiveButton", MarsLMV2UIState.Objective)]
    [InlineData("FactButton", MarsLMV2UIState.Fact)]
    [InlineData("ImportantDatesButton", MarsLMV2UIState.ImportantDates)]
    [InlineData("EquipmentButton", MarsLMV2UIState.Equipment)]
    public void Each_tab_shows_its_catalogue_content_and_counts_its_click(string button, MarsLMV2UIState tab)
    {
        // Curiosity has content for all five tabs, so each case can press its button.
        Open("Curiosity");
        var data = MarsDataHandler.DictKeyToMarsDataMap["Curiosity"];
        // Open another tab first, so every tab (About Me too) is reached by a tap.
        Tab(tab == MarsLMV2UIState.Objective ? "FactButton" : "ObjectiveButton");
        Tab(button);
        Assert.Equal(tab, Ui.GetCurrentUIState());
        // Read for every tab, even those that show other content, so the text object must be
        // findable in all five cases.
        var text = Text(app.H.Require("BottomText"));
        switch (tab)
        {
            case MarsLMV2UIState.AboutMe: Assert.Equal(data.AboutMe, text); break;
            case MarsLMV2UIState.Objective:
                Assert.Equal(data.Objective, text);
                Assert.Equal(LanguageManager.GetUIContentFromKey("objective-text-present"), Text(app.H.Require("ObjectiveTitle")));
                break;
            case MarsLMV2UIState.Fact: Assert.Equal(data.Fact, text); break;
            case MarsLMV2UIState.ImportantDates:
                // The text panel is hidden by fading it to alpha 0 and not by deactivating it,
                // which is why Require still finds it.
                Assert.Equal(0f, app.H.Require("BottomPanel").GetComponent<CanvasGroup>()!.alpha);
                Assert.Equal("Name:<br>" + data.SpacecraftDetails[0].Name, Text(app.H.Require("NameText")));
                Assert.Equal("Status:<br>Active", Text(app.H.Require("StatusText")));
                break;
            case MarsLMV2UIState.Equipment:
                // There is one hotspot for each catalogue part, named by the part's key with
                // "_equipment_ui" appended.
                Assert.Equal(data.EquipmentData.Count, Ui.EquipmentUI.Count);
                Assert.All(data.EquipmentData.Values, e => Assert.NotNull(app.H.Find(e.EquipmentKey + "_equipment_ui")));
                break;
        }
        // Each counter in the visit record is a list. With a single model shown it has one entry,
        // so { 1 } means one click for that model. Looking the tab up in a dictionary lets the
        // five cases share the same check.
        var r = MarsLockModeController.Instance!.LockModeAnalytics;
        var counts = new Dictionary<MarsLMV2UIState, List<int>>
        {
            [MarsLMV2UIState.AboutMe] = r.AboutMeTabClickedCount, [MarsLMV2UIState.Objective] = r.ObjectivesTabClickedCount,
            [MarsLMV2UIState.Fact] = r.FactsTabClickedCount, [MarsLMV2UIState.ImportantDates] = r.SpacecraftDetailsTabClickedCount,
            [MarsLMV2UIState.Equipment] = r.EquipmentTabClickedCount,
        };
        Assert.Equal(new[] { 1 }, counts[tab]);

        // Tapping the open tab again changes nothing.
        Tab(button);
        // The second tap is not counted, so the entry stays at 1 and does not become 2.
        Assert.Equal(new[] { 1 }, counts[tab]);
    }

    [Fact]
    public void About_me_opens_by_itself_after_two_seconds_and_each_text_tab_sizes_the_panel()
    {
        Open("Curiosity");
        // Right after the tab panel appears no tab is selected; 2.5 seconds then carry the test
        // past the two-second delay.
        Assert.Equal(MarsLMV2UIState.None, Ui.GetCurrentUIState());
        app.H.RunSeconds(2.5f);
        Assert.Equal(MarsLMV2UIState.AboutMe, Ui.GetCurrentUIState());
        Assert.Equal(1f, Panel.BottomPanelPixelsPerUnitMultiplier);
        Tab("ObjectiveButton");
        // The multiplier halves from 1 to 0.5 when the objective tab opens, and the panel takes
        // the size configured for that tab.
        Assert.Equal(0.5f, Panel.BottomPanelPixelsPerUnitMultiplier);
        Assert.Equal(Panel.m_vec2BottomHolderSizeDuringObjective, Panel.m_refBottomPanelRT!.sizeDelta);
    }

    /// <summary>
    /// The stored number is how often the prompt has played. 0 becomes 1 and 4 becomes 5, both with
    /// a prompt; at 5 the limit is reached, so nothing plays and the number stays.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void After_the_about_me_narration_a_prompt_points_to_the_next_tab_at_most_five_times(int playedBefore, bool plays)
    {
        app.RunToHome();
        // Written after booting and before the hand-over, so the visit sees this count when the
        // narration ends.
        Prefs.SetInt(MarsLockModeV2BottomUI.LM_HELPER_AUDIO_POST_ABOUT_ME_PREF_KEY, playedBefore);
        Prefs.SetInt(MarsLockmodeV2Manager.ROTATION_UI_SHOWN_COUNT_PREF_KEY, 5);
        Controller.LoadLockModeForMarsModel("mars_07", "Curiosity", MarsGameStates.Explore);
        var audio = Quillo.AudioManager.Instance!;
        Assert.True(app.RunUntil(() => audio.GetRefVoiceOverClip()?.name == "Curiosity_aboutme", 10), "the about-me narration did not play");
        var objectiveIcon = app.H.Require("ObjectiveButton").transform.Find("Icon")!.GetComponent<Animator>()!;
        // RunUntil gives false when time runs out, so the case with 5 earlier plays waits the full
        // 30 seconds to show that no prompt comes.
        bool prompted = app.RunUntil(() => audio.GetRefVoiceOverClip()?.name == "lm_helper_post_about_me", 30);
        Assert.Equal(plays, prompted);
        Assert.Equal(plays ? playedBefore + 1 : playedBefore, Prefs.GetInt(MarsLockModeV2BottomUI.LM_HELPER_AUDIO_POST_ABOUT_ME_PREF_KEY, 0));
        // The next tab's icon wiggles together with the prompt; without a prompt it stays idle.
        Assert.Equal(plays ? "jiggle" : "idle", objectiveIcon.GetCurrentAnimatorStateInfo().Name);
        // Any tab change stops the wiggle.
        Tab("ObjectiveButton");
        Assert.Equal("idle", objectiveIcon.GetCurrentAnimatorStateInfo().Name);
    }

    [Fact]
    public void A_model_without_a_fact_hides_the_fact_tab_and_records_it()
    {
        app.RunToHome();
        // Changes the loaded catalogue entry in place, which has to happen before the hand-over
        // because the tabs are built from it.
        MarsDataHandler.DictKeyToMarsDataMap["Curiosity"].Fact = "";
        Prefs.SetInt(MarsLockmodeV2Manager.ROTATION_UI_SHOWN_COUNT_PREF_KEY, 5);
        Controller.LoadLockModeForMarsModel("mars_07", "Curiosity", MarsGameStates.Explore);
        Assert.True(app.RunUntil(() => app.H.Find("AboutMeButton") != null, 15));
        Assert.Null(app.H.Find("FactButton"));
        Assert.NotNull(app.H.Find("EquipmentButton"));
        // One entry per model shown: the missing fact is recorded as false while the equipment tab
        // still reads true.
        Assert.Equal(new[] { false }, MarsLockModeController.Instance!.LockModeAnalytics.FactsTabEnabled);
        Assert.Equal(new[] { true }, MarsLockModeController.Instance!.LockModeAnalytics.EquipmentsTabEnabled);
    }

    [Fact]
    public void Tapping_a_hotspot_shows_the_part_and_brings_its_camera_in_and_closing_brings_the_whole_model_back()
    {
        Open("Curiosity");
        Tab("EquipmentButton");
        var part = MarsDataHandler.DictKeyToMarsDataMap["Curiosity"].EquipmentData["Curiosity_MastCam"];
        var partCam = app.H.Require("equipment-camera-locator").GetComponent<FreeLookCamera>()!;
        // The part camera rests at priority 9 and rises to 11 when a part is chosen. The brain
        // follows the camera with the higher priority, so this number alone decides which view is
        // live.
        Assert.Equal(9, partCam.Priority);
        // Hotspots of parts close on screen (the mast's two cameras) are pushed apart far enough to tap each.
        var spots = Ui.EquipmentUI.Select(u => ((RectTransform)u.transform).anchoredPosition).ToList();
        // Compares each pair once, allowing one unit of slack below the minimum gap for rounding.
        for (int i = 0; i < spots.Count; i++)
            for (int j = i + 1; j < spots.Count; j++)
                Assert.True((spots[i] - spots[j]).Length() >= MarsLockModeV2UIManager.HOTSPOT_MIN_GAP - 1f, $"hotspots {i} and {j} overlap");
        // Goes through a tap on the hotspot itself, and one frame later the camera must already
        // aim at ChemCam, so a tap is not caught by the neighbouring MastCam.
        app.H.Tap("Curiosity_ChemCam_equipment_ui");
        app.H.RunFrames(1);
        Assert.Equal("ChemCam", partCam.LookAt!.name);
        app.Press("CloseEquipmentButton");
        app.H.RunSeconds(1f);

        app.Press("Curiosity_MastCam_equipment_ui");
        app.H.RunSeconds(1f);
        Assert.Equal(part.EquipmentTitle, Text(app.H.Require("EquipmentTitle")));
        Assert.Equal(part.EquipmentDescription, Text(app.H.Require("EquipmentText")));
        Assert.Equal(11, partCam.Priority);
        Assert.Equal(part.GameObjectName, partCam.LookAt!.name);
        // The orbit comes from the part's own catalogue data, so each part can be framed at its
        // own distance.
        Assert.Equal(part.CineMachineOrbitData[1].Radius, partCam.Orbits[1].Radius);
        Assert.Same(partCam, app.H.Require("Camera").GetComponent<CameraBrain>()!.ActiveVirtualCamera);
        Assert.Null(app.H.Find("Curiosity_MastCam_equipment_ui")); // hotspots hidden
        Assert.Equal(0f, app.H.Require("BottomIcons").GetComponent<CanvasGroup>()!.alpha);
        // The chosen part is solid, the others ghosted.
        Assert.Equal(ShaderKind.Lit, app.H.Require(part.GameObjectName).GetComponent<MeshRenderer>()!.material!.shader.Kind);
        Assert.Equal(BlendMode.Alpha, app.H.Require("Wheels").GetComponent<MeshRenderer>()!.material!.shader.Blend);
        // ChemCam and MastCam have been opened so far, which makes 2 for this model.
        Assert.Equal(new[] { 2 }, MarsLockModeController.Instance!.LockModeAnalytics.EquipmentsSeen);
        // A part's own pieces (the other wheels below the front one) show solid with it.
        app.Press("CloseEquipmentButton");
        app.H.RunSeconds(1f);
        app.Press("Curiosity_Wheels_equipment_ui");
        app.H.RunSeconds(1f);
        // The search includes the object's own renderer and inactive children, so a piece left
        // ghosted anywhere below Wheels would fail.
        Assert.All(app.H.Require("Wheels").GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(BlendMode.Opaque, r.material!.shader.Blend));
        // The previously chosen part must turn translucent again when another one is picked.
        Assert.Equal(BlendMode.Alpha, app.H.Require(part.GameObjectName).GetComponent<MeshRenderer>()!.material!.shader.Blend);

        app.Press("CloseEquipmentButton");
        app.H.RunSeconds(1f);
        // Closing undoes all of it: the camera priority drops back to 9, hotspots return and
        // materials become opaque, while the equipment tab stays open.
        Assert.Equal(9, partCam.Priority);
        Assert.NotNull(app.H.Find("Curiosity_MastCam_equipment_ui"));
        Assert.Equal(BlendMode.Opaque, app.H.Require(part.GameObjectName).GetComponent<MeshRenderer>()!.material!.shader.Blend);
        Assert.Equal(MarsLMV2UIState.Equipment, Ui.GetCurrentUIState());
    }

    [Fact]
    public void The_dates_card_turns_between_the_two_missions_of_a_model()
    {
        Open("Viking1", "mars_01");
        var details = MarsDataHandler.DictKeyToMarsDataMap["Viking1"].SpacecraftDetails;
        Tab("ImportantDatesButton");
        Assert.Equal("Name:<br>" + details[0].Name, Text(app.H.Require("NameText")));
        // At index 0 there is no earlier mission, so the left button is absent; the right button
        // carries the name of the mission it leads to.
        Assert.Null(app.H.Find("DatesLeftButton"));
        Assert.Equal(details[1].Name, Text(app.H.Require("DatesRightButton").transform.Find("Label")!.gameObject));

        app.Press("DatesRightButton");
        app.H.RunSeconds(1.5f);
        Assert.Equal(1, Panel.SpaceCraftDetailsIndex);
        Assert.Equal("Name:<br>" + details[1].Name, Text(app.H.Require("NameText")));
        Assert.Equal("Type:<br>Orbiter", Text(app.H.Require("TypeText")));
        // With two missions, index 1 is the last one, so the buttons swap: right disappears and
        // left names the first mission.
        Assert.Null(app.H.Find("DatesRightButton"));
        Assert.Equal(details[0].Name, Text(app.H.Require("DatesLeftButton").transform.Find("Label")!.gameObject));

        app.Press("DatesLeftButton");
        app.H.RunSeconds(1.5f);
        Assert.Equal(0, Panel.SpaceCraftDetailsIndex);
        // Leaving the tab closes the card.
        Tab("AboutMeButton");
        Assert.Null(app.H.Find("ImportantDatesHolder"));
    }

    [Fact]
    public void Leaving_sends_the_visit_record_once_and_empties_it()
    {
        Open("Curiosity");
        Tab("ObjectiveButton");
        Tab("EquipmentButton");
        app.Press("Curiosity_RTG_equipment_ui");
        app.H.RunSeconds(1f);
        app.Press("HomeButton");
        app.H.RunFrames(2);
        // Single throws unless exactly one such event exists, so this line also proves that the
        // record was sent just once.
        var sent = MorvantilAnalyticsManager.History.Single(e => e.Name == "LockModeData");
        string P(string key) => sent.Properties[key]!.ToString();
        Assert.Equal(MarsDataHandler.DictKeyToMarsDataMap["Curiosity"].UniqueID.ToString(System.Globalization.CultureInfo.InvariantCulture), P("lock_mode_models_seen"));
        Assert.Equal("1", P("lock_mode_objectives_tab_clicked"));
        Assert.Equal("1", P("lock_mode_equipments_tab_clicked"));
        Assert.Equal("1", P("lock_mode_equipments_seen"));
        // About Me was never tapped during this visit, so its counter goes out as zero.
        Assert.Equal("0", P("lock_mode_about_me_tab_clicked"));
        Assert.Equal("True", P("lock_mode_science_results_tab_shown"), ignoreCase: true);
        // The visit record is sent out at once instead of waiting in the queue.
        Assert.True(sent.Flushed);
        // The record object outlives the visit and is emptied after sending, so the next visit
        // does not repeat these models.
        Assert.Empty(MarsLockModeController.Instance!.LockModeAnalytics.ListOfModelIDsSeen);
    }

    [Fact]
    public void A_pause_sends_the_row_and_the_resume_opens_a_new_one_for_the_model_still_shown()
    {
        Open("Curiosity");
        Tab("ObjectiveButton");
        app.E.SetPaused(true);
        Assert.Single(MorvantilAnalyticsManager.History, e => e.Name == "LockModeData");
        // The same record object is kept across pause and resume, so the checks below see it
        // emptied and then refilled.
        var r = MarsLockModeController.Instance!.LockModeAnalytics;
        Assert.Empty(r.ListOfModelIDsSeen);
        app.E.SetPaused(false);
        // Resuming starts a fresh row for the model on screen: its id is listed again, the
        // objective count restarts at 0 although it was clicked before the pause, and the tab
        // flags are filled in anew.
        Assert.Equal(new[] { MarsDataHandler.DictKeyToMarsDataMap["Curiosity"].UniqueID }, r.ListOfModelIDsSeen);
        Assert.True(r.IsMaximised);
        Assert.Equal(new[] { 0 }, r.ObjectivesTabClickedCount);
        Assert.Equal(new[] { true }, r.FactsTabEnabled);
        // A click after the resume must land in the new row, which needs the entry that resuming
        // added.
        Tab("FactButton");
        Assert.Equal(new[] { 1 }, r.FactsTabClickedCount);
    }
}
