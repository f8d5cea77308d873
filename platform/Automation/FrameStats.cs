using System.Diagnostics;
using System.Globalization;

namespace Platform;

/// <summary>
/// Frame figures of a run, kept only when a run asks for them (--stats, --bench), overall and, optionally, by the
/// scene that was active: each frame's wall time (what decides the frame rate, preemption by other processes
/// included) and the main thread's CPU time (the app's own work), as percentiles in bounded memory
/// (<see cref="TimeHistogram"/>), and the real seconds the frames stood for.
/// </summary>
public sealed class FrameStats(bool perScene = false)
{
    /// <summary>Where a frame began on both clocks.</summary>
    public readonly record struct Mark(long WallTimestamp, double CpuMs);

    sealed class Series
    {
        public readonly TimeHistogram Wall = new(), Cpu = new();
        public double Seconds;
    }

    readonly Series all = new();
    readonly Dictionary<string, Series> scenes = new(StringComparer.Ordinal);
    readonly List<string> sceneOrder = new();
    int skipped;

    /// <summary>Frames at the start that are not counted (a benchmark's warm-up).</summary>
    public int SkipFirst { get; init; }

    public long Count => all.Wall.Count;
    /// <summary>The real seconds the counted frames stood for.</summary>
    public double Seconds => all.Seconds;

    /// <summary>Marks the start of a frame on the calling thread.</summary>
    public static Mark Begin() => new(Stopwatch.GetTimestamp(), ThreadCpuClock.NowMs());

    /// <summary>Ends a frame begun with <see cref="Begin"/> on the same thread.</summary>
    public void End(Mark begun, double frameSeconds, string scene = "") =>
        Add(Stopwatch.GetElapsedTime(begun.WallTimestamp).TotalMilliseconds, ThreadCpuClock.NowMs() - begun.CpuMs, frameSeconds, scene);

    /// <summary>One frame: its wall and CPU milliseconds (NaN when unknown), the real seconds since the frame before, and the scene active in it.</summary>
    public void Add(double wallMs, double cpuMs, double frameSeconds, string scene = "")
    {
        if (skipped < SkipFirst) { skipped++; return; }
        Add(all, wallMs, cpuMs, frameSeconds);
        if (!perScene) return;
        if (!scenes.TryGetValue(scene, out var s)) { scenes[scene] = s = new Series(); sceneOrder.Add(scene); }
        Add(s, wallMs, cpuMs, frameSeconds);
    }

    static void Add(Series s, double wallMs, double cpuMs, double frameSeconds)
    {
        s.Wall.Add(wallMs);
        s.Cpu.Add(cpuMs);
        s.Seconds += frameSeconds;
    }

    /// <summary>The exit report: the run's line, then with per-scene figures one line a scene in the order first seen.</summary>
    public IEnumerable<string> Report(bool withFps)
    {
        yield return Line(all, withFps);
        foreach (var name in sceneOrder)
            yield return $"scene {(name.Length == 0 ? "(none)" : name)}: " + Line(scenes[name], withFps);
    }

    static string Line(Series s, bool withFps) =>
        Line(s.Wall, s.Cpu, withFps && s.Seconds > 0 ? s.Wall.Count / s.Seconds : null);

    /// <summary>
    /// "frames N, wall ms p50 A p90 B p99 C worst D, thread cpu ms p50 A p90 B p99 C worst D" ("thread cpu ms n/a"
    /// where the system has no thread CPU clock) and, when given, ", fps E".
    /// </summary>
    public static string Line(TimeHistogram wall, TimeHistogram cpu, double? fps = null)
    {
        var c = CultureInfo.InvariantCulture;
        if (wall.Count == 0) return "frames 0";
        var line = string.Create(c, $"frames {wall.Count}, wall ms {Percentiles(wall)}, thread cpu ms {(cpu.Count == 0 ? "n/a" : Percentiles(cpu))}");
        return fps is double f ? line + string.Create(c, $", fps {f:F1}") : line;
    }

    /// <summary>"p50 A p90 B p99 C worst D".</summary>
    public static string Percentiles(TimeHistogram h) =>
        string.Create(CultureInfo.InvariantCulture, $"p50 {h.Percentile(0.5):F2} p90 {h.Percentile(0.9):F2} p99 {h.Percentile(0.99):F2} worst {h.Max:F2}");
}
