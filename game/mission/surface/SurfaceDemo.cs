using Platform;

namespace Quillo.Mars.Mission;

/// <summary>
/// Developer scene "MarsSurface": the mission game opened straight at the surface, at the state named by
/// SURFACE_STATE (default FREE_ROAM), with the hub a child sees (goal texts, buttons, popups, the stored language),
/// to walk and drive the surface in the window.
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
        // The stored language, its texts and its fonts, as the app's start brings them in.
        _ = GameConfig.GameConfigData;
        var state = Enum.TryParse<MarsGameState>(Environment.GetEnvironmentVariable("SURFACE_STATE"), true, out var s) ? s : MarsGameState.FREE_ROAM;
        // The holder reads the saved game when it wakes, so the chosen state goes into the store first.
        string stored = MissionMarsPrefHandler.GetSavedState(MissionMarsPrefHandler.MarsGameStatePrefKey);
        var save = (stored.Length > 0 ? MarsGameSaveData.FromJson(stored, out _) : null) ?? MarsGameSaveData.NewGame(state);
        save.marsGameState = state;
        MissionMarsPrefHandler.SaveState(MissionMarsPrefHandler.MarsGameStatePrefKey, save.ToJson());
        if (Environment.GetEnvironmentVariable("SURFACE_RIDE") == "1")
            MissionMarsPrefHandler.SaveState(MissionMarsPrefHandler.RoverPrefKey,
                "{\"currentState\":3,\"foundWheel\":true,\"fixedRoverWheel\":true,\"filledFuel\":true,\"hasRide\":true,\"currFuelUnits\":100,\"message1Played\":true,\"message2Played\":true,\"message3Played\":true}");
        // The mission game's main scene, as the app opens it: its hub brings the texts, buttons and popups in the
        // stored language, and its game manager loads the surface at the saved state.
        new GameObject("SurfaceDemoLoader").AddComponent<SurfaceDemoLoader>().Ride = Environment.GetEnvironmentVariable("SURFACE_RIDE") == "1";
    }
}

/// <summary>Opens the mission game's main scene on the first frame and, when asked, puts the player on board.</summary>
public sealed class SurfaceDemoLoader : Behaviour
{
    public bool Ride;
    protected override void Start()
    {
        DontDestroyOnLoad(gameObject);
        // Another language's mission texts come from its cached bundles, as the app's start brings them in.
        if (LanguageManager.CurrentLanguage == AppLanguages.English) { Open(); return; }
        QuilloMarsSyncHandler.OnQuilloMarsSyncCompleted += Synced;
        QuilloMarsSyncHandler.StartSync(LanguageManager.CurrentLanguage, true);
    }

    void Synced(bool ok, bool _)
    {
        QuilloMarsSyncHandler.OnQuilloMarsSyncCompleted -= Synced;
        if (!ok) Log.Warning("[SurfaceDemo] : the language's bundles did not load from the cache; the mission texts stay English");
        Open();
    }

    void Open()
    {
        Scenes.Load(MissionMarsGameManager.MARS_GAME_MAIN_SCENE, LoadSceneMode.Single);
        if (Ride) StartRoutine(Board());
        else Destroy(gameObject);
    }

    System.Collections.IEnumerator Board()
    {
        yield return Wait.Until(() => PlayerController.Instance?.roverInteractionView != null && PlayerController.Instance.isPlayerInteracting);
        var pc = PlayerController.Instance!;
        pc.playerView.StartRideRover(pc.roverInteractionView!);
        Destroy(gameObject);
    }
}


