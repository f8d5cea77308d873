using System.Globalization;

namespace Platform;

public enum ScriptStepKind { Tap, Type, Key, Wait, Until, Expect, MarkerShow, MarkerHide, Floor, Screenshot, Quit }

/// <summary>One line of an automation script.</summary>
public sealed record ScriptStep(ScriptStepKind Kind, string Argument, float Seconds, int Line, string Text)
{
    public Key KeyValue { get; init; }
}

public sealed class ScriptParseException(string message) : Exception(message);

/// <summary>
/// Reads automation scripts: one step a line, blank lines and lines starting with '#' ignored.
/// <code>
/// tap NAME            press and release the pointer over the object
/// type TEXT           type into the focused input field
/// key KEY             press and release a key (Enter, Escape, A, 0, LeftArrow …)
/// wait SECONDS        let time pass
/// until NAME [SECONDS] wait (10 s unless given) for an active, visible object
/// expect NAME         fail unless an active, visible object of that name exists now
/// marker show|hide NAME, floor   drive the simulated tracking camera and plane AR
/// screenshot PATH     write a PNG of the window
/// quit                stop the app
/// </code>
/// </summary>
public static class ScriptParser
{
    public const float DefaultUntilSeconds = 10f;

    public static List<ScriptStep> Parse(string text, string source = "script")
    {
        var steps = new List<ScriptStep>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            steps.Add(ParseLine(line, i + 1, source));
        }
        return steps;
    }

    static ScriptStep ParseLine(string line, int number, string source)
    {
        int sp = line.IndexOfAny([' ', '\t']);
        string verb = (sp < 0 ? line : line[..sp]).ToLowerInvariant();
        string rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
        ScriptParseException Fail(string why) => new($"{source}:{number}: {line}: {why}");
        string Need(string what) => rest.Length > 0 ? rest : throw Fail($"'{verb}' needs {what}.");
        float Seconds(string s) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && float.IsFinite(v)
                ? v : throw Fail($"'{s}' is not a number of seconds.");

        switch (verb)
        {
            case "tap": return new(ScriptStepKind.Tap, Need("an object name"), 0, number, line);
            // Typed text keeps its inner spacing: everything after the first space.
            case "type": return new(ScriptStepKind.Type, sp < 0 ? throw Fail("'type' needs the text to type.") : line[(sp + 1)..], 0, number, line);
            case "key":
                var k = ParseKey(Need("a key name")) ?? throw Fail($"'{rest}' is not a key.");
                return new(ScriptStepKind.Key, rest, 0, number, line) { KeyValue = k };
            case "wait": return new(ScriptStepKind.Wait, "", Seconds(Need("a number of seconds")), number, line);
            case "until":
            {
                var name = Need("an object name");
                float timeout = DefaultUntilSeconds;
                int last = name.LastIndexOf(' ');
                if (last > 0 && float.TryParse(name[(last + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var t))
                {
                    timeout = Seconds(name[(last + 1)..]);
                    name = name[..last].TrimEnd();
                }
                return new(ScriptStepKind.Until, name, timeout, number, line);
            }
            case "expect": return new(ScriptStepKind.Expect, Need("an object name"), 0, number, line);
            case "marker":
            {
                var parts = Need("show or hide and a marker name").Split(' ', 2, StringSplitOptions.TrimEntries);
                if (parts.Length < 2 || parts[1].Length == 0) throw Fail("'marker' needs show or hide and a marker name.");
                return parts[0].ToLowerInvariant() switch
                {
                    "show" => new(ScriptStepKind.MarkerShow, parts[1], 0, number, line),
                    "hide" => new(ScriptStepKind.MarkerHide, parts[1], 0, number, line),
                    _ => throw Fail($"'{parts[0]}' is neither show nor hide."),
                };
            }
            case "floor": return new(ScriptStepKind.Floor, "", 0, number, line);
            case "screenshot": return new(ScriptStepKind.Screenshot, Need("a file path"), 0, number, line);
            case "quit": return new(ScriptStepKind.Quit, "", 0, number, line);
            default: throw Fail($"unknown step '{verb}'; steps are tap, type, key, wait, until, expect, marker, floor, screenshot, quit.");
        }
    }

    /// <summary>A key by its engine name (case-insensitive) or a common alias: digits, return, esc, back, arrows.</summary>
    public static Key? ParseKey(string name)
    {
        var n = name.Trim();
        if (n.Length == 1 && char.IsAsciiDigit(n[0])) return Key.Alpha0 + (n[0] - '0');
        switch (n.ToLowerInvariant())
        {
            case "return": return Key.Enter;
            case "esc": case "back": return Key.Escape;
            case "up": return Key.UpArrow;
            case "down": return Key.DownArrow;
            case "left": return Key.LeftArrow;
            case "right": return Key.RightArrow;
            case "del": return Key.Delete;
        }
        return Enum.TryParse<Key>(n, true, out var k) && k != Key.None && Enum.IsDefined(k) ? k : null;
    }
}

/// <summary>Automation's handle on the simulated image-target camera (the tracking layer provides it as an engine system).</summary>
public interface ISimulatedMarkers
{
    void ShowMarker(string name);
    void HideMarker(string name);
}

/// <summary>Automation's handle on the simulated plane AR (the AR layer provides it as an engine system).</summary>
public interface ISimulatedFloor
{
    void SeeFloor();
}

/// <summary>How a script run ended.</summary>
public sealed record ScriptResult(bool Success, string Message, bool QuitRequested, int StepsRun)
{
    public int ExitCode => Success ? 0 : 1;
}

/// <summary>
/// Runs script steps over a harness: with the virtual clock headless, or with the desktop's paced real
/// frames when the harness has a frame driver. The first failing step ends the run with a message naming
/// the step and its line.
/// </summary>
public sealed class ScriptRunner
{
    readonly Harness harness;
    readonly TextWriter output;
    readonly string source;

    public ScriptRunner(Harness harness, string source = "script", TextWriter? output = null)
    {
        this.harness = harness; this.source = source; this.output = output ?? TextWriter.Null;
    }

    Engine E => harness.Engine;

    public static ScriptResult RunFile(Harness harness, string path, TextWriter? output = null)
    {
        List<ScriptStep> steps;
        try { steps = ScriptParser.Parse(File.ReadAllText(path), Path.GetFileName(path)); }
        catch (ScriptParseException ex) { return new(false, ex.Message, false, 0); }
        catch (IOException ex) { return new(false, $"{path}: {ex.Message}", false, 0); }
        return new ScriptRunner(harness, Path.GetFileName(path), output).Run(steps);
    }

    public ScriptResult Run(IReadOnlyList<ScriptStep> steps)
    {
        int done = 0;
        foreach (var step in steps)
        {
            if (E.QuitRequested) return new(true, "The app quit.", true, done);
            output.WriteLine($"{source}:{step.Line}: {step.Text}");
            try
            {
                if (!Execute(step)) return new(true, "quit", true, done + 1);
            }
            catch (AutomationException ex) { return Failed(step, ex.Message, done); }
            done++;
        }
        return new(true, $"{done} steps passed.", E.QuitRequested, done);
    }

    ScriptResult Failed(ScriptStep step, string why, int done)
    {
        var message = $"{source}:{step.Line}: {step.Text}: {why}";
        output.WriteLine("FAILED " + message);
        return new(false, message, false, done);
    }

    /// <summary>Runs one step; false when it asks the app to quit.</summary>
    bool Execute(ScriptStep s)
    {
        switch (s.Kind)
        {
            case ScriptStepKind.Tap: harness.Tap(s.Argument); break;
            case ScriptStepKind.Type: harness.Type(s.Argument); break;
            case ScriptStepKind.Key: harness.PressKey(s.KeyValue); break;
            case ScriptStepKind.Wait: RunFor(s.Seconds); break;
            case ScriptStepKind.Until:
            {
                double end = E.Clock.UnscaledTime + s.Seconds;
                while (!IsShown(s.Argument))
                {
                    if (E.Clock.UnscaledTime >= end - 1e-6 || E.QuitRequested)
                        throw new AutomationException($"no active, visible object named '{s.Argument}' appeared within {s.Seconds.ToString(CultureInfo.InvariantCulture)} s.");
                    harness.Step();
                }
                break;
            }
            case ScriptStepKind.Expect:
                if (!IsShown(s.Argument))
                    throw new AutomationException(harness.Find(s.Argument) == null
                        ? $"no active object named '{s.Argument}'."
                        : $"'{s.Argument}' is active but not visible.");
                break;
            case ScriptStepKind.MarkerShow:
            case ScriptStepKind.MarkerHide:
            {
                var markers = E.GetSystem<ISimulatedMarkers>() ?? throw new AutomationException("not available: no simulated tracking camera is running.");
                if (s.Kind == ScriptStepKind.MarkerShow) markers.ShowMarker(s.Argument); else markers.HideMarker(s.Argument);
                harness.Step();
                break;
            }
            case ScriptStepKind.Floor:
                (E.GetSystem<ISimulatedFloor>() ?? throw new AutomationException("not available: no simulated plane AR is running.")).SeeFloor();
                harness.Step();
                break;
            case ScriptStepKind.Screenshot: Screenshot(s.Argument); break;
            case ScriptStepKind.Quit: E.Quit(); return false;
        }
        return true;
    }

    void RunFor(float seconds)
    {
        double end = E.Clock.UnscaledTime + seconds;
        while (E.Clock.UnscaledTime < end - 1e-6 && !E.QuitRequested) harness.Step();
    }

    void Screenshot(string path)
    {
        if (E.Backend is NullBackend)
        {
            output.WriteLine($"headless: no window, so no screenshot is written to '{path}'.");
            return;
        }
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool? result = null;
        RenderWorld.Of(E).RequestScreenshot(full, ok => result = ok);
        for (int i = 0; i < 5 && result == null && !E.QuitRequested; i++) harness.Step();
        if (result != true) throw new AutomationException($"the screenshot could not be written to '{full}'.");
        output.WriteLine($"screenshot written to '{full}'.");
    }

    /// <summary>Active, and visible: on screen for a UI element, drawn for an object with renderers.</summary>
    public bool IsShown(string name)
    {
        var go = harness.Find(name);
        if (go == null || !go.activeInHierarchy) return false;
        if (go.transform is RectTransform && E.GetSystem<IPointerTargets>() is { } targets) return targets.ScreenPointOf(go) != null;
        var renderers = go.GetComponentsInChildren<Renderer>();
        return renderers.Length == 0 || renderers.Any(r => r.isVisible);
    }
}
