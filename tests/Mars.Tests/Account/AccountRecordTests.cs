using Morvantil.Core;
using Morvantil.Core.Login;
using Morvantil.Core.Parental;
using Platform;
using Platform.Services;
using Quillo.Mars;
using Quillo.Mars.Feedback;
using Quillo.Mars.Login;

namespace Mars.Tests;

/// <summary>The user file, the login record's pending resend, the gate's skip window and the one-instance warnings.</summary>
[Collection("app")]
public sealed class AccountRecordTests : IDisposable
{
    readonly string dataDir = Path.Combine(Path.GetTempPath(), "mars-account-" + Guid.NewGuid().ToString("N"));
    Harness h;

    public AccountRecordTests() => h = Boot();

    Harness Boot()
    {
        var o = MarsApp.DefaultOptions();
        o.DataDir = dataDir;
        o.InternetReachable = false;
        var harness = Harness.Boot(o, MarsApp.Configure);
        return harness;
    }

    void Restart()
    {
        h.Engine.Shutdown();
        h.Dispose();
        h = Boot();
    }

    public void Dispose()
    {
        h.Dispose();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    string UserFile => dataDir + MorvantilLoginManager.USER_FILE_NAME;

    [Fact]
    public void The_user_record_survives_a_restart_and_a_missing_file_is_written_fresh()
    {
        var manager = new MorvantilLoginManager();
        Assert.True(File.Exists(UserFile));
        Assert.Equal(MorvantilAnalyticsManager.GetUUID(), manager.User.UUID);
        manager.User.Email = "café@école.fr";
        manager.User.UUID = manager.User.Email; // one string twice: the file refers back to it
        manager.User.eLoginType = MorvantilLoginType.Teacher;
        manager.User.IsPendingAPICall = true;
        manager.User.IsDebugUser = true;
        manager.SaveUserData();

        var bytes = File.ReadAllBytes(UserFile);
        Assert.Contains("Morvantil.Core.Login.MorvantilUser", System.Text.Encoding.UTF8.GetString(bytes));
        var again = new MorvantilLoginManager().User;
        Assert.Equal(("café@école.fr", "café@école.fr", MorvantilLoginType.Teacher, false, true, true),
            (again.Email, again.UUID, again.eLoginType, again.DidSkipLogin, again.IsPendingAPICall, again.IsDebugUser));
        Assert.Equal("UUID : café@école.fr :: Email : café@école.fr :: IsInitialLogInProcedureDone : True :: LoginType : Teacher :: DidSkipLogin : False", again.ToString());
    }

    public static TheoryData<byte[]> Corrupt => new()
    {
        Array.Empty<byte>(),
        "not a record at all"u8.ToArray(),
        UserRecordFile.Write(new UserRecordData("a@b.co", "id", 0, false, false, false))[..40],
    };

    [Theory]
    [MemberData(nameof(Corrupt))]
    public void A_corrupt_user_file_counts_as_no_user_and_is_replaced(byte[] content)
    {
        File.WriteAllBytes(UserFile, content);
        Assert.False(MarsLoginHandler.IsLoggedIn);
        Assert.Contains(h.Engine.Log.Warnings, w => w.Contains("not a user record", StringComparison.Ordinal));
        Assert.NotNull(UserRecordFile.Load(UserFile, out _));
    }

    [Fact]
    public void A_debug_address_is_stored_without_its_suffix_and_makes_a_debug_user()
    {
        var manager = new MorvantilLoginManager();
        manager.OnProceedClicked("tester@lab.orgqwmpt", MorvantilLoginType.None); // the shipped settings have no suffix
        Assert.Equal("tester@lab.orgqwmpt", manager.User.Email);
        Assert.False(manager.User.IsDebugUser);
        MarsGameConfig.Settings.DebugTesterEmailSuffix = "qwmpt"; // a debug build's own setting
        manager.OnProceedClicked("tester@lab.orgqwmpt", MorvantilLoginType.None);
        Assert.Equal("tester@lab.org", manager.User.Email);
        Assert.True(manager.User.IsDebugUser);
        Assert.Equal(1, Prefs.GetInt(MorvantilLoginManager.DEBUG_ID_LOGIN_PREF_KEY));
        Assert.Equal(true, MorvantilAnalyticsManager.SuperProperties["DebugTester"].Raw);
        manager.OnProceedClicked("plain@lab.org", MorvantilLoginType.None);
        Assert.Equal("plain@lab.org", manager.User.Email);
        Assert.False(manager.User.IsDebugUser);
    }

    [Fact]
    public void A_pending_login_post_is_sent_again_on_the_next_run_and_cleared_on_success()
    {
        File.WriteAllBytes(UserFile, UserRecordFile.Write(new UserRecordData("p@home.net", "old", 1, false, true, false)));
        using var server = new LoopbackApi();
        var api = new GameObject("MarsAPIManager").AddComponent<MarsAPIManager>();
        api.BaseAddress = server.BaseAddress;
        Assert.True(MarsLoginHandler.IsLoggedIn); // first use: the resend starts
        Assert.True(h.RunUntil(() => { Thread.Sleep(3); return !new MorvantilLoginManager().User.IsPendingAPICall; }, 60f));
        var body = Assert.Single(server.Requests).body;
        Assert.Contains("\"email\":\"p@home.net\"", body);
        Assert.Contains($"\"installationId\":\"{MorvantilAnalyticsManager.GetUUID()}\"", body); // today's id, not the record's
        Assert.Contains("\"loginType\":\"Teacher\"", body);
    }

    [Fact]
    public void A_pending_login_post_survives_a_record_that_only_reads_at_the_next_save()
    {
        File.WriteAllBytes(UserFile, UserRecordFile.Write(new UserRecordData("p@home.net", "old", 1, false, true, false)));
        MorvantilLoginManager manager;
        using (new FileStream(UserFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            manager = new MorvantilLoginManager(); // held open: this run starts from a fresh record
        Assert.False(manager.User.IsPendingAPICall);
        manager.SaveUserData(); // the file reads now and joins this run's record
        var stored = UserRecordFile.Load(UserFile, out var error);
        Assert.True(stored != null, error);
        Assert.Equal(("p@home.net", true), (stored.Email, stored.IsPendingAPICall));
    }

    [Fact]
    public void A_skippable_gate_passes_within_five_minutes_of_a_real_solve()
    {
        // The window runs on a monotonic clock: the device's date and time do not enter it.
        var now = TimeSpan.FromHours(3);
        MorvantilParentalManager.MonotonicNow = () => now;
        int solved = 0;
        MorvantilParentalManager Ask(bool skippable)
        {
            var m = new MorvantilParentalManager();
            m.ParentalSolved += () => solved++;
            m.ShowParental(MarsMiscConstants.MARS_PARENTAL_UI_PREFAB_NAME, true, skippable, true);
            return m;
        }

        Assert.True(Ask(true).IsGateShown); // the first gate of a run always shows
        var gate = EngineObject.FindObjectOfType<MarsParentalUIHandler>()!;
        gate.OnSkipClicked(); // a solve
        Assert.Equal(1, solved);

        now += TimeSpan.FromSeconds(300);
        Assert.False(Ask(true).IsGateShown);
        Assert.Equal(2, solved);
        Assert.True(Ask(false).IsGateShown); // never skipped when not skippable

        now += TimeSpan.FromSeconds(1); // the pass at once did not refresh the window
        Assert.True(Ask(true).IsGateShown);
        Assert.Equal(2, solved);
    }

    public static TheoryData<string> Warnings => new()
    {
        "One instance of login is already loaded. Unload that, or let it finish it work before you call me again",
        "One instance of parental is already loaded. Unload that, or let it finish it work before you call me again",
        "One instance of feedback is already loaded. Unload that, or let it finish it work before you call me again",
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public void A_second_screen_from_one_host_is_refused_and_the_first_stays(string warning)
    {
        int Count<T>() where T : class => EngineObject.FindObjectsOfType<Behaviour>().OfType<T>().Count();
        Action twice;
        Func<int> screens;
        if (warning.Contains("login", StringComparison.Ordinal))
        {
            var m = new MorvantilLoginManager();
            twice = () => m.ShowLoginScreen(MarsMiscConstants.MARS_LOGIN_PREFAB_NAME, "", false, MorvantilLoginSource.Settings);
            screens = Count<MarsLoginUIHandler>;
        }
        else if (warning.Contains("parental", StringComparison.Ordinal))
        {
            var m = new MorvantilParentalManager();
            twice = () => m.ShowParental(MarsMiscConstants.MARS_PARENTAL_UI_PREFAB_NAME, true, false, true);
            screens = Count<MarsParentalUIHandler>;
        }
        else
        {
            var m = new MarsFeedbackManager();
            twice = () => m.ShowFeedbackUI(MarsSettingsManager.FEEDBACK_POPUP_PREFAB_NAME, "", true);
            screens = Count<MarsFeedbackUIHandler>;
        }
        twice();
        Assert.DoesNotContain(warning, h.Engine.Log.Warnings);
        twice();
        Assert.Contains(warning, h.Engine.Log.Warnings);
        Assert.Equal(1, screens());
    }
}
