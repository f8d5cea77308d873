using System.Numerics;
using Platform;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission.Surface;

/// <summary>Each goal's saved record: written under its key, read back after a relaunch, and refused when damaged.</summary>
[Collection("engine")]
public sealed class SurfaceRecordTests
{
    /// <summary>The surface's keys, with how a goal shows its record once the scene is up again.</summary>
    public static TheoryData<string, string> Records => new()
    {
        { MissionMarsPrefHandler.BaseStationPrefKey, "base" },
        { MissionMarsPrefHandler.JorvallePrefKey, "jorvelle" },
        { MissionMarsPrefHandler.IPadPlayerPrefKey, "PlayerIPad" },
        { MissionMarsPrefHandler.IPadJorvallePrefKey, "JorvelleIPad" },
        { MissionMarsPrefHandler.LocationLastJorvallePrefKey, "JorvelleLastLocation" },
        { MissionMarsPrefHandler.LocationMedicCenterPrefKey, "MedicCenterLocation" },
        { MissionMarsPrefHandler.O2CylinderPrefKey, "cylinder" },
        { MissionMarsPrefHandler.Tower_01_PrefKey, "Tower_01" },
        { MissionMarsPrefHandler.Tower_08_PrefKey, "Tower_08" },
        { MissionMarsPrefHandler.FuelStationPrefKey, "stations" },
    };

    static int StateOf(string which) => which switch
    {
        "base" => SurfaceStage.All<BaseStationInteractionView>().Single().currentState,
        "jorvelle" => SurfaceStage.All<JorvelleInteractionView>().Single().currentState,
        "cylinder" => SurfaceStage.All<O2CylinderInteractionView>().Single().currentState,
        "stations" => (int)SurfaceStage.All<FuelStationInteractionView>().First().saveData.currentState,
        _ => SurfaceStage.All<SimpleInteractionView>().Single(v => v switch
        {
            IPadInteractionView t => t.iPadOwnerName == which,
            LocationInteractionView l => l.locationName == which,
            TowerInteractionView t => t.towerName == which,
            _ => false,
        }).currentState,
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_done_record_survives_a_relaunch_and_a_damaged_one_reads_as_not_done(string key, string which)
    {
        using var s = new SurfaceStage(MarsGameState.FREE_ROAM, () => Prefs.SetString(key, "{\"currentState\":1}"));
        Assert.Equal(1, StateOf(which));
        Assert.Equal("{\"currentState\":1}", s.Stored(key));

        foreach (var bad in new[] { "{\"currentState\":7}", "{\"currentState\":", "[1]", "{\"currentState\":\"yes\"}" })
        {
            s.Restart(() => Prefs.SetString(key, bad));
            Assert.Equal(0, StateOf(which));
            Assert.Contains(s.E.Log.Warnings, w => w.Contains(key, StringComparison.Ordinal) && w.Contains("unreadable", StringComparison.Ordinal));
            Assert.Equal("{\"currentState\":0}", s.Stored(key));
        }
    }

    [Fact]
    public void The_rover_and_tutorial_records_round_trip_and_damaged_ones_start_afresh()
    {
        const string rover = "{\"currentState\":3,\"foundWheel\":true,\"fixedRoverWheel\":true,\"filledFuel\":true,\"hasRide\":false,\"currFuelUnits\":62.5,\"message1Played\":true,\"message2Played\":false,\"message3Played\":false}";
        using var s = new SurfaceStage(MarsGameState.FREE_ROAM, () =>
        {
            Prefs.SetString(MissionMarsPrefHandler.RoverPrefKey, rover);
            Prefs.SetString(MissionMarsPrefHandler.TutorialStatePrefKey, "{\"currentState\":2}");
        });
        var view = s.Player.roverInteractionView!;
        Assert.Equal(RoverInteractionView.RoverState.FIXED, view.saveData.currentState);
        Assert.Equal(62.5f, view.UnitsOfFuel);
        Assert.True(view.saveData.message1Played && !view.saveData.message2Played);
        Assert.Equal(rover, s.Stored(MissionMarsPrefHandler.RoverPrefKey));
        Assert.Equal(OnMarsTutorialController.TutorialState.OXYGEN, s.Controller.onMarsTutorialController!.currTutorialState);
        Assert.NotNull(s.H.Find(RoverViewConstants.RoverWheelFixedPartName));

        foreach (var (roverBad, tutorialBad) in new[] { ("{\"currentState\":9}", "{\"currentState\":8}"), ("{\"currFuelUnits\":400}", "nonsense"), ("{", "{\"currentState\":-1}") })
        {
            s.Restart(() =>
            {
                Prefs.SetString(MissionMarsPrefHandler.RoverPrefKey, roverBad);
                Prefs.SetString(MissionMarsPrefHandler.TutorialStatePrefKey, tutorialBad);
            });
            // Read afresh, then brought up to what free roam implies: a fixed rover with a full tank.
            Assert.Equal(RoverInteractionView.RoverState.FIXED, s.Player.roverInteractionView!.saveData.currentState);
            Assert.Equal(RoverInteractionView.MaxRoverFuelUnits, s.Player.roverInteractionView!.UnitsOfFuel);
            Assert.Equal(OnMarsTutorialController.TutorialState.NONE, s.Controller.onMarsTutorialController!.currTutorialState);
            Assert.Contains(s.E.Log.Warnings, w => w.Contains("rover record is unreadable", StringComparison.Ordinal));
            Assert.Contains(s.E.Log.Warnings, w => w.Contains("tutorial step is unreadable", StringComparison.Ordinal));
            Assert.NotNull(s.H.Find(RoverViewConstants.RoverWheelFixedPartName));
        }
    }

    [Fact]
    public void A_tower_saved_fixed_whose_report_was_lost_completes_its_state_when_set_up()
    {
        // The app closed during the repair sounds: the tower is stored fixed but the story is still at the tower.
        using var s = new SurfaceStage(MarsGameState.FIX_TOWER, () => Prefs.SetString(MissionMarsPrefHandler.Tower_01_PrefKey, "{\"currentState\":1}"));
        s.Controller.OnStartMissionSetupState(MarsGameState.FIX_TOWER, false);
        s.H.RunFrames(2);
        Assert.Equal(MarsGameState.BASE_INTRO, s.Game.currentGameState);
    }

    [Fact]
    public void A_tank_stored_full_whose_fill_was_cut_short_completes_the_fuel_state_when_set_up()
    {
        // The app closed during the fill animation: the fuel moved, the completion did not.
        const string rover = "{\"currentState\":2,\"foundWheel\":true,\"fixedRoverWheel\":true,\"filledFuel\":false,\"hasRide\":false,\"currFuelUnits\":100,\"message1Played\":false,\"message2Played\":false,\"message3Played\":false}";
        using var s = new SurfaceStage(MarsGameState.FILL_ROVER, () => Prefs.SetString(MissionMarsPrefHandler.RoverPrefKey, rover));
        Assert.Equal(MarsGameState.MISSION3_INTRO, s.Game.currentGameState);
        Assert.True(s.Player.roverInteractionView!.IsFuelFilled);
        Assert.Equal(RoverInteractionView.RoverState.FIXED, s.Player.roverInteractionView!.saveData.currentState);
    }

    const string Filled = "{\"currentState\":3,\"foundWheel\":true,\"fixedRoverWheel\":true,\"filledFuel\":true,\"hasRide\":false,\"currFuelUnits\":100,\"message1Played\":false,\"message2Played\":false,\"message3Played\":false}";
    const string Unfixed = "{\"currentState\":1,\"foundWheel\":false,\"fixedRoverWheel\":false,\"filledFuel\":false,\"hasRide\":false,\"currFuelUnits\":0,\"message1Played\":false,\"message2Played\":false,\"message3Played\":false}";

    /// <summary>
    /// A rover record that does not fit the saved state (missing, damaged, behind or ahead of it) still leaves the
    /// state winnable: the fuel goal offers its fill button, a goal already met completes, reaching the rover finds it.
    /// </summary>
    [Theory]
    [InlineData(MarsGameState.FILL_ROVER, null, MarsGameState.MISSION3_INTRO)]
    [InlineData(MarsGameState.FILL_ROVER, "{", MarsGameState.MISSION3_INTRO)]
    [InlineData(MarsGameState.FILL_ROVER, Unfixed, MarsGameState.MISSION3_INTRO)]
    [InlineData(MarsGameState.FILL_ROVER, Filled, MarsGameState.MISSION3_INTRO)]
    [InlineData(MarsGameState.FIX_ROVER, Filled, MarsGameState.FILL_ROVER)]
    [InlineData(MarsGameState.FIND_ROVER, Unfixed, MarsGameState.FIX_ROVER)]
    [InlineData(MarsGameState.GO_TO_LAST_J_LOCATION, "{\"currFuelUnits\":400}", MarsGameState.GO_TO_LAST_J_LOCATION)]
    public void A_rover_record_that_does_not_fit_the_state_leaves_it_winnable(MarsGameState state, string? record, MarsGameState after)
    {
        using var s = new SurfaceStage(state, () => { if (record != null) Prefs.SetString(MissionMarsPrefHandler.RoverPrefKey, record); });
        var rover = s.Player.roverInteractionView!;
        if (s.Game.currentGameState == state && state != after)
        {
            // Carrying a full tank's fuel, the child walks up to the rover.
            s.Inventory.currentHLevel = RoverInteractionView.MaxRoverFuelUnits;
            s.Place(rover.transform.position + new System.Numerics.Vector3(0, 0, -6));
            s.H.RunFrames(5);
            var fill = OnMarsUIManager.Instance!.fillFuelButton!;
            if (state == MarsGameState.FILL_ROVER)
            {
                Assert.True(fill.gameObject.activeInHierarchy, "no fill button at the rover");
                fill.onClick.Invoke();
            }
            Assert.True(s.H.RunUntil(() => s.Game.currentGameState == after, 20), $"{state} stayed at {s.Game.currentGameState}, rover {rover.saveData.currentState}");
        }
        Assert.Equal(after, s.Game.currentGameState);
        if (after == MarsGameState.GO_TO_LAST_J_LOCATION)
            Assert.True(rover.isFixed && rover.IsFuelFilled && rover.UnitsOfFuel > 0, "the rover cannot be driven in a driving state");
    }

    [Fact]
    public void Driving_fuel_is_stored_as_it_is_burnt_and_an_empty_tank_stops_the_rover()
    {
        const string rover = "{\"currentState\":3,\"foundWheel\":true,\"fixedRoverWheel\":true,\"filledFuel\":true,\"hasRide\":true,\"currFuelUnits\":1.5,\"message1Played\":true,\"message2Played\":true,\"message3Played\":true}";
        using var s = new SurfaceStage(MarsGameState.FREE_ROAM, () => Prefs.SetString(MissionMarsPrefHandler.RoverPrefKey, rover));
        var view = s.Player.roverInteractionView!;
        s.Place(view.transform.position + new Vector3(-5, 0, 0));
        s.Player.playerView.StartRideRover(view);
        s.E.Input.InjectKeyHeld(Key.W, true);
        s.H.RunSeconds(3.2f);
        var stored = RoverInteractionView.ParseRecord(s.Stored(MissionMarsPrefHandler.RoverPrefKey));
        Assert.InRange(stored.currFuelUnits, 1.5f - 3 * 0.2083f - 0.01f, 1.5f - 2 * 0.2083f + 0.01f);
        s.H.RunSeconds(6f);
        Assert.Equal(0f, view.UnitsOfFuel);
        var at = view.transform.position;
        s.H.RunSeconds(1f);
        Assert.True(Vector3.Distance(at, view.transform.position) < 0.01f, "an empty rover still moved");
        Assert.Equal(PlayerState.IDLE_ROVER, s.Player.CurrentPlayerState);
        Assert.Equal(0f, RoverInteractionView.ParseRecord(s.Stored(MissionMarsPrefHandler.RoverPrefKey)).currFuelUnits);
    }
}
