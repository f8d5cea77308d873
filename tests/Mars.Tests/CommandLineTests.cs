/*
 * Starts the built Desktop.dll through dotnet in a child process and judges it by exit code,
 * console text and the files it leaves in its data folder. A test writes the script files it needs
 * into its scratch folder and hands a command line to Run, which fills in {dir} and waits for the
 * process to end. Two tests need a data folder that is already owned: one gets it from
 * StartHolder, which keeps a first app alive, the other locks instance.lock itself. The solution
 * must be built beforehand in the same configuration as the tests, because DesktopDll looks the
 * program up and does not build it.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Platform;

namespace Mars.Tests;

/// <summary>The desktop executable as a new user meets it: each case runs the built program in its own process.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the rows of a theory do not
    /// see each other's data folders or scripts.
    /// </summary>
    readonly string scratch = Path.Combine(Path.GetTempPath(), "mars-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(scratch);

    /// <summary>
    /// A file that is still held makes the delete throw IOException; that leaves a temp folder
    /// behind but does not fail the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(scratch, true); } catch (IOException) { } }

    /// <summary>desktop/bin/CONFIG/net10.0/Desktop.dll beside this test build.</summary>
    static string DesktopDll()
    {
        var here = AppContext.BaseDirectory;
        // The configuration comes from the test's own output path: a folder named exactly Release
        // picks Release, anything else Debug. The separators on both sides keep a folder such as
        // ReleaseNotes from matching.
        var config = here.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        // Climbs from the test output until a folder holds Mars.slnx; past the drive root Parent
        // is null, which ends the loop and fails the assertion below.
        var dir = new DirectoryInfo(here);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Mars.slnx"))) dir = dir.Parent;
        Assert.True(dir != null, "the repository root (Mars.slnx) is not above the test build");
        var dll = Path.Combine(dir!.FullName, "desktop", "bin", config, "net10.0", "Desktop.dll");
        Assert.True(File.Exists(dll), $"{dll} is not built: build Mars.slnx first");
        return dll;
    }

    (int code, string stdout, string stderr) Run(string args, bool withoutDisplay = false, string? display = null)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(DesktopDll());
        // The text is split at spaces, so a single argument cannot contain one. {empty} is swapped
        // in after the split, because RemoveEmptyEntries would drop an empty argument.
        foreach (var a in args.Replace("{dir}", scratch).Split(' ', StringSplitOptions.RemoveEmptyEntries)) info.ArgumentList.Add(a == "{empty}" ? "" : a);
        // Both variables go even when a display is given, so that an inherited Wayland session
        // cannot serve in place of the X display under test.
        if (withoutDisplay || display != null) { info.Environment.Remove("DISPLAY"); info.Environment.Remove("WAYLAND_DISPLAY"); }
        if (display != null) info.Environment["DISPLAY"] = display;
        using var p = Process.Start(info)!;
        // Both pipes are read while the child runs. Waiting first, or reading one to its end
        // before the other, could leave the child blocked on a full pipe until the time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60000), $"'{args}' did not end");
        // Result blocks until the pipes reach their end, so text written just before the exit is
        // included.
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData("--headless --data-dir {dir}/d --scene Nope", "There is no scene 'Nope'. Scenes: ", "ARModelViewer")]
    [InlineData("--data-dir --headless", "--data-dir needs a value, not the option '--headless'", "--help")]
    [InlineData("--headless --data-dir {dir}/file.txt", "is a file; give a folder", "")]
    [InlineData("--headless --data-dir {empty}", "--data-dir needs a folder, not an empty text", "--help")]
    [InlineData("--headless --data-dir {dir}/file.txt/below", "cannot be made", "is a file")]
    [InlineData("--headless --data-dir {dir}/d --script {dir}", "is a folder, not a script file", "")]
    [InlineData("--headless --data-dir {dir}/d --script {dir}/missing.txt", "no such script file", "")]
    [InlineData("--headless --data-dir {dir}/d --script {dir}/bad.txt", "bad.txt:2: jump 3: unknown step 'jump'", "")]
    [InlineData("--headless --device 100x100", "W from 160 to 16384 and H from 120 to 16384", "")]
    [InlineData("--headless --frames 0", "'0' is not a number of frames", "")]
    [InlineData("--headless --seed seven", "'seven' is not a seed", "")]
    [InlineData("--data-dir {dir}/d --frames 5", "no display", "xvfb-run")]
    public void A_command_line_that_cannot_run_says_why_and_exits_2_before_the_app_boots(string args, string message, string more)
    {
        // Both files are written for all rows, though some rows name neither. In bad.txt the
        // unknown step is on the second line, which is what the expected bad.txt:2 refers to.
        File.WriteAllText(Path.Combine(scratch, "file.txt"), "x");
        File.WriteAllText(Path.Combine(scratch, "bad.txt"), "wait 1\njump 3\n");
        // The last row has no --headless; removing the display makes it fail the same way on a
        // desktop machine as on a build server.
        var (code, _, stderr) = Run(args, withoutDisplay: true);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        Assert.Contains(more, stderr);
        // The analytics folder is the sign of a boot here; whether d itself was created is not
        // checked.
        Assert.False(Directory.Exists(Path.Combine(scratch, "d", "analytics")), "the app booted");
    }

    [Fact]
    public void A_window_on_a_display_that_does_not_answer_is_refused_rather_than_crashing()
    {
        // Unlike the row without a display, DISPLAY is set here, so the refusal has to come from
        // trying to open it.
        var (code, _, stderr) = Run("--data-dir {dir}/d --frames 5", display: ":9731");
        Assert.Equal(2, code);
        // Refused by the display check, or where the X11 libraries are missing, when the window library fails to load.
        Assert.Contains(System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _) ? "The display ':9731' cannot be opened." : "The window library cannot start", stderr);
        Assert.Contains("Run with --headless", stderr);
    }

    [Fact]
    public void Help_lists_every_option_and_script_step()
    {
        var (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        // A sample of options, a scene name and script steps. A new option is not covered until
        // its text is added to this list.
        foreach (var word in new[] { "--offline", "--seed N", "--stats-per-scene", "--verbose", "ARModelViewer", "expect-pref", "repeat N", "twist X,Y", "gate" })
            Assert.Contains(word, stdout);
    }

    [Fact]
    public void Verbose_echoes_every_log_line_to_the_console_without_colour_tags()
    {
        // A first run in Danish logs "<color=green>UI Content updated for language : Danish</color>".
        File.WriteAllText(Path.Combine(scratch, "danish.txt"), "until DoneButton 30\ngate\nuntil LanguageDoneButton 10\n" +
            "tap LanguageButton_Danish\ntap LanguageDoneButton\nwait 2\n");
        // The data folder d does not exist yet, so the app starts as a first run and shows the
        // language choice that the script taps through.
        var (code, _, stderr) = Run("--headless --verbose --data-dir {dir}/d --script {dir}/danish.txt");
        Assert.Equal(0, code);
        Assert.Contains("fresh install", stderr);
        Assert.Contains("UI Content updated for language : Danish", stderr);
        Assert.DoesNotContain("<color", stderr);
        // The same line has to reach the log file too: --verbose adds the console and does not
        // replace the file.
        Assert.Contains("UI Content updated for language : Danish", File.ReadAllText(Path.Combine(scratch, "d", "app.log")));
    }

    /// <summary>
    /// The rows cover a script alone, which gives seed 1, a given seed with and without a script,
    /// and neither, where no seed line may be logged.
    /// </summary>
    [Theory]
    [InlineData("--script {dir}/short.txt", "seed 1")]
    [InlineData("--script {dir}/short.txt --seed -7", "seed -7")]
    [InlineData("--frames 5 --seed 42", "seed 42")]
    [InlineData("--frames 5", null)]
    public void A_scripted_run_draws_from_a_fixed_seed_unless_one_is_given(string args, string? seed)
    {
        File.WriteAllText(Path.Combine(scratch, "short.txt"), "wait 0.1\n");
        var (code, _, stderr) = Run("--headless --data-dir {dir}/d " + args);
        Assert.True(code == 0, stderr);
        var log = File.ReadAllText(Path.Combine(scratch, "d", "app.log"));
        // The line break in the expected text keeps "seed 1" from matching "seed 12". Line endings
        // are normalised first so that this also works on a log with CRLF.
        if (seed != null) Assert.Contains("Random numbers are drawn from " + seed + "\n", log.ReplaceLineEndings("\n"));
        else Assert.DoesNotContain("Random numbers are drawn from seed", log);
    }

    /// <summary>
    /// A line with the scene prefix is a scene's, one without it is the whole run's. The CPU part
    /// is either four figures or n/a, so group c50 succeeds only when CPU times were measured. The
    /// anchors make other console lines fail to match.
    /// </summary>
    static readonly Regex StatsLine = new(@"^(scene (?<scene>\S+): )?frames (?<n>\d+), wall ms p50 (?<p50>[\d.]+) p90 (?<p90>[\d.]+) p99 (?<p99>[\d.]+) worst (?<worst>[\d.]+), thread cpu ms (p50 (?<c50>[\d.]+) p90 (?<c90>[\d.]+) p99 (?<c99>[\d.]+) worst (?<cworst>[\d.]+)|n/a)$");

    [Fact]
    public void Stats_print_frame_time_percentiles_for_the_run_and_each_scene_offline_opens_the_login_screen_and_the_console_keeps_to_warnings()
    {
        File.WriteAllText(Path.Combine(scratch, "walk.txt"), "until DoneButton 30\ngate\nuntil LanguageDoneButton 10\ntap LanguageDoneButton\ntry gate\nuntil ContinueAsGuestButton 10\n");
        var (code, stdout, stderr) = Run("--headless --offline --stats-per-scene --data-dir {dir}/d --frames 900 --script {dir}/walk.txt");
        Assert.Equal(0, code);
        // TrimEntries also removes a trailing carriage return, which would otherwise keep the
        // pattern's end anchor from matching.
        var lines = stdout.Split('\n', StringSplitOptions.TrimEntries).Select(l => StatsLine.Match(l)).Where(m => m.Success).ToList();
        // The least valid output is the run's own line and one scene line.
        Assert.True(lines.Count >= 2, stdout);
        var run = lines[0];
        Assert.False(run.Groups["scene"].Success);
        int frames = int.Parse(run.Groups["n"].Value);
        // 900 is the limit given by --frames; the run may end with fewer.
        Assert.InRange(frames, 10, 900);
        // The scene counts must add up to the run's count, so a frame left out or counted under
        // two scenes breaks the sum.
        Assert.Equal(frames, lines.Skip(1).Sum(m => int.Parse(m.Groups["n"].Value)));
        // The figures are printed with a decimal point, so they are parsed without regard to the
        // machine's culture; one with decimal commas would misread them.
        double P(string g) => double.Parse(run.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(P("p50") <= P("p90") && P("p90") <= P("p99") && P("p99") <= P("worst"));
        if (run.Groups["c50"].Success) // the main thread cannot use more CPU time in a frame than the frame lasts
        {
            Assert.True(P("c50") <= P("c90") && P("c90") <= P("c99") && P("c99") <= P("cworst"));
            // The 0.1 ms of slack leaves room for rounding and for small differences between the
            // two clocks.
            Assert.True(P("c50") <= P("p50") + 0.1 && P("cworst") <= P("worst") + 0.1, stdout);
        }
        Assert.Contains("walk.txt:2: gate", stdout);          // the script's progress
        Assert.Contains("walk.txt:6: until ContinueAsGuestButton", stdout); // offline, the login screen opens: a guest needs no network
        Assert.DoesNotContain("[Info]", stderr);              // info lines go to the log file only
        Assert.DoesNotContain("<color", stderr);
        var logFile = File.ReadAllText(Path.Combine(scratch, "d", "app.log"));
        Assert.Contains("Info", logFile);
        Assert.DoesNotContain("<color", logFile);
    }

    /// <summary>The app started headless on {dir}/d, running until it is killed; returned once it holds the folder.</summary>
    Process StartHolder()
    {
        // The wait is far longer than any test here, so the app stays up until it is killed.
        File.WriteAllText(Path.Combine(scratch, "long.txt"), "wait 100000\n");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { DesktopDll(), "--headless", "--data-dir", Path.Combine(scratch, "d"), "--script", Path.Combine(scratch, "long.txt") }) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        // The results are dropped on purpose: the reads keep draining the pipes, so the first app
        // cannot stall on a full one.
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        var lockFile = Path.Combine(scratch, "d", "instance.lock");
        var until = DateTime.UtcNow.AddSeconds(60);
        // The file's existence is not enough, so this polls until it is locked. It gives up at
        // once if the app has ended, and after 60 seconds otherwise.
        while (!IsLocked(lockFile))
        {
            Assert.False(p.HasExited, "the first app ended");
            Assert.True(DateTime.UtcNow < until, "the first app never took its data folder");
            Thread.Sleep(100);
        }
        return p;
    }

    /// <summary>True while another process holds the file's lock (even a shared open is then refused).</summary>
    static bool IsLocked(string path)
    {
        // FileNotFoundException is an IOException, so without this check a file not yet created
        // would count as locked.
        if (!File.Exists(path)) return false;
        try { using var _ = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite); return false; }
        catch (IOException) { return true; }
    }

    [Fact]
    public void A_second_app_on_a_data_folder_in_use_says_so_and_exits_2_and_a_killed_one_leaves_no_lock_behind()
    {
        using var first = StartHolder();
        try
        {
            var (code, _, stderr) = Run("--headless --data-dir {dir}/d --frames 5");
            Assert.Equal(2, code);
            Assert.Contains("Quillo Mars is already open on the data folder", stderr);
            // Exactly one line on stderr means that no stack trace or second message follows the
            // refusal.
            Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            // This runs even when an assertion above fails, or the first app would outlive the
            // test. WaitForExit makes sure the process is gone before the next start tries the
            // folder.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }
        // The OS let go of the killed process's lock: the next start runs.
        var (next, _, err) = Run("--headless --data-dir {dir}/d --frames 5");
        Assert.True(next == 0, err);
    }

    [Fact]
    public void A_second_app_touches_nothing_in_the_folder_it_cannot_own()
    {
        var dir = Path.Combine(scratch, "d");
        // A complete run fills the folder and creates instance.lock, which FileMode.Open below
        // needs to find.
        Assert.Equal(0, Run("--headless --data-dir {dir}/d --frames 30").code);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ damaged"); // a start that ran would move this aside
        // One text per file with its path, last write time and length, so a file added, removed,
        // resized or rewritten shows as a difference. The paths are sorted because GetFiles
        // promises no order.
        static string[] Snapshot(string d) => Directory.GetFiles(d, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => f + " " + File.GetLastWriteTimeUtc(f).Ticks + " " + new FileInfo(f).Length).ToArray();
        // The test holds the lock itself instead of using a first app, which could write to the
        // folder between the two snapshots.
        using (new FileStream(Path.Combine(dir, "instance.lock"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var before = Snapshot(dir);
            var (code, _, _) = Run("--headless --data-dir {dir}/d --frames 30");
            Assert.Equal(2, code);
            Assert.Equal(before, Snapshot(dir));
        }
    }
}
