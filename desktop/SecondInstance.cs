using System.Diagnostics;
using System.Text.Json;
using Platform;
using Quillo.Mars;

namespace Desktop;

/// <summary>
/// A second start on a data folder another process owns: it says so on the console and, with a window, on screen
/// in the child's language, and ends with code 2. Nothing in the folder is written: the language is read from the
/// stored configuration without the store, and the window runs on a scratch folder of its own.
/// </summary>
static class SecondInstance
{
    public const int ExitCode = 2;
    const double ShownSeconds = 60;

    public static int Tell(string dataDir, DesktopOptions o, string appName)
    {
        Console.Error.WriteLine($"Quillo Mars is already open on the data folder '{dataDir}': close that window first, or start this one with another --data-dir.");
        if (!o.Headless) Show(ChildLanguage(dataDir), o, appName);
        return ExitCode;
    }

    /// <summary>The language of the stored configuration, English when there is none or it cannot be read.</summary>
    public static AppLanguages ChildLanguage(string dataDir)
    {
        var path = Path.Combine(dataDir, "prefs.json");
        try
        {
            if (!File.Exists(path) || RegularFile.WhatElse(path) != null) return AppLanguages.English;
            using var prefs = JsonDocument.Parse(File.ReadAllText(path));
            if (!prefs.RootElement.TryGetProperty(GameConfigData.PrefKey, out var entry) || !entry.TryGetProperty("s", out var text) || text.ValueKind != JsonValueKind.String)
                return AppLanguages.English;
            using var config = JsonDocument.Parse(text.GetString()!);
            return config.RootElement.TryGetProperty("CurrentLanguage", out var l) && l.TryGetInt32(out var n) && Enum.IsDefined((AppLanguages)n)
                ? (AppLanguages)n : AppLanguages.English;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException) { return AppLanguages.English; }
    }

    /// <summary>The notice in a window until OK, the window's close, Enter or Escape, or a minute.</summary>
    static void Show(AppLanguages language, DesktopOptions o, string appName)
    {
        var scratch = Path.Combine(Path.GetTempPath(), "quillo-second-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var backend = new RaylibBackend(o.Width, o.Height, appName, o.Device);
            using var engine = new Engine(new EngineOptions
            {
                AppName = appName, DataDir = scratch, InternetReachable = false, Backend = backend,
                ScreenWidth = o.Width, ScreenHeight = o.Height,
            });
            backend.Attach(engine);
            MarsApp.Configure(engine);
            engine.Scenes.Register("SecondInstance", _ =>
            {
                LanguageManager.CurrentLanguage = language;
                LanguageManager.LoadLanguagesContent();
                FontUpdater.UpdateLanguageFonts(language);
                var template = Resources.Load<Template>(AccountTemplates.SECOND_INSTANCE_PREFAB_NAME);
                if (template == null) { engine.Quit(); return; }
                var root = EngineObject.Instantiate(template);
                root.GetComponentsInChildren<Button>().FirstOrDefault(b => b.name == "SecondInstanceOkButton")?.onClick.AddListener(engine.Quit);
            });
            engine.Scenes.LoadNow("SecondInstance");
            var pacer = new FramePacer();
            var shown = Stopwatch.StartNew();
            int frames = 0;
            while (!engine.QuitRequested && !backend.CloseRequested && shown.Elapsed.TotalSeconds < ShownSeconds && (o.Frames is not int max || frames++ < max))
            {
                engine.GuardedFrame(pacer.BeginFrame(30));
                if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter)) engine.Quit();
            }
            engine.Shutdown();
        }
        // The console has said it already; a window that cannot open adds nothing.
        catch (Exception ex) when (ex is WindowUnavailableException or DllNotFoundException) { }
        finally { try { Directory.Delete(scratch, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
    }
}
