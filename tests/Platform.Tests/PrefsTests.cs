/*
 * Tests how preferences reach prefs.json and come back, including damaged files and a disk that
 * fails. Values are set through the static Prefs, which works on the current engine, and are
 * written at the end of a frame, on pause or on the way through a restart. To see what is really
 * on disk, a test opens a second Preferences on the same file instead of asking the running
 * engine. Tests of a bad file dispose the engine, plant the file and start a new engine, and must
 * replace both E and H before going on.
 */
using Platform;

namespace Platform.Tests;

[Collection("engine")]
public class PrefsTests : EngineTest
{
    string PrefsFile => Path.Combine(DataDir, "prefs.json");

    [Fact]
    public void Values_survive_a_restart_and_types_do_not_mix()
    {
        Prefs.SetInt("n", 7);
        Prefs.SetFloat("f", 0.25f);
        Prefs.SetString("s", "héllo \"x\"");
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");
        H.RunFrames(1); // written at the end of the frame that changed them
        Assert.True(File.Exists(PrefsFile));
        Restart();
        Assert.Equal(7, Prefs.GetInt("n"));
        Assert.Equal(0.25f, Prefs.GetFloat("f"));
        Assert.Equal("héllo \"x\"", Prefs.GetString("s"));
        Assert.False(Prefs.HasKey("gone"));
        // A key read as another type counts as absent: "s" holds text, so the int read gives the
        // default, and "n" does the same for a string read.
        Assert.Equal(-1, Prefs.GetInt("s", -1));
        Assert.Equal("dflt", Prefs.GetString("n", "dflt"));
        Prefs.DeleteAll();
        // No frame runs after DeleteAll, so the deletion has to be saved by the restart itself.
        Restart();
        Assert.False(Prefs.HasKey("n"));
    }

    [Fact]
    public void A_deletion_alone_is_on_disk_at_the_end_of_its_frame()
    {
        Prefs.SetInt("gone", 1);
        Prefs.SetInt("kept", 2);
        H.RunFrames(1);
        Prefs.DeleteKey("gone"); // nothing else changes in this frame
        H.RunFrames(1);
        // What a launch after a crash here would read: the app never got to quit.
        var afterCrash = new Preferences(null, PrefsFile);
        Assert.False(afterCrash.HasKey("gone"));
        Assert.Equal(2, afterCrash.GetInt("kept"));
        // The flag has to clear after the write, or later frames would take the store as still
        // changed.
        Assert.False(E.Prefs.IsDirty);
    }

    [Fact]
    public void Pause_flushes_without_a_frame()
    {
        Prefs.SetInt("k", 3);
        // The file is read straight after this call, so the write must be finished before
        // SetPaused returns.
        E.SetPaused(true);
        var copy = new Preferences(null, PrefsFile);
        Assert.Equal(3, copy.GetInt("k"));
    }

    /// <summary>
    /// The cases include valid JSON whose root is an array, and an object cut off before its last
    /// brace. In the latter "k" is complete, yet it must not be salvaged, since the file as a whole
    /// does not parse.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"k\":{\"i\":1}")]
    [InlineData("")]
    public void A_file_that_is_not_json_is_moved_aside_and_engine_starts_clean(string content)
    {
        // The running engine goes first, so that the planted file is met by a fresh start and not
        // by an engine that has already loaded its values.
        E.Dispose();
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(PrefsFile, content);
        E = NewEngine();
        H = new Harness(E);
        Assert.False(Prefs.HasKey("k"));
        Assert.False(File.Exists(PrefsFile));
        // Exactly one copy may exist and it must hold the old text unchanged, so that nothing the
        // user had is lost.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(DataDir, "prefs.json.corrupt-*"))));
        Assert.Contains(E.Log.Warnings, w => w.Contains("unreadable"));
    }

    /// <summary>
    /// Each row breaks one entry inside a file that is otherwise valid JSON. The number rows sit
    /// just past a limit: -2147483649 is one below the least int, and 1e39 is above the greatest
    /// float, about 3.4e38.
    /// </summary>
    public static TheoryData<string, string> DamagedEntries => new()
    {
        // case, the text of the damaged entry "bad"
        { "string of a number", "{\"s\":5}" },
        { "int of a word", "{\"i\":\"many\"}" },
        { "no value", "{}" },
        { "null", "null" },
        { "int past 32 bits", "{\"i\":9999999999}" },
        { "int below 32 bits", "{\"i\":-2147483649}" },
        { "int with a fraction", "{\"i\":1.5}" },
        { "float of a word", "{\"f\":\"lots\"}" },
        { "float past its range", "{\"f\":1e39}" },
        { "float of an object", "{\"f\":{}}" },
        { "bare number", "5" },
        { "array", "[1]" },
        { "string of null", "{\"s\":null}" },
    };

    /// <summary>Good entries around a damaged one, as the app writes them, in the file's own order.</summary>
    static string FileWith(string bad) =>
        "{\"AppVersion\":{\"s\":\"1.0.0\"},\"bad\":" + bad + ",\"MarsOldOrNewGlobe\":{\"i\":2},\"volume\":{\"f\":0.5},\"nan\":{\"f\":\"NaN\"},\"zz\":{\"i\":-2147483648}}";

    /// <summary>
    /// Good keys stand on both sides of the bad one, so a reader that stops at the damage fails
    /// here. "zz" is the least int, still legal and one above the damaged case, and NaN is legal
    /// when stored as text.
    /// </summary>
    static void AssertGoodKeys()
    {
        Assert.Equal("1.0.0", Prefs.GetString("AppVersion"));
        Assert.Equal(2, Prefs.GetInt("MarsOldOrNewGlobe"));
        Assert.Equal(0.5f, Prefs.GetFloat("volume"));
        Assert.True(float.IsNaN(Prefs.GetFloat("nan")));
        Assert.Equal(int.MinValue, Prefs.GetInt("zz"));
    }

    [Theory, MemberData(nameof(DamagedEntries))]
    public void A_damaged_entry_is_set_aside_and_every_good_key_survives(string name, string bad)
    {
        E.Dispose();
        Directory.CreateDirectory(DataDir);
        var text = FileWith(bad);
        File.WriteAllText(PrefsFile, text);
        E = NewEngine();
        H = new Harness(E);
        AssertGoodKeys();
        Assert.False(Prefs.HasKey("bad"), name);
        // One warning has to name the damaged key and leave the good ones out, so that a reader of
        // the log can tell what was lost.
        var warning = Assert.Single(E.Log.Warnings, w => w.Contains("Preferences", StringComparison.Ordinal));
        Assert.Contains("'bad'", warning);
        Assert.DoesNotContain("AppVersion", warning);
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(DataDir, "prefs.json.corrupt-*"))));

        // The next save drops the bad entry, so the next start is clean and makes no second copy.
        H.RunFrames(1);
        Restart();
        AssertGoodKeys();
        Assert.DoesNotContain(E.Log.Warnings, w => w.Contains("Preferences", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(DataDir, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void A_key_written_twice_is_set_aside_and_the_rest_kept()
    {
        E.Dispose();
        Directory.CreateDirectory(DataDir);
        // Neither 1 nor 2 wins for the repeated key: both are dropped, while "good" between them
        // stays.
        File.WriteAllText(PrefsFile, "{\"k\":{\"i\":1},\"good\":{\"s\":\"x\"},\"k\":{\"i\":2}}");
        E = NewEngine();
        Assert.False(Prefs.HasKey("k"));
        Assert.Equal("x", Prefs.GetString("good"));
        Assert.Contains(E.Log.Warnings, w => w.Contains("'k'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_named_pipe_in_place_of_the_file_is_moved_aside_at_once()
    {
        // Named pipes are made here with mkfifo, so on other systems the test ends without
        // checking anything.
        if (!OperatingSystem.IsLinux()) return;
        E.Dispose();
        Directory.CreateDirectory(DataDir);
        using (var mk = System.Diagnostics.Process.Start("mkfifo", PrefsFile)) mk.WaitForExit();
        Assert.Equal("a named pipe", RegularFile.WhatElse(PrefsFile));
        Engine? started = null;
        // Opening a pipe to read blocks until someone writes to it. The start therefore runs on
        // its own thread with a time limit, and as a background thread it cannot keep the test
        // process alive if it hangs.
        var start = new Thread(() => started = NewEngine()) { IsBackground = true };
        start.Start();
        Assert.True(start.Join(TimeSpan.FromSeconds(20)), "the start hung on the pipe");
        E = started!;
        H = new Harness(E);
        Assert.Single(E.Log.Warnings, w => w.Contains("named pipe", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(DataDir, "prefs.json.corrupt-*"));
        Prefs.SetInt("k", 1);
        H.RunFrames(1);
        // Null means a regular file, so the save has put a real file where the pipe was.
        Assert.Null(RegularFile.WhatElse(PrefsFile));
        Assert.Equal(1, new Preferences(null, PrefsFile).GetInt("k"));
    }

    [Fact]
    public void A_failing_disk_is_said_once_keeps_the_values_and_is_tried_again_after_a_back_off()
    {
        Prefs.SetInt("v", 1);
        H.RunFrames(1);
        int tries = 0;
        // Throws before the new file takes the old one's place, so tries counts the attempts and
        // prefs.json keeps the value 1.
        E.Prefs.BeforeRename = _ => { tries++; throw new IOException("disk full"); };
        for (int i = 0; i < 75; i++) { Prefs.SetInt("v", 2 + i); H.RunFrames(1); } // a change every frame for 2.5 s
        Assert.Equal(2, tries); // at 0 s and after 1 s, not every frame
        // This runs on to 7.5 s. Tries at 0, 1 and 3 s mean waits of 1 s and then 2 s, and no
        // fourth follows because nothing has changed since the third.
        H.RunSeconds(5);
        Assert.Equal(3, tries); // the change waiting since 2.5 s, after 3 s
        Assert.Equal(1, new Preferences(null, PrefsFile).GetInt("v")); // the old file is intact
        // The last pass of the loop set 2 + 74 = 76, which stays readable in memory while the disk
        // still holds 1.
        Assert.Equal(76, Prefs.GetInt("v"));
        // Three attempts failed, but the log may mention it only once.
        Assert.Equal(1, E.Log.Count("disk full"));
        Assert.False(File.Exists(PrefsFile + ".tmp"));

        E.Prefs.BeforeRename = null;
        H.RunSeconds(10); // no change since the last try: nothing is tried
        Assert.Equal(1, new Preferences(null, PrefsFile).GetInt("v"));
        // Pausing writes the waiting value even though nothing has changed since the last failure,
        // and the success sets the failure count back to zero.
        E.SetPaused(true); // a natural save point
        Assert.Equal(76, new Preferences(null, PrefsFile).GetInt("v"));
        Assert.Equal(0, E.Prefs.FailedWrites);
    }

    [Fact]
    public void Floats_that_are_not_finite_are_saved_and_read_back()
    {
        // JSON has no number for NaN or the infinities, so these need a form of their own. The
        // plain int after them shows that they do not spoil the rest of the file.
        Prefs.SetFloat("nan", float.NaN);
        Prefs.SetFloat("up", float.PositiveInfinity);
        Prefs.SetFloat("down", float.NegativeInfinity);
        Prefs.SetInt("after", 5);
        H.RunFrames(1);
        Assert.Empty(E.Log.Errors);
        Restart();
        Assert.True(float.IsNaN(Prefs.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, Prefs.GetFloat("up"));
        Assert.Equal(float.NegativeInfinity, Prefs.GetFloat("down"));
        Assert.Equal(5, Prefs.GetInt("after"));
        // NaN is not equal to itself under ==, so a plain comparison would mark the store as
        // changed each time this value is set.
        Prefs.SetFloat("nan", float.NaN); // the same value again is no change
        Assert.False(E.Prefs.IsDirty);
    }
}
