namespace Platform;

/// <summary>Frame phases, in the order the engine runs them.</summary>
public enum FramePhase { Idle, Input, Fixed, Update, Routines, LateUpdate, Render, EndOfFrame, Cleanup }

/// <summary>Options a host (desktop, tests, automation) gives the engine.</summary>
public sealed class EngineOptions
{
    /// <summary>Product name; names the data folder under the XDG data directory.</summary>
    public string AppName { get; set; } = "App";
    public string Version { get; set; } = "1.0.0";
    /// <summary>Overrides the persistent data path (tests and --data-dir).</summary>
    public string? DataDir { get; set; }
    /// <summary>Folder holding Resources/ and StreamingAssets/; defaults to the executable's folder.</summary>
    public string? AssetsRoot { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public float Dpi { get; set; } = 96f;
    public bool Headless { get; set; } = true;
    /// <summary>Overrides the reachability check; null asks the operating system.</summary>
    public bool? InternetReachable { get; set; }
    public bool CameraPermissionGranted { get; set; } = true;
    /// <summary>The device's name; the machine's host name unless set (asked for when first used).</summary>
    public string DeviceName { get => deviceName ??= Environment.MachineName; set => deviceName = value; }
    string? deviceName;
    public string DeviceModel { get; set; } = "Desktop";
    public bool EchoLog { get; set; }
    public IBackend? Backend { get; set; }
    /// <summary>The seed every random source of the app draws from (<see cref="RandomSource"/>); null: a new draw each run.</summary>
    public int? Seed { get; set; }
}

/// <summary>
/// The one engine of the process: objects, scenes, the frame loop, routines and services. Static facades
/// (Time, Prefs, Resources, Scenes, Input, Screen, App, Log) reach the current engine.
/// </summary>
public sealed partial class Engine : IDisposable
{
    static Engine? current;
    static readonly List<Action> staticResets = new();

    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running.");
    public static Engine? CurrentOrNull => current;

    /// <summary>Registers a reset of a static; every new engine runs all resets so it starts clean.</summary>
    public static void RegisterStaticReset(Action reset) { lock (staticResets) staticResets.Add(reset); }

    /// <summary>Runs every registered static reset (a new engine does this; so does a full reset of the app).</summary>
    public static void ResetStatics()
    {
        Action[] resets;
        lock (staticResets) resets = staticResets.ToArray();
        foreach (var r in resets)
        {
            try { r(); } catch (Exception ex) { Platform.Log.Exception(ex, "Static reset failed"); }
        }
    }

    public EngineOptions Options { get; }
    public LogBook Log { get; } = new();
    public Clock Clock { get; } = new();
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public ResourceStore Resources { get; }
    public Preferences Prefs { get; }
    public AppInfo App { get; }
    public InputState Input { get; }
    public AudioSystem Audio { get; }
    public IBackend Backend { get; }
    public FramePhase CurrentPhase { get; private set; }
    public long FixedStepCount { get; private set; }
    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }
    /// <summary>
    /// True while each frame moves the game by a fixed length (headless, or a scripted run in a window): work the
    /// game waits on (bundle files, hashes) then runs within the frame that asks, so a run replays frame for frame
    /// whatever the machine's speed. Otherwise it runs on a worker so a window never stalls.
    /// </summary>
    public bool StepsByFrame { get; set; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    double fixedAccumulator;

    readonly List<Behaviour> behaviours = new();
    readonly List<Behaviour> pendingStart = new();
    readonly List<Component> pendingAwake = new();
    readonly List<(EngineObject obj, double at)> destroyQueue = new();
    readonly List<IEngineSystem> systemList = new();
    // Iterated as a snapshot, so a system added mid-frame (a physics world created by a collider) is safe.
    IEngineSystem[] systems = Array.Empty<IEngineSystem>();
    int batchDepth;

    public Engine(EngineOptions? options = null)
    {
        StartupWarmup.Begin();
        Options = options ?? new EngineOptions();
        current?.Dispose();
        current = this;
        Log.FrameSource = () => Clock.FrameCount;
        Faults = new FaultLog(Log);
        if (Options.EchoLog) Log.Sink = e => Console.Error.WriteLine($"[{e.Level}] {e.Message}");
        Backend = Options.Backend ?? new NullBackend();
        StepsByFrame = Backend is NullBackend;
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
        Routines = new RoutineScheduler(this);
        App = new AppInfo(this);
        Resources = new ResourceStore(this);
        Prefs = new Preferences(this, Path.Combine(App.PersistentDataPath, "prefs.json"));
        Input = new InputState(this);
        Audio = new AudioSystem(this);
        Scenes = new SceneManager(this);
        if (Options.Seed is int seed) Log.Info($"Random numbers are drawn from seed {seed}");
        ResetStatics();
    }

    public void Dispose()
    {
        if (!ReferenceEquals(current, this)) return;
        try { Prefs.Flush(); } catch (Exception ex) { Log.Exception(ex, "Saving preferences failed"); }
        foreach (var s in systems) s.Dispose();
        Routines.Clear();
        current = null;
    }

    public void AddSystem(IEngineSystem system)
    {
        systemList.Add(system);
        systemList.Sort((a, b) => a.Order.CompareTo(b.Order));
        systems = systemList.ToArray();
    }
    public T? GetSystem<T>() where T : class => systems.OfType<T>().FirstOrDefault();

    public void SetScreenSize(int width, int height)
    {
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = width; ScreenHeight = height;
        foreach (var s in systems) s.ScreenResized(width, height);
    }

    /// <summary>Runs one frame that advanced real time by <paramref name="realDelta"/> seconds.</summary>
    public void Frame(float realDelta)
    {
        var c = Clock;
        c.FrameCount++;
        c.UnscaledDeltaTime = realDelta;
        c.RealTime += realDelta;
        c.UnscaledTime += realDelta;
        float dt = IsPaused ? 0f : Math.Min(realDelta, c.MaximumDeltaTime) * c.TimeScale;
        c.DeltaTime = dt;
        c.Time += dt;

        // 1. input
        CurrentPhase = FramePhase.Input;
        try
        {
            Backend.PollInput(Input);
            Input.BeginFrame();
            Audio.Advance(realDelta);
        }
        catch (Exception ex) { Faults.Report(ex, "Reading input"); }
        foreach (var s in systems) Safe(s.EarlyUpdate, s);

        // 2. fixed steps
        CurrentPhase = FramePhase.Fixed;
        fixedAccumulator += dt;
        while (fixedAccumulator >= c.FixedDeltaTime - 1e-9 && c.FixedDeltaTime > 0)
        {
            fixedAccumulator -= c.FixedDeltaTime;
            c.FixedTime += c.FixedDeltaTime;
            c.InFixedStep = true;
            try
            {
                int n = behaviours.Count;
                for (int i = 0; i < n; i++)
                {
                    var b = behaviours[i];
                    if (b.traits.HasFixedUpdate && b.started && b.isActiveAndEnabled) CallEachFrame(b, static x => x.FixedUpdate(), "FixedUpdate");
                }
                foreach (var s in systems) Safe(() => s.FixedStep(c.FixedDeltaTime), s);
                FixedStepCount++;
                Guard("Routines", static e => e.Routines.Resume(RoutinePhase.FixedStep));
            }
            finally { c.InFixedStep = false; }
        }

        // 3. start, then update
        CurrentPhase = FramePhase.Update;
        RunPendingStarts();
        {
            int n = behaviours.Count;
            for (int i = 0; i < n; i++)
            {
                var b = behaviours[i];
                if (b.traits.HasUpdate && b.started && b.isActiveAndEnabled) CallEachFrame(b, static x => x.Update(), "Update");
            }
        }
        foreach (var s in systems) Safe(s.Update, s);

        // 4. routines (scene operations complete first, so their waiters resume in the same phase)
        CurrentPhase = FramePhase.Routines;
        Guard("Scene loading", static e => e.Scenes.ProcessOperations());
        Guard("Routines", static e => e.Routines.Resume(RoutinePhase.Routines));

        // 5. late update
        CurrentPhase = FramePhase.LateUpdate;
        {
            int n = behaviours.Count;
            for (int i = 0; i < n; i++)
            {
                var b = behaviours[i];
                if (b.traits.HasLateUpdate && b.started && b.isActiveAndEnabled) CallEachFrame(b, static x => x.LateUpdate(), "LateUpdate");
            }
        }
        foreach (var s in systems) Safe(s.LateUpdate, s);

        // 6. render
        CurrentPhase = FramePhase.Render;
        Guard("Rendering", static e => e.Backend.Render(e));

        // 7. end of frame
        CurrentPhase = FramePhase.EndOfFrame;
        Guard("Routines", static e => e.Routines.Resume(RoutinePhase.EndOfFrame));

        // 8. cleanup
        CurrentPhase = FramePhase.Cleanup;
        Guard("Destroying objects", static e => e.ProcessDestroyQueue());
        behaviours.RemoveAll(static b => b.isDestroyed);
        Guard("Saving preferences", static e => e.Prefs.FlushIfDirty());
        Faults.EndFrame(c.FrameCount);
        CurrentPhase = FramePhase.Idle;
    }

    /// <summary>
    /// A frame for a host's loop (window, headless run): an exception that escapes the frame is logged and the
    /// loop goes on, so one fault never ends the app.
    /// </summary>
    public void GuardedFrame(float realDelta)
    {
        try { Frame(realDelta); }
        catch (Exception ex)
        {
            Faults.Report(ex, "Frame");
            Faults.EndFrame(Clock.FrameCount);
        }
        finally { CurrentPhase = FramePhase.Idle; }
    }

    /// <summary>Faults caught in the frame, each logged once per run of repeats.</summary>
    internal FaultLog Faults { get; }

    void Guard(string what, Action<Engine> step)
    {
        try { step(this); }
        catch (Exception ex) { Faults.Report(ex, what); }
    }

    void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var b in batch)
        {
            b.startQueued = false;
            if (b.started || b.isDestroyed) continue;
            if (!b.isActiveAndEnabled) continue; // queued again when enabled
            b.started = true;
            Call(b, static x => x.Start());
        }
    }

    void Call(Behaviour b, Action<Behaviour> action)
    {
        try { action(b); }
        catch (Exception ex) { Log.Exception(ex, $"{b.GetType().Name} on '{b.name}'"); }
    }

    /// <summary>A callback made every frame: a fault it repeats frame after frame is logged once, with its count.</summary>
    void CallEachFrame(Behaviour b, Action<Behaviour> action, string what)
    {
        try { action(b); }
        catch (Exception ex) { Faults.Report(ex, $"{b.GetType().Name} on '{b.name}' ({what})"); }
    }

    void Safe(Action a, IEngineSystem s)
    {
        try { a(); } catch (Exception ex) { Faults.Report(ex, s.GetType().Name); }
    }

    // ---------- pause and quit ----------

    /// <summary>The app lost or regained focus (window minimised, device slept).</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var b in behaviours.ToArray())
            if (b.awoken && !b.isDestroyed && b.isActiveAndEnabled) Call(b, x => x.OnApplicationPause(paused));
        foreach (var s in systems) Safe(() => s.Paused(paused), s);
        if (paused) Prefs.Flush();
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Called by the host when it stops: quit callbacks, then preferences are saved.</summary>
    public void Shutdown()
    {
        foreach (var b in behaviours.ToArray())
            if (b.awoken && !b.isDestroyed && b.isActiveAndEnabled) Call(b, static x => x.OnApplicationQuit());
        Prefs.Flush();
    }

    // ---------- lifecycle plumbing ----------

    /// <summary>Defers Awake and OnEnable of components created inside, so a tree is whole before it wakes.</summary>
    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (--batchDepth > 0) return;
        batchDepth = 0;
        while (pendingAwake.Count > 0)
        {
            var list = pendingAwake.ToArray();
            pendingAwake.Clear();
            foreach (var c in list)
                if (!c.isDestroyed && !c.awoken && c.gameObject.activeInHierarchy) Wake(c);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b) behaviours.Add(b);
        if (!c.gameObject.activeInHierarchy) return; // wakes when first activated
        if (batchDepth > 0) { pendingAwake.Add(c); return; }
        Wake(c);
    }

    void Wake(Component c)
    {
        c.awoken = true;
        try { c.EngineAwake(); } catch (Exception ex) { Log.Exception(ex, c.GetType().Name); }
        if (c is Behaviour b)
        {
            Call(b, static x => x.Awake());
            if (b.enabled && !b.isDestroyed && b.gameObject.activeInHierarchy) EnableBehaviour(b);
        }
        else if (!c.isDestroyed) try { c.EngineEnable(); } catch (Exception ex) { Log.Exception(ex, c.GetType().Name); }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.enableCalled) return;
        b.enableCalled = true;
        try { b.EngineEnable(); } catch (Exception ex) { Log.Exception(ex, b.GetType().Name); }
        Call(b, static x => x.OnEnable());
        if (!b.started && !b.startQueued) { b.startQueued = true; pendingStart.Add(b); }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.enableCalled) return;
        b.enableCalled = false;
        Call(b, static x => x.OnDisable());
        try { b.EngineDisable(); } catch (Exception ex) { Log.Exception(ex, b.GetType().Name); }
    }

    internal void OnBecameActive(GameObject root)
    {
        foreach (var go in ActiveSubtree(root))
        {
            foreach (var c in go.components.ToArray())
            {
                if (c.isDestroyed) continue;
                if (!c.awoken)
                {
                    if (batchDepth > 0) pendingAwake.Add(c); else Wake(c);
                }
                else if (c is Behaviour b) { if (b.enabled) EnableBehaviour(b); }
                else try { c.EngineEnable(); } catch (Exception ex) { Log.Exception(ex, c.GetType().Name); }
            }
        }
    }

    internal void OnBecameInactive(GameObject root)
    {
        // Objects below an inactive child were already disabled; visit only what was active.
        foreach (var go in ActiveSubtreeIgnoringRoot(root))
        {
            Routines.StopAllOn(go);
            foreach (var c in go.components.ToArray())
            {
                if (c.isDestroyed || !c.awoken) continue;
                if (c is Behaviour b) DisableBehaviour(b);
                else try { c.EngineDisable(); } catch (Exception ex) { Log.Exception(ex, c.GetType().Name); }
            }
        }
    }

    static IEnumerable<GameObject> ActiveSubtree(GameObject root)
    {
        if (!root.activeSelf) yield break;
        yield return root;
        foreach (var child in root.transform.childList.ToArray())
            foreach (var g in ActiveSubtree(child.gameObject)) yield return g;
    }

    static IEnumerable<GameObject> ActiveSubtreeIgnoringRoot(GameObject root)
    {
        yield return root;
        foreach (var child in root.transform.childList.ToArray())
            if (child.gameObject.activeSelf)
                foreach (var g in ActiveSubtreeIgnoringRoot(child.gameObject)) yield return g;
    }

    // ---------- destruction ----------

    internal void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.isDestroyed) return;
        if (obj is Transform) { Log.Warning($"Destroying the transform of '{obj.name}' is not allowed; destroy the object instead."); return; }
        if (delay <= 0f) { if (obj.destroyQueued) return; obj.destroyQueued = true; }
        destroyQueue.Add((obj, delay <= 0f ? double.NegativeInfinity : Clock.Time + delay));
    }

    /// <summary>Destroys what is due; a Destroy issued by an OnDestroy here takes effect in this same cleanup.</summary>
    void ProcessDestroyQueue()
    {
        for (int round = 0; destroyQueue.Count > 0; round++)
        {
            var due = new List<EngineObject>();
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                var (o, at) = destroyQueue[i];
                if (at <= Clock.Time) { due.Add(o); destroyQueue.RemoveAt(i); i--; }
            }
            if (due.Count == 0) return;
            if (round == 100) { Log.Warning("Destroying objects: OnDestroy keeps destroying more; the rest waits for the next frame."); destroyQueue.AddRange(due.Select(o => (o, double.NegativeInfinity))); return; }
            foreach (var o in due)
            {
                try { DestroyNow(o); }
                catch (Exception ex) { Log.Exception(ex, $"Destroying '{o.name}'"); }
            }
        }
    }

    internal void DestroyNow(EngineObject? obj)
    {
        if (obj is null || obj.isDestroyed) return;
        switch (obj)
        {
            case GameObject go: DestroyGameObject(go); break;
            case Component c: DestroyComponent(c); break;
            default: obj.isDestroyed = true; break;
        }
    }

    void DestroyGameObject(GameObject go)
    {
        if (go.activeInHierarchy) OnBecameInactive(go);
        var all = go.SelfAndDescendants().ToList();
        foreach (var g in all)
        {
            Routines.StopAllOn(g);
            foreach (var c in g.components.ToArray())
            {
                if (c is Behaviour b && b.awoken) Call(b, static x => x.OnDestroy());
                if (c.awoken) try { c.EngineDestroy(); } catch (Exception ex) { Log.Exception(ex, c.GetType().Name); }
            }
        }
        var t = go.transform;
        if (t.parentRef != null) t.parentRef.childList.Remove(t);
        else go.sceneRef?.roots.Remove(t);
        foreach (var g in all)
        {
            foreach (var c in g.components) c.isDestroyed = true;
            g.isDestroyed = true;
        }
    }

    void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.awoken && b.gameObject.activeInHierarchy) DisableBehaviour(b);
            Routines.StopAll(b);
            if (b.awoken) Call(b, static x => x.OnDestroy());
        }
        if (c.awoken) try { c.EngineDestroy(); } catch (Exception ex) { Log.Exception(ex, c.GetType().Name); }
        c.isDestroyed = true;
        c.gameObject.components.Remove(c);
    }

    // ---------- instantiation and lookup ----------

    internal GameObject Instantiate(Template template, Transform? parent)
    {
        BeginBatch();
        GameObject root;
        try
        {
            root = template.Build();
            root.sourceTemplate = template;
            if (parent != null) root.transform.SetParent(parent, false);
        }
        finally { EndBatch(); }
        return root;
    }

    internal GameObject Instantiate(GameObject original, Transform? parent)
    {
        if (original.sourceTemplate != null)
        {
            var copy = Instantiate(original.sourceTemplate, parent);
            copy.name = original.name + "(Clone)";
            return copy;
        }
        return ObjectCloner.Clone(this, original, parent);
    }

    /// <summary>Every object of every loaded scene, in hierarchy order.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in Scenes.LoadedScenesWithKept())
            foreach (var root in scene.roots.ToArray())
                foreach (var g in Walk(root.gameObject, includeInactive)) yield return g;

        static IEnumerable<GameObject> Walk(GameObject g, bool inactive)
        {
            if (g.isDestroyed || (!inactive && !g.activeSelf)) yield break;
            yield return g;
            foreach (var c in g.transform.childList.ToArray())
                foreach (var d in Walk(c.gameObject, inactive)) yield return d;
        }
    }

    internal GameObject? FindActiveObject(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.TrimStart('/').Split('/', 2);
            foreach (var g in AllObjects(false))
                if (g.transform.parentRef == null && g.name == parts[0])
                {
                    var t = g.transform.Find(parts[1]);
                    if (t != null && t.gameObject.activeInHierarchy) return t.gameObject;
                }
            return null;
        }
        foreach (var g in AllObjects(false)) if (g.name == name) return g;
        return null;
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var g in AllObjects(includeInactive))
        {
            var c = g.GetComponent<T>();
            if (c != null && (includeInactive || c is not Behaviour b || b.enabled)) return c;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var g in AllObjects(includeInactive))
            foreach (var c in g.components)
                if (c is T t && !c.isDestroyed && (includeInactive || c is not Behaviour b || b.enabled)) list.Add(t);
        return list;
    }

    internal int BehaviourCount => behaviours.Count;
}

/// <summary>An engine service stepped with the frame (physics, tweens, UI input, animation).</summary>
public interface IEngineSystem : IDisposable
{
    /// <summary>Lower runs first within a phase.</summary>
    int Order => 0;
    void EarlyUpdate() { }
    void FixedStep(float dt) { }
    void Update() { }
    void LateUpdate() { }
    void Paused(bool paused) { }
    void ScreenResized(int width, int height) { }
    void IDisposable.Dispose() { }
}
