using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Platform;

namespace Desktop;

/// <summary>
/// Where the engine's log goes on the desktop: every line to app.log in the data folder (the run before is kept
/// as app.previous.log), and to the console only warnings and errors, or every line with --verbose. Colour tags
/// meant for an editor console are taken out.
/// </summary>
sealed partial class LogOutput(bool verbose) : IDisposable
{
    public const string FileName = "app.log", PreviousFileName = "app.previous.log";

    readonly Stopwatch clock = Stopwatch.StartNew();
    StreamWriter? file;

    public string? FilePath { get; private set; }

    [GeneratedRegex("</?color(=[^>]*)?>", RegexOptions.IgnoreCase)]
    private static partial Regex ColourTags();

    // Most lines have no tag: they skip the regex, whose first use is milliseconds of a start-up.
    public static string Plain(string message) => message.Contains('<') ? ColourTags().Replace(message, "") : message;

    static string LevelName(LogLevel level) => level switch { LogLevel.Warning => "Warning", LogLevel.Error => "Error", _ => "Info" };

    /// <summary>Opens the file in the engine's data folder, writes what was logged before, and takes the engine's lines from now on.</summary>
    public void Attach(Engine engine)
    {
        var path = Path.Combine(engine.App.PersistentDataPath, FileName);
        try
        {
            if (File.Exists(path)) File.Move(path, Path.Combine(engine.App.PersistentDataPath, PreviousFileName), true);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            FilePath = path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: the log cannot be written to {path} ({ex.Message}); only the console gets it.");
        }
        foreach (var e in engine.Log.Entries) Write(e);
        engine.Log.Sink = Write;
    }

    void Write(LogEntry e)
    {
        var text = Plain(e.Message);
        if (file != null)
        {
            try { file.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clock.Elapsed.TotalSeconds,9:F3} #{e.Frame,-6} {LevelName(e.Level),-7} {text}")); }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                file = null; // a full disk ends the file, not the app
                Console.Error.WriteLine($"warning: writing the log file stopped: {ex.Message}");
            }
        }
        if (e.Level == LogLevel.Info && !verbose) return;
        Console.Error.WriteLine(e.Level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" } + text);
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }
}
