/*
 * Turns the text of an automation script into a checked list of steps and plays that list against
 * a Harness. ScriptRunner.Load reads a file and hands its text to ScriptParser, which throws at
 * the first bad line, so a faulty script stops before its first step runs. Run then walks the list
 * through RunBlock, which unrolls repeats and logs each step, and Execute, which turns one step
 * into harness or engine calls. A step fails by throwing AutomationException; RunBlock either
 * reports it and goes on, under a try, or wraps it so that Run can end with a failed ScriptResult.
 * Steps share the harness's engine, whose clock and quit flag decide how long waits last and when
 * the run stops early.
 */
using System.Globalization;
using System.Numerics;

namespace Platform;

/// <summary>
/// Repeat is unrolled by RunBlock and has no case in Execute. Execute has no default case either,
/// so a kind added here needs a case there to have any effect, besides one in ParseLine and a line
/// in Help.
/// </summary>
public enum ScriptStepKind
{
    Tap, Type, Key, Wait, Until, Expect, MarkerShow, MarkerHide, Floor, Screenshot, Quit,
    Gate, Drag, Swipe, Pinch, Twist, Wheel, Hold, Press, KeyDown, KeyUp, ExpectText, ExpectPref, Try, Repeat,
}

/// <summary>
/// One line of an automation script. Pointer steps aim at <see cref="Argument"/> (an object name) or, when
/// <see cref="At"/> is set, at a window point given from the top-left corner; <see cref="Move"/> is a drag's
/// offset with y down, as on a screenshot.
/// </summary>
public sealed record ScriptStep(ScriptStepKind Kind, string Argument, float Seconds, int Line, string Text)
{
    /// <summary>
    /// Set by key, keydown, keyup and hold; other kinds leave it at the default value.
    /// </summary>
    public Key KeyValue { get; init; }
    /// <summary>
    /// Null means that Argument is an object name. For pinch, twist and wheel the parser insists on
    /// a point, which is why Execute can unwrap this without a check.
    /// </summary>
    public Vector2? At { get; init; }
    public Vector2 Move { get; init; }
    /// <summary>Pinch factor, twist degrees, wheel notches or repeat count.</summary>
    public float Amount { get; init; }
    /// <summary>The expected text or preference value (null: any value).</summary>
    public string? Value { get; init; }
    /// <summary>The step a <c>try</c> runs.</summary>
    public ScriptStep? Inner { get; init; }
    /// <summary>The steps a <c>repeat</c> runs.</summary>
    public IReadOnlyList<ScriptStep> Body { get; init; } = [];
}

/// <summary>
/// The message is complete as thrown, with source, line and reason, since RunFile passes it on
/// unchanged as the result's message.
/// </summary>
public sealed class ScriptParseException(string message) : Exception(message);

/// <summary>
/// Reads automation scripts: one step a line, blank lines and lines starting with '#' ignored. The steps and
/// their arguments are listed in <see cref="Help"/>; points are window pixels from the top-left corner.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Help repeats this and the drag and swipe defaults as plain text, so a change here needs the
    /// same change there.
    /// </summary>
    public const float DefaultUntilSeconds = 10f;
    public const float DefaultDragSeconds = 0.5f, DefaultSwipeSeconds = 0.12f, DefaultTwoFingerSeconds = 0.5f;

    /// <summary>Every step, one a line, as the README and --help list them.</summary>
    public const string Help = """
        tap NAME                  press and release on the top-most object of that name a press reaches
                                  (PARENT/NAME: an object under a parent of that name, at any depth)
        type TEXT                 type into the focused input field
        key KEY                   press and release a key (Enter, Escape, Space, A, 0, LeftArrow, F1 …)
        keydown KEY / keyup KEY   put a key down and leave it held / let it go
        hold KEY SECONDS          hold a key for a while
        press NAME|X,Y SECONDS    hold the pointer on an object (or a point) for a while
        drag NAME|X,Y DX DY [S]   press, move by DX DY pixels (y down) over S seconds (0.5), release
        swipe NAME|X,Y DX DY [S]  a fast drag (0.12 s)
        pinch X,Y FACTOR [S]      two fingers about the point spread apart (FACTOR > 1) or closer (< 1)
        twist X,Y DEGREES [S]     two fingers turned about the point (positive: counter-clockwise)
        wheel X,Y NOTCHES         mouse-wheel notches with the mouse at the point (positive: away from you)
        gate                      answer the parental gate that is up as a grown-up would, from what it shows
        wait SECONDS              let time pass
        until NAME [SECONDS]      wait (10 s unless given) until the object is seen and, if it is a control,
                                  can be tapped
        expect NAME               fail unless the object is seen now
        expect-text NAME TEXT     fail unless the object's labels show TEXT (markup aside, within their text)
        expect-pref KEY [VALUE]   fail unless the preference is stored (with that value)
        marker show|hide NAME     show or hide a marker to the simulated tracking camera
        floor                     let the simulated plane AR see the floor
        screenshot PATH           write a PNG of the window
        try STEP                  run the step and go on if it fails
        repeat N … end            run the lines between N times (may nest)
        quit                      stop the app
        X,Y are window pixels from the top-left corner, as on a screenshot.
        """;

    /// <summary>
    /// The source name is used just for the prefix of error messages. The first fault throws, so a
    /// caller gets the whole list or none of it.
    /// </summary>
    public static List<ScriptStep> Parse(string text, string source = "script")
    {
        // Blank and comment lines stay in the array, so that index plus one is the line number an
        // editor shows.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        int i = 0;
        var steps = ParseBlock(lines, ref i, source, null);
        return steps;
    }

    /// <summary>
    /// Reads steps until the 'end' of its own repeat, or to the end of the text at the top level,
    /// where opener is null. The index is shared by reference with the nested calls: a nested call
    /// returns with i on its 'end' line, and the caller's i++ then moves past it.
    /// </summary>
    static List<ScriptStep> ParseBlock(string[] lines, ref int i, string source, ScriptStep? opener)
    {
        var steps = new List<ScriptStep>();
        for (; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int number = i + 1;
            // Matches a line that is nothing but 'end'. Something like "end 2" goes on to
            // ParseLine and is refused as an unknown step.
            if (line.Equals("end", StringComparison.OrdinalIgnoreCase))
            {
                if (opener == null) throw new ScriptParseException($"{source}:{number}: {line}: 'end' without a 'repeat'.");
                return steps;
            }
            var step = ParseLine(line, number, source);
            if (step.Kind == ScriptStepKind.Repeat)
            {
                // Moves off the repeat line before the nested call; without this the call would
                // read the same repeat again and recurse without end.
                i++;
                var body = ParseBlock(lines, ref i, source, step);
                step = step with { Body = body };
            }
            steps.Add(step);
        }
        // Getting here means the lines ran out. The error names the line of the open repeat, as
        // the last line of the script would tell the writer little.
        if (opener != null) throw new ScriptParseException($"{source}:{opener.Line}: {opener.Text}: no 'end' closes this 'repeat'.");
        return steps;
    }

    /// <summary>
    /// Parses one trimmed, non-empty line. The local functions each check one kind of argument and
    /// throw through Fail, so a step is built only from values that passed. Fail returns the
    /// exception instead of throwing it, which lets it stand in throw expressions. A repeat comes
    /// back with an empty Body, filled in by ParseBlock.
    /// </summary>
    static ScriptStep ParseLine(string line, int number, string source)
    {
        // Splits at the first space or tab: "Tap  Red Door" gives the verb "tap" and the rest "Red
        // Door", so a name may hold spaces.
        int sp = line.IndexOfAny([' ', '\t']);
        string verb = (sp < 0 ? line : line[..sp]).ToLowerInvariant();
        string rest = sp < 0 ? "" : line[(sp + 1)..].Trim();
        ScriptParseException Fail(string why) => new($"{source}:{number}: {line}: {why}");
        string Need(string what) => rest.Length > 0 ? rest : throw Fail($"'{verb}' needs {what}.");
        // Refuses negative, infinite and NaN values, as a wait or timeout built on them would have
        // no sensible end. Parsing is culture-invariant, so "0.5" reads the same on a machine that
        // writes decimals with a comma.
        float Seconds(string s) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v >= 0 && float.IsFinite(v)
                ? v : throw Fail($"'{s}' is not a number of seconds.");
        float Number(string s, string what) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw Fail($"'{s}' is not {what}.");
        Key KeyOf(string s) => ParseKey(s) ?? throw Fail($"'{s}' is not a key.");
        ScriptStep Step(ScriptStepKind kind, string argument = "", float seconds = 0) => new(kind, argument, seconds, number, line);
        string[] Words(string what, int min, int max)
        {
            var w = Need(what).Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            if (w.Length < min || w.Length > max) throw Fail($"'{verb}' needs {what}.");
            return w;
        }
        Vector2 Point(string s) => TryPoint(s) ?? throw Fail($"'{s}' is not a point: write X,Y in window pixels.");

        switch (verb)
        {
            case "tap": return Step(ScriptStepKind.Tap, Need("an object name"));
            // Typed text keeps its inner spacing: everything after the first space.
            case "type": return Step(ScriptStepKind.Type, sp < 0 ? throw Fail("'type' needs the text to type.") : line[(sp + 1)..]);
            // Argument keeps the key as written, while the runner uses KeyValue. An empty rest is
            // still refused, because Need throws before the step is returned.
            case "key": return Step(ScriptStepKind.Key, rest) with { KeyValue = KeyOf(Need("a key name")) };
            case "keydown": return Step(ScriptStepKind.KeyDown, rest) with { KeyValue = KeyOf(Need("a key name")) };
            case "keyup": return Step(ScriptStepKind.KeyUp, rest) with { KeyValue = KeyOf(Need("a key name")) };
            case "hold":
            {
                var w = Words("a key and a number of seconds", 2, 2);
                return Step(ScriptStepKind.Hold, w[0], Seconds(w[1])) with { KeyValue = KeyOf(w[0]) };
            }
            case "press":
            {
                // The last word is the time and all before it the target: "press Red Door 2" holds
                // "Red Door" for 2 s. "press 2" leaves the target empty and fails.
                var (target, tail) = SplitLast(Need("an object or a point and a number of seconds"));
                if (target.Length == 0) throw Fail("'press' needs an object or a point and a number of seconds.");
                return Step(ScriptStepKind.Press, target, Seconds(tail)) with { At = TryPoint(target) };
            }
            case "drag":
            case "swipe":
            {
                var w = Words("an object or a point, then DX DY in pixels", 3, 64);
                // The name may hold spaces: the last two or three words are the numbers.
                bool timed = w.Length >= 4 && IsNumber(w[^1]) && IsNumber(w[^2]) && IsNumber(w[^3]);
                // "drag Big Box 40 -20 0.3" ends in three numbers, so the target is "Big Box", the
                // move (40, -20) and the time 0.3 s. "drag Big Box 40 -20" ends in two and takes
                // the default time. Three trailing numbers are read as DX DY S, so an object whose
                // name ends in a number needs S written out.
                int n = timed ? 3 : 2;
                var target = string.Join(' ', w[..^n]);
                float seconds = timed ? Seconds(w[^1]) : verb == "drag" ? DefaultDragSeconds : DefaultSwipeSeconds;
                // Counted from the end, DX is the n-th word and DY the one after it, whether or
                // not a time follows.
                var move = new Vector2(Number(w[^n], "a number of pixels"), Number(w[w.Length - n + 1], "a number of pixels"));
                return Step(verb == "drag" ? ScriptStepKind.Drag : ScriptStepKind.Swipe, target, seconds) with { At = TryPoint(target), Move = move };
            }
            case "pinch":
            case "twist":
            {
                var w = Words(verb == "pinch" ? "X,Y and a factor" : "X,Y and degrees", 2, 3);
                float amount = Number(w[1], verb == "pinch" ? "a factor" : "a number of degrees");
                // Zero or less describes no distance between two fingers; 1 is let through and
                // leaves them as far apart as they were.
                if (verb == "pinch" && amount <= 0) throw Fail($"'{w[1]}' is not a factor: use more than 0 (2 spreads, 0.5 closes).");
                var kind = verb == "pinch" ? ScriptStepKind.Pinch : ScriptStepKind.Twist;
                return Step(kind, w[0], w.Length == 3 ? Seconds(w[2]) : DefaultTwoFingerSeconds) with { At = Point(w[0]), Amount = amount };
            }
            case "wheel":
            {
                var w = Words("X,Y and a number of notches", 2, 2);
                if (!int.TryParse(w[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var notches) || Math.Abs(notches) > 1000)
                    throw Fail($"'{w[1]}' is not a number of notches.");
                // Whole numbers this small are held exactly by a float, so Execute's cast back to
                // int gives the same count.
                return Step(ScriptStepKind.Wheel, w[0]) with { At = Point(w[0]), Amount = notches };
            }
            case "gate": return rest.Length == 0 ? Step(ScriptStepKind.Gate) : throw Fail("'gate' takes nothing after it.");
            case "wait": return Step(ScriptStepKind.Wait, "", Seconds(Need("a number of seconds")));
            case "until":
            {
                var name = Need("an object name");
                float timeout = DefaultUntilSeconds;
                // A trailing number is taken as the timeout if a name is left before it: "until
                // Door 5" waits 5 s for "Door", while "until 5" looks for an object named "5" with
                // the default time. A negative number is still taken as a time and then refused by
                // Seconds.
                var (head, tail) = SplitLast(name);
                if (head.Length > 0 && IsNumber(tail)) { timeout = Seconds(tail); name = head; }
                return Step(ScriptStepKind.Until, name, timeout);
            }
            case "expect": return Step(ScriptStepKind.Expect, Need("an object name"));
            case "expect-text":
            {
                // Cut at the first blank, so the object name here is a single word, unlike in tap
                // or expect, and the rest is the text.
                var parts = Need("an object name and the text").Split([' ', '\t'], 2, StringSplitOptions.TrimEntries);
                if (parts.Length < 2 || parts[1].Length == 0) throw Fail("'expect-text' needs an object name and the text.");
                return Step(ScriptStepKind.ExpectText, parts[0]) with { Value = parts[1] };
            }
            case "expect-pref":
            {
                var parts = Need("a preference key").Split([' ', '\t'], 2, StringSplitOptions.TrimEntries);
                // A null Value asks only that the key exists; ExpectPref stops before comparing.
                return Step(ScriptStepKind.ExpectPref, parts[0]) with { Value = parts.Length > 1 ? parts[1] : null };
            }
            case "marker":
            {
                var parts = Need("show or hide and a marker name").Split(' ', 2, StringSplitOptions.TrimEntries);
                if (parts.Length < 2 || parts[1].Length == 0) throw Fail("'marker' needs show or hide and a marker name.");
                return parts[0].ToLowerInvariant() switch
                {
                    "show" => Step(ScriptStepKind.MarkerShow, parts[1]),
                    "hide" => Step(ScriptStepKind.MarkerHide, parts[1]),
                    _ => throw Fail($"'{parts[0]}' is neither show nor hide."),
                };
            }
            case "floor": return Step(ScriptStepKind.Floor);
            case "screenshot": return Step(ScriptStepKind.Screenshot, Need("a file path"));
            case "quit": return Step(ScriptStepKind.Quit);
            case "try":
            {
                // A repeat is refused here because its body spans lines that ParseBlock alone can
                // read. The check on the character after the sixth lets a word such as "repeater"
                // go on to the ordinary unknown-step error.
                var inner = Need("a step to try");
                if (inner.StartsWith("repeat", StringComparison.OrdinalIgnoreCase) && (inner.Length == 6 || char.IsWhiteSpace(inner[6])))
                    throw Fail("'try' takes one step, not a 'repeat'.");
                ScriptStep tried;
                // The nested call puts its own "source:number: inner: " prefix on an error. The
                // catch cuts exactly that length off and Fail adds the prefix of the whole line:
                // "try wait x" reports "try wait x: 'x' is not a number of seconds." once. A
                // change to Fail's format must be made in that slice too.
                try { tried = ParseLine(inner, number, source); }
                catch (ScriptParseException ex) { throw Fail(ex.Message[$"{source}:{number}: {inner}: ".Length..]); }
                // The inner step takes the whole line as its Text, so a skipped step is reported
                // as it stands in the script.
                return Step(ScriptStepKind.Try, inner) with { Inner = tried with { Text = line } };
            }
            case "repeat":
                // NumberStyles.None admits digits alone, with no sign, blanks or decimals. The
                // count runs from 1 to 100000, which a float holds exactly.
                if (!int.TryParse(Need("a count"), NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1 || count > 100000)
                    throw Fail($"'{rest}' is not a count: use a whole number from 1.");
                return Step(ScriptStepKind.Repeat, rest) with { Amount = count };
            default:
                throw Fail($"unknown step '{verb}'; steps are tap, type, key, keydown, keyup, hold, press, drag, swipe, pinch, twist, " +
                    "wheel, gate, wait, until, expect, expect-text, expect-pref, marker, floor, screenshot, try, repeat … end, quit.");
        }
    }

    /// <summary>
    /// "Red Door 2" gives ("Red Door", "2"); a single word gives an empty head and the word as
    /// tail. The input must be trimmed already, or the tail would come out empty.
    /// </summary>
    static (string head, string tail) SplitLast(string s)
    {
        int last = s.LastIndexOfAny([' ', '\t']);
        return last < 0 ? ("", s) : (s[..last].TrimEnd(), s[(last + 1)..]);
    }

    /// <summary>
    /// Tests the form, not the range: "-1" and "1e3" both count as numbers, and the caller applies
    /// its own limits afterwards.
    /// </summary>
    static bool IsNumber(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v);

    /// <summary>"X,Y" in window pixels, or null.</summary>
    public static Vector2? TryPoint(string s)
    {
        // Needs exactly two finite numbers around one comma. Null is no error in itself: press,
        // drag and swipe then take the text as an object name, while Point turns it into a
        // failure.
        var p = s.Split(',');
        return p.Length == 2 && float.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
               float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y) && float.IsFinite(x) && float.IsFinite(y)
            ? new Vector2(x, y) : null;
    }

    /// <summary>A key by its engine name (case-insensitive) or a common alias: digits, return, esc, back, arrows.</summary>
    public static Key? ParseKey(string name)
    {
        var n = name.Trim();
        // "7" becomes Alpha0 + 7, which relies on the digit keys having consecutive values. This
        // comes before Enum.TryParse, which would read "7" as the key whose numeric value is 7.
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
            case "shift": return Key.LeftShift;
            case "ctrl": case "control": return Key.LeftControl;
            case "alt": return Key.LeftAlt;
        }
        // Enum.TryParse also accepts plain numbers, so IsDefined drops values that belong to no
        // key, and None is refused because it is no key to press.
        return Enum.TryParse<Key>(n, true, out var k) && k != Key.None && Enum.IsDefined(k) ? k : null;
    }
}

/// <summary>Automation's handle on the simulated image-target camera (the tracking layer provides it as an engine system).</summary>
public interface ISimulatedMarkers
{
    /// <summary>
    /// Gets the name just as the script wrote it after show. The runner steps one frame after the
    /// call.
    /// </summary>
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
    /// <summary>
    /// A run ended by quit counts as a success, so it gives 0 as well.
    /// </summary>
    public int ExitCode => Success ? 0 : 1;
}

/// <summary>
/// Runs script steps over a harness: with the virtual clock headless, or with the desktop's paced real
/// frames when the harness has a frame driver. The first failing step ends the run with a message naming
/// the step and its line; a step under <c>try</c> that fails is reported and skipped.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>The seed of a scripted run that names none: the same game every run, the one the recorded walks were played on.</summary>
    public const int DefaultSeed = 1;

    readonly Harness harness;
    readonly TextWriter output;
    readonly string source;
    /// <summary>
    /// Steps completed in the current run, over all nesting levels. Each pass through a repeat adds
    /// its body's steps but nothing for the repeat itself; a try adds one even when its step was
    /// skipped; a failing step adds none.
    /// </summary>
    int done;

    public ScriptRunner(Harness harness, string source = "script", TextWriter? output = null)
    {
        this.harness = harness; this.source = source; this.output = output ?? TextWriter.Null;
    }

    Engine E => harness.Engine;

    /// <summary>Reads and checks a script file before anything runs; the message names the file and the fault.</summary>
    public static List<ScriptStep> Load(string path)
    {
        // Checked first because reading a folder raises an access error, which would otherwise be
        // reported as a file that cannot be read.
        if (Directory.Exists(path)) throw new ScriptParseException($"{path}: is a folder, not a script file.");
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // Both not-found types derive from IOException, so the filter above lets them in and
            // they are told apart here for a plainer message.
            throw new ScriptParseException(ex is FileNotFoundException or DirectoryNotFoundException
                ? $"{path}: no such script file." : $"{path}: the script cannot be read: {ex.Message}");
        }
        return ScriptParser.Parse(text, Path.GetFileName(path));
    }

    /// <summary>
    /// A script that does not load gives a failed result with 0 steps. Its message is in the result
    /// and is not written to output.
    /// </summary>
    public static ScriptResult RunFile(Harness harness, string path, TextWriter? output = null)
    {
        List<ScriptStep> steps;
        try { steps = Load(path); }
        catch (ScriptParseException ex) { return new(false, ex.Message, false, 0); }
        return new ScriptRunner(harness, Path.GetFileName(path), output).Run(steps);
    }

    /// <summary>
    /// Returns failures of the AutomationException kind as a result; any other exception leaves
    /// this method. The count starts afresh, so one runner can run several lists in turn.
    /// </summary>
    public ScriptResult Run(IReadOnlyList<ScriptStep> steps)
    {
        done = 0;
        try
        {
            if (!RunBlock(steps)) return new(true, "quit", true, done);
        }
        catch (StepFailed f) { return Failed(f.Step, f.Message, done); }
        if (E.QuitRequested && done < CountAll(steps)) return new(true, "The app quit.", true, done);
        // The quit flag is read from the engine because a last step under try may fail as the app
        // quits, and RunBlock still returns true then.
        return new(true, $"{done} steps passed.", E.QuitRequested, done);
    }

    /// <summary>
    /// Counts the way done does: a repeat of 3 around two steps gives 6, and a try gives 1.
    /// </summary>
    static int CountAll(IReadOnlyList<ScriptStep> steps) => steps.Sum(s => s.Kind == ScriptStepKind.Repeat ? (int)s.Amount * CountAll(s.Body) : 1);

    /// <summary>
    /// Carries the failing step out through any depth of nested RunBlock calls to Run, which needs
    /// its line and text. RunBlock's catches look for AutomationException, so the step is wrapped
    /// at the innermost level.
    /// </summary>
    sealed class StepFailed(ScriptStep step, string message) : Exception(message) { public ScriptStep Step { get; } = step; }

    /// <summary>False when a step asked the app to quit (or it quit).</summary>
    bool RunBlock(IReadOnlyList<ScriptStep> steps)
    {
        foreach (var step in steps)
        {
            // Catches a quit that no return value reported, such as one during a try whose failure
            // was swallowed.
            if (E.QuitRequested) return false;
            if (step.Kind == ScriptStepKind.Repeat)
            {
                for (int n = 0; n < (int)step.Amount; n++)
                {
                    output.WriteLine($"{source}:{step.Line}: {step.Text} ({n + 1} of {(int)step.Amount})");
                    if (!RunBlock(step.Body)) return false;
                }
                continue;
            }
            // Written before the step runs, so the log's last line names the step in progress if
            // the run hangs or breaks off.
            output.WriteLine($"{source}:{step.Line}: {step.Text}");
            bool goOn;
            if (step.Kind == ScriptStepKind.Try)
            {
                // Any failure the step reports is logged and the block goes on; other exceptions
                // are not held back by try.
                try { goOn = Execute(step.Inner!); }
                catch (AutomationException ex)
                {
                    output.WriteLine($"skipped {source}:{step.Line}: {step.Inner!.Text}: {ex.Message}");
                    goOn = true;
                }
            }
            else
            {
                try { goOn = Execute(step); }
                catch (AutomationException ex) { throw new StepFailed(step, ex.Message); }
            }
            // Placed after the step, so a quit step is counted and a failed one is not.
            done++;
            if (!goOn) return false;
        }
        return true;
    }

    ScriptResult Failed(ScriptStep step, string why, int doneSoFar)
    {
        var message = $"{source}:{step.Line}: {step.Text}: {why}";
        output.WriteLine("FAILED " + message);
        return new(false, message, false, doneSoFar);
    }

    /// <summary>The engine point (origin bottom-left) for a window point given from the top-left.</summary>
    Vector2 FromWindow(Vector2 p) => new(p.X, E.ScreenHeight - p.Y);

    /// <summary>Where a pointer step starts: its point, or the object's centre (a press needs an object that takes it; a drag may start on anything seen).</summary>
    Vector2 Aim(ScriptStep s) => s.At is { } p ? FromWindow(p) : harness.PointOf(s.Argument, tappableOnly: s.Kind == ScriptStepKind.Press);

    /// <summary>Runs one step; false when it asks the app to quit.</summary>
    bool Execute(ScriptStep s)
    {
        switch (s.Kind)
        {
            case ScriptStepKind.Tap: harness.Tap(s.Argument); break;
            case ScriptStepKind.Type: harness.Type(s.Argument); break;
            case ScriptStepKind.Key: harness.PressKey(s.KeyValue); break;
            case ScriptStepKind.KeyDown: harness.KeyDown(s.KeyValue); break;
            case ScriptStepKind.KeyUp: harness.KeyUp(s.KeyValue); break;
            case ScriptStepKind.Hold: harness.HoldKey(s.KeyValue, s.Seconds); break;
            case ScriptStepKind.Press: harness.Press(Aim(s), s.Seconds); break;
            case ScriptStepKind.Drag:
            case ScriptStepKind.Swipe:
            {
                var from = Aim(s);
                // Y is negated because Move counts down and the engine counts up. In a window 600
                // high, a drag from window y 100 by DY -50 starts at engine y 500 and ends at 550,
                // which is window y 50.
                harness.Drag(from, from + new Vector2(s.Move.X, -s.Move.Y), s.Seconds);
                break;
            }
            case ScriptStepKind.Pinch: harness.Pinch(FromWindow(s.At!.Value), s.Amount, s.Seconds); break;
            case ScriptStepKind.Twist: harness.Twist(FromWindow(s.At!.Value), s.Amount, s.Seconds); break;
            case ScriptStepKind.Wheel: harness.Wheel(FromWindow(s.At!.Value), (int)s.Amount); break;
            case ScriptStepKind.Gate: output.WriteLine(ParentalGateSolver.Solve(harness)); break;
            case ScriptStepKind.Wait: RunFor(s.Seconds); break;
            case ScriptStepKind.Until:
            {
                double end = E.Clock.UnscaledTime + s.Seconds;
                string why;
                // Looks before it steps, so an object already there passes without a frame, even
                // with a timeout of 0, and the state after the last frame is still looked at
                // before giving up.
                while (!IsShown(s.Argument, out why))
                {
                    if (E.QuitRequested) throw new AutomationException($"the app quit (a frame limit, or the window was closed) before '{s.Argument}' was seen.");
                    // The small tolerance absorbs rounding in the summed frame times, which could
                    // otherwise cost one frame more than asked for.
                    if (E.Clock.UnscaledTime >= end - 1e-6)
                        throw new AutomationException($"no active, visible object named '{s.Argument}' appeared within " +
                            $"{s.Seconds.ToString(CultureInfo.InvariantCulture)} s{(why.Length > 0 ? $" ({why})" : "")}.");
                    harness.Step();
                }
                break;
            }
            case ScriptStepKind.Expect:
                // Asks for less than until does: a control that is seen but cannot be tapped yet
                // passes here, while until keeps waiting for it. The message tells a missing
                // object from one that is there but not seen.
                if (!IsShown(s.Argument, out var reason, TargetState.NotInteractable))
                    throw new AutomationException(harness.Find(s.Argument) == null ? $"no active object named '{s.Argument}'." : $"'{s.Argument}' is not seen: {reason}.");
                break;
            case ScriptStepKind.ExpectText: ExpectText(s.Argument, s.Value!); break;
            case ScriptStepKind.ExpectPref: ExpectPref(s.Argument, s.Value); break;
            case ScriptStepKind.MarkerShow:
            case ScriptStepKind.MarkerHide:
            {
                // A missing system is raised as AutomationException, so a script can put the step
                // under try where no tracking camera runs.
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
            // Reached for a try inside a try, since RunBlock unwraps the outer one itself. A
            // failure passes up to RunBlock's catch and skips the whole line.
            case ScriptStepKind.Try: return Execute(s.Inner!);
        }
        return !E.QuitRequested;
    }

    void RunFor(float seconds)
    {
        // Runs frames until the unscaled clock reaches the end, so "wait 0" runs none. A quit cuts
        // the wait short without failing the step.
        double end = E.Clock.UnscaledTime + seconds;
        while (E.Clock.UnscaledTime < end - 1e-6 && !E.QuitRequested) harness.Step();
    }

    void ExpectText(string name, string text)
    {
        // Several objects may share the name, and one that is shown and holds the text is enough.
        // If none does, the message quotes the first shown one, or says that none is seen.
        var all = harness.FindAll(name);
        if (all.Count == 0) throw new AutomationException($"no active object named '{name}'.");
        string? seen = null;
        foreach (var go in all)
        {
            if (harness.StateOf(go, out _) < TargetState.Shown) continue;
            var shown = ShownText(go);
            // Both sides have runs of white space collapsed to one space, so line breaks in a
            // label do not matter, but case does.
            if (shown.Contains(Collapse(text), StringComparison.Ordinal)) return;
            seen ??= shown;
        }
        throw new AutomationException(seen == null ? $"'{name}' is not seen." : $"'{name}' shows \"{seen}\", not \"{text}\".");
    }

    /// <summary>What a child reads on the object: its labels' texts without markup, in order.</summary>
    public static string ShownText(GameObject go) =>
        Collapse(string.Join(' ', go.GetComponentsInChildren<Label>().Where(l => l.isActiveAndEnabled).Select(l => RichText.Strip(l.text))));

    static string Collapse(string s) => string.Join(' ', s.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    void ExpectPref(string key, string? value)
    {
        var prefs = E.Prefs;
        if (!prefs.HasKey(key)) throw new AutomationException($"no preference '{key}' is stored.");
        if (value == null) return;
        var stored = PrefText(prefs, key);
        // An exact comparison of texts: a float stored as 1.5 matches "1.5" but not "1.50".
        if (stored != value) throw new AutomationException($"preference '{key}' is \"{stored}\", not \"{value}\".");
    }

    /// <summary>A stored preference as text, whatever its kind.</summary>
    static string PrefText(Preferences prefs, string key)
    {
        // Finds the kind by probing with defaults, relying on a getter to return the default it is
        // given when the value is of another kind. A string that differs from this marker is the
        // stored one. Two int reads with different defaults agree only if an int is stored, and
        // what remains is read as a float.
        const string none = "\u0000";
        var s = prefs.GetString(key, none);
        if (s != none) return s;
        if (prefs.GetInt(key, int.MinValue) == prefs.GetInt(key, int.MaxValue)) return prefs.GetInt(key).ToString(CultureInfo.InvariantCulture);
        return prefs.GetFloat(key).ToString("R", CultureInfo.InvariantCulture);
    }

    void Screenshot(string path)
    {
        // Passes without writing a file, so the same script can run with or without a window.
        if (E.Backend is NullBackend)
        {
            output.WriteLine($"headless: no window, so no screenshot is written to '{path}'.");
            return;
        }
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Null until the callback answers, which keeps "no answer yet" apart from a reported
        // failure.
        bool? result = null;
        RenderWorld.Of(E).RequestScreenshot(full, ok => result = ok);
        // The request is answered while frames run, so up to 5 are stepped. No answer by then
        // fails the step just as a false one does.
        for (int i = 0; i < 5 && result == null && !E.QuitRequested; i++) harness.Step();
        if (result != true) throw new AutomationException($"the screenshot could not be written to '{full}'.");
        output.WriteLine($"screenshot written to '{full}'.");
    }

    /// <summary>Seen by a child: on screen and not covered; a control must also take a press there.</summary>
    public bool IsShown(string name) => IsShown(name, out _);

    /// <summary>
    /// True as soon as one object of that name reaches the wanted state. Otherwise why tells the
    /// reason for the object that came closest, the later one on a tie, and stays empty when no
    /// object has the name, in which case until leaves the brackets out of its message.
    /// </summary>
    bool IsShown(string name, out string why, TargetState atLeast = TargetState.Shown)
    {
        why = "";
        var best = TargetState.Hidden;
        foreach (var go in harness.FindAll(name))
        {
            var s = harness.StateOf(go, out var w);
            if (s >= atLeast) return true;
            if (s >= best) { best = s; why = w; }
        }
        return false;
    }
}
