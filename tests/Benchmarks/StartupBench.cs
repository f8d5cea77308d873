using System.Diagnostics;
using System.Globalization;
using Platform;
using Quillo.Mars;

/// <summary>
/// Start-up, stage by stage: a fresh process (cold runtime, cold JIT) boots the app headless on a data folder that
/// has been through the first-run setup, as the desktop's --headless does, and stops at the home screen. Each run
/// is its own child process; the table gives each stage's median over the runs.
/// Run with: dotnet run -c Release --project tests/Benchmarks -- startup [RUNS]
/// </summary>
static class StartupBench
{
    const string ChildArg = "startup-child", SpawnedAt = "STARTUP_BENCH_SPAWNED_AT";

    public static void Run(int runs)
    {
        var setUp = Path.Combine(Path.GetTempPath(), "bench-startup-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (!SetUp(setUp)) return;
            var stages = new List<string>();
            var samples = new Dictionary<string, List<double>>();
            // The first run, not counted, starts on the set-up folder itself: it warms the disk cache and settles
            // what a second start still changes (a first visit's counters, the sizes the sync learns), so the
            // counted runs, each on a copy, start as every later start does.
            if (Child(setUp) == null) return;
            for (int i = 0; i < runs; i++)
            {
                var data = setUp + "-run";
                CopyFolder(setUp, data);
                var lines = Child(data);
                Directory.Delete(data, true);
                if (lines == null) return;
                foreach (var (stage, ms) in lines)
                {
                    if (!samples.TryGetValue(stage, out var list)) { samples[stage] = list = new(); stages.Add(stage); }
                    list.Add(ms);
                }
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"start-up to the home screen, headless, median of {runs} fresh processes (ms); app compiled ahead of time: {(IsReadyToRun(typeof(MarsApp).Assembly.Location) ? "yes" : "no (JIT)")}"));
            foreach (var stage in stages)
            {
                var v = samples[stage].Order().ToList();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {stage,-52} {v[v.Count / 2],7:F1}   (min {v[0]:F1}, max {v[^1]:F1})"));
            }
        }
        finally { try { Directory.Delete(setUp, true); } catch (IOException) { } }
    }

    /// <summary>A data folder through the first-run setup (the parental gate, language, guest, globe check).</summary>
    static bool SetUp(string dir)
    {
        var o = MarsApp.DefaultOptions();
        o.DataDir = dir;
        using var h = Harness.Boot(o, MarsApp.Configure, MarsApp.FirstScene);
        var walk = ScriptRunner.RunFile(h, MissionEntry.FindScript("first-run.txt"), TextWriter.Null);
        h.Engine.Shutdown();
        if (!walk.Success) Console.WriteLine("start-up: the first-run walk failed: " + walk.Message);
        return walk.Success;
    }

    static List<(string, double)>? Child(string data)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under "dotnet Benchmarks.dll" the host is the process and the assembly its first argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        psi.ArgumentList.Add(ChildArg);
        psi.ArgumentList.Add(data);
        psi.Environment[SpawnedAt] = Stopwatch.GetTimestamp().ToString(CultureInfo.InvariantCulture);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) { Console.WriteLine($"start-up: a run failed ({p.ExitCode}): {output}"); return null; }
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => l.Split('\t'))
            .Where(f => f.Length == 2)
            .Select(f => (f[0], double.Parse(f[1], CultureInfo.InvariantCulture)))
            .ToList();
    }

    /// <summary>One cold start, printing "stage TAB ms" lines.</summary>
    public static int Child(string[] args)
    {
        long main = Stopwatch.GetTimestamp();
        StartupWarmup.Begin(); // as the desktop's Main does
        long spawned = long.Parse(Environment.GetEnvironmentVariable(SpawnedAt)!, CultureInfo.InvariantCulture);
        var lines = new List<(string, double)> { ("process start to Main (runtime start)", Ms(spawned, main)) };
        long mark = main;
        var jit = System.Runtime.JitInfo.GetCompilationTime();
        long methods = System.Runtime.JitInfo.GetCompiledMethodCount();
        void Stage(string name)
        {
            long now = Stopwatch.GetTimestamp();
            lines.Add((name, Ms(mark, now)));
            var jitNow = System.Runtime.JitInfo.GetCompilationTime();
            long methodsNow = System.Runtime.JitInfo.GetCompiledMethodCount();
            // On every thread: the start-up's background work compiles too.
            string tag = name.Split(' ')[0].TrimEnd(':');
            lines.Add(($"  {tag}: JIT ms, all threads", (jitNow - jit).TotalMilliseconds));
            lines.Add(($"  {tag}: methods compiled", methodsNow - methods));
            mark = Stopwatch.GetTimestamp(); jit = jitNow; methods = methodsNow;
        }

        var o = MarsApp.DefaultOptions();
        o.DataDir = args[1];
        o.Headless = true;
        Stage("options");
        var engine = new Engine(o);
        Stage("engine (platform, preferences, data-folder lock)");
        MarsApp.Configure(engine);
        Stage("registration of scenes and templates");
        engine.Scenes.LoadNow(MarsApp.FirstScene);
        Stage("scene: first one built");
        var h = new Harness(engine);
        h.Step();
        Stage("frame: the first");
        int frames = 1;
        var byScene = new Dictionary<string, double>();
        var sceneOrder = new List<string>();
        while (h.Find("ExploreButton") == null)
        {
            if (frames > 30 * 60) { Console.WriteLine("no home screen within a minute"); return 1; }
            string scene = engine.Scenes.ActiveScene.name;
            long t = Stopwatch.GetTimestamp();
            h.Step();
            frames++;
            if (!byScene.ContainsKey(scene)) { byScene[scene] = 0; sceneOrder.Add(scene); }
            byScene[scene] += Ms(t, Stopwatch.GetTimestamp());
        }
        Stage($"frames: 2 to {frames}, to the home screen");
        foreach (var scene in sceneOrder) lines.Add(($"  of which frames in scene {scene}", byScene[scene]));
        engine.Shutdown();
        engine.Dispose();
        Stage("shutdown");
        lines.Add(("total, process start to shutdown", Ms(spawned, Stopwatch.GetTimestamp())));
        foreach (var (stage, ms) in lines) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{stage}\t{ms:F3}"));
        return 0;
    }

    /// <summary>Whether the assembly carries ahead-of-time code (a ReadyToRun header).</summary>
    static bool IsReadyToRun(string path)
    {
        using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(path));
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    static void CopyFolder(string from, string to)
    {
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target, true);
        }
    }

    public static bool IsStartupArg(string[] args) => args.Length > 0 && args[0] is "startup" or ChildArg;

    public static int Start(string[] args)
    {
        if (args[0] == ChildArg) return Child(args);
        Run(args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 10);
        return 0;
    }
}
