using System.Diagnostics;
using System.Globalization;
using Platform;
using Quillo.Mars;

namespace Desktop;

/// <summary>A command line that cannot run: the message is shown with the usage, and the exit code is 2.</summary>
sealed class UsageException(string message) : Exception(message);

/// <summary>Command-line options of the executable.</summary>
sealed class DesktopOptions
{
    public const int MinWidth = 160, MinHeight = 120, MaxSide = 16384;

    public int Width = 1280, Height = 720;
    public string Device = "desktop";
    public string? DataDir, Script, CheckPng, Scene;
    public bool Headless, Bench, Stats, StatsPerScene, Offline, Verbose, Help;
    public int? Frames, Seed;

    public static string Usage => $"""
        Usage: Desktop [options]     (dotnet run --project desktop -- [options])
          --device phone|tablet|WxH   window size: phone 1280x576, tablet 1024x768, or W x H pixels
                                      (W {MinWidth} to {MaxSide}, H {MinHeight} to {MaxSide}; default 1280x720)
          --data-dir DIR              keep preferences, the user record, downloads and app.log in DIR
          --headless                  no window: the null backend on a virtual clock of 30 frames a second
          --offline                   start with no network (the reachability check answers no)
          --frames N                  quit after N frames
          --script FILE               run automation steps, one a line; a failed step exits 1 (steps below); in a
                                      window too the game then moves 1/30 s a frame, as headless
          --seed N                    draw every random number of the game from seed N, so a run plays the same
                                      game each time (a --script run without it uses seed {ScriptRunner.DefaultSeed})
          --stats                     print frame times at exit: frames, wall ms and the main thread's cpu ms,
                                      each p50 p90 p99 worst (and fps in a window)
          --stats-per-scene           the same, and one such line for each scene that was active
          --verbose                   echo every log line to the console (warnings and errors always; the whole
                                      log is always in app.log in the data folder)
          --bench                     the rendering benchmark scene; prints frame-time percentiles at exit
          --check-png FILE            exit 0 when FILE is a PNG of more than one colour, else 1
          --scene NAME                start in a registered scene instead of the splash (GlowTest, ModelGallery,
                                      LockModeDemo, LockModeDemoOrbiter, ARModelViewer …)
          -h, --help                  this text
        Script steps:
        {Indent(ScriptParser.Help, "  ")}
        """;

    static string Indent(string text, string pad) => string.Join("\n", text.Split('\n').Select(l => pad + l));

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next()
            {
                var option = args[i];
                if (i + 1 >= args.Length) throw new UsageException($"{option} needs a value.");
                var value = args[++i];
                // "--data-dir --headless" is a forgotten value, not a folder named "--headless".
                if (value.StartsWith("--", StringComparison.Ordinal)) throw new UsageException($"{option} needs a value, not the option '{value}'.");
                return value;
            }
            switch (args[i])
            {
                case "--device": o.SetDevice(Next()); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--headless": o.Headless = true; break;
                case "--offline": o.Offline = true; break;
                case "--frames":
                    var f = Next();
                    o.Frames = int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new UsageException($"'{f}' is not a number of frames: use a whole number from 1.");
                    break;
                case "--script": o.Script = Next(); break;
                case "--seed":
                    var sd = Next();
                    o.Seed = int.TryParse(sd, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed) ? seed : throw new UsageException($"'{sd}' is not a seed: use a whole number (e.g. --seed 7).");
                    break;
                case "--stats": o.Stats = true; break;
                case "--stats-per-scene": o.Stats = o.StatsPerScene = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--bench": o.Bench = true; break;
                case "--scene": o.Scene = Next(); break;
                case "--check-png": o.CheckPng = Next(); break;
                case "-h": case "--help": o.Help = true; break;
                default: throw new UsageException($"Unknown option '{args[i]}'.");
            }
        }
        return o;
    }

    void SetDevice(string d)
    {
        Device = d.ToLowerInvariant();
        switch (Device)
        {
            case "phone": Width = 1280; Height = 576; return;
            case "tablet": Width = 1024; Height = 768; return;
        }
        var parts = Device.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w >= MinWidth && h >= MinHeight && w <= MaxSide && h <= MaxSide)
        { Width = w; Height = h; return; }
        throw new UsageException($"'{d}' is not a device: use phone, tablet or WxH with W from {MinWidth} to {MaxSide} and H from {MinHeight} to {MaxSide} (e.g. 1280x720).");
    }
}

/// <summary>Asks the X server the window library will use whether it answers.</summary>
static partial class X11
{
    [System.Runtime.InteropServices.LibraryImport("libX11.so.6", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [System.Runtime.InteropServices.LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>True only when X11 is there and refuses the display; without the library the window library is left to try.</summary>
    public static bool CannotOpen(string display)
    {
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return true;
            XCloseDisplay(d);
            return false;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        StartupWarmup.Begin();
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        DesktopOptions o;
        List<ScriptStep>? steps = null;
        try
        {
            o = DesktopOptions.Parse(args);
            if (o.Help) { Console.WriteLine(DesktopOptions.Usage); return 0; }
            if (o.CheckPng != null) return CheckPng(o.CheckPng);
            CheckDataDir(o.DataDir);
            // A script is read and checked before the app boots, so a typo costs no start-up.
            if (o.Script != null)
            {
                try { steps = ScriptRunner.Load(o.Script); }
                catch (ScriptParseException ex) { throw new UsageException(ex.Message); }
            }
            if (!o.Headless) CheckDisplay();
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine("Run with --help for the options.");
            return 2;
        }

        var options = MarsApp.DefaultOptions();
        options.DataDir = o.DataDir ?? AppInfo.DefaultDataPath(options.AppName);
        options.ScreenWidth = o.Width; options.ScreenHeight = o.Height;
        options.Headless = o.Headless;
        // A scripted run is reproducible: the same steps meet the same game (asteroids, lander gusts, collectibles).
        options.Seed = o.Seed ?? (o.Script != null ? ScriptRunner.DefaultSeed : null);
        if (o.Offline) options.InternetReachable = false;
        Action<Engine> configure = o.Bench ? BenchScene.Configure : MarsApp.Configure;
        string firstScene = o.Bench ? BenchScene.Name : MarsApp.FirstScene;
        if (o.Scene != null)
        {
            var app = configure;
            configure = e => { app(e); DeveloperScenes.Register(e); };
            firstScene = o.Scene;
            if (UnknownScene(configure, firstScene) is { } message) { Console.Error.WriteLine(message); return 2; }
        }
        // Before anything reads or writes the folder: a second process on it would roll back this one's progress.
        using var folderLock = DataFolderLock.TryTake(options.DataDir);
        if (folderLock == null) return SecondInstance.Tell(options.DataDir, o, options.AppName);
        using var log = new LogOutput(o.Verbose);
        var inner = configure;
        configure = e => { log.Attach(e); inner(e); };
        try
        {
            return o.Headless ? RunHeadless(options, o, configure, firstScene, steps) : RunWindow(options, o, configure, firstScene, steps);
        }
        catch (WindowUnavailableException ex)
        {
            Console.Error.WriteLine($"{ex.Message} {NoDisplayAdvice}");
            return 2;
        }
        catch (DllNotFoundException ex)
        {
            Console.Error.WriteLine($"The window library cannot start: {ex.Message} (the X11 and OpenGL libraries are needed). {NoDisplayAdvice}");
            return 2;
        }
    }

    static void CheckDataDir(string? dir)
    {
        if (dir == null) return;
        if (dir.Length == 0) throw new UsageException("--data-dir needs a folder, not an empty text.");
        if (File.Exists(dir)) throw new UsageException($"--data-dir '{dir}' is a file; give a folder (it is made if missing).");
        for (var up = Path.GetDirectoryName(Path.GetFullPath(dir)); !string.IsNullOrEmpty(up); up = Path.GetDirectoryName(up))
            if (File.Exists(up)) throw new UsageException($"--data-dir '{dir}' cannot be made: '{up}' is a file.");
    }

    const string NoDisplayAdvice = "Run with --headless, or under a virtual display: xvfb-run -a dotnet run --project desktop";

    /// <summary>Without a display the window library cannot start (it crashes trying); say so before it tries.</summary>
    static void CheckDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new UsageException($"There is no display to open a window on (DISPLAY is not set). {NoDisplayAdvice}");
        if (!string.IsNullOrEmpty(display) && X11.CannotOpen(display))
            throw new UsageException($"The display '{display}' cannot be opened. {NoDisplayAdvice}");
    }

    /// <summary>The scene list when <paramref name="scene"/> is not one, from a throwaway engine that only registers.</summary>
    static string? UnknownScene(Action<Engine> configure, string scene)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "quillo-scenes-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var e = new Engine(new EngineOptions { AppName = "SceneList", DataDir = scratch, InternetReachable = false });
            configure(e);
            if (e.Scenes.IsRegistered(scene)) return null;
            return $"There is no scene '{scene}'. Scenes: {string.Join(", ", e.Scenes.RegisteredNames.Order(StringComparer.Ordinal))}.";
        }
        finally { try { Directory.Delete(scratch, true); } catch (IOException) { } }
    }

    static int CheckPng(string path)
    {
        try
        {
            var (w, h, colours) = PngCheck.Inspect(path);
            if (colours < 2) { Console.Error.WriteLine($"{path}: {w}x{h}, one colour only: nothing was drawn."); return 1; }
            Console.WriteLine($"{path}: {w}x{h}, {(colours >= 16 ? "16 or more" : colours.ToString(CultureInfo.InvariantCulture))} colours.");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{path}: {ex.Message}");
            return 1;
        }
    }

    static int RunHeadless(EngineOptions options, DesktopOptions o, Action<Engine> configure, string firstScene, List<ScriptStep>? steps)
    {
        using var harness = Harness.Boot(options, configure, firstScene);
        var engine = harness.Engine;
        var stats = o.Stats ? new FrameStats(o.StatsPerScene) : null;
        int frames = 0;
        int limit = o.Frames ?? (steps == null ? 90 : int.MaxValue);
        harness.FrameDriver = () =>
        {
            if (frames >= limit) { engine.Quit(); return; }
            var begun = FrameStats.Begin();
            engine.GuardedFrame(harness.FrameLength);
            stats?.End(begun, harness.FrameLength, engine.Scenes.ActiveScene.name);
            if (++frames >= limit) engine.Quit();
        };
        int code = 0;
        if (steps != null) code = RunScript(harness, o.Script!, steps);
        else while (!engine.QuitRequested) harness.Step();
        engine.Shutdown();
        if (stats != null) foreach (var line in stats.Report(withFps: false)) Console.WriteLine(line);
        return code;
    }

    static int RunScript(Harness harness, string path, List<ScriptStep> steps)
    {
        var result = new ScriptRunner(harness, Path.GetFileName(path), Console.Out).Run(steps);
        if (!result.Success) Console.Error.WriteLine("Script failed: " + result.Message);
        return result.ExitCode;
    }

    static int RunWindow(EngineOptions options, DesktopOptions o, Action<Engine> configure, string firstScene, List<ScriptStep>? steps)
    {
        using var backend = new RaylibBackend(o.Width, o.Height, options.AppName, o.Device) { RecordPhases = o.Bench };
        options.Backend = backend;
        using var engine = new Engine(options);
        engine.StepsByFrame = steps != null;
        backend.Attach(engine);
        configure(engine);
        engine.Scenes.LoadNow(firstScene);
        var harness = new Harness(engine);
        var pacer = new FramePacer();
        // Frame times are kept only when asked for: a long run must not grow lists every frame.
        var stats = o.Stats || o.Bench ? new FrameStats(o.StatsPerScene) { SkipFirst = o.Bench ? BenchScene.WarmUpFrames : 0 } : null;
        var renderMs = o.Bench ? new TimeHistogram() : null;
        int frames = 0;
        // A script steps the game by whole frames of the headless length: frames that come late (a slow software
        // renderer, a busy machine) slow the picture down but never change the game, so a walk plays as it does headless.
        float? scriptFrame = steps != null ? harness.FrameLength : null;
        backend.ScriptedInputOnly = steps != null;
        if (steps == null) harness.FrameLength = 1f / Math.Max(1, engine.App.TargetFrameRate);
        harness.FrameDriver = () =>
        {
            if (backend.CloseRequested || (o.Frames is int max && frames >= max)) { engine.Quit(); return; }
            float dt = pacer.BeginFrame(engine.App.TargetFrameRate);
            var begun = FrameStats.Begin();
            engine.GuardedFrame(scriptFrame ?? dt);
            stats?.End(begun, dt, engine.Scenes.ActiveScene.name);
            if (frames >= BenchScene.WarmUpFrames) renderMs?.Add(backend.LastRenderMs);
            frames++;
            if (o.Frames is int m && frames >= m) engine.Quit();
        };

        int code = 0;
        if (steps != null)
        {
            code = RunScript(harness, o.Script!, steps);
            // The walk is done and the window stays open: it is the user's now, in real time.
            scriptFrame = null;
            backend.ScriptedInputOnly = false;
            engine.StepsByFrame = false;
            harness.FrameLength = 1f / Math.Max(1, engine.App.TargetFrameRate);
            if (code == 0) while (!engine.QuitRequested) harness.Step();
        }
        else while (!engine.QuitRequested) harness.Step();
        engine.Shutdown();
        if (o.Bench) BenchScene.Report(stats!, renderMs!, engine, backend);
        else if (stats != null) foreach (var line in stats.Report(withFps: true)) Console.WriteLine(line);
        return code;
    }
}
