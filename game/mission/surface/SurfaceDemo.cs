using Platform;

namespace Quillo.Mars.Mission;

/// <summary>
/// Developer scene "MarsSurface": the surface world by itself, with a saved-game holder and no mission hub, set
/// up at the state named by SURFACE_STATE (default FREE_ROAM), to walk and drive the surface in the window.
/// SURFACE_RIDE=1 starts on board the rover, fuelled (for looking at and timing a drive).
/// </summary>
public static class SurfaceDemo
{
    public const string SceneName = "MarsSurface";

    public static void Register(Engine engine)
    {
        if (!engine.Resources.TemplateExists(InventoryConstants.OxygenPrefabName)) SurfaceWorld.Register(engine);
        engine.Scenes.Register(SceneName, _ => Build());
    }

    static void Build()
    {
        App.TargetFrameRate = MarsAppBrain.TARGET_FRAME_RATE; // as the app runs, so its frame figures compare
        var state = Enum.TryParse<MarsGameState>(Environment.GetEnvironmentVariable("SURFACE_STATE"), true, out var s) ? s : MarsGameState.FREE_ROAM;
        // The holder reads the saved game when it wakes, so the chosen state goes into the store first.
        string stored = MissionMarsPrefHandler.GetSavedState(MissionMarsPrefHandler.MarsGameStatePrefKey);
        var save = (stored.Length > 0 ? MarsGameSaveData.FromJson(stored, out _) : null) ?? MarsGameSaveData.NewGame(state);
        save.marsGameState = state;
        MissionMarsPrefHandler.SaveState(MissionMarsPrefHandler.MarsGameStatePrefKey, save.ToJson());
        if (Environment.GetEnvironmentVariable("SURFACE_RIDE") == "1")
            MissionMarsPrefHandler.SaveState(MissionMarsPrefHandler.RoverPrefKey,
                "{\"currentState\":3,\"foundWheel\":true,\"fixedRoverWheel\":true,\"filledFuel\":true,\"hasRide\":true,\"currFuelUnits\":100,\"message1Played\":true,\"message2Played\":true,\"message3Played\":true}");
        var holder = new GameObject("SurfaceDemoState");
        holder.AddComponent<MarsGameStateManager>();
        SurfaceWorld.Build();
        holder.AddComponent<SurfaceDemoStarter>().State = state;
    }
}

/// <summary>Sets the chosen state up on the first frame, as the mission manager does after the sub-scene loads.</summary>
public sealed class SurfaceDemoStarter : Behaviour
{
    public MarsGameState State;
    protected override void Start()
    {
        OnMarsMissionController.Instance?.OnStartMissionSetupState(State, false);
        var pc = PlayerController.Instance;
        if (Environment.GetEnvironmentVariable("SURFACE_RIDE") == "1" && pc?.roverInteractionView != null) pc.playerView.StartRideRover(pc.roverInteractionView);
    }
}
