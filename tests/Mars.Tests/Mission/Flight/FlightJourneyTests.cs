/*
 * Plays the flight part of the story through the full app, starting from a saved state and
 * pressing the same buttons a player would. One test lets FlightPilot win the flights in turn and
 * follows the stored state up to the surface scene; the other fails the orbit entry and skips it.
 * Progress is judged by what is in the preferences, not by what the screen claims. The state must
 * be saved before the mission button is pressed, because the mission opens at the stored position.
 */
using Platform;
using Quillo.Mars.Game;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission.Flight;

/// <summary>The flight to Mars in the whole app, headless: from a saved game at the asteroid field to the surface.</summary>
[Collection("app")]
public sealed class FlightJourneyTests : IDisposable
{
    readonly AppRun app = new();
    public void Dispose() => app.Dispose();

    bool Shown(string name) => app.H.Find(name) != null;
    /// <summary>
    /// Reads the preferences afresh at each call; when the stored text gives no save data the
    /// answer is NONE, so waiting for a state simply goes on.
    /// </summary>
    static MarsGameState Stored() => MarsGameSaveData.FromJson(Prefs.GetString(MissionMarsPrefHandler.MarsGameStatePrefKey, ""), out _)?.marsGameState ?? MarsGameState.NONE;

    [Fact]
    public void A_child_flies_the_asteroid_field_enters_orbit_and_lands_and_each_success_saves_one_step()
    {
        app.RunToHome();
        MissionMarsPrefHandler.SaveState(MissionMarsPrefHandler.MarsGameStatePrefKey, MarsGameSaveData.NewGame(MarsGameState.NAVIGATE).ToJson());
        // A fixed seed gives the pilot the same asteroid field in every run.
        FlightUi.RandomSeed = 1;
        app.Press("MissionButton");
        var pilot = new FlightPilot(app.H);
        var seen = new List<MarsGameState>();
        // Steps the pilot before testing the condition, and notes the stored state just when it
        // differs from the last one noted. A state saved twice in a row therefore counts once,
        // while a step back would show up as an extra entry.
        bool Fly(Func<bool> until, float seconds) => app.RunUntil(() =>
        {
            pilot.Step();
            var s = Stored();
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
            return until();
        }, seconds);

        // The first set-up after a load shows the progress popup; its confirm starts the field and its tutorial.
        Assert.True(Fly(() => Shown("MissionProgressPopup00") && Shown("ConfirmButton"), 30), "no progress popup");
        app.Press("ConfirmButton");
        Assert.True(Fly(() => Shown("NavigationCanvas"), 5));
        Assert.Equal(MissionMarsGameManager.MARS_TO_REACH_SCENE, app.E.Scenes.ActiveScene.name);
        // Opened straight into a flight, with no intro or scan before it: the star field, not the plain sky.
        Assert.Same(Resources.Load<Material>(MarsGameUIManager.SPACE_SKYBOX), RenderSettings.skybox);

        foreach (var (state, next, canvas) in new[]
        {
            (MarsGameState.NAVIGATE, MarsGameState.ENTER_ORBIT, "EnterOrbitCanvas"),
            (MarsGameState.ENTER_ORBIT, MarsGameState.LANDING, "LandingCanvas"),
        })
        {
            // The next state is stored before its popup can be confirmed, so both are awaited;
            // pressing earlier could hit a button that is not there yet.
            Assert.True(Fly(() => Stored() == next && Shown("MissionProgressPopup00") && Shown("ConfirmButton"), 180), $"{state} was not won (stored {Stored()})");
            if (state == MarsGameState.ENTER_ORBIT) Assert.True(ReachMarsController.Instance!.PlayedDetachAnim);
            app.Press("ConfirmButton");
            Assert.True(Fly(() => Shown(canvas), 10), $"{next} did not start");
        }
        // The landing's tutorial keeps the home and objective buttons hidden; its flight shows them.
        Assert.True(Fly(() => Shown("ButtonLeft"), 15), "the landing tutorial did not show its boosters");
        Assert.False(Quillo.Mars.Game.Landing.LandingHandler.isTutorialPlayed);
        Assert.False(Shown("MissionHomeButton") || Shown("MissionObjectiveButton"), "the HUD buttons stand over the landing tutorial");
        Assert.True(Fly(() => Quillo.Mars.Game.Landing.LandingHandler.isTutorialPlayed, 60), "the landing tutorial did not end");
        Assert.True(Fly(() => Shown("MissionHomeButton") && Shown("MissionObjectiveButton"), 2), "no HUD buttons once the landing flies");
        // The landing's success closes the first mission; the progress popups take the child to the surface.
        Assert.True(Fly(() =>
        {
            // Confirm is pressed whenever it is up, since several popups may follow one another.
            // Waiting for MARS_ONBOARDING keeps this from touching anything before the landing is
            // won, and the parent check passes over a ConfirmButton that has no Button to press.
            if (Stored() == MarsGameState.MARS_ONBOARDING && Shown("ConfirmButton") && app.H.Find("ConfirmButton") is { } b && b.GetComponentInParent<Button>() != null) app.Press("ConfirmButton");
            // Both halves matter: the surface must be loaded and the flight scene gone, or the
            // hand-over is still under way.
            return app.E.Scenes.IsLoaded(MissionMarsGameManager.MARS_PLANET_SCENE) && !app.E.Scenes.IsLoaded(MissionMarsGameManager.MARS_TO_REACH_SCENE);
        }, 240), $"the landing did not lead to the surface (stored {Stored()})");
        // The exact list proves that no step was missed, repeated or undone on the way.
        Assert.Equal(new[] { MarsGameState.NAVIGATE, MarsGameState.ENTER_ORBIT, MarsGameState.LANDING, MarsGameState.MARS_ONBOARDING }, seen);
        var tasks = MissionMarsController.Instance!.MissionMarsAnalyticsData.TaskData;
        foreach (var key in new[] { "navigate", "enter_orbit", "landing" }) Assert.True(tasks[key].TaskCompleted, key);
        Assert.Empty(app.E.Log.Errors);
    }

    [Fact]
    public void Skip_from_the_failure_popup_ends_the_orbit_entry_as_a_success_once()
    {
        app.RunToHome();
        MissionMarsPrefHandler.SaveState(MissionMarsPrefHandler.MarsGameStatePrefKey, MarsGameSaveData.NewGame(MarsGameState.ENTER_ORBIT).ToJson());
        app.Press("MissionButton");
        Assert.True(app.RunUntil(() => Shown("MissionProgressPopup00") && Shown("ConfirmButton"), 30));
        app.Press("ConfirmButton");
        Assert.True(app.RunUntil(() => Shown("EnterOrbitCanvas"), 5));
        FlightPilot.Fail();
        Assert.True(app.RunUntil(() => Shown("RejectButton"), 5), "no failure popup");
        // The failure alone must leave the stored state as it was; the skip is what moves it on.
        Assert.Equal(MarsGameState.ENTER_ORBIT, Stored());
        app.Press("RejectButton");
        Assert.True(app.RunUntil(() => Stored() == MarsGameState.LANDING, 3));
        Assert.True(app.RunUntil(() => Shown("MissionProgressPopup00") && Shown("ConfirmButton"), 30));
        Assert.True(ReachMarsController.Instance!.PlayedDetachAnim);
        // Had the second skip counted, the store would have gone on from LANDING to
        // MARS_ONBOARDING.
        ReachMarsController.Instance.OnClickSkipMission();   // a second skip of the same set-up
        app.H.RunSeconds(2);
        Assert.Equal(MarsGameState.LANDING, Stored());
        // Skipping advances the story but does not mark the task as completed in the analytics.
        Assert.False(MissionMarsController.Instance!.MissionMarsAnalyticsData.TaskData["enter_orbit"].TaskCompleted);
    }
}
