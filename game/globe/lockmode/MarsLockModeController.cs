using System.Collections;
using System.Diagnostics;
using Morvantil.Core;
using Platform;
using Quillo.Mars.Analytics;

namespace Quillo.Mars;

/// <summary>
/// The state of lock mode in the home scene: loads the close-up scene over the home scene, keeps the mode's
/// analytics record (one row per model visit) and sends it when the mode is left or the app pauses.
/// </summary>
public sealed class MarsLockModeController : MarsState
{
    public const string BROX_LM_SCENE_NAME = "MarsLockMode";

    static MarsLockModeController? instance;
    public static MarsLockModeController? Instance => instance;

    static MarsLockModeController() => Engine.RegisterStaticReset(() => instance = null);

    /// <summary>The home scene's camera, switched off while the close-up scene draws.</summary>
    public Camera? m_refMainCamera;
    /// <summary>The ghost look of the model's other parts in the equipment view, and the solid look of the chosen one.</summary>
    public Shader? ShieldShader, NormalLMShader;

    public MarsLockModeAnalyticsData LockModeAnalytics { get; } = new();

    Stopwatch? m_refModelStopWatch;
    RoutineHandle? m_loading;
    Material? m_previousSkybox;

    protected override void Awake()
    {
        instance = this;
        GameState = MarsGameStates.LockMode;
        // A see-through lit look: the rim glow of the desktop adds light without regard to alpha and outshines the chosen part.
        ShieldShader ??= Shader.Find("Standard/Transparent");
        NormalLMShader ??= Shader.Standard;
    }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    public override void OnEnter()
    {
        base.OnEnter();
        var controller = MarsGameController.Instance;
        if (controller != null) controller.SessionInfoAnalytics.LockModePlayed = true;
        OpenRow();
        if (m_refMainCamera != null) m_refMainCamera.gameObject.SetActive(false);
        m_previousSkybox = RenderSettings.skybox;
        m_loading = StartRoutine(LoadScene());
        m_refModelStopWatch = Stopwatch.StartNew();
    }

    /// <summary>The new model's row of zero counters.</summary>
    void OpenRow()
    {
        var a = LockModeAnalytics;
        a.AboutMeTabClickedCount.Add(0);
        a.SpacecraftDetailsTabClickedCount.Add(0);
        a.ObjectivesTabClickedCount.Add(0);
        a.FactsTabClickedCount.Add(0);
        a.EquipmentTabClickedCount.Add(0);
        a.EquipmentsSeen.Add(0);
    }

    IEnumerator LoadScene()
    {
        yield return Scenes.Load(BROX_LM_SCENE_NAME, LoadSceneMode.Additive);
        var scene = Scenes.GetSceneByName(BROX_LM_SCENE_NAME);
        if (scene != null) Scenes.SetActiveScene(scene);
        m_loading = null;
    }

    public override void OnExit()
    {
        base.OnExit();
        if (m_refMainCamera != null) m_refMainCamera.gameObject.SetActive(true);
        var controller = MarsGameController.Instance;
        if (controller != null) controller.MarsModelSelected = "";
        if (m_loading != null) { StopRoutine(m_loading); m_loading = null; }
        // The close-up goes from the screen at once; the scene itself is unloaded on the next frame.
        var scene = Scenes.GetSceneByName(BROX_LM_SCENE_NAME);
        if (scene != null) foreach (var root in scene.GetRootGameObjects()) root.SetActive(false);
        StartRoutine(UnloadScene());
        RenderSettings.skybox = m_previousSkybox;
        if (Quillo.AudioManager.Instance != null) Quillo.AudioManager.Instance.StopVoiceOverAudio();
        SendAnalytics();
        m_refModelStopWatch?.Stop();
        m_refModelStopWatch = null;
    }

    IEnumerator UnloadScene()
    {
        yield return Scenes.Unload(BROX_LM_SCENE_NAME);
        var home = Scenes.GetSceneByName(MarsMiscConstants.MARS_HOMESCREEN_SCENE_NAME);
        if (home != null) Scenes.SetActiveScene(home);
    }

    public override void OnStateChanged(MarsGameStates a_previousState, MarsGameStates a_newState) { }

    protected override void SendAnalytics()
    {
        base.SendAnalytics();
        var a = LockModeAnalytics;
        a.TimeSpendInMinutes = TimeSpentInThisMode;
        a.ListOfTimeSpentPerModel.Add((float)(m_refModelStopWatch?.Elapsed.TotalMinutes ?? 0));
        if (a.SendEvent) MorvantilAnalyticsManager.Track(a.EventName, a.GetData(), true);
        a.ResetAllData();
    }

    protected override void OnApplicationPause(bool pause)
    {
        base.OnApplicationPause(pause);
        var controller = MarsGameController.Instance;
        if (pause || controller == null || controller.CurrentGameState != MarsGameStates.LockMode) return;
        // The record went out at the pause: a fresh row for the model still shown.
        controller.SessionInfoAnalytics.LockModePlayed = true;
        var a = LockModeAnalytics;
        MarsDataHandler.DictKeyToMarsDataMap.TryGetValue(controller.MarsModelSelected, out var model);
        if (model != null) a.ListOfModelIDsSeen.Add(model.UniqueID);
        a.IsMaximised = true;
        OpenRow();
        a.FactsTabEnabled.Add(model != null && !string.IsNullOrEmpty(model.Fact));
        a.EquipmentsTabEnabled.Add(model != null && model.EquipmentData.Count > 0);
    }

    static void AddToLast(List<int> list) { if (list.Count > 0) list[^1]++; }

    public void UpdateAboutMeTabClicked() => AddToLast(LockModeAnalytics.AboutMeTabClickedCount);
    public void UpdateObjectivesTabClicked() => AddToLast(LockModeAnalytics.ObjectivesTabClickedCount);
    public void UpdateFactsTabClicked() => AddToLast(LockModeAnalytics.FactsTabClickedCount);
    public void UpdateSpacecraftDetailsTabClicked() => AddToLast(LockModeAnalytics.SpacecraftDetailsTabClickedCount);
    public void UpdateEquipmentsTabClicked() => AddToLast(LockModeAnalytics.EquipmentTabClickedCount);
    public void UpdateEquipmentsSeen() => AddToLast(LockModeAnalytics.EquipmentsSeen);
}
