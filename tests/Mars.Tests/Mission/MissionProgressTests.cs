/*
 * Checks that mission progress follows the game state, moves on step by step, and comes back from
 * storage even when the stored record is damaged. Each test starts its own MissionStage, which
 * loads the scene with the state manager and the progress controller; some plant a record in Prefs
 * first, so that the controller meets it while starting up. The tests then drive the controller
 * with UpdateProgressState or UpdateToNextMissionData. They compare two short texts: Current gives
 * the place as mission.step, and Map gives the state of the missions and their steps.
 */
using Platform;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission;

[Collection("app")]
public sealed class MissionProgressTests
{
    /// <summary>
    /// The preference that holds the progress as JSON; tests plant damaged records here and read
    /// saved ones back.
    /// </summary>
    const string Key = "mars_missions_state";

    // One letter per step, a space between missions: N not there, C current, D done.
    static string Map(MissionsData d) => string.Join(" ", d.missionsData.Select(m =>
        Letter(m.missionState) + ":" + string.Concat(m.subMissionsData.Select(s => Letter(s.missionState)))));
    /// <summary>
    /// The last arm takes any value other than NOT_THERE and CURRENT, so D alone does not prove
    /// that a state is exactly COMPLETED.
    /// </summary>
    static string Letter(MissionState s) => s switch { MissionState.NOT_THERE => "N", MissionState.CURRENT => "C", _ => "D" };
    /// <summary>
    /// A current mission without a current step gives "1." with nothing after the dot, so that
    /// half-set condition matches no expected text.
    /// </summary>
    static string Current(MissionProgressController p) =>
        p.currentMissionData == null ? "none" : $"{p.currentMissionData.missionId}.{p.currentSubMissionData?.subMissionId}";

    /// <summary>
    /// Columns are the state given, the expected mission.step and the expected map. FIX_ROVER, for
    /// example, is step 3 of mission 1: mission 0 is all D, mission 1 reads DDDCN, mission 2 has
    /// not begun. An intro state shares its step with the state after it, as GAME_INTRO and AR_SCAN
    /// both give 0.0.
    /// </summary>
    public static TheoryData<MarsGameState, string, string> States => new()
    {
        { MarsGameState.GAME_INTRO,            "0.0", "C:CNNN N:NNNNN N:NNNN" },
        { MarsGameState.AR_SCAN,               "0.0", "C:CNNN N:NNNNN N:NNNN" },
        { MarsGameState.NAVIGATE,              "0.1", "C:DCNN N:NNNNN N:NNNN" },
        { MarsGameState.ENTER_ORBIT,           "0.2", "C:DDCN N:NNNNN N:NNNN" },
        { MarsGameState.LANDING,               "0.3", "C:DDDC N:NNNNN N:NNNN" },
        { MarsGameState.MARS_ONBOARDING,       "1.0", "D:DDDD C:CNNNN N:NNNN" },
        { MarsGameState.FIX_TOWER,             "1.0", "D:DDDD C:CNNNN N:NNNN" },
        { MarsGameState.BASE_INTRO,            "1.1", "D:DDDD C:DCNNN N:NNNN" },
        { MarsGameState.FIND_ROVER,            "1.2", "D:DDDD C:DDCNN N:NNNN" },
        { MarsGameState.FIX_ROVER,             "1.3", "D:DDDD C:DDDCN N:NNNN" },
        { MarsGameState.FILL_ROVER,            "1.4", "D:DDDD C:DDDDC N:NNNN" },
        { MarsGameState.MISSION3_INTRO,        "2.0", "D:DDDD D:DDDDD C:CNNN" },
        { MarsGameState.GO_TO_LAST_J_LOCATION, "2.0", "D:DDDD D:DDDDD C:CNNN" },
        { MarsGameState.FIX_TOWER_08,          "2.1", "D:DDDD D:DDDDD C:DCNN" },
        { MarsGameState.FIND_JORVELLE,         "2.2", "D:DDDD D:DDDDD C:DDCN" },
        { MarsGameState.GO_TO_MEDIC_CENTER,    "2.3", "D:DDDD D:DDDDD C:DDDC" },
        { MarsGameState.FREE_ROAM,             "none", "D:DDDD D:DDDDD D:DDDD" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Each_state_sets_its_step_and_the_progress_around_it_and_saves(MarsGameState state, string current, string map)
    {
        using var s = new MissionStage();
        s.Progress.UpdateProgressState(state);
        Assert.Equal(current, Current(s.Progress));
        Assert.Equal(map, Map(s.Progress.missionsData));
        // No frame runs between the update and this read, so UpdateProgressState itself must have
        // stored the record.
        Assert.Equal(map, Map(MissionsData.FromJson(s.Stored(Key), out _)!));
        // The three states left out share a step with a later state, and the step carries that
        // later one: 0.0 holds AR_SCAN, not GAME_INTRO. FREE_ROAM has no current step and skips
        // the check.
        if (s.Progress.currentSubMissionData is { } step && state is not (MarsGameState.GAME_INTRO or MarsGameState.MARS_ONBOARDING or MarsGameState.MISSION3_INTRO))
            Assert.Equal(state, step.gameState); // every step stands for its own game state
    }

    [Fact]
    public void States_that_are_not_steps_keep_the_step_before_them()
    {
        using var s = new MissionStage();
        s.Progress.UpdateProgressState(MarsGameState.FIX_ROVER);
        // The states are sent one after another to the same controller, so each must leave the
        // place and the whole map untouched for the next.
        foreach (var state in new[] { MarsGameState.FIND_O2_CYLINDER, MarsGameState.FIND_I_PAD, MarsGameState.FIND_J_I_PAD, MarsGameState.NONE })
        {
            s.Progress.UpdateProgressState(state);
            Assert.Equal("1.3", Current(s.Progress));
            Assert.Equal("D:DDDD C:DDDCN N:NNNN", Map(s.Progress.missionsData));
        }
    }

    [Fact]
    public void The_missions_chain_in_id_order_and_every_played_state_has_one_step()
    {
        var d = MissionDefinitions.Create();
        Assert.Equal("0>1 1>2 2>-1", string.Join(" ", d.missionsData.Select(m => $"{m.missionId}>{m.nextMissionId}")));
        // Step ids count from 0 and the last step points to -1: a mission of four steps must give
        // 1, 2, 3, -1.
        foreach (var m in d.missionsData)
            Assert.Equal(Enumerable.Range(1, m.subMissionsData.Count - 1).Append(-1), m.subMissionsData.Select(x => x.nextSubMissionId));
        var steps = d.missionsData.SelectMany(m => m.subMissionsData.Select(x => (x.gameState, step: (m.missionId, x.subMissionId)))).ToList();
        // Were two steps to share a state, StepOf could return only one of them and the loop below
        // would fail for the other.
        Assert.Equal(steps.Count, steps.Select(x => x.gameState).Distinct().Count());
        foreach (var (state, step) in steps) Assert.Equal(step, MissionDefinitions.StepOf(state));
    }

    [Fact]
    public void Progress_survives_a_restart()
    {
        using var s = new MissionStage();
        Assert.Equal("0.0", Current(s.Progress)); // a new game starts at mission 0's first step
        s.Progress.UpdateProgressState(MarsGameState.FIND_JORVELLE);
        s.H.RunFrames(1);
        s.Restart();
        Assert.Equal("2.2", Current(s.Progress));
        Assert.Equal("D:DDDD D:DDDDD C:DDCN", Map(s.Progress.missionsData));
    }

    [Fact]
    public void With_no_mission_current_the_one_after_the_last_completed_begins()
    {
        var d = MissionDefinitions.Create();
        // Missions 0 and 1 are finished down to their steps while mission 2 keeps what Create gave
        // it, so the controller has to pick the next mission itself.
        foreach (var m in d.missionsData.Take(2)) { m.missionState = MissionState.COMPLETED; m.subMissionsData.ForEach(x => x.missionState = MissionState.COMPLETED); }
        using var s = new MissionStage(() => Prefs.SetString(Key, d.ToJson()));
        Assert.Equal("2.0", Current(s.Progress));
        Assert.Equal(MissionState.CURRENT, s.Progress.currentMissionData!.missionState);
    }

    [Fact]
    public void Next_steps_run_through_every_mission_and_stop_after_the_last()
    {
        using var s = new MissionStage();
        var seen = new List<string> { Current(s.Progress) };
        while (s.Progress.UpdateToNextMissionData(0)) seen.Add(Current(s.Progress));
        // Thirteen places: four, five and four steps. The first is noted before the loop; the call
        // that returns false adds nothing but leaves no mission current.
        Assert.Equal("0.0 0.1 0.2 0.3 1.0 1.1 1.2 1.3 1.4 2.0 2.1 2.2 2.3", string.Join(" ", seen));
        Assert.Equal("none", Current(s.Progress));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("{\"missionsData\":[]}")]
    [InlineData("{\"missionsData\":[{\"missionId\":0,\"missionState\":9,\"subMissionsData\":[{\"subMissionId\":0}]}]}")]
    public void Unreadable_progress_starts_from_the_first_mission_with_a_warning(string stored)
    {
        // No saved game is planted beside the bad record, so the place to fall back to is 0.0,
        // unlike the rebuild test below.
        using var s = new MissionStage(() => Prefs.SetString(Key, stored));
        Assert.Equal("0.0", Current(s.Progress));
        Assert.Contains(s.E.Log.Warnings, w => w.Contains("MissionProgressController"));
        Assert.Empty(s.E.Log.Errors);
    }

    /// <summary>Records that read as JSON but are not the game's missions, each to be rebuilt from the saved game.</summary>
    public static TheoryData<string, string> Misfits
    {
        get
        {
            var data = new TheoryData<string, string>();
            // Each row starts from a fresh valid set, so its record differs from a good one only
            // by the named damage.
            void Add(string why, Action<MissionsData> damage)
            {
                var d = MissionDefinitions.Create();
                damage(d);
                data.Add(why, d.ToJson());
            }
            Add("only the first mission", d => d.missionsData.RemoveRange(1, 2));
            // The order matters: once mission 0 is gone, index 1 is the former mission 2, so
            // mission 1 alone remains.
            Add("only mission 1 at the scan", d => { d.missionsData.RemoveAt(0); d.missionsData.RemoveRange(1, 1); d.missionsData[0].subMissionsData[0].gameState = MarsGameState.AR_SCAN; });
            // Index 4 is the last of mission 1's five steps, so step 3 still points to a step 4
            // that is gone.
            Add("a step missing", d => d.missionsData[1].subMissionsData.RemoveAt(4));
            Add("a step standing for another state", d => d.missionsData[1].subMissionsData[2].gameState = MarsGameState.FIND_I_PAD);
            Add("a broken chain", d => d.missionsData[0].nextMissionId = 7);
            Add("a step's text missing", d => d.missionsData[2].subMissionsData[1].subMissionKey = "");
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Misfits))]
    public void Progress_that_is_not_the_games_missions_is_rebuilt_from_the_saved_game(string why, string stored)
    {
        using var s = new MissionStage(() =>
        {
            // The saved game stands at FIX_ROVER, which is 1.3. A plain restart would give 0.0, so
            // the result shows which way the controller recovered.
            Prefs.SetString("mars_game_state", MarsGameSaveData.NewGame(MarsGameState.FIX_ROVER).ToJson());
            Prefs.SetString(Key, stored);
        });
        // Assert.True is used because it takes a message: a failure then names the damage.
        Assert.True("1.3" == Current(s.Progress), why);
        Assert.Equal("D:DDDD C:DDDCN N:NNNN", Map(MissionsData.FromJson(s.Stored(Key), out _)!));
        Assert.Contains(s.E.Log.Warnings, w => w.Contains("rebuilt from the saved game at FIX_ROVER", StringComparison.Ordinal));
        Assert.Empty(s.E.Log.Errors);
    }
}
