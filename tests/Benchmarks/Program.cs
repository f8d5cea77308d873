using System.Diagnostics;
using System.Globalization;
using Platform;
using Platform.Services;

// Frame-loop benchmark: an empty frame, and 2,000 objects with one updating behaviour each; then content bundle loads.
// Run with: dotnet run -c Release --project tests/Benchmarks
// Start-up, stage by stage, over fresh processes: dotnet run -c Release --project tests/Benchmarks -- startup [RUNS]
if (StartupBench.IsStartupArg(args)) return StartupBench.Start(args);

static double Measure(Engine e, int frames)
{
    for (int i = 0; i < 200; i++) e.Frame(1f / 30f); // warm up
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < frames; i++) e.Frame(1f / 30f);
    return sw.Elapsed.TotalMilliseconds / frames;
}

var dir = Path.Combine(Path.GetTempPath(), "bench-" + Guid.NewGuid().ToString("N"));
var opts = new EngineOptions { AppName = "Bench", DataDir = dir, AssetsRoot = dir };
using (var e = new Engine(opts))
{
    double empty = Measure(e, 20000);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"empty frame: {empty * 1000:F2} us"));
}
using (var e = new Engine(opts))
{
    for (int i = 0; i < 2000; i++) new GameObject("o" + i).AddComponent<Spin>();
    double ms = Measure(e, 2000);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"2000 updating objects: {ms:F3} ms/frame = {1000 / ms:F0} frames/s"));
}
Directory.Delete(dir, true);
MissionEntry.Run();

// Content bundles from the local folder host (the streaming assets the build made): a cold load (empty cache: copy, hash
// check, archive check, caching), then taking out every clip as narration does, then a warm load from the cache.
// The content sync's deliberate 5-10 s wait per bundle comes on top of these.
var cacheDir = Path.Combine(Path.GetTempPath(), "bench-bundles-" + Guid.NewGuid().ToString("N"));
using (var e = new Engine(new EngineOptions { AppName = "Bench", DataDir = cacheDir, AssetsRoot = cacheDir }))
{
    var host = BundleHost.Folder(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Bundles", "Android", "V1"));
    static T Done<T>(T request) where T : IAwaitable { while (!request.IsDone) Thread.Sleep(0); return request; }
    var manifest = Done(BundleLoader.LoadManifest(host)).Bundle!.LoadAsset<BundleManifest>(BundleManifest.AssetName)!;
    foreach (var entry in manifest.Bundles)
    {
        var cache = new BundleCache(Path.Combine(cacheDir, "cache-" + entry.Name));
        var sw = Stopwatch.StartNew();
        using var cold = Done(BundleLoader.Load(host, entry.Name, entry.Hash, true, cache: cache));
        double coldMs = sw.Elapsed.TotalMilliseconds;
        var bundle = cold.Bundle ?? throw new InvalidOperationException(cold.Error);
        sw.Restart();
        int clips = bundle.AllAssetNames.Count(n => bundle.LoadAsset(n) is AudioClip);
        double clipsMs = sw.Elapsed.TotalMilliseconds;
        bundle.Unload(false);
        sw.Restart();
        using var warm = Done(BundleLoader.Load(host, entry.Name, entry.Hash, true, cache: cache));
        double warmMs = sw.Elapsed.TotalMilliseconds;
        if (!warm.FromCache) throw new InvalidOperationException("the second load did not come from the cache");
        warm.Bundle!.Unload(false);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{entry.Name}: {entry.Size / 1048576.0:F2} MB, {clips} clips; cold load {coldMs:F0} ms, every clip taken out {clipsMs:F0} ms, warm load {warmMs:F0} ms"));
    }
}
Directory.Delete(cacheDir, true);
return 0;

sealed class Spin : Behaviour
{
    protected override void Update() => transform.Rotate(new System.Numerics.Vector3(0, 1, 0), 30f * Time.deltaTime);
}
