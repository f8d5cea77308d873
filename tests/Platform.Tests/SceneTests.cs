using System.Collections;
using Platform;

namespace Platform.Tests;

[Collection("engine")]
public class SceneTests : EngineTest
{
    /// <summary>The usual persistent-manager pattern: the first instance is kept, later ones destroy themselves.</summary>
    sealed class Keeper : Behaviour
    {
        public static Keeper? Instance;
        protected internal override void Awake()
        {
            if (Instance != null && Instance != this) { Destroy(gameObject); return; }
            Instance = this;
            DontDestroyOnLoad(gameObject);
        }
    }

    public SceneTests()
    {
        Keeper.Instance = null;
        E.Scenes.Register("Boot", _ => new GameObject("Manager").AddComponent<Keeper>());
        E.Scenes.Register("Home", _ => new GameObject("HomeRoot"));
        E.Scenes.Register("Mode", _ => new GameObject("ModeRoot"));
    }

    [Fact]
    public void Single_load_replaces_scenes_and_keeps_kept_objects_and_duplicates_destroy_themselves()
    {
        E.Scenes.LoadNow("Boot");
        var first = Keeper.Instance;
        var op = Scenes.Load("Home");
        Assert.False(op.IsDone);
        H.RunFrames(1);
        Assert.True(op.IsDone);
        Assert.Equal("Home", Scenes.ActiveScene.name);
        Assert.NotNull(H.Find("HomeRoot"));
        Assert.True(first);
        Scenes.Load("Boot");
        H.RunFrames(2);
        Assert.Same(first, Keeper.Instance);
        Assert.Single(E.FindObjectsOfType<Keeper>(false));
        Assert.Null(H.Find("HomeRoot"));
    }

    [Fact]
    public void Additive_load_and_unload_keep_the_active_scene_right()
    {
        E.Scenes.LoadNow("Home");
        Scenes.Load("Mode", LoadSceneMode.Additive);
        H.RunFrames(1);
        Assert.True(Scenes.IsLoaded("Mode"));
        Assert.Equal("Home", Scenes.ActiveScene.name);
        Assert.True(Scenes.SetActiveScene(Scenes.GetSceneByName("Mode")!));
        var made = new GameObject("MadeInMode");
        Assert.Equal("Mode", made.scene.name);
        Scenes.Unload("Mode");
        H.RunFrames(1);
        Assert.False(Scenes.IsLoaded("Mode"));
        Assert.Equal("Home", Scenes.ActiveScene.name);
        Assert.True(made == null);
        Assert.NotNull(H.Find("HomeRoot"));
    }

    sealed class Loader : Behaviour
    {
        public bool Resumed; public bool SawRoot;
        public IEnumerator Run() { yield return Scenes.Load("Mode", LoadSceneMode.Additive); Resumed = true; SawRoot = GameObject.Find("ModeRoot") != null; }
    }

    [Fact]
    public void Routine_waiting_on_a_load_resumes_when_the_scene_exists()
    {
        E.Scenes.LoadNow("Home");
        var l = new GameObject("l").AddComponent<Loader>();
        l.StartRoutine(l.Run());
        H.RunFrames(1);
        Assert.True(l.Resumed);
        Assert.True(l.SawRoot);
    }

    [Fact]
    public void Unknown_scene_logs_and_completes()
    {
        var op = Scenes.Load("Nope");
        Assert.True(op.IsDone);
        Assert.True(E.Log.Contains("'Nope'"));
    }
}
