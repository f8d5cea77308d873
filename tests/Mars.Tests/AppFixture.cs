using Platform;
using Quillo.Mars;

namespace Mars.Tests;

/// <summary>Boots the whole app headless on a virtual clock, in its own data folder that outlives restarts.</summary>
public sealed class AppRun : IDisposable
{
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "mars-app-" + Guid.NewGuid().ToString("N"));
    public Harness H { get; private set; }
    public Engine E => H.Engine;
    public readonly List<string> ActiveScenes = new();

    string? assetsRoot;

    readonly int? randomSeed;

    /// <param name="randomSeed">the run's seed, as --seed gives it (a scripted command-line run has <see cref="ScriptRunner.DefaultSeed"/>)</param>
    public AppRun(string version = "1.0.0", int width = 1280, int height = 720, bool withoutAudio = false, string? dataDir = null, Action<string>? seed = null, int? randomSeed = null)
    {
        this.randomSeed = randomSeed;
        if (dataDir != null) DataDir = dataDir;
        if (withoutAudio) assetsRoot = CopyAssetsWithoutAudio();
        seed?.Invoke(DataDir); // files a launch finds in its data folder
        H = Boot(version, width, height);
    }

    /// <summary>A copy of the resource folder with no audio clips, for runs where every clip is missing.</summary>
    string CopyAssetsWithoutAudio()
    {
        var root = Path.Combine(DataDir, "assets");
        var source = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var file in Directory.EnumerateFiles(source, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, "Resources", Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return root;
    }

    Harness Boot(string version, int width, int height)
    {
        var o = MarsApp.DefaultOptions();
        o.DataDir = DataDir;
        o.Version = version;
        o.ScreenWidth = width;
        o.ScreenHeight = height;
        o.InternetReachable = false;
        o.AssetsRoot = assetsRoot;
        o.Seed = randomSeed;
        var h = Harness.Boot(o, MarsApp.Configure, MarsApp.FirstScene);
        ActiveScenes.Clear();
        ActiveScenes.Add(h.Engine.Scenes.ActiveScene.name);
        return h;
    }

    /// <summary>Quits and starts the app again on the same data folder.</summary>
    public void Relaunch(string version = "1.0.0")
    {
        E.Shutdown();
        E.Dispose();
        H = Boot(version, 1280, 720);
    }

    /// <summary>Skips the globe check's scan as soon as it may be skipped (journeys that are not about the globe check).</summary>
    public bool AutoSkipGlobeCheck = true;

    /// <summary>Runs frames, noting each scene that becomes active, until the condition holds.</summary>
    public bool RunUntil(Func<bool> condition, float seconds = 60f) => H.RunUntil(() =>
    {
        var name = E.Scenes.ActiveScene.name;
        if (ActiveScenes[^1] != name) ActiveScenes.Add(name);
        if (AutoSkipGlobeCheck && GlobeCheckManager.Instance is { m_bIsScanningAllowed: true } check) check.SkipScan();
        return condition();
    }, seconds);

    public bool AtHome => MarsGameController.Instance != null && MarsGameController.Instance.CurrentGameState == MarsGameStates.Homescreen
        && H.Find("ExploreButton") != null;

    /// <summary>Runs until the condition holds, walking the first-run screens (gate, login as a guest) on the way.</summary>
    public bool RunUntilPastSetup(Func<bool> condition, float seconds = 60f) =>
        RunUntil(() => { AccountSteps.WalkSetupScreens(H); return condition(); }, seconds);

    /// <summary>Runs to the home screen, walking the first-run screens (gate, login as a guest) on the way.</summary>
    public void RunToHome() => Assert.True(RunUntil(() => { AccountSteps.WalkSetupScreens(H); return AtHome; }), "the app did not reach the home screen");

    /// <summary>Taps a button by its object name through the real pointer path, then lets a frame pass.</summary>
    public void Press(string name)
    {
        H.Tap(name);
        H.RunFrames(1);
    }

    public void Dispose()
    {
        E.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
