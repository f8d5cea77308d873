using Platform;
using Quillo.Mars.Mission;

namespace Quillo.Mars.Game;

/// <summary>
/// The developer scene "FlightDemo": the flight sub-scene on its own, to look at and play the segments in the
/// window without walking the mission game to them. FLIGHT_DEMO picks where it starts (navigate, orbit, landing,
/// or detach: the sequence after a successful orbit entry, then the landing);
/// a success moves on to the next segment after the result, a failure plays the segment again. The tutorials run
/// the first time in a run, as in the game; FLIGHT_DEMO_TUTORIALS=0 skips them; FLIGHT_DEMO_LANGUAGE=Russian picks the
/// language of the read-outs.
/// </summary>
public sealed class FlightDemo : Behaviour
{
    public const string SceneName = "FlightDemo";

    public static void Register(Engine engine) => engine.Scenes.Register(SceneName, _ => Build());

    public static MarsGameState StateFromName(string? name) => (name ?? "").ToLowerInvariant() switch
    {
        "orbit" or "enter_orbit" => MarsGameState.ENTER_ORBIT,
        "landing" => MarsGameState.LANDING,
        _ => MarsGameState.NAVIGATE,
    };

    static void Build()
    {
        App.TargetFrameRate = 30;   // as the app runs
        if (AudioManager.Instance == null) new GameObject("AudioManager").AddComponent<AudioManager>();
        if (LanguageManager.DictUIContent_ENGLISH == null) LanguageManager.LoadLanguagesContent();
        if (LanguageManager.DictTarnwellContent_ENGLISH == null) LanguageManager.LoadTarnwellUIContent();
        // The read-outs' language (the mission texts stay English here: they come with the content bundles).
        if (Enum.TryParse<AppLanguages>(Environment.GetEnvironmentVariable("FLIGHT_DEMO_LANGUAGE"), true, out var language))
        {
            LanguageManager.CurrentLanguage = language;
            LanguageManager.UpdateUIContent(language);
            FontUpdater.UpdateLanguageFonts(language);
        }
        RenderSettings.skybox = Resources.Load<Material>("SpaceSkybox");
        if (Environment.GetEnvironmentVariable("FLIGHT_DEMO_TUTORIALS") == "0")
        {
            Navigation.NavigationHandler.isTutorialPlayed = true;
            OrbitEnter.EnterOrbitHandler.isTutorialPlayed = true;
            Landing.LandingHandler.isTutorialPlayed = true;
        }
        FlightTemplates.BuildScene();
        new GameObject("FlightDemo").AddComponent<FlightDemo>().first = StateFromName(Environment.GetEnvironmentVariable("FLIGHT_DEMO"));
    }

    public MarsGameState first = MarsGameState.NAVIGATE;

    protected override void Start()
    {
        FlightUi.PopupRequested += OnResult;
        if (Environment.GetEnvironmentVariable("FLIGHT_DEMO") == "detach" && ReachMarsController.Instance is { } flight)
        {
            FlightUi.StandaloneState = MarsGameState.ENTER_ORBIT;
            flight.StartRoutine(flight.OnMissionCompleted(MarsGameState.ENTER_ORBIT, true, "", ReachMarsController.EnterOrbitSuccessKey, true, 1));
            return;
        }
        SetUp(first);
    }

    protected override void OnDestroy() => FlightUi.PopupRequested -= OnResult;

    void SetUp(MarsGameState state)
    {
        FlightUi.StandaloneState = state;
        RenderSettings.skybox = Resources.Load<Material>(state == MarsGameState.LANDING ? "skybox_mars" : "SpaceSkybox");
        ReachMarsController.Instance?.OnStartMissionSetupState(state, false);
    }

    void OnResult(bool success, string message)
    {
        Log.Info($"[FlightDemo] : {(success ? "success" : "failure")} {message}");
        var next = FlightUi.SavedGameState;
        StartRoutine(Again(next is MarsGameState.NAVIGATE or MarsGameState.ENTER_ORBIT or MarsGameState.LANDING ? next : MarsGameState.NAVIGATE));
    }

    System.Collections.IEnumerator Again(MarsGameState state)
    {
        yield return Wait.Seconds(2.5f);
        SetUp(state);
    }
}
