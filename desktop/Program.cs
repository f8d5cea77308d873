using System.Globalization;
using Platform;
using Quillo.Mars;

namespace Desktop;

/// <summary>Command-line options of the executable.</summary>
sealed class DesktopOptions
{
    public int Width = 1280, Height = 720;
    public string Device = "desktop";
    public string? DataDir, Script, CheckPng, Scene;
    public bool Headless, Bench;
    public int? Frames;

    public const string Usage = """
        Usage: Desktop [options]
          --device phone|tablet|WxH   window size: phone 1280x576, tablet 1024x768, or W x H pixels (default 1280x720)
          --data-dir DIR              keep preferences and downloads in DIR
          --headless                  no window: the null backend on a virtual clock of 30 frames a second
          --frames N                  quit after N frames
          --script FILE               run automation steps, one a line (tap, type, key, wait, until, expect,
                                      marker show|hide, floor, screenshot, quit); a failed step exits 1
          --bench                     the rendering benchmark scene; prints frame-time percentiles at exit
          --check-png FILE            exit 0 when FILE is a PNG of more than one colour, else 1
          --scene NAME                start in a registered scene instead of the splash (e.g. ModelGallery, GlowTest,
                                      LockModeDemo, LockModeDemoOrbiter)
        """;

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            switch (args[i])
            {
                case "--device": o.SetDevice(Next()); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--headless": o.Headless = true; break;
                case "--frames":
                    var f = Next();
                    o.Frames = int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new ArgumentException($"'{f}' is not a number of frames.");
                    break;
                case "--script": o.Script = Next(); break;
                case "--bench": o.Bench = true; break;
                case "--scene": o.Scene = Next(); break;
                case "--check-png": o.CheckPng = Next(); break;
                case "-h": case "--help": throw new ArgumentException("");
                default: throw new ArgumentException($"Unknown option '{args[i]}'.");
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
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w >= 160 && h >= 120 && w <= 16384 && h <= 16384)
        { Width = w; Height = h; return; }
        throw new ArgumentException($"'{d}' is not a device: use phone, tablet or WxH.");
    }
}

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        DesktopOptions o;
        try { o = DesktopOptions.Parse(args); }
        catch (ArgumentException ex)
        {
            if (ex.Message.Length > 0) Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ex.Message.Length > 0 ? 2 : 0;
        }
        if (o.CheckPng != null) return CheckPng(o.CheckPng);

        var options = MarsApp.DefaultOptions();
        options.DataDir = o.DataDir ?? options.DataDir;
        options.ScreenWidth = o.Width; options.ScreenHeight = o.Height;
        options.Headless = o.Headless;
        options.EchoLog = true;
        Action<Engine> configure = o.Bench ? BenchScene.Configure : MarsApp.Configure;
        string firstScene = o.Bench ? BenchScene.Name : MarsApp.FirstScene;
        if (o.Scene != null)
        {
            var app = configure;
            configure = e => { app(e); DeveloperScenes.Register(e); };
            firstScene = o.Scene;
        }
        return o.Headless ? RunHeadless(options, o, configure, firstScene) : RunWindow(options, o, configure, firstScene);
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

    static int RunHeadless(EngineOptions options, DesktopOptions o, Action<Engine> configure, string firstScene)
    {
        using var harness = Harness.Boot(options, configure, firstScene);
        var engine = harness.Engine;
        int frames = 0;
        int limit = o.Frames ?? (o.Script == null ? 90 : int.MaxValue);
        harness.FrameDriver = () =>
        {
            if (frames >= limit) { engine.Quit(); return; }
            engine.Frame(harness.FrameLength);
            if (++frames >= limit) engine.Quit();
        };
        int code = 0;
        if (o.Script != null) code = RunScript(harness, o.Script);
        else while (!engine.QuitRequested) harness.Step();
        engine.Shutdown();
        return code;
    }

    static int RunScript(Harness harness, string path)
    {
        var result = ScriptRunner.RunFile(harness, path, Console.Out);
        if (!result.Success) Console.Error.WriteLine("Script failed: " + result.Message);
        return result.ExitCode;
    }

    static int RunWindow(EngineOptions options, DesktopOptions o, Action<Engine> configure, string firstScene)
    {
        using var backend = new RaylibBackend(o.Width, o.Height, options.AppName, o.Device);
        options.Backend = backend;
        using var engine = new Engine(options);
        backend.Attach(engine);
        configure(engine);
        engine.Scenes.LoadNow(firstScene);
        var harness = new Harness(engine);
        var pacer = new FramePacer();
        var frameMs = new List<double>();
        var renderMs = new List<double>();
        int frames = 0;
        harness.FrameLength = 1f / Math.Max(1, engine.App.TargetFrameRate);
        harness.FrameDriver = () =>
        {
            if (backend.CloseRequested || (o.Frames is int max && frames >= max)) { engine.Quit(); return; }
            float dt = pacer.BeginFrame(engine.App.TargetFrameRate);
            double t0 = pacer.Now;
            engine.Frame(dt);
            frameMs.Add(pacer.Now - t0);
            renderMs.Add(backend.LastRenderMs);
            if (o.Frames is int m && ++frames >= m) engine.Quit();
            else if (o.Frames is null) frames++;
        };

        int code = 0;
        if (o.Script != null)
        {
            code = RunScript(harness, o.Script);
            if (code == 0) while (!engine.QuitRequested) harness.Step();
        }
        else while (!engine.QuitRequested) harness.Step();
        engine.Shutdown();
        if (o.Bench) BenchScene.Report(frameMs, renderMs, engine, backend);
        return code;
    }
}
