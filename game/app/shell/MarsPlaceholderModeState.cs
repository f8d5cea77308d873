using System.Collections;
using Platform;

namespace Quillo.Mars;

/// <summary>
/// The state of a mode that is not built yet: its scene is loaded on top of the home scene while the mode is
/// current and offers a way back. A mode with no scene goes back home on the next frame.
/// </summary>
public sealed class MarsPlaceholderModeState : MarsState
{
    /// <summary>The mode's scene; empty for a mode that returns home at once.</summary>
    public string SceneName = "";
    RoutineHandle? loading;
    bool sceneRequested;

    public override void OnEnter()
    {
        base.OnEnter();
        loading = StartRoutine(SceneName.Length > 0 ? LoadModeScene() : ReturnHome());
    }

    public override void OnExit()
    {
        base.OnExit();
        if (loading != null) { StopRoutine(loading); loading = null; }
        if (sceneRequested)
        {
            // The screen goes at once; the scene itself is unloaded on the next frame.
            var scene = Scenes.GetSceneByName(SceneName);
            if (scene != null) foreach (var root in scene.GetRootGameObjects()) root.SetActive(false);
            Scenes.Unload(SceneName);
        }
        sceneRequested = false;
    }

    public override void OnStateChanged(MarsGameStates a_previousState, MarsGameStates a_newState) { }

    IEnumerator LoadModeScene()
    {
        sceneRequested = true;
        yield return Scenes.Load(SceneName, LoadSceneMode.Additive);
        var scene = Scenes.GetSceneByName(SceneName);
        if (scene != null) Scenes.SetActiveScene(scene);
        loading = null;
    }

    IEnumerator ReturnHome()
    {
        yield return null;
        loading = null;
        var controller = MarsGameController.Instance;
        if (controller != null && controller.CurrentGameState == GameState) controller.RequestChangeState(MarsGameStates.Homescreen);
    }
}

/// <summary>The screen of a mode that is not built yet: its home button goes back to the mode the mode returns to.</summary>
public sealed class MarsPlaceholderModeScreen : Behaviour
{
    public MarsGameStates ReturnState = MarsGameStates.Homescreen;

    public void OnHomeClicked()
    {
        if (Quillo.AudioManager.Instance != null) Quillo.AudioManager.Instance.PlayGenericButtonClickAudio();
        if (MarsGameController.Instance != null) MarsGameController.Instance.RequestChangeState(ReturnState);
    }
}
