using System.Diagnostics;
using Morvantil.Core;
using Platform;
using Platform.Services;
using Quillo.Mars;
using Quillo.Mars.Login;

namespace Mars.Tests;

/// <summary>
/// The real app on data folders a tester would damage: broken, unreadable and held files, a read-only folder and
/// a full disk. Every launch must reach the home screen with nothing thrown, and nothing a parent entered is lost.
/// </summary>
[Collection("app")]
public sealed class DamagedDataTests
{
    const string UserFile = "quillomarsuser.quillo";

    static readonly byte[] ParentRecord = UserRecordFile.Write(new UserRecordData("parent@example.com", "stored-uuid", 0, false, false, false));

    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        // case, file under the data folder, its text
        { "prefs with a duplicate key", "prefs.json", "{\"AppVersion\":{\"s\":\"1.0.0\"},\"AppVersion\":{\"s\":\"0.9\"}}" },
        { "prefs cut short", "prefs.json", "{\"AppVersion\":{\"s\":\"1." },
        { "analytics state with a duplicate key", "analytics/state.json", "{\"distinct_id\":\"a\",\"distinct_id\":\"b\",\"super_properties\":{}}" },
        { "analytics outbox with a duplicate key", "analytics/outbox.jsonl", "{\"insert_id\":\"a\",\"insert_id\":\"b\",\"event\":\"x\"}\n" },
        { "analytics state that is not an object", "analytics/state.json", "[1,2,3]" },
        { "user record of garbage", UserFile, "not a record at all" },
    };

    [Theory, MemberData(nameof(DamagedFiles))]
    public void A_first_launch_on_a_damaged_file_reaches_home_and_keeps_the_damaged_copy(string name, string file, string text)
    {
        using var app = new AppRun(seed: dir =>
        {
            var path = Path.Combine(dir, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        });
        app.RunToHome();
        app.H.RunFrames(30);
        Assert.True(app.AtHome, name);
        Assert.Empty(app.E.Log.Errors);
        Assert.True(MorvantilAnalyticsManager.Client.IsInitialized);
        if (file is "prefs.json" or UserFile)
        {
            // Moved aside whole, never silently overwritten.
            var aside = Directory.GetFiles(app.DataDir, file + ".corrupt-*");
            Assert.Equal(text, File.ReadAllText(Assert.Single(aside)));
        }
    }

    [Theory]
    [InlineData("{\"s\":5}")]
    [InlineData("{\"i\":\"many\"}")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("{\"i\":9999999999}")]
    public void One_damaged_entry_costs_only_itself_and_the_next_launch_goes_straight_home(string bad)
    {
        using var app = new AppRun();
        var path = WithParentRecord(app);
        app.Relaunch(); // the record is read and the setup is done: a launch that passes the setup by itself
        Assert.True(app.RunUntil(() => app.AtHome));
        app.E.Shutdown();
        var prefs = Path.Combine(app.DataDir, "prefs.json");
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(prefs))!.AsObject();
        var good = root.Select(p => p.Key).ToList();
        Assert.True(good.Count > 5, string.Join(", ", good));
        root["MarsOldOrNewGlobe"] = System.Text.Json.Nodes.JsonNode.Parse(bad);
        good.Remove("MarsOldOrNewGlobe");
        File.WriteAllText(prefs, root.ToJsonString());

        app.Relaunch();
        foreach (var key in good) Assert.True(app.E.Prefs.HasKey(key), key);
        var warning = Assert.Single(app.E.Log.Warnings, w => w.StartsWith("Preferences", StringComparison.Ordinal));
        Assert.Contains("'MarsOldOrNewGlobe'", warning);
        // Gate, language and login are kept; only the globe edition is asked again.
        Assert.True(app.RunUntil(() => app.AtHome), "the launch did not pass the setup by itself");
        Assert.Equal("parent@example.com", MarsLoginHandler.UserEmail);
        Assert.Empty(app.E.Log.Errors);
        Assert.Single(Directory.GetFiles(app.DataDir, "prefs.json.corrupt-*"));
        Assert.True(File.Exists(path));
    }

    [Theory]
    [InlineData("prefs.json")]
    [InlineData(UserFile)]
    [InlineData("analytics/state.json")]
    [InlineData("analytics/outbox.jsonl")]
    [InlineData("analytics/events.jsonl")]
    public void A_named_pipe_in_place_of_a_file_never_holds_up_the_start(string file)
    {
        if (!OperatingSystem.IsLinux()) return;
        AppRun? app = null;
        var start = new Thread(() =>
        {
            app = new AppRun(seed: dir =>
            {
                var path = Path.Combine(dir, file);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using var mk = Process.Start("mkfifo", path);
                mk.WaitForExit();
            });
            app.RunToHome();
            app.H.RunSeconds(5);
        }) { IsBackground = true };
        start.Start();
        Assert.True(start.Join(TimeSpan.FromSeconds(120)), "the app hung on a named pipe");
        using (app)
        {
            Assert.True(app!.AtHome);
            Assert.Empty(app.E.Log.Errors);
            Assert.InRange(app.E.Log.Warnings.Count(w => w.Contains("named pipe", StringComparison.Ordinal)), 1, 2);
        }
    }

    /// <summary>A set-up app whose user file now holds a logged-in parent; the path of that file.</summary>
    static string WithParentRecord(AppRun app)
    {
        app.RunToHome();
        var path = Path.Combine(app.DataDir, UserFile);
        File.WriteAllBytes(path, ParentRecord);
        return path;
    }

    [Fact]
    public void A_user_record_held_open_is_kept_and_the_parent_stays_logged_in()
    {
        using var app = new AppRun();
        var path = WithParentRecord(app);
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // The record cannot be read this run: the app works from memory and asks again, as for a new parent.
            app.Relaunch();
            app.RunToHome();
            Assert.Contains(app.E.Log.Warnings, w => w.Contains("could not be read", StringComparison.Ordinal));
            Assert.Empty(app.E.Log.Errors);
        }
        Assert.Equal(ParentRecord, File.ReadAllBytes(path));

        app.Relaunch();
        Assert.True(app.RunUntil(() => app.AtHome), "the next launch did not pass the setup at once");
        Assert.Equal("parent@example.com", MarsLoginHandler.UserEmail);
    }

    [Fact]
    public void A_user_record_that_reads_again_at_the_next_save_keeps_its_login()
    {
        using var app = new AppRun();
        var path = WithParentRecord(app);
        var hold = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        app.Relaunch();
        // Held while the record is first read, let go before the guest choice is saved.
        Assert.True(app.RunUntil(() => AccountSteps.Gate != null));
        hold.Dispose();
        app.RunToHome();
        var stored = UserRecordFile.Load(path, out var error);
        Assert.True(stored != null, error);
        Assert.Equal("parent@example.com", stored.Email);
        Assert.Equal("stored-uuid", stored.UUID);
        Assert.True(stored.DidSkipLogin);
    }

    /// <summary>A data folder on a small tmpfs mounted for the test (root), else a path no folder can be made at.</summary>
    sealed class ScratchFolder : IDisposable
    {
        public readonly string Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "mars-fs-" + Guid.NewGuid().ToString("N"));
        public bool Mounted { get; }

        public ScratchFolder(bool readOnly)
        {
            Directory.CreateDirectory(Path);
            Mounted = Run("mount", $"-t tmpfs -o size=64k tmpfs {Path}");
            if (!Mounted)
            {
                // Injected fault: the data folder would have to be made below a file.
                var blocker = System.IO.Path.Combine(Path, "file");
                File.WriteAllText(blocker, "");
                Path = System.IO.Path.Combine(blocker, "data");
                return;
            }
            if (readOnly) Assert.True(Run("mount", $"-o remount,ro {Path}"));
            else
            {
                // Fill the disk, leaving no room for a single block.
                using var fill = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
                var block = new byte[4096];
                try { while (true) fill.Write(block); } catch (IOException) { }
            }
        }

        static bool Run(string file, string args)
        {
            if (!OperatingSystem.IsLinux()) return false;
            try
            {
                using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
                p.WaitForExit(10000);
                return p.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception) { return false; }
        }

        public void Dispose()
        {
            if (Mounted) Run("umount", $"-l {Path}");
            try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_first_run_on_a_read_only_or_full_data_folder_reaches_home_and_keeps_its_settings_in_memory(bool readOnly)
    {
        using var folder = new ScratchFolder(readOnly);
        using var app = new AppRun(dataDir: folder.Path);
        app.RunToHome();
        app.H.RunSeconds(20);
        Assert.True(app.AtHome);
        Assert.True(GameConfig.GameConfigData.IsFirstTimeSetupDone);
        Assert.Equal(1, Prefs.GetInt("AppLaunchFirstTimeSent"));
        Assert.True(MorvantilAnalyticsManager.Client.IsInitialized);
        Assert.NotEmpty(MorvantilAnalyticsManager.History);
        // Said once, not every frame; nothing thrown.
        Assert.Equal(1, app.E.Log.Count("Saving preferences failed"));
        Assert.DoesNotContain(app.E.Log.Errors, e => e.Contains("   at ", StringComparison.Ordinal));
        Assert.True(app.E.Prefs.FailedWrites is > 0 and < 12, $"{app.E.Prefs.FailedWrites} tries");
        Assert.InRange(app.E.Log.Warnings.Count(w => w.StartsWith("Analytics", StringComparison.Ordinal)), 1, 2);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_told_once_in_a_card_that_lets_play_go_on()
    {
        using var folder = new ScratchFolder(readOnly: true);
        using var app = new AppRun(dataDir: folder.Path);
        int cards = 0;
        GameObject? card = null;
        string text = "";
        Assert.True(app.RunUntil(() =>
        {
            AccountSteps.WalkSetupScreens(app.H); // the setup's taps go through the card
            var now = app.H.Find("SaveFailedNotice");
            if (now != null && now != card) { cards++; card = now; }
            if (now != null) text = app.H.Find("SaveFailedText")!.GetComponent<Label>()!.text;
            return app.AtHome;
        }), "the app did not reach the home screen");
        Assert.Equal(1, cards);
        Assert.Equal("Progress can't be saved on this computer right now", text);
        // It goes by itself, the store keeps trying, and the run never shows it again.
        app.H.RunSeconds(SaveFailedNotice.SHOWN_SECONDS + 2);
        Assert.Null(app.H.Find("SaveFailedNotice"));
        Prefs.SetInt("k", 1);
        app.H.RunSeconds(90);
        Assert.Null(app.H.Find("SaveFailedNotice"));
        Assert.True(app.E.Prefs.FailedWrites > 1);
    }
}
