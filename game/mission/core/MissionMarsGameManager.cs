using System.Collections;
using System.Diagnostics;
using Platform;
using Quillo.Mars.Analytics;

namespace Quillo.Mars.Mission;

/// <summary>
/// Turns the saved story position into scenes and a set-up: the intro, the globe scan, the flight sub-scene
/// "MarsToReach" and the surface sub-scene "MarsGamePlanet" beside "MarsGameMain". Also completes, replays,
/// skips and restarts a state, leaves the game and keeps the per-state task analytics.
/// </summary>
public sealed class MissionMarsGameManager : Behaviour
{
    static MissionMarsGameManager? instance;
    static MissionMarsGameManager() => Engine.RegisterStaticReset(() => instance = null);

    /// <summary>Never cleared: a destroyed manager compares equal to null, so the next main scene's takes over.</summary>
    public static MissionMarsGameManager? Instance => instance;

    public readonly string MarsGameMainSceneName;
    public readonly string MarsToReachSceneName;
    public readonly string MarsPlanetSceneName;

    public const string MARS_GAME_MAIN_SCENE = "MarsGameMain";
    public const string MARS_TO_REACH_SCENE = "MarsToReach";
    public const string MARS_PLANET_SCENE = "MarsGamePlanet";

    /// <summary>Play runs on from a completed state (the surface then keeps the player where they are).</summary>
    public bool continous { get; set; }

    /// <summary>The first progress popup since the game was entered has been opened.</summary>
    public bool hasDonFisrtMissionOnLoad { get; set; }

    Stopwatch? missionStopWatch;

    /// <summary>Set by a skip; the next completion report then does not count as a completed task.</summary>
    bool skipPending;

    // A sub-scene whose load was requested but has not finished: a second set-up waits for it instead of loading it again.
    readonly HashSet<string> loadingScenes = new();

    public MissionMarsGameManager()
    {
        MarsGameMainSceneName = MARS_GAME_MAIN_SCENE;
        MarsToReachSceneName = MARS_TO_REACH_SCENE;
        MarsPlanetSceneName = MARS_PLANET_SCENE;
    }

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    static MarsGameStateManager? StateManager => MarsGameStateManager.Instance;
    static MarsGameState SavedState => StateManager != null ? StateManager.currentGameState : MarsGameState.NONE;

    /// <summary>Which routine sets a state up and the check flag it passes on; null for a state that has none.</summary>
    public enum SetupKind { None, Intro, ARScan, BeforeMars, OnMars }

    public static (SetupKind kind, bool checkForState) DispatchOf(MarsGameState state, bool isReplay) => state switch
    {
        MarsGameState.GAME_INTRO => (SetupKind.Intro, false),
        MarsGameState.AR_SCAN => (SetupKind.ARScan, false),
        MarsGameState.NAVIGATE or MarsGameState.ENTER_ORBIT or MarsGameState.LANDING => (SetupKind.BeforeMars, !isReplay),
        MarsGameState.FREE_ROAM or MarsGameState.MARS_ONBOARDING or MarsGameState.MISSION3_INTRO => (SetupKind.OnMars, false),
        >= MarsGameState.FIX_TOWER and <= MarsGameState.GO_TO_MEDIC_CENTER => (SetupKind.OnMars, !isReplay),
        _ => (SetupKind.None, false),
    };

    public void SetupGameState(MarsGameState gameState, bool isReplay)
    {
        Log.Info($"[MarsGameController/SetupGameState] : Loading gameState : {gameState}, isReplay : {(isReplay ? "True" : "False")}");
        skipPending = false;
        if (gameState != MarsGameState.GAME_INTRO)
        {
            OnTaskStartedAnalytics(gameState, false);
            if (!isReplay && MarsGameController.Instance != null)
                MarsGameController.Instance.SessionInfoAnalytics.UpdateLifeTimeMissionMarsTaskStarted();
        }
        if (MissionProgressController.Instance != null) MissionProgressController.Instance.UpdateProgressState(gameState);

        var (kind, check) = DispatchOf(gameState, isReplay);
        switch (kind)
        {
            case SetupKind.Intro: StartRoutine(LoadIntroScene()); break;
            case SetupKind.ARScan: StartRoutine(LoadARScanScene()); break;
            case SetupKind.BeforeMars: StartRoutine(LoadBeforeMarsMissionStates(check)); break;
            case SetupKind.OnMars: StartRoutine(LoadOnMarsMissionStates(check)); break;
            default: Log.Warning($"[SetupGameState] : no set-up for game state {(int)gameState}"); break;
        }
    }

    /// <summary>The caller has already advanced the saved state; it is set up as a fresh start.</summary>
    public void OnSceneCompleted()
    {
        continous = true;
        SetupGameState(SavedState, false);
    }

    public void OnSceneReplay()
    {
        if (StateManager != null) StateManager.SetSavedDataState();
        continous = false;
        SetupGameState(SavedState, true);
    }

    public void OnSKipMission()
    {
        var flight = ReachMarsController.Instance;
        // A surface state cannot be skipped: skip replays it, so the child is never left stuck without oxygen.
        if (flight == null) { if (OnMarsMissionController.Instance != null) OnSceneReplay(); return; }
        skipPending = true;
        flight.OnClickSkipMission();
    }

    public void RestartGame()
    {
        MissionMarsPrefHandler.DeleteMissionMarsPrefsData();
        var sm = StateManager;
        if (sm != null) sm.SetSavedDataState();
        continous = false;
        if (MissionProgressController.Instance != null) MissionProgressController.Instance.SetMissionProgressSavedData();
        if (sm != null)
        {
            sm.currentGameState = MarsGameState.AR_SCAN;
            sm.SaveGameState();
        }
        StartRoutine(UnLoadMarsSceneAndRestartGame());
    }

    IEnumerator UnLoadMarsSceneAndRestartGame()
    {
        var active = Scenes.ActiveScene;
        if (active != null && active.name != MarsGameMainSceneName) Scenes.Unload(active.name);
        MakeActive(MarsGameMainSceneName);
        var ui = MarsGameUIManager.Instance;
        if (ui != null) ui.SetMainSceneComponentsStatus(true);
        yield return null;
        SetupGameState(SavedState, false);
    }

    public void ExitGame() => StartRoutine(UnloadGameScenesAndLoadHomeScene());

    IEnumerator UnloadGameScenesAndLoadHomeScene()
    {
        if (Scenes.IsLoaded(MarsToReachSceneName)) yield return Scenes.Unload(MarsToReachSceneName);
        if (Scenes.IsLoaded(MarsPlanetSceneName)) yield return Scenes.Unload(MarsPlanetSceneName);
        MakeActive(MarsGameMainSceneName);
        var ui = MarsGameUIManager.Instance;
        if (ui != null) ui.CanPlay(true);
        Log.Info("Load Home Scene");
        if (MissionMarsController.Instance != null) MissionMarsController.Instance.OnBackButtonClicked();
    }

    public void ClearGameState(MarsGameState gameState) { }

    // ---------- set-up routines ----------

    public IEnumerator LoadIntroScene()
    {
        var ui = MarsGameUIManager.Instance;
        if (ui != null) { ui.ShowMissionObjectiveButton(false); ui.ShowHomeButton(true); }
        yield return Wait.EndOfFrame;
        ui = MarsGameUIManager.Instance;
        if (ui != null) ui.ShowIntroScene(true);
    }

    public IEnumerator LoadARScanScene()
    {
        var ui = MarsGameUIManager.Instance;
        if (ui != null) { ui.ShowMissionObjectiveButton(false); ui.ShowHomeButton(true); }
        yield return Wait.EndOfFrame;
        static void StartScan() { if (MarsGameUIManager.Instance != null) MarsGameUIManager.Instance.ShowARScanScene(true); }
        var progress = MissionProgressController.Instance;
        // The scan is the step: it starts from the popup's confirm, or at once when no popup can open.
        if (progress == null || !progress.LoadMissionProgessView(false, StartScan)) StartScan();
    }

    public IEnumerator LoadBeforeMarsMissionStates(bool checkForState)
    {
        var ui = MarsGameUIManager.Instance;
        if (ui != null) { ui.ShowMissionObjectiveButton(false); ui.ShowHomeButton(false); ui.ShowInventoryButton(false); }
        yield return LoadSceneBeforeMars();
        yield return Wait.EndOfFrame;
        var flight = ReachMarsController.Instance;
        if (flight != null) flight.OnStartMissionSetupState(SavedState, checkForState);
        else Log.Warning("[LoadBeforeMarsMissionStates] : no flight controller in " + MarsToReachSceneName);
    }

    public IEnumerator LoadOnMarsMissionStates(bool checkForState)
    {
        var ui = MarsGameUIManager.Instance;
        if (ui != null) { ui.ShowMissionObjectiveButton(true); ui.ShowHomeButton(true); ui.ShowInventoryButton(false); }
        yield return LoadSceneOnMars();
        yield return Wait.EndOfFrame;
        var surface = OnMarsMissionController.Instance;
        if (surface != null) surface.OnStartMissionSetupState(SavedState, checkForState);
        else Log.Warning("[LoadOnMarsMissionStates] : no surface controller in " + MarsPlanetSceneName);
    }

    public IEnumerator LoadSceneBeforeMars() => SwapSubScene(MarsToReachSceneName, MarsPlanetSceneName);

    public IEnumerator LoadSceneOnMars() => SwapSubScene(MarsPlanetSceneName, MarsToReachSceneName);

    IEnumerator SwapSubScene(string wanted, string other)
    {
        if (loadingScenes.Contains(wanted))
        {
            // Another set-up is loading it: wait for that load rather than loading a second copy.
            yield return Wait.Until(() => !loadingScenes.Contains(wanted));
            yield break;
        }
        if (Scenes.IsLoaded(wanted)) yield break;
        loadingScenes.Add(wanted);
        try
        {
            yield return Scenes.Load(wanted, LoadSceneMode.Additive);
        }
        finally { loadingScenes.Remove(wanted); }
        if (Scenes.IsLoaded(other)) Scenes.Unload(other);
        MakeActive(wanted);
        var ui = MarsGameUIManager.Instance;
        if (ui != null) ui.SetMainSceneComponentsStatus(false);
    }

    static void MakeActive(string sceneName)
    {
        var scene = Scenes.GetSceneByName(sceneName);
        if (scene != null) Scenes.SetActiveScene(scene);
    }

    // ---------- task analytics ----------

    static string TaskKeyOf(MarsGameState state) => state.ToString().ToLowerInvariant();

    static Dictionary<string, MarsMissionMarsTaskData>? TaskMap =>
        MissionMarsController.Instance != null ? MissionMarsController.Instance.MissionMarsAnalyticsData.TaskData : null;

    static float SavedO2 => StateManager != null ? StateManager.marsSaveGameData.currentO2Level : 0f;

    static float RoverFuel => PlayerController.Instance != null ? PlayerController.Instance.NoOfRoverCurrFuelUnits : 0f;

    public void OnTaskStartedAnalytics(MarsGameState gameState, bool isResumed = false)
    {
        missionStopWatch ??= new Stopwatch();
        string key = TaskKeyOf(gameState);
        var map = TaskMap;
        if (map != null && map.TryGetValue(key, out var existing))
        {
            existing.IncreaseTryCounter();
            missionStopWatch.Restart();
            map[key] = existing;
            return;
        }
        var task = new MarsMissionMarsTaskData { TaskKey = key };
        if (isResumed)
        {
            task.TaskResumed = true;
            missionStopWatch.Start();
        }
        else
        {
            task.TaskStarted = true;
            task.IncreaseTryCounter();
            task.OxygenAtStart = SavedO2;
            task.FuelAtStart = gameState == MarsGameState.LANDING ? 100f : RoverFuel;
            missionStopWatch.Restart();
        }
        if (map != null) map[key] = task;
    }

    /// <summary>
    /// Completes the state's task record. After a skip the record is left open and false is returned, so
    /// the caller does not count a skipped task as a completed one.
    /// </summary>
    public bool OnTaskCompletedAnalytics(MarsGameState gameState)
    {
        missionStopWatch?.Stop();
        if (skipPending)
        {
            skipPending = false;
            Log.Info($"[OnTaskCompletedAnalytics] : {gameState} was skipped, not counted as completed");
            return false;
        }
        string key = TaskKeyOf(gameState);
        var map = TaskMap;
        if (map == null || !map.TryGetValue(key, out var task))
        {
            Log.Warning("[OnTaskCompletedAnalytics] : MissionMarsAnalyticsData is null");
            task = new MarsMissionMarsTaskData { TaskKey = key, TaskStarted = false, TaskResumed = false };
            if (map != null) map[key] = task;
        }
        task.TaskCompleted = true;
        task.OxygenAtEnd = SavedO2;
        if (gameState == MarsGameState.LANDING)
        {
            var landing = ReachMarsController.Instance != null ? ReachMarsController.Instance.GetLandingHandler() : null;
            if (landing != null) task.FuelAtEnd = landing.CurrentBoosterFuel;
        }
        else task.FuelAtEnd = RoverFuel;
        task.TimeTaken = missionStopWatch != null ? (float)missionStopWatch.Elapsed.TotalMinutes : 0f;
        return true;
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) { missionStopWatch?.Stop(); return; }
        var state = SavedState;
        if (state != MarsGameState.GAME_INTRO && state != MarsGameState.NONE) OnTaskStartedAnalytics(state, true);
    }

    // ---------- clips ----------

    public AudioClip? LoadVOAudioClip(string clipName) =>
        string.IsNullOrEmpty(clipName) ? null : LanguageManager.GetVOAudioClip(clipName, "");

    public AudioClip? LoadSFXAudioClip(string clipName) =>
        string.IsNullOrEmpty(clipName) ? null : LanguageManager.GetAudioClip(clipName, "", false);
}
