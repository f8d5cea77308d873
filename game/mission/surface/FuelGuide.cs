using System.Numerics;
using Platform;

namespace Quillo.Mars.Mission;

/// <summary>
/// While the rover's tank is being filled, shows the one next thing to go to in the current-mission look on the
/// minimap (so it sits on the map's edge with an arrow when it is far) and with its pointer: the first fuel station
/// until it is switched on, then the nearest ice crystal, then the nearest station with the crystals, then the
/// rover with the fuel. Outside that state it touches nothing.
/// </summary>
public sealed class FuelGuide : Behaviour
{
    const float Period = 0.25f;
    float next;
    MiniMapComponent? lit;
    FuelStationInteractionView? litStation;

    /// <summary>The icon now shown as the next goal, if any.</summary>
    public MiniMapComponent? Lit => lit != null ? lit : null;

    protected override void Update()
    {
        if (Time.time < next) return;
        next = Time.time + Period;
        if (SurfaceFrame.CurrentState != MarsGameState.FILL_ROVER) { Clear(); return; }
        var (icon, station) = Choose();
        if (lit != null && lit != icon) Unlight(lit);
        if (litStation != null && litStation != station) litStation.ShowGuidePointer(false);
        lit = icon;
        litStation = station;
        if (lit != null && !lit.IsCurrent) lit.UpdateIcon(null, true);
        if (lit != null && !lit.IsShown) lit.DoShowIcon(true);
        if (litStation != null) litStation.ShowGuidePointer(!litStation.HasPlayerEnteredZone);
    }

    void Clear()
    {
        if (lit == null && litStation == null) return;
        if (lit != null) Unlight(lit);
        if (litStation != null) litStation.ShowGuidePointer(false);
        lit = null;
        litStation = null;
    }

    static void Unlight(MiniMapComponent icon)
    {
        if (icon.IsCurrent) icon.UpdateIcon(null, false);
        icon.DoShowIcon(PlayerController.Instance != null && PlayerController.Instance.ShowMinimapIcons);
    }

    static (MiniMapComponent?, FuelStationInteractionView?) Choose()
    {
        var pc = PlayerController.Instance;
        var rover = pc?.roverInteractionView;
        if (pc == null || rover == null || rover.IsFuelFilled) return (null, null);
        var here = pc.SpawnNearbyPosition;
        var stations = EngineObject.FindObjectsOfType<FuelStationInteractionView>();
        FuelStationInteractionView? Station(bool first) => first
            ? stations.FirstOrDefault(s => s.foxUnitId == 1)
            : stations.OrderBy(s => Vector3.DistanceSquared(s.transform.position, here)).FirstOrDefault();
        (MiniMapComponent?, FuelStationInteractionView?) Go(FuelStationInteractionView? s) => (s?.miniMapComponent, s);

        if (stations.Count > 0 && stations[0].saveData.currentState == FuelStationInteractionView.FuelStationState.DISABLED) return Go(Station(true));
        float need = RoverInteractionView.MaxRoverFuelUnits - rover.UnitsOfFuel;
        float fuel = pc.NoOfFuelUnits;
        int crystals = pc.NoOfCurrentH2OCrystals;
        if (fuel >= need - 0.01f) return (RoverIcon(rover), null);
        // Crystals still to gather: enough to fill the tank with what is carried.
        int wanted = (int)MathF.Ceiling((need - fuel) / InventoryConstants.FuelPerCrystal);
        var field = crystals < wanted
            ? EngineObject.FindObjectsOfType<HydrogenOxygenItem>().Where(c => !c.IsCollected && c.GetComponent<MiniMapComponent>() != null)
                .OrderBy(c => Vector3.DistanceSquared(c.transform.position, here)).FirstOrDefault()
            : null;
        if (field != null) return (field.GetComponent<MiniMapComponent>(), null);
        if (crystals > 0) return Go(Station(false));
        return fuel > 0 ? (RoverIcon(rover), null) : (null, null);
    }

    static MiniMapComponent? RoverIcon(RoverInteractionView rover) => rover.GetComponent<MiniMapComponent>();
}
