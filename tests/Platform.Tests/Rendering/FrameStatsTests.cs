/*
 * Tests the frame timing report and the histogram behind it. FrameStats takes a wall time, a CPU
 * time and a frame interval for each frame, either directly through Add or measured between Begin
 * and End, and Report turns them into lines of text. TimeHistogram keeps counts in bins, so its
 * percentiles are estimates, which are compared with exact ones from sorted values. One test runs
 * a real engine whose only script sleeps and then works, to show that the two clocks differ.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Platform;

namespace Platform.Tests.Rendering;

/// <summary>
/// xUnit runs the tests of one collection one after another. That matters because new GameObject
/// names no engine, so two engines at once could get in each other's way.
/// </summary>
[Collection("engine")]
public sealed class FrameStatsTests
{
    [Fact]
    public void The_report_gives_wall_and_cpu_percentiles_for_the_run_and_each_scene_in_the_order_first_seen()
    {
        var stats = new FrameStats(perScene: true);
        // Frame i takes i ms of wall time and half of that on the CPU; the first 60 belong to Home
        // and the other 40 to Tour. The overall median falls on 51, in the bin from 51.0 to 51.1,
        // and is reported as 51.05. Tour's p99 falls on 100, where the middle of the bin would be
        // 100.05, so it is held to 100.00.
        for (int i = 1; i <= 100; i++) stats.Add(i, i / 2.0, 1 / 30.0, i <= 60 ? "Home" : "Tour");
        // Each percentile is the middle of its 0.1 ms bin, kept within the least and greatest value seen.
        Assert.Equal(
            ["frames 100, wall ms p50 51.05 p90 90.05 p99 99.05 worst 100.00, thread cpu ms p50 25.55 p90 45.05 p99 49.55 worst 50.00, fps 30.0",
             "scene Home: frames 60, wall ms p50 31.05 p90 54.05 p99 59.05 worst 60.00, thread cpu ms p50 15.55 p90 27.05 p99 29.55 worst 30.00, fps 30.0",
             "scene Tour: frames 40, wall ms p50 81.05 p90 96.05 p99 100.00 worst 100.00, thread cpu ms p50 40.55 p90 48.05 p99 50.00 worst 50.00, fps 30.0"],
            stats.Report(withFps: true));
        Assert.Equal(["frames 0"], new FrameStats().Report(withFps: false));

        var noClock = new FrameStats();
        // NaN stands for a missing CPU clock and turns that part into "n/a". With one frame, least
        // and greatest are both 12, which pins each percentile to 12.00.
        noClock.Add(12, double.NaN, 1 / 30.0);
        Assert.Equal(["frames 1, wall ms p50 12.00 p90 12.00 p99 12.00 worst 12.00, thread cpu ms n/a"], noClock.Report(withFps: false));

        // The first two frames, 900 and 800 ms, are dropped, so the worst is 20.
        var bench = new FrameStats { SkipFirst = 2 };
        foreach (var ms in new[] { 900.0, 800, 10, 20 }) bench.Add(ms, ms, 1 / 30.0);
        Assert.Equal(2, bench.Count); // the warm-up frames are not counted
        Assert.Equal(20, double.Parse(Regex.Match(bench.Report(false).First(), @"worst ([\d.]+)").Groups[1].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>Fixed series (seeded) against the exact nearest-rank percentiles of the same values.</summary>
    public static TheoryData<string> Series => new() { "frames", "spiky", "bin edges", "one value", "zeros and negatives" };

    /// <summary>
    /// The fixed seed gives the same values on each run. "spiky" leaves a gap between 2 and 200 ms
    /// right around its median, so a rank that is off by one shows. "bin edges" steps through exact
    /// tenths from 0.0 to 249.9, where rounding could pick the wrong bin. An unknown name throws.
    /// </summary>
    static double[] Make(string name)
    {
        var r = new Random(24);
        return name switch
        {
            // Mostly 8-20 ms, some 20-60 ms, a few hitches of up to 3 s.
            "frames" => Enumerable.Range(0, 200_000).Select(_ => r.NextDouble() switch
            {
                < 0.90 => 8 + 4 * (r.NextDouble() + r.NextDouble() + r.NextDouble()),
                < 0.99 => 20 + 40 * r.NextDouble(),
                _ => 150 + 2850 * r.NextDouble(),
            }).ToArray(),
            "spiky" => Enumerable.Range(0, 50_000).Select(_ => r.NextDouble() < 0.5 ? 1 + r.NextDouble() : 200 + 60_000 * r.NextDouble() * r.NextDouble()).ToArray(),
            "bin edges" => Enumerable.Range(0, 30_000).Select(i => (i % 2500) / 10.0).Append(200).Append(199.99999).ToArray(),
            "one value" => [33.3333],
            "zeros and negatives" => Enumerable.Range(0, 1000).Select(i => i % 3 == 0 ? -1.0 : i % 3 == 1 ? 0 : 0.04).ToArray(),
            _ => throw new ArgumentException(name),
        };
    }

    [Theory, MemberData(nameof(Series))]
    public void Bounded_percentiles_are_within_the_stated_error_of_the_exact_ones(string series)
    {
        var values = Make(series);
        var h = new TimeHistogram();
        foreach (var v in values) h.Add(v);
        // The histogram counts negative times as zero, so the exact list has to do the same. In
        // the last series -1 and 0 both become 0.
        var sorted = values.Select(v => Math.Max(0, v)).Order().ToArray();
        Assert.Equal(sorted.Length, h.Count);
        Assert.Equal(sorted[0], h.Min);
        Assert.Equal(sorted[^1], h.Max);
        foreach (var p in new[] { 0, 0.01, 0.25, 0.5, 0.75, 0.9, 0.99, 0.999, 1 })
        {
            // Nearest rank with no interpolation: 30,002 values at p = 0.5 give 15000.5, which
            // Math.Round takes to the even 15000.
            double exact = sorted[(int)Math.Round(p * (sorted.Length - 1))];
            // Short times may be off by a fixed amount and long ones by a share of their value. At
            // a share of 0.005, an exact 1000 ms allows 5 ms either way.
            double allowed = exact < TimeHistogram.LinearLimitMs ? TimeHistogram.LinearErrorMs : exact * TimeHistogram.RelativeError;
            double estimate = h.Percentile(p);
            Assert.True(Math.Abs(estimate - exact) <= allowed + 1e-9, $"p{p * 100}: {estimate} for {exact} (allowed {allowed})");
        }
        // Caps the constants themselves; otherwise coarser bins with larger stated errors would
        // still pass the loop above.
        Assert.True(TimeHistogram.LinearErrorMs <= 0.05 && TimeHistogram.RelativeError <= 0.005);
    }

    [Fact]
    public void A_long_run_costs_no_memory_per_frame()
    {
        var stats = new FrameStats(perScene: true);
        var r = new Random(7);
        // The times are made before the measurement so that the loop itself allocates nothing.
        // 4096 is a power of two, so & 4095 wraps the index.
        var ms = Enumerable.Range(0, 4096).Select(_ => 30 * r.NextDouble()).ToArray();
        string[] scenes = ["Home", "Tour", "Surface"];
        // Each scene is added once beforehand, so whatever is set up for a new scene is not
        // charged to the loop. These three frames make up the odd 3 in the final count.
        foreach (var s in scenes) stats.Add(1, 1, 1 / 30.0, s);
        // This counter covers the current thread only, so work on other threads does not disturb
        // the comparison.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1_000_000; i++) stats.Add(ms[i & 4095], ms[(i + 7) & 4095], 1 / 30.0, scenes[i % 3]);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(1_000_003, stats.Count);
    }

    /// <summary>
    /// Accepts digits and points only, so a line with "n/a" or with an fps part does not match.
    /// </summary>
    static readonly Regex Figures = new(@"^frames (?<n>\d+), wall ms p50 (?<w50>[\d.]+) p90 (?<w90>[\d.]+) p99 (?<w99>[\d.]+) worst (?<ww>[\d.]+), thread cpu ms p50 (?<c50>[\d.]+) p90 (?<c90>[\d.]+) p99 (?<c99>[\d.]+) worst (?<cw>[\d.]+)$");

    [Fact]
    public void A_frame_that_sleeps_shows_in_its_wall_time_and_only_its_work_in_its_cpu_time()
    {
        if (!ThreadCpuClock.IsAvailable) return; // no thread CPU clock on this system: the line says "n/a"
        var dir = Path.Combine(Path.GetTempPath(), "frame-stats-" + Guid.NewGuid().ToString("N"));
        // The braces end the engine's life before its data folder is deleted below.
        using (var e = new Engine(new EngineOptions { AppName = "FrameStats", DataDir = dir, AssetsRoot = dir, InternetReachable = false }))
        {
            new GameObject("Worker").AddComponent<SleepThenWork>();
            var stats = new FrameStats();
            for (int i = 0; i < 20; i++)
            {
                var begun = FrameStats.Begin();
                e.Frame(1 / 30f);
                stats.End(begun, 1 / 30.0);
            }
            var line = stats.Report(withFps: false).Single();
            var m = Figures.Match(line);
            Assert.True(m.Success, line);
            // Reads with the invariant culture because the report writes a decimal point whatever
            // the machine's language.
            double F(string g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
            // Wall: the sleep and the work, and whatever the machine's load adds. CPU: the work and a little upkeep.
            Assert.True(F("w50") >= SleepThenWork.SleepMs + SleepThenWork.WorkMs - 0.1, line);
            // The median must lie between 3.9 and 5.5 ms. If the 6 ms sleep were counted as CPU
            // time it would be about 10.
            Assert.InRange(F("c50"), SleepThenWork.WorkMs - 0.1, SleepThenWork.WorkMs + 1.5);
            // A thread cannot use more CPU time than passes on the wall. The 0.1 allows for two
            // bin estimates that may each be 0.05 off.
            foreach (var (w, c) in new[] { ("w50", "c50"), ("w90", "c90"), ("w99", "c99"), ("ww", "cw") })
                Assert.True(F(w) + 0.1 >= F(c), $"{w} below {c}: {line}");
        }
        // A folder that cannot be deleted is left behind, since clean-up should not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Each frame sleeps, then keeps the processor busy for a known stretch of its own CPU time.</summary>
    sealed class SleepThenWork : Behaviour
    {
        public const int SleepMs = 6;
        public const double WorkMs = 4;
        protected internal override void Update()
        {
            Thread.Sleep(SleepMs);
            // Spins until its own CPU clock has moved by WorkMs, so time during which the system
            // runs something else does not shorten the work.
            double start = ThreadCpuClock.NowMs();
            while (ThreadCpuClock.NowMs() - start < WorkMs) Thread.SpinWait(20);
        }
    }
}
