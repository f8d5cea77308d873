using System.Numerics;
using Platform;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission.Surface;

/// <summary>Rocks and crystals: where they spawn, how they are picked up, when they despawn, and the counts behind them.</summary>
[Collection("engine")]
public sealed class CollectibleTests
{
    static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    /// <summary>A fresh full spawn around where the astronaut now stands (the set-up moved it after the first one).</summary>
    static void Respawn(SurfaceStage s)
    {
        foreach (var i in SurfaceStage.All<InventoryItemView>()) EngineObject.DestroyImmediate(i.gameObject);
        var inv = s.Inventory;
        inv.noOfSpawnedO2Units = inv.noOfSpawnedFuelUnits = inv.noOfSpawnedH2OUnits = 0;
        inv.SpawnO2(); inv.SpawnFuel(); inv.SpawnH2O();
        s.H.RunFrames(2);
    }

    [Fact]
    public void A_full_spawn_rings_the_astronaut_on_the_ground_and_only_crystals_show_on_the_map()
    {
        using var s = new SurfaceStage(MarsGameState.FREE_ROAM);
        Respawn(s);
        var at = s.Body.position;
        var rocks = SurfaceStage.All<OxygenItem>();
        var fuel = SurfaceStage.All<HydrogenItem>();
        var crystals = SurfaceStage.All<HydrogenOxygenItem>();
        Assert.Equal((7, 7, 10), (rocks.Count, fuel.Count, crystals.Count));
        Assert.Equal((7, 7, 10), (s.Inventory.noOfSpawnedO2Units, s.Inventory.noOfSpawnedFuelUnits, s.Inventory.noOfSpawnedH2OUnits));
        foreach (var r in rocks.Cast<InventoryItemView>().Concat(fuel))
            Assert.InRange(Flat(r.transform.position, at), 19.5f, 49.5f);
        foreach (var c in crystals) Assert.InRange(Flat(c.transform.position, at), 49.5f, 199.5f);
        foreach (var c in rocks.Cast<InventoryItemView>().Concat(fuel).Concat(crystals))
        {
            var p = c.transform.position;
            Assert.Equal(SurfaceWorld.Field.Sample(p.X, p.Z), p.Y, 2);
            Assert.Equal(InventoryConstants.InventoryItemTag, c.tag);
        }
        Assert.All(crystals, c => Assert.True(c.GetComponent<MiniMapComponent>()!.IsRegistered));
        Assert.All(rocks, r => Assert.Null(r.GetComponent<MiniMapComponent>()));
    }

    [Fact]
    public void Walking_into_a_rock_collects_it_and_a_tap_needs_the_astronaut_near()
    {
        using var s = new SurfaceStage(MarsGameState.FREE_ROAM, o2: 95);
        Respawn(s);
        var rock = SurfaceStage.All<OxygenItem>().OrderBy(r => Flat(r.transform.position, s.Body.position)).First();
        var bundle = rock.inventoryItemDataList!;

        // Far away a tap does nothing.
        rock.Tapped();
        Assert.False(rock.IsCollected);

        // Walking into it: its ten oxygen go in, capped at 100; it leaves nothing in the saved inventory.
        s.Place(rock.transform.position + new Vector3(0.5f, 0, 0));
        s.H.RunFrames(3);
        Assert.True(bundle.isCollected);
        Assert.True(rock == null);
        Assert.Equal(100f, s.Inventory.currentO2Level, 2);
        Assert.DoesNotContain(s.Game.playerInventoryItems, b => b.collectionType == ItemType.OXYGEN);
        Assert.Equal(6, s.Inventory.noOfSpawnedO2Units);

        // A crystal tapped from within 9 units is collected and kept until a fuel station converts it.
        var crystal = SurfaceStage.All<HydrogenOxygenItem>().First();
        s.Place(crystal.transform.position + new Vector3(6f, 0, 0));
        s.H.RunFrames(2);
        crystal.Tapped();
        s.H.RunFrames(2);
        Assert.Equal(1, s.Inventory.GetCurrentH2OCrystalsCollected);
        // The count is the crystals still out there (those that fell beyond 400 left it too).
        Assert.Equal(SurfaceStage.All<HydrogenOxygenItem>().Count(c => c.counted), s.Inventory.noOfSpawnedH2OUnits);
    }

    /// <summary>Air running low is rescued while there is time: at 25 units the warning shows and oxygen rocks come near.</summary>
    [Fact]
    public void Oxygen_falling_to_25_warns_and_brings_rocks_near_the_astronaut()
    {
        using var s = new SurfaceStage(MarsGameState.FREE_ROAM, o2: 80);
        foreach (var r in SurfaceStage.All<OxygenItem>()) EngineObject.DestroyImmediate(r.gameObject);
        s.Inventory.noOfSpawnedO2Units = 0;
        s.Inventory.currentO2Level = 25.5f; // standing still, about four seconds above the line
        s.Player.StartInteraction(null);
        Assert.True(s.Inventory.IsO2UsageRunning);
        var hud = OnMarsUIManager.Instance!;

        s.H.RunSeconds(2);
        Assert.False(hud.IsLowOxygenWarningShown);
        Assert.Empty(SurfaceStage.All<OxygenItem>());

        Assert.True(s.H.RunUntil(() => hud.IsLowOxygenWarningShown, 8), $"no warning at {s.Inventory.currentO2Level} units");
        Assert.InRange(s.Inventory.currentO2Level, 24f, 25f);
        s.H.RunFrames(2);
        var rocks = SurfaceStage.All<OxygenItem>();
        Assert.Equal(s.Inventory.maxSpawnedO2Units, rocks.Count);
        Assert.All(rocks, r => Assert.InRange(Flat(r.transform.position, s.Body.position), 19.5f, 49.5f));

        // A rock picked up lifts the level back above the line, and the warning goes.
        s.Place(rocks[0].transform.position + new Vector3(0.5f, 0, 0));
        s.H.RunFrames(3);
        Assert.True(s.Inventory.currentO2Level > 25f);
        Assert.False(hud.IsLowOxygenWarningShown);
    }

    [Fact]
    public void Far_collectibles_despawn_by_the_spawn_point_and_counts_never_go_below_zero()
    {
        using var s = new SurfaceStage(MarsGameState.FREE_ROAM, o2: 80);
        Respawn(s);
        var crystals = SurfaceStage.All<HydrogenOxygenItem>();
        // 250 units away: every rock (beyond 200) goes; oxygen is high, so none is replaced.
        s.Place(s.Body.position + new Vector3(250, 0, 0));
        s.H.RunFrames(3);
        Assert.Empty(SurfaceStage.All<OxygenItem>());
        Assert.Equal(0, s.Inventory.noOfSpawnedO2Units);
        // The uncounted near crystal comes and goes without touching the count.
        s.Inventory.SpawnH2O(0, true);
        s.H.RunFrames(1);
        int before = s.Inventory.noOfSpawnedH2OUnits;
        var near = SurfaceStage.All<HydrogenOxygenItem>().Except(crystals).Single();
        Assert.False(near.counted);
        s.Player.CollectedInventoryItem(near);
        s.H.RunFrames(2);
        Assert.Equal(before, s.Inventory.noOfSpawnedH2OUnits);
        // Spawning more than are missing never asks for a negative number.
        s.Inventory.noOfSpawnedO2Units = 12;
        s.Inventory.SpawnO2(0);
        s.H.RunFrames(2);
        Assert.Equal(12, s.Inventory.noOfSpawnedO2Units);
        Assert.Empty(SurfaceStage.All<OxygenItem>());
    }

    [Fact]
    public void The_rover_despawn_distance_follows_the_rover_not_the_body_left_behind()
    {
        const string rover = "{\"currentState\":3,\"foundWheel\":true,\"fixedRoverWheel\":true,\"filledFuel\":true,\"hasRide\":true,\"currFuelUnits\":80,\"message1Played\":true,\"message2Played\":true,\"message3Played\":true}";
        using var s = new SurfaceStage(MarsGameState.FREE_ROAM, () => Prefs.SetString(MissionMarsPrefHandler.RoverPrefKey, rover));
        var view = s.Player.roverInteractionView!;
        s.Place(view.transform.position + new Vector3(-5, 0, 0));
        s.Player.playerView.StartRideRover(view);
        s.H.RunFrames(2);
        s.Inventory.SpawnFuel(3);
        s.H.RunFrames(3);
        var spawned = SurfaceStage.All<HydrogenItem>().Where(f => Flat(f.transform.position, view.transform.position) < 50).ToList();
        Assert.NotEmpty(spawned);
        s.H.RunFrames(30);
        Assert.All(spawned, f => Assert.True(f != null, "a fuel rock spawned by the rover vanished at once"));
    }
}

/// <summary>The surface's two kinds of drag: on the ground the camera looks around, on the stick the astronaut walks.</summary>
[Collection("engine")]
public sealed class SurfaceControlTests
{
    [Fact]
    public void A_drag_on_the_ground_turns_the_camera_and_a_drag_on_the_stick_walks_without_turning_it()
    {
        using var s = new SurfaceStage(MarsGameState.FREE_ROAM);
        s.Player.StartInteraction(null);
        var cam = s.Player.playerView.backVCamera!;
        float x0 = cam.XAxis.Value;
        s.H.Drag(new Vector2(700, 420), new Vector2(950, 420), 10);
        Assert.True(MathF.Abs(cam.XAxis.Value - x0) > 5f, "dragging the ground did not look around");

        float x1 = cam.XAxis.Value;
        var at = s.Body.position;
        var stick = OnMarsUIManager.Instance!.joystick!;
        var c = ((RectTransform)stick.transform).WorldRect.center;
        s.E.Input.InjectPointer(0, c, true); s.H.RunFrames(1);
        s.E.Input.InjectPointer(0, c + new Vector2(0, 90), true); s.H.RunFrames(45);
        s.E.Input.InjectPointer(0, c + new Vector2(0, 90), false); s.H.RunFrames(1);
        Assert.True(Vector3.Distance(at, s.Body.position) > 5f, "the stick did not walk");
        Assert.Equal(x1, cam.XAxis.Value, 1);

        // The keys walk too, but not while the stick is hidden (movement off).
        s.Player.StopInteraction();
        at = s.Body.position;
        s.E.Input.InjectKeyHeld(Key.W, true);
        s.H.RunFrames(30);
        Assert.True(Vector3.Distance(at, s.Body.position) < 0.01f);
        s.Player.StartInteraction(null);
        s.H.RunFrames(30);
        Assert.True(Vector3.Distance(at, s.Body.position) > 3f);
    }
}
