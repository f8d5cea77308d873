using Platform;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission;

/// <summary>A headless engine with the main mission scene's state holders; can restart on the same data folder.</summary>
public sealed class MissionStage : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "mars-mission-" + Guid.NewGuid().ToString("N"));
    public Engine E { get; private set; } = null!;
    public Harness H { get; private set; } = null!;
    public MarsGameStateManager Game => MarsGameStateManager.Instance!;
    public MissionProgressController Progress => MissionProgressController.Instance!;

    public MissionStage(Action? beforeLoad = null) => Start(beforeLoad);

    void Start(Action? beforeLoad)
    {
        E = new Engine(new EngineOptions { DataDir = dir, InternetReachable = false });
        H = new Harness(E);
        beforeLoad?.Invoke();
        E.Scenes.Register("MarsGameMain", _ =>
        {
            new GameObject("MarsGameStateManager").AddComponent<MarsGameStateManager>();
            new GameObject("MissionProgressController").AddComponent<MissionProgressController>();
        });
        E.Scenes.LoadNow("MarsGameMain");
        H.RunFrames(1);
    }

    /// <summary>Quits the app and launches it again: only what reached the preference file survives.</summary>
    public void Restart(Action? beforeLoad = null)
    {
        E.Shutdown();
        E.Dispose();
        Start(beforeLoad);
    }

    public string Stored(string key) => Prefs.GetString(key, "");

    public void Dispose() { E.Dispose(); try { Directory.Delete(dir, true); } catch (IOException) { } }
}
