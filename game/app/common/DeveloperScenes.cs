using System.Numerics;
using Platform;

namespace Quillo.Mars;

/// <summary>
/// Scenes for developers only, reached with the desktop's "--scene NAME" option; no part of the app loads them.
/// "GlowTest": an asteroid that glows with an orange outline beside one that does not, on a dark sky.
/// "LockModeDemo" and "LockModeDemoOrbiter": the app, opening lock mode on a rover or an orbiter once home.
/// "CodingAssembleRover": the coding game's assemble-rover screen.
/// "MarsSurface": the mission game opened straight at its Mars surface with its hub (SURFACE_STATE picks the story state).
/// "AccountNotice": the app, showing the notice of an account screen that could not open, once home.
/// "GameSelection": the maker's app selection screen.
/// "MissionPopups": every mission popup in turn (MISSION_POPUPS_LANGUAGE picks the language).
/// </summary>
public static class DeveloperScenes
{
    public const string GLOW_TEST = "GlowTest";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(GLOW_TEST, _ => BuildGlowTest());
        // The maker's app selection screen, which no part of the app opens.
        engine.Scenes.Register(GameSelection.GAME_SELECTION_PREFAB_NAME, _ =>
        {
            Log.Info("GameSelection :: in " + GameConfig.GameConfigData.CurrentLanguage); // brings the stored language and its texts up
            new GameObject("AudioManager").AddComponent<Quillo.AudioManager>();
            EngineObject.Instantiate(Resources.Load<Template>(GameSelection.GAME_SELECTION_PREFAB_NAME)!);
            GameSelection.OnPlayButtonClick += () => Log.Info("GameSelection :: Play now");
        });
        LockModev2.LockModeDemo.Register(engine);
        ARKitMode.ViewerTemplates.Register(engine);
        Coding.MarsCodingAssembleRoverDemo.Register(engine);
        Mission.SurfaceDemo.Register(engine);
        AccountNoticeDemo.Register(engine);
        Game.FlightDemo.Register(engine);
        Mission.MissionPopupsDemo.Register(engine);
    }

    static void BuildGlowTest()
    {
        RenderSettings.ambientLight = new Color(0.25f, 0.24f, 0.3f);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0.8f, -5f);
        cam.transform.LookAt(new Vector3(0, 0, 0));
        cam.fieldOfView = 50;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.04f, 0.05f, 0.12f);

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.eulerAngles = new Vector3(35, 30, 0);
        sun.intensity = 1.1f;

        var glowing = Rock("GlowingAsteroid", new Vector3(-1.2f, 0, 0), new Color(0.55f, 0.45f, 0.4f));
        var glow = glowing.AddComponent<GlowObject>();
        glow.GlowColor = new Color(1f, 0.55f, 0.1f);
        glow.GlowObj(true);
        glowing.AddComponent<Spinner>().EulersPerSecond = new Vector3(0, 25, 10);

        var plain = Rock("PlainAsteroid", new Vector3(1.3f, 0, 0.3f), new Color(0.5f, 0.5f, 0.55f));
        plain.AddComponent<Spinner>().EulersPerSecond = new Vector3(10, -20, 0);

        GlowPrePass.AddGlowTo(cam).Intensity = 2f;
    }

    static GameObject Rock(string name, Vector3 at, Color color)
    {
        var go = GameObject.CreatePrimitive(PrimitiveType.Sphere);
        go.name = name;
        go.transform.position = at;
        go.transform.localScale = new Vector3(1.3f, 1f, 1.1f);
        go.GetComponent<MeshRenderer>()!.sharedMaterial = Material.Lit(color);
        return go;
    }
}
