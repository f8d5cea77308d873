using System.Numerics;
using Platform;
using Quillo.Mars;
using Quillo.Mars.Game;
using Quillo.Mars.Game.Landing;
using Quillo.Mars.Game.Navigation;
using Quillo.Mars.Game.OrbitEnter;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission.Flight;

/// <summary>
/// A headless app engine with the flight sub-scene loaded on its own, as the developer scene has it: segments
/// are set up through the space-flight controller and report to <see cref="Results"/> (the popups asked for).
/// </summary>
public sealed class FlightRig : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "mars-flight-" + Guid.NewGuid().ToString("N"));
    public Engine E { get; }
    public Harness H { get; }
    public readonly List<(bool success, string message)> Results = new();
    public readonly List<(bool success, string message)> Reports = new();

    public FlightRig(bool tutorials = false, float frameLength = 1f / 30f, int width = 1280, int height = 720, int seed = 7)
    {
        var o = MarsApp.DefaultOptions();
        o.DataDir = dir;
        o.InternetReachable = false;
        o.ScreenWidth = width;
        o.ScreenHeight = height;
        H = Harness.Boot(o, MarsApp.Configure);
        H.FrameLength = frameLength;
        E = H.Engine;
        LanguageManager.LoadLanguagesContent();
        if (!tutorials)
            NavigationHandler.isTutorialPlayed = EnterOrbitHandler.isTutorialPlayed = LandingHandler.isTutorialPlayed = true;
        FlightUi.RandomSeed = seed;
        E.Scenes.LoadNow(ReachMarsController.SceneName);
        // The game's own store of the story position, as in the app: a success saves the next state there.
        Game = new GameObject("MarsGameStateManager").AddComponent<MarsGameStateManager>();
        FlightUi.PopupRequested += (s, m) => Results.Add((s, m));
        FlightUi.Reported += (s, m) => Reports.Add((s, m));
        H.RunFrames(1);
    }

    public ReachMarsController Controller => ReachMarsController.Instance!;
    public MarsGameStateManager Game { get; }

    /// <summary>Sets the segment up as a saved game at <paramref name="state"/> does (the first time stored so).</summary>
    public void SetUp(MarsGameState state)
    {
        if (Game.currentGameState != state)
        {
            MissionMarsPrefHandler.SaveState(MissionMarsPrefHandler.MarsGameStatePrefKey, MarsGameSaveData.NewGame(state).ToJson());
            Game.SetSavedDataState();
        }
        Controller.OnStartMissionSetupState(state, false);
    }

    /// <summary>The story position in the store, as the next app run would read it.</summary>
    public static MarsGameState Stored() =>
        MarsGameSaveData.FromJson(Prefs.GetString(MissionMarsPrefHandler.MarsGameStatePrefKey, ""), out _)?.marsGameState ?? MarsGameState.NONE;

    public T Segment<T>() where T : Component => Controller.MissionGameObject!.GetComponentInChildren<T>()!;

    public void Hold(Key k, bool down) => E.Input.InjectKeyHeld(k, down);

    public bool RunUntil(Func<bool> c, float seconds) => H.RunUntil(c, seconds);

    public void Dispose() { E.Dispose(); try { Directory.Delete(dir, true); } catch (IOException) { } }
}

public static class FlightRigPointer
{
    /// <summary>Puts a finger on a pad button (through the real pointer path) and keeps it there.</summary>
    public static void Touch(this FlightRig rig, string button, int finger, bool down)
    {
        // A finger lifts where it is, whether or not its button is still there.
        if (!down) { rig.E.Input.InjectPointer(finger, held.TryGetValue(finger, out var at) ? at : Vector2.Zero, false); return; }
        var go = rig.H.Require(button).transform.Find("Picture")!.gameObject;
        var targets = rig.E.GetSystem<IPointerTargets>()!;
        var p = targets.ScreenPointOf(go) ?? throw new InvalidOperationException(button + " is not on screen");
        held[finger] = p;
        rig.E.Input.InjectPointer(finger, p, down);
    }

    static readonly Dictionary<int, Vector2> held = new();
}
