using Platform;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission.Surface;

/// <summary>
/// Every surface state played from its start by a child who goes only by the screen (the goal on the minimap,
/// what is in view, the popups) and uses only the on-screen joystick and taps; each saved game holds the state
/// and nothing of its own goal's record, so a state must be winnable from its start with that record missing.
/// </summary>
[Collection("app")]
public sealed class ScreenPlayTests(Xunit.Abstractions.ITestOutputHelper output)
{
    public static TheoryData<MarsGameState, int, int, float> States => new()
    {
        // state, window width and height, game seconds allowed
        { MarsGameState.MARS_ONBOARDING, 1280, 720, 120 },
        { MarsGameState.FIX_TOWER, 1280, 720, 90 },
        { MarsGameState.BASE_INTRO, 1280, 720, 90 },
        { MarsGameState.FIND_I_PAD, 1280, 720, 60 },
        { MarsGameState.FIND_ROVER, 1280, 720, 90 },
        { MarsGameState.FIX_ROVER, 1280, 720, 120 },
        { MarsGameState.FILL_ROVER, 1280, 720, 240 },
        { MarsGameState.FIND_O2_CYLINDER, 1280, 720, 60 },
        { MarsGameState.FIND_J_I_PAD, 1280, 720, 60 },
        { MarsGameState.MISSION3_INTRO, 1280, 720, 120 },
        { MarsGameState.GO_TO_LAST_J_LOCATION, 1280, 720, 120 },
        { MarsGameState.FIX_TOWER_08, 1280, 720, 120 },
        { MarsGameState.FIND_JORVELLE, 1280, 720, 120 },
        { MarsGameState.GO_TO_MEDIC_CENTER, 1280, 720, 180 },
        // One state each in the phone and the tablet shape.
        { MarsGameState.FIND_JORVELLE, 1280, 576, 120 },
        { MarsGameState.FIX_ROVER, 1024, 768, 120 },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_state_is_finished_from_its_start_by_what_the_screen_shows(MarsGameState state, int width, int height, float seconds)
    {
        using var p = new SurfacePlay(state, () => SurfacePlay.Seed(state, o2: 100), new AppRun(width: width, height: height));
        var child = new ScreenPlayer(p);
        float start = Time.time;
        bool done = child.PlayUntil(() => p.State != state, seconds);
        output.WriteLine($"{state} {width}x{height}: {Time.time - start:0} s, taps {string.Join(",", child.Taps)}");
        Assert.True(done, $"{state} not finished in {seconds} s at {p.Mover.position}; taps {string.Join(",", child.Taps.TakeLast(8))}; map {child.GoalShown()}; "
            + string.Join(" | ", p.E.Log.Warnings.TakeLast(6)));
        Assert.Empty(p.E.Log.Errors);
    }

    /// <summary>Game seconds each state may take when played on from the one before, as a child meets it.</summary>
    static readonly Dictionary<MarsGameState, float> ChainBounds = new()
    {
        [MarsGameState.MARS_ONBOARDING] = 120, [MarsGameState.FIX_TOWER] = 90, [MarsGameState.BASE_INTRO] = 120,
        [MarsGameState.FIND_ROVER] = 120, [MarsGameState.FIX_ROVER] = 120, [MarsGameState.FILL_ROVER] = 240,
        [MarsGameState.MISSION3_INTRO] = 120, [MarsGameState.GO_TO_LAST_J_LOCATION] = 150, [MarsGameState.FIX_TOWER_08] = 120,
        [MarsGameState.FIND_JORVELLE] = 120, [MarsGameState.GO_TO_MEDIC_CENTER] = 240,
    };

    [Fact]
    public void The_whole_surface_story_is_played_through_by_what_the_screen_shows()
    {
        using var p = new SurfacePlay(MarsGameState.MARS_ONBOARDING, () => SurfacePlay.Seed(MarsGameState.MARS_ONBOARDING, o2: 100));
        var child = new ScreenPlayer(p);
        var times = new List<string>();
        while (p.State != MarsGameState.FREE_ROAM)
        {
            var state = p.State;
            Assert.True(ChainBounds.TryGetValue(state, out float bound), $"the chain reached {state}");
            float start = Time.time;
            bool done = child.PlayUntil(() => p.State != state, bound);
            times.Add($"{state} {Time.time - start:0} s");
            Assert.True(done, $"{state} not finished in {bound} s at {p.Mover.position}; map {child.GoalShown()}; taps {string.Join(",", child.Taps.TakeLast(8))}; "
                + string.Join(" | ", p.E.Log.Warnings.TakeLast(6)));
        }
        output.WriteLine(string.Join("; ", times));
        // The end: keeping on exploring is the main choice.
        Assert.True(p.RunUntil(() => p.H.Find("missions-end-popup") != null && p.H.Find("RejectButton") != null, 90), "no missions-end popup");
        p.App.Press("RejectButton");
        Assert.True(p.RunUntil(() => p.Player.isPlayerInteracting, 10));
        Assert.Empty(p.E.Log.Errors);
    }

    public static TheoryData<MarsGameState> ResumedStates => new()
    {
        MarsGameState.FIX_TOWER, MarsGameState.BASE_INTRO, MarsGameState.FIND_I_PAD, MarsGameState.FIND_ROVER, MarsGameState.FIX_ROVER,
        MarsGameState.FILL_ROVER, MarsGameState.FIND_O2_CYLINDER, MarsGameState.FIND_J_I_PAD, MarsGameState.MISSION3_INTRO,
        MarsGameState.GO_TO_LAST_J_LOCATION, MarsGameState.FIX_TOWER_08, MarsGameState.FIND_JORVELLE, MarsGameState.GO_TO_MEDIC_CENTER,
        MarsGameState.FREE_ROAM,
    };

    /// <summary>
    /// A saved game reopened at each state: the child stands on foot at the state's start, in open ground (no wall
    /// within reach), and in every state where the rover is how to get about, the rover stands a few steps away,
    /// however far off it was left.
    /// </summary>
    [Theory]
    [MemberData(nameof(ResumedStates))]
    public void A_resumed_state_puts_the_child_and_the_rover_where_the_state_needs_them(MarsGameState state)
    {
        var farAway = new System.Numerics.Vector3(-800, 0, -800);
        using var p = new SurfacePlay(state, () =>
        {
            var save = MarsGameSaveData.NewGame(state);
            save.currentO2Level = 90;
            save.roverPosition = farAway;
            Prefs.SetString(MissionMarsPrefHandler.MarsGameStatePrefKey, save.ToJson());
        });
        // Free roam and the third mission's start open without a progress popup.
        if (state is not (MarsGameState.FREE_ROAM or MarsGameState.MISSION3_INTRO)) p.Confirm();
        else p.H.RunFrames(10);
        Assert.True(p.RunUntil(() => p.Player.isPlayerInteracting || state == MarsGameState.MISSION3_INTRO, 10), $"{state} did not start");
        var body = p.Body.position;
        Assert.False(p.Player.playerView.IsRiding);
        var mission = OnMarsMissionController.Instance!.currentMissionStateData ?? OnMarsMissionController.Instance.findPlayerIPadMission!;
        var start = mission.playerStartTransform!.position;
        Assert.True(Flat(body, start) < 1.5f, $"{state}: the child is at {body}, the state starts at {start}");
        // Open ground: no wall of a goal object within a few steps.
        foreach (var wall in p.H.FindAll("Wall"))
            Assert.True(Flat(wall.transform.position, body) > 14f, $"{state}: a wall at {wall.transform.position} beside the child at {body}");
        var rover = p.Player.RoverTransform!.position;
        if (OnMarsMissionController.NeedsRover(state))
            Assert.True(Flat(rover, body) < 12f, $"{state}: the rover is {Flat(rover, body):0} away");
        else
        {
            // Before its tank is filled the rover cannot have been driven: it is where the story found it.
            var site = p.Of(MarsMissionObjectConstants.FindAndFixRoverMissionLocatorName);
            Assert.True(Flat(rover, site) < 1f, $"{state}: the rover is at {rover}, not at its site {site}");
        }
        Assert.Empty(p.E.Log.Errors);
    }

    static float Flat(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
}
