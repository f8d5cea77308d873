/*
 * Checks how the mission state advances, is saved as JSON under a preference key, and comes back
 * after a restart. A MissionStage runs the game; its optional setup action plants stored text for
 * the game to load, and Restart loads again from what was stored. Tests that change the game run a
 * frame before restarting, so that the change is written. The first class covers the normal chain
 * and unreadable saves, the second recovery from the separate missions record, and the last the
 * wiping of a story. All share the "app" collection, which keeps xUnit from running them in
 * parallel over the same preferences.
 */
using System.Numerics;
using System.Text.Json;
using Platform;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission;

[Collection("app")]
public sealed class GameStateTests
{
    const string Key = "mars_game_state";

    /// <summary>
    /// Reads the stored text rather than the game in memory, so it proves a save took place. It
    /// throws if the text is not JSON or the state is not a number.
    /// </summary>
    static int StoredState(MissionStage s) => JsonDocument.Parse(s.Stored(Key)).RootElement.GetProperty("marsGameState").GetInt32();

    [Fact]
    public void Advancing_walks_the_played_chain_from_the_intro_to_free_roam_saving_every_step()
    {
        using var s = new MissionStage();
        Assert.Equal(MarsGameState.GAME_INTRO, s.Game.currentGameState);
        var walked = new List<int> { (int)s.Game.currentGameState };
        // The chain takes 16 steps, so the cap of 20 only matters if it loops; the comparison
        // below then fails instead of the test hanging.
        for (int i = 0; i < 20 && s.Game.currentGameState != MarsGameState.FREE_ROAM; i++)
        {
            s.Game.SwitchGameState();
            walked.Add((int)s.Game.currentGameState);
            // No frame is run between the switch and this read, so the step must be stored by the
            // switch itself.
            Assert.Equal(walked[^1], StoredState(s));
        }
        // States 9, 13 and 14 are absent: normal play skips them, though they still have
        // successors for saves that hold them.
        Assert.Equal("1 2 3 4 5 6 7 8 10 11 12 15 16 17 18 19 0", string.Join(" ", walked));

        s.Game.SwitchGameState(); // the end of the story stays put, and is still saved
        Assert.Equal(MarsGameState.FREE_ROAM, s.Game.currentGameState);
        Assert.Equal(0, StoredState(s));
    }

    [Fact]
    public void Every_state_moves_forward_by_its_successor_and_never_back()
    {
        // Off-chain states lead back into the chain: 9 goes to 10, and 13 goes through 14 to 16.
        // Both 0 and -1 stay where they are.
        var expected = new Dictionary<int, int>
        {
            [1] = 2, [2] = 3, [3] = 4, [4] = 5, [5] = 6, [6] = 7, [7] = 8, [8] = 10, [9] = 10, [10] = 11,
            [11] = 12, [12] = 15, [13] = 14, [14] = 16, [15] = 16, [16] = 17, [17] = 18, [18] = 19, [19] = 0,
            [0] = 0, [-1] = -1,
        };
        foreach (var (from, to) in expected)
        {
            var next = (int)MarsGameStateFlow.Next((MarsGameState)from);
            Assert.True(next == to, $"{from} went to {next}, expected {to}");
            // Free roam is numbered 0 yet comes last, so 19 to 0 counts as forward and needs the
            // exemption.
            Assert.True(next == 0 || next >= from, $"{from} went back to {next}");
        }
        // A state added to the enum without a row in the table fails here. Both sides are sorted
        // because only the set of values matters.
        Assert.Equal(Enum.GetValues<MarsGameState>().Select(v => (int)v).Order(), expected.Keys.Order());
    }

    [Fact]
    public void The_saved_game_survives_a_restart_with_its_exact_stored_form()
    {
        using var s = new MissionStage();
        // Pins names, order and number format of the stored text, because existing saves depend on
        // them. A new game starts at state 1 with 50 oxygen.
        Assert.Equal("{\"marsGameState\":1,\"playerInventoryItems\":[],\"currentO2Level\":50,\"currentHLevel\":0,"
            + "\"playerPosition\":{\"x\":0,\"y\":0,\"z\":0},\"roverPosition\":{\"x\":0,\"y\":0,\"z\":0}}",
            s.Game.marsSaveGameData.ToJson());

        s.Game.currentGameState = MarsGameState.FIND_O2_CYLINDER; // an old save's off-chain state
        var crystal = new InventoryItemDatas
        {
            collectionType = ItemType.H2O_CRYSTAL, inventoryImageName = "mission-mars-inventory-crystal", inventoryItemName = "inventory_h2o_crystal",
            itemDatas = { new() { itemType = ItemType.OXYGEN, value = 40 }, new() { itemType = ItemType.HYDROGEN, value = 10 } },
        };
        // Set directly on the data object, with no save call of its own; the inventory updates
        // that follow do the saving.
        s.Game.marsSaveGameData.currentHLevel = 7.5f;
        s.Game.marsSaveGameData.roverPosition = new Vector3(1, 2, -3);
        s.Game.UpdateInventoryItem(true, crystal);
        s.Game.UpdateInventoryItem(false, new InventoryItemDatas()); // not carried: nothing removed, still saved
        s.H.RunFrames(1);

        s.Restart();
        var g = s.Game.marsSaveGameData;
        Assert.Equal(MarsGameState.FIND_O2_CYLINDER, g.marsGameState);
        Assert.Equal(7.5f, g.currentHLevel);
        Assert.Equal(new Vector3(1, 2, -3), g.roverPosition);
        // One item also shows that the removal of something not carried left the crystal alone.
        var item = Assert.Single(g.playerInventoryItems);
        Assert.Equal(ItemType.H2O_CRYSTAL, item.collectionType);
        Assert.Equal("OXYGEN:40 HYDROGEN:10", string.Join(" ", item.itemDatas.Select(d => $"{d.itemType}:{d.value}")));

        // Two steps take the off-chain state back to the played chain, and the result must survive
        // a second restart.
        s.Game.SwitchGameState();
        s.Game.SwitchGameState();
        s.H.RunFrames(1);
        s.Restart();
        Assert.Equal(MarsGameState.GO_TO_LAST_J_LOCATION, s.Game.currentGameState);
    }

    /// <summary>
    /// A stored 10 is raised to 25 on loading, while 30 is above that floor and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(10f, 25f)]
    [InlineData(30f, 30f)]
    public void Low_oxygen_comes_back_at_25(float stored, float loaded)
    {
        // The setup action writes the save before the game loads it. Doubled braces are literal
        // ones in the interpolated string.
        using var s = new MissionStage(() => Prefs.SetString(Key, $"{{\"marsGameState\":7,\"currentO2Level\":{stored}}}"));
        Assert.Equal(MarsGameState.FIX_TOWER, s.Game.currentGameState);
        Assert.Equal(loaded, s.Game.marsSaveGameData.currentO2Level);
        Assert.Contains($"\"currentO2Level\":{stored}", s.Stored(Key)); // memory only, until the next save
    }

    /// <summary>
    /// The cases cover text that is not JSON, JSON cut short, the wrong root, fields of the wrong
    /// type and states out of range. The last one matters: -1 is a defined enum value, yet it is
    /// refused as a saved state.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"marsGameState\":")]
    [InlineData("{\"marsGameState\":42}")]
    [InlineData("{\"marsGameState\":\"LANDING\"}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"marsGameState\":5,\"playerPosition\":7}")]
    [InlineData("{\"marsGameState\":-1}")]
    public void An_unreadable_save_starts_a_new_game_with_a_warning(string stored)
    {
        using var s = new MissionStage(() => Prefs.SetString(Key, stored));
        var g = s.Game.marsSaveGameData;
        Assert.Equal(MarsGameState.GAME_INTRO, g.marsGameState);
        Assert.Equal(50f, g.currentO2Level);
        Assert.Empty(g.playerInventoryItems);
        Assert.Contains(s.E.Log.Warnings, w => w.Contains("MarsGameStateManager") && w.Contains("new game"));
        // A bad save is an expected condition, so it may warn but must not log an error.
        Assert.Empty(s.E.Log.Errors);

        s.Game.SwitchGameState(); // play goes on and overwrites the broken text
        Assert.Equal(2, StoredState(s));
    }
}

/// <summary>
/// Covers a game record that is damaged or missing, where the missions record, kept under its own
/// key, decides the state to resume from.
/// </summary>
[Collection("app")]
public sealed class DamagedGameStateTests
{
    const string Key = "mars_game_state", MissionsKey = "mars_missions_state";

    /// <summary>One damaged saved game each: cut short, a state the game does not have, a key twice, oxygen beyond a float.</summary>
    public static TheoryData<string> Damaged => new()
    {
        "{\"marsGameState\":12,\"playerInventoryItems\":[{\"itemDatas\":[",
        "{\"marsGameState\":77,\"currentO2Level\":60}",
        "{\"marsGameState\":12,\"marsGameState\":12,\"currentO2Level\":60}",
        "{\"marsGameState\":12,\"currentO2Level\":1e39}",
    };

    /// <summary>
    /// Each text fails in its own way; 1e39, for instance, is valid JSON but beyond the largest
    /// float, about 3.4e38.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_game_goes_on_where_the_good_missions_record_says_and_is_kept_aside_once(string damaged)
    {
        using var s = new MissionStage();
        // Game and progress are moved together so that the missions record written here is a good
        // one to recover from.
        s.Game.currentGameState = MarsGameState.FILL_ROVER;
        s.Progress.UpdateProgressState(MarsGameState.FILL_ROVER);
        string missions = s.Stored(MissionsKey);

        s.Restart(() => Prefs.SetString(Key, damaged));
        Assert.Equal(MarsGameState.FILL_ROVER, s.Game.currentGameState);
        // FILL_ROVER belongs to mission 1, sub-mission 4, so progress must agree with the
        // recovered state.
        Assert.Equal((1, 4), (s.Progress.currentMissionData!.missionId, s.Progress.currentSubMissionData!.subMissionId));
        s.H.RunFrames(3);
        // Recovery only reads the missions record; its text must stay the same to the character.
        Assert.Equal(missions, s.Stored(MissionsKey));
        // FILL_ROVER is number 12. The cut-short text would throw here and the one with 77 would
        // give 77, so the recovered game must have replaced them.
        Assert.Equal(12, JsonDocument.Parse(s.Stored(Key)).RootElement.GetProperty("marsGameState").GetInt32());
        // The damaged text is kept unchanged in a file named after its key, so nothing is lost
        // when the entry is overwritten.
        Assert.Equal(damaged, File.ReadAllText(Path.Combine(App.PersistentDataPath, Key + ".damaged")));
        Assert.Single(s.E.Log.Warnings, w => w.Contains("unreadable", StringComparison.Ordinal));
        Assert.Empty(s.E.Log.Errors);

        s.Restart();   // the recovered game was written: nothing is met or logged again
        Assert.Equal(MarsGameState.FILL_ROVER, s.Game.currentGameState);
        Assert.DoesNotContain(s.E.Log.Warnings, w => w.Contains("unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void A_saved_game_that_went_missing_beside_a_good_missions_record_goes_on_where_that_record_says()
    {
        using var s = new MissionStage();
        s.Game.currentGameState = MarsGameState.FIX_TOWER_08;
        s.Progress.UpdateProgressState(MarsGameState.FIX_TOWER_08);
        // Lets both records be written before the restart removes just the game's.
        s.H.RunFrames(1);
        s.Restart(() => Prefs.DeleteKey(Key));   // as when the preference file set the entry aside
        Assert.Equal(MarsGameState.FIX_TOWER_08, s.Game.currentGameState);
        // The missing entry is written again from the recovered state, whose number is 17.
        Assert.Equal(17, JsonDocument.Parse(s.Stored(Key)).RootElement.GetProperty("marsGameState").GetInt32());
    }

    [Fact]
    public void With_both_records_damaged_a_new_game_starts_and_both_are_kept()
    {
        // With neither record readable there is nothing to resume from, so the game falls back to
        // the intro.
        using var s = new MissionStage(() => { Prefs.SetString(Key, "{\"marsGameState\":"); Prefs.SetString(MissionsKey, "{\"missionsData\":["); });
        Assert.Equal(MarsGameState.GAME_INTRO, s.Game.currentGameState);
        Assert.Equal("{\"marsGameState\":", File.ReadAllText(Path.Combine(App.PersistentDataPath, Key + ".damaged")));
        Assert.Equal("{\"missionsData\":[", File.ReadAllText(Path.Combine(App.PersistentDataPath, MissionsKey + ".damaged")));
    }

    [Fact]
    public void A_huge_damaged_record_is_quoted_short_in_the_log()
    {
        // The number never closes its object, and the whole text is 2,000,017 characters long.
        string huge = "{\"marsGameState\":" + new string('9', 2_000_000);
        using var s = new MissionStage(() => Prefs.SetString(Key, huge));
        var line = Assert.Single(s.E.Log.Warnings, w => w.Contains("unreadable", StringComparison.Ordinal));
        Assert.True(line.Length < 600, line.Length.ToString());
        // The warning gives the full length even though it quotes only a part of the text.
        Assert.Contains(huge.Length + " chars", line);
    }
}

[Collection("app")]
public sealed class RestartTests
{
    /// <summary>The keys a story restart forgets, written out: the contract, whatever list the game keeps.</summary>
    public static readonly string[] StoryKeys =
    {
        "mars_missions_state", "tutorial_state", "base_station_state", "jorvelle_state", "fuel_station_state",
        "i_pad_state_PlayerIPad", "i_pad_state_JorvelleIPad", "location_state_JorvelleLastLocation",
        "location_state_MedicCenterLocation", "o2_cylinder_state", "rover_state", "tower_01_state", "tower_08_state", "mars_game_state",
    };

    [Fact]
    public void A_story_restart_forgets_every_mission_key_and_starts_over()
    {
        using var s = new MissionStage();
        s.Game.currentGameState = MarsGameState.FIX_TOWER_08;
        s.Progress.UpdateProgressState(MarsGameState.FIX_TOWER_08);
        // The two excluded keys were already written by the game itself; the rest get filler text
        // so that there is something to delete.
        foreach (var key in StoryKeys.Except(["mars_game_state", "mars_missions_state"])) Prefs.SetString(key, "{\"currentState\":1}");
        // Shows that the restart deletes by key and does not empty the whole store.
        Prefs.SetString("unrelated", "kept");

        // The order matters: the keys go first, then both managers reload from the emptied store,
        // so no old state stays in memory to be saved again.
        s.Game.ClearPrefs();
        s.Game.SetSavedDataState();
        s.Progress.SetMissionProgressSavedData();

        // Checked before a restart as well, which shows that the two reloads did not write any key
        // back.
        Assert.All(StoryKeys, k => Assert.False(Prefs.HasKey(k), k));
        s.H.RunFrames(1);
        s.Restart();   // what reached the file
        // The keys are still absent after loading, so starting a new game does not by itself store
        // one.
        Assert.All(StoryKeys, k => Assert.False(Prefs.HasKey(k), k));
        Assert.Equal("kept", Prefs.GetString("unrelated"));
        Assert.Equal(MarsGameState.GAME_INTRO, s.Game.currentGameState);
        // Progress must return to the very first mission and sub-mission, in step with the game
        // state.
        Assert.Equal(0, s.Progress.currentMissionData!.missionId);
        Assert.Equal(0, s.Progress.currentSubMissionData!.subMissionId);
    }
}
