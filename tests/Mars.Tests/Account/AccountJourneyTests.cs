/*
 * Walks the account flows by tapping controls in the headless app: first-run login, guest entry,
 * offline behaviour, help and settings, the parental gate and feedback. Each test drives its own
 * AppRun through the harness H, polls with RunUntil until a screen appears, then checks screen
 * handlers, the stored user record and the analytics history. A first run has a fixed order, gate,
 * language screen, login screen, so the helpers that pass those steps must be called in that
 * order. Tests that start from home use app.RunToHome() instead.
 */
using Morvantil.Core;
using Morvantil.Core.Login;
using Platform;
using Quillo.Mars;
using Quillo.Mars.Feedback;
using Quillo.Mars.Login;

namespace Mars.Tests;

/// <summary>The account screens walked as a parent would, in the whole app booted headless.</summary>
[Collection("app")]
public sealed class AccountJourneyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own app and
    /// Dispose ends it. Handlers and analytics history are static, so these tests must not run side
    /// by side; sharing one collection keeps them sequential.
    /// </summary>
    readonly AppRun app = new();
    public void Dispose() => app.Dispose();

    /// <summary>
    /// Read through app on each use, so code running after app.Relaunch() gets whichever harness
    /// app holds then.
    /// </summary>
    Harness H => app.H;
    /// <summary>
    /// The query is lazy: it filters History again each time it is enumerated, so a call inside a
    /// RunUntil condition sees events recorded since the last poll.
    /// </summary>
    static IEnumerable<TrackedEvent> Events(string name) => MorvantilAnalyticsManager.History.Where(e => e.Name == name);
    /// <summary>
    /// Joined by plain concatenation, so no separator is added between the folder and the file
    /// name.
    /// </summary>
    static string UserFile(AppRun app) => app.DataDir + MorvantilLoginManager.USER_FILE_NAME;

    /// <summary>
    /// Reads the record from disk on each call, so the tests check what the app saved and not what
    /// it holds in memory. A record that can't be loaded fails the test at once with the loader's
    /// error, even inside a RunUntil condition.
    /// </summary>
    MorvantilUser StoredUser()
    {
        var record = Platform.Services.UserRecordFile.Load(UserFile(app), out var error);
        Assert.True(record != null, error);
        return MorvantilUser.FromRecord(record);
    }

    /// <summary>
    /// Gives up after the limit and returns false, so callers wrap it in Assert.True; a bare call
    /// would let a missing screen go unnoticed.
    /// </summary>
    bool RunUntil(Func<bool> condition, float seconds = 20f) => app.RunUntil(condition, seconds);

    /// <summary>The language screen follows the first gate; the login's own gate then passes within its skip window.</summary>
    void PassLanguageScreen()
    {
        Assert.True(RunUntil(() => ContentSteps.LanguageScreen != null));
        ContentSteps.WalkLanguageScreen(H);
    }

    /// <summary>
    /// Takes a fresh run, with the network on, to the login screen. It can't follow a login or a
    /// skip, because the setup gate it waits for is then no longer shown. The offline tests repeat
    /// these steps themselves, as this helper turns the network on.
    /// </summary>
    void ReachLoginScreen()
    {
        app.E.App.InternetOverride = true;
        Assert.True(RunUntil(() => AccountSteps.Gate != null));
        Assert.Equal(MarsMiscConstants.MARS_APP_SETUP_SCENE_NAME, app.E.Scenes.ActiveScene.name);
        Assert.False(AccountSteps.Gate!.m_refCloseButton!.activeSelf); // the setup's gate has no way out
        Assert.False(AccountSteps.Gate.m_refSkipButton!.activeSelf);  // not a debug build
        H.SolveGate(AccountSteps.Gate);
        PassLanguageScreen();
        Assert.True(RunUntil(() => AccountSteps.LoginScreen != null));
        Assert.False(H.Find("BackButton") != null);
    }

    /// <summary>
    /// The tap comes first because Type names no target: the text goes to the field that has the
    /// focus.
    /// </summary>
    void TypeInto(Component root, string field, string text)
    {
        H.TapChild(root, field);
        H.Type(text);
    }

    /// <summary>
    /// Follows one address from the form to the saved record and the SignUp event, and checks that
    /// it stays out of analytics.
    /// </summary>
    [Fact]
    public void A_first_launch_logs_in_through_the_gate_and_the_login_screen()
    {
        ReachLoginScreen();
        var login = AccountSteps.LoginScreen!;
        H.TapChild(login, "DoneButton"); // nothing entered: both errors
        Assert.Equal(MarsLoginUIHandler.LoginState.EnterEmail, login.CurrentState);
        Assert.Equal("Shake", login.m_refEmailAnimator!.GetCurrentAnimatorStateInfo().Name);
        Assert.Equal("Shake", login.m_refTermsAnimator!.GetCurrentAnimatorStateInfo().Name);

        TypeInto(login, "EmailInputField", "parent@home.net");
        // An address alone leaves the button at half opacity, and with both toggles set it is
        // opaque. Half opacity doesn't block taps: the tap on the empty form above still ran the
        // checks and shook both animators.
        Assert.Equal(0.5f, login.m_refDoneButtonBG!.color.a);
        H.TapChild(login, "TermsToggle");
        H.TapChild(login, "ParentToggle");
        Assert.Equal(1f, login.m_refDoneButtonBG.color.a);
        H.TapChild(login, "DoneButton");
        Assert.Equal(MarsLoginUIHandler.LoginState.ConfirmEmail, login.CurrentState);
        Assert.Equal("parent@home.net", login.m_refConfirmationEmailText!.text);
        H.TapChild(login, "ConfirmButton");
        app.RunToHome();

        var user = StoredUser();
        Assert.Equal(("parent@home.net", MorvantilLoginType.Parent, false), (user.Email, user.eLoginType, user.DidSkipLogin));
        Assert.True(MarsLoginHandler.IsLoggedIn);
        var signUp = Assert.Single(Events("SignUp"));
        // Values are matched by position, so the key list below must keep the order of the
        // expected array. Raw values are compared as objects, so did_login must be a bool and not
        // the text "true".
        Assert.Equal(new object?[] { "AppSetup", true, "Parent" },
            new[] { "login_source", "did_login", "user_type" }.Select(k => signUp.Properties[k]?.Raw));
        Assert.Null(signUp.Properties["email"]);
        Assert.False(MorvantilAnalyticsManager.SuperProperties.ContainsKey("Email"));
        // The shipped host is a placeholder: three failed attempts, and the record waits for the next run.
        Assert.True(RunUntil(() => Events("APIFailed").Count() == 3 && StoredUser().IsPendingAPICall));
    }

    /// <summary>
    /// Covers both ways out of the skip confirmation, back and onward, then a second launch on what
    /// the first one stored.
    /// </summary>
    [Fact]
    public void A_guest_skips_once_and_the_next_launch_goes_straight_home()
    {
        ReachLoginScreen();
        var login = AccountSteps.LoginScreen!;
        H.TapChild(login, "ContinueAsGuestButton");
        Assert.Equal(MarsLoginUIHandler.LoginState.SkipConfirmation, login.CurrentState);
        // Going back returns to the address step, so the guest button has to be tapped again
        // before SkipButton can be.
        H.TapChild(login, "GoBackButton");
        Assert.Equal(MarsLoginUIHandler.LoginState.EnterEmail, login.CurrentState);
        H.TapChild(login, "ContinueAsGuestButton");
        H.TapChild(login, "SkipButton");
        app.RunToHome();
        Assert.True(StoredUser().DidSkipLogin);
        var signUp = Assert.Single(Events("SignUp"));
        Assert.Equal(false, signUp.Properties["did_login"]?.Raw);
        Assert.Null(signUp.Properties["email"]);

        app.Relaunch();
        bool sawGate = false;
        // The flag is latched on every poll, because a gate that came and went would be gone by
        // the time home is reached. Checking only at the end would miss it.
        Assert.True(RunUntil(() => { sawGate |= AccountSteps.Gate != null || AccountSteps.LoginScreen != null; return app.AtHome; }));
        Assert.False(sawGate);
        // The first launch recorded one SignUp, counted above, so this also relies on the relaunch
        // starting with an empty history.
        Assert.Empty(Events("SignUp"));
    }

    [Fact]
    public void Offline_the_first_run_reaches_home_as_a_guest_and_only_an_address_waits_for_the_network()
    {
        // No override is set, so the run starts offline. The rest of the test depends on that.
        Assert.False(app.E.App.InternetReachable);
        Assert.True(RunUntil(() => AccountSteps.Gate != null));
        H.SolveGate(AccountSteps.Gate!);
        PassLanguageScreen();
        Assert.True(RunUntil(() => AccountSteps.LoginScreen != null)); // no offline popup in the way
        Assert.Null(InternetNeededPopupHandler.internetNeededPopupUI);

        // Logging in by address says it needs the network, and its popup closes back to the screen.
        var login = AccountSteps.LoginScreen!;
        TypeInto(login, "EmailInputField", "parent@home.net");
        // The terms toggle alone is enough to reach the confirmation step; ParentToggle is left
        // unset here.
        H.TapChild(login, "TermsToggle");
        H.TapChild(login, "DoneButton");
        H.TapChild(login, "ConfirmButton");
        var popup = InternetNeededPopupHandler.internetNeededPopupUI;
        Assert.NotNull(popup);
        Assert.True(popup!.closeBtn!.gameObject.activeSelf);
        H.TapChild(popup, "RetryButton");
        // Long enough for the popup's own periodic checks to run as well as the tapped retry.
        H.RunSeconds(4);
        Assert.NotNull(InternetNeededPopupHandler.internetNeededPopupUI); // still offline: retry and the checks do nothing
        H.TapChild(popup, "CloseButton");
        H.RunFrames(1);
        Assert.Null(InternetNeededPopupHandler.internetNeededPopupUI);
        // Closing the popup keeps the confirmation step, which is why CancelButton must be tapped
        // below before the guest button.
        Assert.Equal(MarsLoginUIHandler.LoginState.ConfirmEmail, login.CurrentState);
        Assert.False(MarsLoginHandler.IsLoggedIn);

        // A guest needs no network: on to the home menu with English.
        H.TapChild(login, "CancelButton");
        H.TapChild(login, "ContinueAsGuestButton");
        H.TapChild(login, "SkipButton");
        Assert.True(RunUntil(() => app.AtHome, 60f));
        Assert.False(app.E.App.InternetReachable);
        Assert.True(StoredUser().DidSkipLogin);
        Assert.Equal(AppLanguages.English, LanguageManager.CurrentLanguage);
    }

    /// <summary>
    /// The address is confirmed while offline, so the popup holds the login back until the override
    /// below brings the network up.
    /// </summary>
    [Fact]
    public void An_address_confirmed_offline_is_logged_in_once_the_network_is_back()
    {
        Assert.True(RunUntil(() => AccountSteps.Gate != null));
        H.SolveGate(AccountSteps.Gate!);
        PassLanguageScreen();
        Assert.True(RunUntil(() => AccountSteps.LoginScreen != null));
        var login = AccountSteps.LoginScreen!;
        TypeInto(login, "EmailInputField", "parent@home.net");
        H.TapChild(login, "TermsToggle");
        H.TapChild(login, "DoneButton");
        H.TapChild(login, "ConfirmButton");
        Assert.NotNull(InternetNeededPopupHandler.internetNeededPopupUI);
        app.E.App.InternetOverride = true;
        Assert.True(RunUntil(() => app.AtHome, 60f)); // found by the popup's next check, no tap
        Assert.Equal("parent@home.net", StoredUser().Email);
    }

    /// <summary>
    /// Opens and closes both panels without an account, and ends by requiring that the whole walk
    /// logged no errors.
    /// </summary>
    [Fact]
    public void Help_and_settings_open_and_close_from_home()
    {
        app.RunToHome();
        app.Press("HelpButton");
        var help = MarsHelpHandler.m_refHelpUI;
        Assert.NotNull(help);
        Assert.Equal((false, true), (help!.m_bSkipParenntal, help.m_bOpenLinksOnClick));
        MarsHelpHandler.ShowHelpUI(false, true); // a second request replaces the first
        H.RunFrames(1);
        Assert.Single(EngineObject.FindObjectsOfType<MarsHelpUI>());
        // The local still points at the replaced screen, so it has to be read again before its
        // CloseButton is tapped.
        help = MarsHelpHandler.m_refHelpUI!;
        H.TapChild(help, "CloseButton");
        H.RunFrames(1);
        Assert.Null(MarsHelpHandler.m_refHelpUI);

        app.Press("SettingsButton");
        var panel = MarsSettingsManager.Instance!.Panel;
        Assert.NotNull(panel);
        H.RunFrames(1);
        Assert.Equal("V1.0.0", panel!.m_refVersionNumber!.text);
        Assert.Equal("The app speaks English", panel.m_currLanguage!.text);
        Assert.True(panel.m_refNotLoggedInHolder!.activeSelf);
        Assert.False(panel.resetPrefsBtn!.gameObject.activeSelf);
        H.TapChild(panel, "BackButton");
        H.RunFrames(1);
        Assert.Null(MarsSettingsManager.Instance.Panel);
        Assert.True(app.AtHome);
        Assert.Empty(app.E.Log.Errors);
    }

    /// <summary>
    /// Opens the gate from the help screen, where it has a close button, unlike the gate of the
    /// first-run setup.
    /// </summary>
    [Fact]
    public void The_gate_refuses_a_wrong_answer_and_a_right_one_opens_the_link()
    {
        app.RunToHome();
        app.Press("HelpButton");
        H.TapChild(MarsHelpHandler.m_refHelpUI!, "EmailButton");
        var gate = AccountSteps.Gate!;
        Assert.True(gate.m_refCloseButton!.activeSelf);
        H.SolveGate(gate, right: false);
        H.RunSeconds(0.7f);
        Assert.NotNull(AccountSteps.Gate);
        Assert.Equal(4, gate.Selected.Count); // selections stay: the adult deselects the wrong one
        // Single also checks the wrong attempt itself: exactly one of the four selected buttons
        // may be wrong, so three are right and one required button is still unselected.
        var wrong = gate.Selected.Single(b => !gate.IsRequired(b));
        Assert.Equal(5f, wrong.m_refSelectedGraphic!.borderWidth, 0.01f); // flashed red ...
        H.RunSeconds(1.5f);
        Assert.Equal(2f, wrong.m_refSelectedGraphic.borderWidth, 0.01f); // ... and settled
        Assert.Empty(app.E.App.OpenedUrls);

        // Swaps the wrong button for the missing one: four selected, three after the first tap,
        // four again after the second, now all required.
        H.TapObject(wrong.gameObject);
        H.TapObject(gate.Buttons.First(b => gate.IsRequired(b) && !b.IsSelected).gameObject);
        H.TapChild(gate, "DoneButton");
        H.RunFrames(1);
        Assert.Null(AccountSteps.Gate);
        Assert.Equal(new[] { GameConfig.SupportEmail }, app.E.App.OpenedUrls);
        Assert.Equal(MarsHelpUI.SORT_ORDER_UNDER_GATE, MarsHelpHandler.m_refHelpUI!.m_refHelpCanvas!.sortingOrder);
    }

    /// <summary>
    /// Only the exact answer opens the gate: a child tapping every number, or too many, too few or the wrong ones,
    /// is refused. The answer is read from what the gate shows (its question and the numbers on its buttons).
    /// </summary>
    [Fact]
    public void The_gate_opens_only_on_exactly_the_numbers_it_asks_for()
    {
        Assert.True(RunUntil(() => AccountSteps.Gate != null));
        var gate = AccountSteps.Gate!;
        var question = RichText.Strip(gate.m_refInstruction!.GetComponentInChildren<Label>()!.text);
        // WantsEven gives true for even, false for odd and null when it can't read the question.
        // Null must stop the test, or the buttons would be sorted by a guess.
        bool even = Platform.ParentalGateSolver.WantsEven(question) ?? throw new InvalidOperationException($"the gate asks nothing: \"{question}\"");
        var shown = gate.Buttons.Where(b => b.gameObject.activeInHierarchy)
            .Select(b => (button: b, number: int.Parse(b.m_refNumberLabel!.text, System.Globalization.CultureInfo.InvariantCulture))).ToList();
        // Reads as (number % 2 == 0) == even. When odd numbers are asked for, even is false: 7
        // gives false == false and is kept, 4 gives true == false and is left out.
        var asked = shown.Where(x => x.number % 2 == 0 == even).Select(x => x.button).ToList();
        var others = shown.Select(x => x.button).Except(asked).ToList();
        // Keeps the cases below meaningful. With two or more asked, one fewer still selects
        // something; with at least as many others, Take can fill a wrong set of the same size.
        Assert.True(asked.Count >= 2 && others.Count >= asked.Count);

        var refused = new (string taps, List<MarsParentalNumerUIItem> picks)[]
        {
            ("every number", shown.Select(x => x.button).ToList()),
            ("the asked ones and one more", [.. asked, others[0]]),
            ("one fewer than asked", asked.Skip(1).ToList()),
            ("as many as asked, all wrong", others.Take(asked.Count).ToList()),
        };
        foreach (var (taps, picks) in refused)
        {
            // A tap toggles a button, so leftovers must be cleared first or a repeated pick would
            // be switched off. ToList copies the selection because the taps change it during the
            // loop.
            foreach (var b in gate.Selected.ToList()) H.TapObject(b.gameObject); // clear the last try
            foreach (var b in picks) H.TapObject(b.gameObject);
            H.TapChild(gate, "DoneButton");
            H.RunFrames(2);
            // Checks two signs of opening, the gate disappearing and the "All clicked" log entry,
            // and names the set of taps that got through.
            Assert.True(AccountSteps.Gate != null && !app.E.Log.Contains("All clicked"), $"the gate opened on {taps}");
        }

        foreach (var b in gate.Selected.ToList()) H.TapObject(b.gameObject);
        foreach (var b in asked) H.TapObject(b.gameObject);
        H.TapChild(gate, "DoneButton");
        H.RunFrames(2);
        Assert.Null(AccountSteps.Gate);
    }

    /// <summary>
    /// Takes feedback through local validation, a send that fails after three tries, and a second
    /// send that succeeds.
    /// </summary>
    [Fact]
    public void Feedback_goes_behind_the_gate_and_is_posted()
    {
        app.RunToHome();
        // Scripts three refusals, one for each try of the first submit. The fourth request, from
        // the second submit, is past the list and is expected to succeed.
        using var server = new LoopbackApi(500, 500, 500);
        MarsAPIManager.Instance!.BaseAddress = server.BaseAddress;
        app.E.App.InternetOverride = true;
        app.Press("SettingsButton");
        app.Press("FeedbackButton");
        H.SolveGate(AccountSteps.Gate!);
        H.RunFrames(1);
        var popup = EngineObject.FindObjectOfType<MarsFeedbackUIHandler>()!;
        Assert.False(popup.m_refEmailInputField!.readOnly); // a guest types an address

        TypeInto(popup, "FeedbackInputField", "   ");
        TypeInto(popup, "EmailInputField", "not-an-address");
        H.TapChild(popup, "SubmitButton");
        // Both fields are marked at once, but the single text line shows the feedback error. Three
        // spaces count as empty.
        Assert.True(popup.m_refErrorHolder!.activeSelf);
        Assert.True(popup.m_refEmailErrorBorder!.activeSelf && popup.m_refFeedbackErrorBorder!.activeSelf);
        Assert.Equal("Feedback cannot be empty", popup.m_refErrorText!.text);

        // Assigned directly so that the new text replaces the rejected entries.
        popup.m_refFeedbackInputField!.text = "We love the rover!";
        popup.m_refEmailInputField.text = "teacher@school.org";
        H.TapChild(popup, "SubmitButton");
        H.RunFrames(1);
        var feedback = Assert.Single(Events("Feedback"));
        // The event carries the length, 18 here, and whether an address was given, not the text of
        // either. It is recorded while the button still says "Sending…", before the server's
        // answer is known.
        Assert.Equal(("We love the rover!".Length, true), (feedback.Properties["feedback_length"]?.Raw, feedback.Properties["has_email"]?.Raw));
        Assert.Equal("Sending…", Helper.FindDeepChild(popup.transform, "SubmitButton")!.GetComponentInChildren<Label>()!.text);
        // The server refuses all three tries: the popup says so and keeps the words, one failure is recorded, and
        // what the parent wrote reaches the web API only, never analytics.
        Assert.True(RunUntil(() => { Thread.Sleep(3); return popup.m_refErrorHolder.activeSelf; }), "the failure was not shown");
        Assert.Equal("It didn't send. Check the internet and try again.", popup.m_refErrorText.text);
        Assert.Equal("Try again", Helper.FindDeepChild(popup.transform, "SubmitButton")!.GetComponentInChildren<Label>()!.text);
        Assert.Equal("We love the rover!", popup.m_refFeedbackInputField.text);
        var failed = Assert.Single(Events("APIFailed"));
        Assert.Equal((3, 500), (failed.Properties["attempts"]?.Raw, failed.Properties["status_code"]?.Raw));
        Assert.Equal(3, server.Requests.Count);
        Assert.All(server.Requests, r => Assert.Contains("\"feedback\":\"We love the rover!\"", r.body));
        // Collects every property value of every event along with the super properties, so a leak
        // under any key would be found.
        var sent = MorvantilAnalyticsManager.History.SelectMany(e => e.Properties.Entries.Select(p => p.Value)).Concat(MorvantilAnalyticsManager.SuperProperties.Values)
            .Select(v => v.ToString()).ToList();
        Assert.DoesNotContain(sent, v => v.Contains("teacher@school.org", StringComparison.Ordinal) || v.Contains("rover!", StringComparison.Ordinal));

        // Try again (no second gate): the server takes it, and the popup closes.
        H.TapChild(popup, "SubmitButton");
        Assert.Null(AccountSteps.Gate);
        // Frames run on a virtual clock while the request takes real time. The short sleep in each
        // poll lets the loopback server answer before the limit is used up.
        Assert.True(RunUntil(() => { Thread.Sleep(3); return EngineObject.FindObjectOfType<MarsFeedbackUIHandler>() == null; }), "the sent feedback did not close");
        // Three refused tries and one accepted make four; a fifth would mean the app sent again
        // after success.
        Assert.Equal(4, server.Requests.Count);
        Assert.Single(Events("APIFailed"));
        Assert.NotNull(MarsSettingsManager.Instance!.Panel); // back on the settings panel
    }
}
