using System.Collections;
using Platform;

namespace Quillo.Mars.Coding;

/// <summary>
/// The coding game's mode in the top-level state machine: it loads the coding scene on top of the home scene,
/// plays the music, and unloads the scene again when the mode ends.
/// </summary>
public sealed class MarsCodingGameController : MarsState
{
    public const string MARS_MC_SCENE_NAME = "MarsCodingGame";

    public static MarsCodingGameController? Instance { get; private set; }

    public List<GameObject> m_lstObjectsToDisable = new();
    RoutineHandle? loading;
    bool sceneRequested;

    protected override void Awake() { Instance = this; GameState = MarsGameStates.CodingGame; }
    protected override void OnDestroy() { if (Instance == this) Instance = null; }

    public override void OnEnter()
    {
        base.OnEnter();
        foreach (var go in m_lstObjectsToDisable) if (go != null) go.SetActive(false);
        loading = StartRoutine(LoadScene());
        if (Quillo.AudioManager.Instance != null) Quillo.AudioManager.Instance.PlayBGMusic(LanguageManager.GetAudioClip("Mars-BGM"), 0.2f);
    }

    public override void OnExit()
    {
        base.OnExit();
        foreach (var go in m_lstObjectsToDisable) if (go != null) go.SetActive(true);
        if (loading != null) { StopRoutine(loading); loading = null; }
        if (sceneRequested) StartRoutine(UnloadScene());
        sceneRequested = false;
        if (Quillo.AudioManager.Instance != null) { Quillo.AudioManager.Instance.StopVoiceOverAudio(); Quillo.AudioManager.Instance.StopSFXAudio(); }
    }

    public override void OnStateChanged(MarsGameStates a_previousState, MarsGameStates a_newState) { }

    public void OnBackButtonClicked()
    {
        if (MarsGameController.Instance != null) MarsGameController.Instance.RequestChangeState(MarsGameStates.Homescreen);
    }

    IEnumerator LoadScene()
    {
        sceneRequested = true;
        yield return Scenes.Load(MARS_MC_SCENE_NAME, LoadSceneMode.Additive);
        var scene = Scenes.GetSceneByName(MARS_MC_SCENE_NAME);
        if (scene != null) Scenes.SetActiveScene(scene);
        loading = null;
    }

    IEnumerator UnloadScene()
    {
        // The screen and the stage go at once; the scene itself is unloaded on the next frame.
        var scene = Scenes.GetSceneByName(MARS_MC_SCENE_NAME);
        if (scene != null) foreach (var root in scene.GetRootGameObjects()) root.SetActive(false);
        yield return Scenes.Unload(MARS_MC_SCENE_NAME);
        var home = Scenes.GetSceneByName(MarsMiscConstants.MARS_HOMESCREEN_SCENE_NAME);
        if (home != null) Scenes.SetActiveScene(home);
    }
}
