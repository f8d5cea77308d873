using System.Diagnostics;
using System.Numerics;
using Morvantil.Core.Parental;
using Platform;
using Quillo.Mars;
using Quillo.Mars.TourMode;
using Xunit.Abstractions;

namespace Mars.Tests;

[Collection("app")]
public sealed class ScriptWalkTests(ITestOutputHelper output)
{
    static string ScriptPath(string name) => Path.Combine(AppContext.BaseDirectory, "scripts", name);

    static ScriptResult Run(Harness h, string script, StringWriter? log = null) =>
        new ScriptRunner(h, "t.txt", log).Run(ScriptParser.Parse(script, "t.txt"));

    [Theory]
    [InlineData(1280, 720, "walk-home-menu.txt")]
    [InlineData(1280, 576, "walk-home-menu.txt")]
    [InlineData(1024, 768, "walk-home-menu.txt")]
    [InlineData(1280, 720, "every-mode.txt")]
    public void The_first_run_walk_reaches_the_home_menu_from_an_empty_data_folder_and_a_walk_from_there_follows(int width, int height, string then)
    {
        using var app = new AppRun(width: width, height: height);
        app.E.App.InternetOverride = true; // online, as on a desktop: the content host is the local folder
        var log = new StringWriter();
        var result = ScriptRunner.RunFile(app.H, ScriptPath("first-run.txt"), log);
        Assert.True(result.Success, result.Message + "\n" + log);
        Assert.True(app.AtHome);
        Assert.Contains("gate: chose", log.ToString());
        Assert.Empty(app.E.Log.Warnings); // the local host answers within the frame: no time-outs on a plain first run
        result = ScriptRunner.RunFile(app.H, ScriptPath(then));
        Assert.True(result.Success, result.Message);
        Assert.True(result.QuitRequested);
        Assert.Empty(app.E.Log.Errors);
    }

    /// <summary>
    /// Headless, the walk takes virtual time only: it runs many times faster than its virtual time (nothing sleeps),
    /// and walked again with every frame slowed by a real pause the sync bar fills on the same frame (nothing waits
    /// on the wall clock), so a script needs no sleeps.
    /// </summary>
    [Fact]
    public void A_headless_first_run_in_Danish_downloads_its_bundle_and_switches_with_no_sleeps()
    {
        int Walk(int pauseMs)
        {
            using var app = new AppRun();
            app.E.App.InternetOverride = true;
            int full = -1;
            app.H.FrameDriver = () =>
            {
                Thread.Sleep(pauseMs);
                app.E.Frame(app.H.FrameLength);
                // The bundle is in once the bar reaches the settling wait's stretch (the wait's length is drawn at random).
                if (full < 0 && QuilloMarsSyncHandler.quilloMarsSyncUI?.progressImageBar?.fillAmount >= AssetBundleManager.LocalUnpackStretch) full = app.E.Clock.FrameCount;
            };
            var sw = Stopwatch.StartNew();
            var result = Run(app.H, """
                until DoneButton 30
                gate
                until LanguageDoneButton 10
                tap LanguageButton_Danish
                tap LanguageDoneButton
                try gate
                until ContinueAsGuestButton 20
                tap ContinueAsGuestButton
                tap SkipButton
                until SyncContinueButton 30
                tap SyncContinueButton
                until SkipButton 60
                tap SkipButton
                until ExploreButton 60
                """);
            Assert.True(result.Success, result.Message);
            Assert.Equal(AppLanguages.Danish, LanguageManager.CurrentLanguage);
            Assert.Equal(AppLanguages.Danish, GameConfig.GameConfigData.CurrentLanguage);
            Assert.DoesNotContain(app.E.Log.Warnings, w => w.Contains("Failed to download") || w.Contains("timed out") || w.Contains("aborted"));
            Assert.True(full > 0, "the bundle never came in");
            output.WriteLine($"first run in Danish, {pauseMs} ms pauses: bundle in on frame {full}; {sw.Elapsed.TotalMilliseconds:F0} ms wall, {app.E.Clock.Time:F1} s virtual");
            if (pauseMs == 0) Assert.True(sw.Elapsed.TotalSeconds < app.E.Clock.Time / 2, $"a headless walk of {app.E.Clock.Time:F0} s took {sw.Elapsed.TotalSeconds:F0} s");
            return full;
        }
        Assert.Equal(Walk(0), Walk(2));
    }

    [Theory]
    [InlineData(1280, 720, "ParentalGatePhone")]
    [InlineData(1024, 768, "ParentalGateTablet")]
    public void The_gate_step_answers_the_gate_in_every_language_from_what_it_shows(int width, int height, string template)
    {
        using var app = new AppRun(width: width, height: height);
        app.RunToHome();
        Assert.Contains("no parental gate is up", Run(app.H, "gate").Message);

        // After a wrong try the numbers stay marked: the step clears the wrong one, as the grown-up would.
        var first = new MorvantilParentalManager();
        bool firstSolved = false;
        first.ParentalSolved += () => firstSolved = true;
        first.ShowParental(MarsMiscConstants.MARS_PARENTAL_UI_PREFAB_NAME, showCloseButton: true, isSkipable: false, showBG: true);
        app.H.RunFrames(2);
        app.H.SolveGate(AccountSteps.Gate!, right: false);
        app.H.RunSeconds(2);
        Assert.False(firstSolved);
        var wrong = AccountSteps.Gate!.Selected.Single(b => !AccountSteps.Gate.IsRequired(b)).Number;
        var retry = new StringWriter();
        Assert.True(Run(app.H, "gate", retry).Success, retry.ToString());
        Assert.True(firstSolved);
        Assert.Contains($"(cleared {wrong}, marked before)", retry.ToString());
        app.H.RunFrames(2);
        foreach (var language in Enum.GetValues<AppLanguages>())
        {
            LanguageManager.CurrentLanguage = language;
            LanguageManager.UpdateUIContent(language);
            var gate = new MorvantilParentalManager();
            bool solved = false;
            gate.ParentalSolved += () => solved = true;
            gate.ShowParental(MarsMiscConstants.MARS_PARENTAL_UI_PREFAB_NAME, showCloseButton: true, isSkipable: false, showBG: true);
            app.H.RunFrames(2);
            Assert.NotNull(app.H.Find(template + "/DoneButton"));
            var log = new StringWriter();
            var result = Run(app.H, $"expect-text {template}/Instruction {LanguageManager.GetUIContentFromKey("parental_instruction")}\ngate", log);
            Assert.True(result.Success, $"{language}: {result.Message}");
            Assert.True(solved, $"{language}: {log}");
            Assert.Contains("(the even numbers)", log.ToString());
            app.H.RunFrames(2);
            Assert.Null(AccountSteps.Gate);
        }
    }

    [Fact]
    public void Script_gestures_move_the_tour_globe_as_the_mouse_does()
    {
        MarsTourUIManager.playedMarsTourIntroVO = MarsTourUIManager.playedMarsTourRotateTutorial = false;
        MarsTourUIManager.playedMarsTourZoomTutorial = MarsTourUIManager.playedMarsTourTapOnLandformVO = false;
        MarsTourManager.Instance = null;
        MarsTourUIManager.Instance = null;
        using var app = new AppRun();
        app.RunToHome();
        Assert.True(Run(app.H, "tap TourButton\nuntil TapMarker_VallesMarineris 60").Success);
        var globe = MarsTourUIManager.Instance!.marsTourGlobeModelManager!.transform;
        var cam = MarsTourUIManager.Instance!.marsTourGlobeModelManager!.cameraMovement!;

        // The same drag twice: by the mouse as the window reports it, then by the script step (y down, from the top-left).
        var before = globe.rotation;
        var mouse = app.E.Input;
        for (int i = 0; i <= 10; i++)
        {
            var p = new Vector2(700 + 20 * i, 300);
            mouse.Inject(r => { r.Pointers[0] = p; r.MousePosition = p; });
            app.H.Step();
        }
        mouse.Inject(r => r.Pointers.Remove(0));
        app.H.RunSeconds(2);
        float byMouse = Vec.Angle(before, globe.rotation);
        before = globe.rotation;
        Assert.True(Run(app.H, "drag 700,420 200 0 0.33\nwait 2").Success);
        float byScript = Vec.Angle(before, globe.rotation);
        output.WriteLine($"drag turns the globe {byMouse:F1}° by mouse, {byScript:F1}° by script");
        Assert.True(byMouse > 5f);
        Assert.InRange(byScript, byMouse * 0.8f, byMouse * 1.25f);

        Assert.True(Run(app.H, "wheel 640,360 3").Success);
        float zoomed = cam.m_fCurrentZoomValue;
        Assert.True(zoomed < 1f);
        Assert.True(Run(app.H, "pinch 640,360 2").Success);
        Assert.True(cam.m_fCurrentZoomValue < zoomed, "a spreading pinch zooms in further");
        before = globe.rotation;
        Assert.True(Run(app.H, "twist 640,360 45").Success);
        Assert.True(Vec.Angle(before, globe.rotation) > 5f, "a two-finger twist turns the globe");
        before = globe.rotation;
        Assert.True(Run(app.H, "swipe 500,360 300 0").Success);
        app.H.RunSeconds(1);
        Assert.True(Vec.Angle(before, globe.rotation) > 5f, "a swipe spins the globe on");
    }

    [Fact]
    public void A_headless_boot_reaches_the_home_screen_quickly()
    {
        // Warm the code paths once, then time a fresh first launch to the home menu.
        using (var warm = new AppRun()) warm.RunToHome();
        var sw = Stopwatch.StartNew();
        using var app = new AppRun();
        app.RunToHome();
        sw.Stop();
        output.WriteLine($"headless boot to home: {sw.Elapsed.TotalMilliseconds:F0} ms wall, {app.E.Clock.Time:F2} s virtual, {app.E.Clock.FrameCount} frames");
        Assert.True(sw.Elapsed.TotalSeconds < 1.5, $"boot took {sw.Elapsed.TotalSeconds:F2} s");
    }
}
