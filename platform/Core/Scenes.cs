namespace Platform;

public enum LoadSceneMode { Single, Additive }

public sealed class Scene
{
    internal readonly List<Transform> roots = new();
    internal Scene(string name, int handle) { this.name = name; this.handle = handle; }
    public string name { get; }
    public int handle { get; }
    public bool isLoaded { get; internal set; }
    public int rootCount => roots.Count;
    public GameObject[] GetRootGameObjects() => roots.Where(r => !r.isDestroyed).Select(r => r.gameObject).ToArray();
    public override string ToString() => name;
}

/// <summary>A pending scene load or unload; routines can wait on it.</summary>
public sealed class SceneOperation : WaitInstruction, IAwaitable
{
    internal SceneOperation(string sceneName, bool unload, LoadSceneMode mode, int frame)
    { SceneName = sceneName; IsUnload = unload; Mode = mode; RequestFrame = frame; }
    public string SceneName { get; }
    public bool IsUnload { get; }
    public LoadSceneMode Mode { get; }
    internal int RequestFrame { get; }
    public bool IsDone { get; internal set; }
    public float progress => IsDone ? 1f : 0f;
    /// <summary>Raised once the operation completed.</summary>
    public event Action<SceneOperation>? completed;
    internal void Complete() { IsDone = true; completed?.Invoke(this); }
    internal override RoutinePhase Phase => RoutinePhase.Routines;
    internal override bool Ready(Engine e) => IsDone;
}

/// <summary>
/// Scenes are builders registered by name. Loads and unloads are queued and carried out in the routines
/// phase of the next frame; single loads destroy every loaded scene except the kept-across-loads one.
/// </summary>
public sealed class SceneManager
{
    readonly Engine engine;
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly List<Scene> loaded = new();
    readonly List<SceneOperation> queue = new();
    readonly Scene kept;
    readonly Scene bootstrap;
    int nextHandle = 1;
    Scene? building;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        kept = new Scene("DontDestroyOnLoad", -1) { isLoaded = true };
        bootstrap = new Scene("Untitled", nextHandle++) { isLoaded = true };
        loaded.Add(bootstrap);
        ActiveScene = bootstrap;
    }

    public Scene ActiveScene { get; private set; }
    public IReadOnlyList<Scene> LoadedScenes => loaded;
    public int sceneCount => loaded.Count;

    /// <summary>Where new objects go: the scene being built, else the active scene.</summary>
    internal Scene CreationScene => building ?? ActiveScene;

    internal IEnumerable<Scene> LoadedScenesWithKept()
    {
        foreach (var s in loaded.ToArray()) yield return s;
        yield return kept;
    }

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;
    public bool IsRegistered(string name) => builders.ContainsKey(name);
    public IEnumerable<string> RegisteredNames => builders.Keys;

    public bool IsLoaded(string name) => loaded.Any(s => s.name == name);
    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.name == name);

    public SceneOperation Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation(name, false, mode, engine.Clock.FrameCount);
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            op.Complete();
            return op;
        }
        queue.Add(op);
        return op;
    }

    public SceneOperation Unload(string name)
    {
        var op = new SceneOperation(name, true, LoadSceneMode.Additive, engine.Clock.FrameCount);
        queue.Add(op);
        return op;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || !loaded.Contains(scene)) return false;
        ActiveScene = scene;
        return true;
    }

    internal void KeepAcrossLoads(EngineObject? obj)
    {
        var go = obj switch { GameObject g => g, Component c => c.gameObject, _ => null };
        if (go == null) return;
        var root = go.transform.root;
        if (root.gameObject.sceneRef == kept) return;
        root.gameObject.sceneRef?.roots.Remove(root);
        kept.roots.Add(root);
        root.SetSceneRecursive(kept);
    }

    /// <summary>Carries out the operations requested before this frame.</summary>
    internal void ProcessOperations()
    {
        if (queue.Count == 0) return;
        var ready = queue.Where(o => o.RequestFrame < engine.Clock.FrameCount).ToList();
        foreach (var op in ready)
        {
            queue.Remove(op);
            if (op.IsUnload) DoUnload(op.SceneName);
            else DoLoad(op.SceneName, op.Mode);
            op.Complete();
        }
    }

    /// <summary>Loads at once (boot and tests); the same steps an asynchronous load runs.</summary>
    public Scene LoadNow(string name, LoadSceneMode mode = LoadSceneMode.Single) => DoLoad(name, mode);

    Scene DoLoad(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
            foreach (var s in loaded.ToArray()) DestroySceneObjects(s);
        var scene = new Scene(name, nextHandle++) { isLoaded = true };
        if (mode == LoadSceneMode.Single) loaded.Clear();
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single) ActiveScene = scene;
        var prev = building;
        building = scene;
        engine.BeginBatch();
        try { builders[name](scene); }
        catch (Exception ex) { Log.Exception(ex, $"Building scene '{name}'"); }
        finally { building = prev; engine.EndBatch(); }
        return scene;
    }

    void DoUnload(string name)
    {
        var scene = loaded.FirstOrDefault(s => s.name == name);
        if (scene == null) { Log.Warning($"Scene '{name}' is not loaded and cannot be unloaded."); return; }
        if (loaded.Count == 1)
        {
            Log.Warning($"Unloading the last loaded scene '{name}' is not supported.");
            return;
        }
        DestroySceneObjects(scene);
        loaded.Remove(scene);
        scene.isLoaded = false;
        if (ActiveScene == scene) ActiveScene = loaded[0];
    }

    void DestroySceneObjects(Scene s)
    {
        foreach (var r in s.roots.ToArray()) engine.DestroyNow(r.gameObject);
        s.roots.Clear();
        s.isLoaded = false;
    }
}

/// <summary>Static facade of the current engine's scenes.</summary>
public static class Scenes
{
    static SceneManager M => Engine.Current.Scenes;
    public static SceneOperation Load(string name, LoadSceneMode mode = LoadSceneMode.Single) => M.Load(name, mode);
    public static SceneOperation Unload(string name) => M.Unload(name);
    public static Scene ActiveScene => M.ActiveScene;
    public static bool SetActiveScene(Scene s) => M.SetActiveScene(s);
    public static bool IsLoaded(string name) => M.IsLoaded(name);
    public static Scene? GetSceneByName(string name) => M.GetSceneByName(name);
    public static void Register(string name, Action<Scene> builder) => M.Register(name, builder);
}
