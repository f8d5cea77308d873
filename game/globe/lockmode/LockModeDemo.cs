using System.Collections;
using Platform;

namespace Quillo.Mars.LockModev2;

/// <summary>
/// Developer scenes that open lock mode without a globe: the app starts as usual and, once the home screen is up,
/// hands a model to lock mode as explore would. "LockModeDemo" shows Curiosity, "LockModeDemoOrbiter" Mars Express;
/// the environment variable LOCKMODE_DEMO_MODEL picks another model key.
/// </summary>
public static class LockModeDemo
{
    public const string DEMO_SCENE = "LockModeDemo", ORBITER_DEMO_SCENE = "LockModeDemoOrbiter";

    public static void Register(Engine engine)
    {
        foreach (var (scene, marker, model) in new[] { (DEMO_SCENE, "mars_07", "Curiosity"), (ORBITER_DEMO_SCENE, "mars_13", "MarsExpress") })
        {
            var (m, k) = (marker, model);
            engine.Scenes.Register(scene, _ =>
            {
                var driver = new GameObject("LockModeDemoDriver").AddComponent<LockModeDemoDriver>();
                driver.Marker = m;
                driver.ModelKey = Environment.GetEnvironmentVariable("LOCKMODE_DEMO_MODEL") is { Length: > 0 } env ? env : k;
                EngineObject.DontDestroyOnLoad(driver.gameObject);
                Scenes.Load(MarsMiscConstants.MARS_SPLASHSCREEN_SCENE_NAME);
            });
        }
    }
}

/// <summary>Waits for the home screen, then opens lock mode on its model and goes.</summary>
public sealed class LockModeDemoDriver : Behaviour
{
    public string Marker = "", ModelKey = "";

    protected override void Start() => StartRoutine(Run());

    IEnumerator Run()
    {
        yield return Wait.Until(() => MarsGameController.Instance != null && MarsGameController.Instance.CurrentGameState == MarsGameStates.Homescreen);
        yield return Wait.Seconds(0.5f);
        MarsGameController.Instance!.LoadLockModeForMarsModel(Marker, ModelKey, MarsGameStates.Explore);
        Destroy(gameObject);
    }
}
