using Platform;
using Quillo.Mars;

namespace Mars.Tests;

/// <summary>The top-level state machine on a small fixture scene of recording states.</summary>
[Collection("app")]
public sealed class GameControllerTests : IDisposable
{
    sealed class RecordingState : MarsState
    {
        public List<string> Journal = null!;
        public string Tag = "";
        public MarsGameStates SeenCurrentOnEnter;
        public override void OnEnter() { base.OnEnter(); SeenCurrentOnEnter = MarsGameController.Instance!.CurrentGameState; Journal.Add($"{Tag}.enter"); }
        public override void OnExit() { base.OnExit(); Journal.Add($"{Tag}.exit"); }
        public override void OnStateChanged(MarsGameStates a_previousState, MarsGameStates a_newState) => Journal.Add($"{Tag}.changed({a_previousState},{a_newState})");
        public float Minutes => TimeSpentInThisMode;
    }

    readonly string dir = Path.Combine(Path.GetTempPath(), "mars-controller-" + Guid.NewGuid().ToString("N"));
    readonly Engine engine;
    readonly Harness h;
    readonly List<RecordingState> states = new();
    readonly List<string> journal = new();
    MarsGameController Controller => MarsGameController.Instance!;

    public GameControllerTests() : this(globeStored: true) { }

    GameControllerTests(bool globeStored)
    {
        engine = new Engine(new EngineOptions { DataDir = dir, InternetReachable = false });
        h = new Harness(engine);
        if (globeStored) Prefs.SetInt(MarsMiscConstants.WhichMarkerToUsePrefKey, 2);
        engine.Scenes.Register("Fixture", _ =>
        {
            // Explore is listed twice (only the first may ever be entered); TourMode has no state.
            foreach (var (mode, tag) in new[] { (MarsGameStates.Homescreen, "home"), (MarsGameStates.Explore, "explore"), (MarsGameStates.Explore, "explore2"),
                                                (MarsGameStates.LockMode, "lock"), (MarsGameStates.GlobeCheck, "globe") })
            {
                var s = new GameObject(tag).AddComponent<RecordingState>();
                s.GameState = mode;
                s.Tag = tag;
                s.Journal = journal;
                states.Add(s);
            }
            new GameObject("Controller").AddComponent<MarsGameController>().m_lstStates = states.Cast<MarsState>().ToList();
        });
        engine.Scenes.LoadNow("Fixture");
        h.RunFrames(1);
    }

    public void Dispose() { engine.Dispose(); try { Directory.Delete(dir, true); } catch (IOException) { } }

    IEnumerable<string> Of(string tag) => journal.Where(j => j.StartsWith(tag + ".", StringComparison.Ordinal));

    [Fact]
    public void The_first_switch_comes_from_none_and_every_state_hears_of_each_switch_in_list_order()
    {
        Assert.Equal(MarsGameStates.Homescreen, Controller.CurrentGameState);
        Assert.Equal(MarsGameStates.None, Controller.PreviousGameState);
        Assert.Equal(MarsGameStates.None, states[0].SeenCurrentOnEnter);
        Assert.Equal(new[] { "home.enter", "home.changed(None,Homescreen)", "explore.changed(None,Homescreen)", "explore2.changed(None,Homescreen)",
                             "lock.changed(None,Homescreen)", "globe.changed(None,Homescreen)" }, journal);

        journal.Clear();
        Controller.RequestChangeState(MarsGameStates.Explore);
        Assert.Equal(MarsGameStates.Homescreen, states[1].SeenCurrentOnEnter); // entered before it becomes current
        Assert.Equal(new[] { "home.exit", "explore.enter", "home.changed(Homescreen,Explore)", "explore.changed(Homescreen,Explore)",
                             "explore2.changed(Homescreen,Explore)", "lock.changed(Homescreen,Explore)", "globe.changed(Homescreen,Explore)" },
            journal);
    }

    [Fact]
    public void Asking_for_the_current_mode_warns_then_leaves_and_reenters_it()
    {
        journal.Clear();
        Controller.RequestChangeState(MarsGameStates.Homescreen);
        Assert.True(engine.Log.Contains("WWWWWWWWWWWWWWW QuilloController :: RequestChangeState :: Current State is the same as requested state."));
        Assert.Equal(new[] { "home.exit", "home.enter", "home.changed(Homescreen,Homescreen)" }, Of("home"));
        Assert.Equal(MarsGameStates.Homescreen, Controller.PreviousGameState);
    }

    [Fact]
    public void Asking_for_a_mode_without_a_state_leaves_the_current_one_and_names_it_still()
    {
        journal.Clear();
        Controller.RequestChangeState(MarsGameStates.TourMode);
        Assert.True(engine.Log.Contains("WWWWWWWWWWWWWWW QuilloController :: ChangeState :: No State with the enum : TourMode exists in the list. RECHECK"));
        Assert.Equal(new[] { "home.exit" }, journal);
        Assert.Equal(MarsGameStates.Homescreen, Controller.CurrentGameState);
        Assert.Equal(MarsGameStates.Homescreen, Controller.PreviousGameState);

        Controller.RequestChangeState(MarsGameStates.Explore); // still usable
        Assert.Equal(MarsGameStates.Explore, Controller.CurrentGameState);
    }

    [Fact]
    public void Lock_mode_hands_back_to_the_mode_it_came_from()
    {
        Controller.RequestChangeState(MarsGameStates.Explore);
        Controller.LoadLockModeForMarsModel("mars_05", "curiosity", MarsGameStates.Explore);
        Assert.Equal(MarsGameStates.LockMode, Controller.CurrentGameState);
        Assert.Equal("curiosity", Controller.MarsModelSelected);
        Assert.Equal("mars_05", Controller.MarsMarkerSelected);
        Controller.OnHomeClickedInLockMode();
        Assert.Equal(MarsGameStates.Explore, Controller.CurrentGameState);
        Assert.Equal(MarsGameStates.None, Controller.GameStateToGoToAfterLockMode);
    }

    [Fact]
    public void Only_the_current_mode_measures_a_pause_and_the_session_goes_out_every_time()
    {
        Controller.RequestChangeState(MarsGameStates.Explore);
        engine.Log.Clear();
        engine.SetPaused(true);
        // Both states tagged Explore answer (the fixture lists it twice); the others ignore the pause.
        Assert.Equal(2, engine.Log.Count("GameState :: Explore :: Sending analytics"));
        Assert.Equal(0, engine.Log.Count("GameState :: Homescreen :: Sending analytics"));
        Assert.Equal(0, engine.Log.Count("GameState :: LockMode :: Sending analytics"));
        engine.SetPaused(false);
        engine.SetPaused(true);
        Assert.Equal(2, Morvantil.Core.MorvantilAnalyticsManager.History.Count(e => e.Name == "SessionInfo"));
        Assert.Equal(4, engine.Log.Count("GameState :: Explore :: Sending analytics"));
    }

    [Fact]
    public void Registering_as_a_globe_user_sets_the_super_property()
    {
        Controller.RegisterAsGlobeUser();
        Assert.Equal(true, Morvantil.Core.MorvantilAnalyticsManager.SuperProperties["HasGlobe"].Raw);
    }

    [Fact]
    public void Without_a_stored_globe_edition_the_globe_check_comes_first()
    {
        using var fresh = new GameControllerTestsFresh();
        Assert.Equal(MarsGameStates.GlobeCheck, fresh.First);
    }

    sealed class GameControllerTestsFresh : IDisposable
    {
        readonly GameControllerTests inner = new(globeStored: false);
        public MarsGameStates First => inner.Controller.CurrentGameState;
        public void Dispose() => inner.Dispose();
    }
}
