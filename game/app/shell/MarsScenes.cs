/*
 * Builds the app's scenes in code. Register ties each scene name to a builder, and loading a scene
 * by that name runs its builder. The splash builder creates the shared services and the splash
 * manager, which leads on to the setup scene; the home builder creates the canvas, one state
 * component per mode and the MarsGameController that receives them as a list. The feature template
 * classes register their own content from the same call.
 */
using Platform;

namespace Quillo.Mars;

/// <summary>The app's scenes: splash, setup, home, lock mode, AR space and the scenes of the modes that are not built yet.</summary>
public static class MarsScenes
{
    /// <summary>Modes not built yet: their state's scene (empty: straight back home) and where their home button leads.</summary>
    internal static readonly (MarsGameStates state, string scene, string titleKey, MarsGameStates back)[] PlaceholderModes =
        Array.Empty<(MarsGameStates, string, string, MarsGameStates)>();

    /// <summary>
    /// Must run before the first scene is loaded, since a load finds its builder by the name
    /// registered here.
    /// </summary>
    public static void Register(Engine engine)
    {
        engine.Scenes.Register(MarsMiscConstants.MARS_SPLASHSCREEN_SCENE_NAME, _ => BuildSplash());
        engine.Scenes.Register(MarsMiscConstants.MARS_APP_SETUP_SCENE_NAME, _ => BuildSetup());
        engine.Scenes.Register(MarsMiscConstants.MARS_HOMESCREEN_SCENE_NAME, _ => BuildHome());
        LockModev2.LockModeTemplates.Register(engine);
        TourMode.MarsTourTemplates.Register(engine);
        ArSpaceTemplates.Register(engine);
        Mission.MissionTemplates.Register(engine);
        // A mode with an empty scene name registers nothing, because its state returns home
        // without loading a scene.
        foreach (var mode in PlaceholderModes)
            if (mode.scene.Length > 0)
            {
                // The builder runs later, at load time, so it keeps this entry's own values.
                var m = mode;
                engine.Scenes.Register(m.scene, _ => MarsTemplates.BuildPlaceholderModeScreen(m.scene, m.titleKey, m.state, m.back));
            }
    }

    static void BuildSplash()
    {
        // Persistent services first: the splash plays music and shows the overlay through them.
        new GameObject("MarsAppBrain").AddComponent<MarsAppBrain>();
        new GameObject("AudioManager").AddComponent<Quillo.AudioManager>();
        new GameObject("OverlayImageManager").AddComponent<Quillo.OverlayImageManager>();
        new GameObject("MarsAPIManager").AddComponent<MarsAPIManager>();
        new GameObject("Mixpaneluuid").AddComponent<Morvantil.Core.Mixpaneluuid>();
        new GameObject("MarsTextToHash").AddComponent<MarsTextToHash>();

        // The splash speaks the stored language, so the stored configuration comes up before its texts are made.
        _ = GameConfig.GameConfigData;
        MarsTemplates.BuildAppSplash();
        var manager = new GameObject("MarsSplashscreenManager");
        var splash = manager.AddComponent<MarsSplashscreenManager>();
        // These fields are filled after AddComponent, which works because the manager's Awake
        // touches none of them; Start is the first to read them. A missing clip skips that sound,
        // and a missing template skips the maker splash.
        splash.m_refZeltoSplashAudioSource = new GameObject("ZeltoSplashAudio").AddComponent<AudioSource>();
        splash.m_refAppSplashAudioSource = new GameObject("AppSplashAudio").AddComponent<AudioSource>();
        splash.m_refZeltoSplashAudioSource.clip = LanguageManager.GetAudioClip("zelto_splash");
        splash.m_refAppSplashAudioSource.clip = LanguageManager.GetAudioClip("app_splash");
        splash.m_refZeltoSplashScreenPrefab = Resources.Load<Template>(MarsTemplates.ZELTO_SPLASH_TEMPLATE);
    }

    static void BuildSetup()
    {
        // The splash overlay stays up above this scene until the home screen removes it.
        new GameObject("MarsAppSetupManager").AddComponent<MarsAppSetupManager>();
    }

    /// <summary>
    /// Builds the canvas first because the home state needs its transform as the parent of the
    /// menu, and the game controller last because it needs the finished list of states.
    /// </summary>
    static void BuildHome()
    {
        var canvas = MarsTemplates.BuildHomeCanvas();
        new GameObject("MarsSettingsManager").AddComponent<MarsSettingsManager>();
        var states = new GameObject("MarsStates");
        var home = new GameObject("MarsHomescreenController");
        home.transform.SetParent(states.transform, false);
        var homeState = home.AddComponent<MarsHomescreenController>();
        homeState.m_refCanvas = canvas.transform;
        var list = new List<MarsState> { homeState };
        // No GameState is assigned in this loop, so each of these types has to set its own; one
        // that did not would count as Explore, the enum's zero value.
        foreach (var (name, type) in new[] { ("MarsExploreController", typeof(MarsExploreController)), ("LockModeState", typeof(MarsLockModeController)),
                     ("MissionMarsController", typeof(Mission.MissionMarsController)),
                     ("GlobeCheckController", typeof(GlobeCheckController)), ("ARSpaceState", typeof(MarsArSpaceController)) })
        {
            var go = new GameObject(name);
            go.transform.SetParent(states.transform, false);
            // The cast throws if a type added to the table above does not derive from MarsState.
            list.Add((MarsState)go.AddComponent(type));
        }
        foreach (var mode in PlaceholderModes)
        {
            var go = new GameObject(mode.state + "State");
            go.transform.SetParent(states.transform, false);
            var s = go.AddComponent<MarsPlaceholderModeState>();
            // The placeholder class serves several modes, so the mode and scene name come from the
            // table and must be set before OnEnter reads them.
            s.GameState = mode.state;
            s.SceneName = mode.scene;
            list.Add(s);
        }
        var coding = new GameObject(nameof(MarsGameStates.CodingGame) + "State");
        coding.transform.SetParent(states.transform, false);
        var codingState = coding.AddComponent<Coding.MarsCodingGameController>();
        codingState.GameState = MarsGameStates.CodingGame;
        list.Add(codingState);
        var tour = new GameObject("TourModeState");
        tour.transform.SetParent(states.transform, false);
        list.Add(tour.AddComponent<TourMode.MarsTourModeController>());
        var controller = new GameObject("MarsGameController").AddComponent<MarsGameController>();
        // Assigned only after AddComponent returns, so the controller cannot read the states
        // before this point. A new mode has to be added to the list above to be reachable.
        controller.m_lstStates = list;
    }
}
