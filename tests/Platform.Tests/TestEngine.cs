/*
 * Supplies the base for engine tests and a component that logs its lifecycle calls. EngineTest
 * pairs an engine with a harness and a unique data folder; Restart swaps both objects but keeps
 * the folder, so a test can check what survives a restart.
 */
using Platform;

namespace Platform.Tests;

/// <summary>Engine tests share the process-wide current engine, so they never run in parallel.</summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection { }

/// <summary>A fresh headless engine with its own data folder.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "engine-test-" + Guid.NewGuid().ToString("N"));
    protected Engine E;
    protected Harness H;

    protected EngineTest()
    {
        E = NewEngine();
        H = new Harness(E);
    }

    /// <summary>
    /// The tweak runs last, so it can override any default set here, including the data folder.
    /// </summary>
    protected Engine NewEngine(Action<EngineOptions>? tweak = null)
    {
        var o = new EngineOptions { AppName = "EngineTest", DataDir = DataDir, AssetsRoot = DataDir, InternetReachable = false };
        tweak?.Invoke(o);
        return new Engine(o);
    }

    /// <summary>
    /// The old engine is shut down and disposed before its successor exists. H is bound to one
    /// engine, so references to the old E or H must not be kept across this call.
    /// </summary>
    protected void Restart(Action<EngineOptions>? tweak = null)
    {
        E.Shutdown();
        E.Dispose();
        E = NewEngine(tweak);
        H = new Harness(E);
    }

    /// <summary>
    /// Overrides must call the base, or the engine and its folder are left behind.
    /// </summary>
    public virtual void Dispose()
    {
        E.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}

/// <summary>Records lifecycle calls into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Static and not cleared here, so entries carry over between tests unless a test clears it
    /// first.
    /// </summary>
    public static readonly List<string> Journal = new();
    public string Tag = "";
    /// <summary>
    /// A non-empty Tag wins over the object's name: Tag "A" logs "A.Awake", and a pause logs
    /// "A.Pause(True)".
    /// </summary>
    string T => Tag.Length > 0 ? Tag : name;
    protected internal override void Awake() => Journal.Add($"{T}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{T}.OnEnable");
    protected internal override void Start() => Journal.Add($"{T}.Start");
    protected internal override void FixedUpdate() => Journal.Add($"{T}.FixedUpdate");
    protected internal override void Update() => Journal.Add($"{T}.Update");
    protected internal override void LateUpdate() => Journal.Add($"{T}.LateUpdate");
    protected internal override void OnDisable() => Journal.Add($"{T}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{T}.OnDestroy");
    protected internal override void OnApplicationPause(bool p) => Journal.Add($"{T}.Pause({p})");
}
