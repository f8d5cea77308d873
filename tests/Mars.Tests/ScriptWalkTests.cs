using System.Diagnostics;
using Platform;
using Quillo.Mars;
using Xunit.Abstractions;

namespace Mars.Tests;

[Collection("app")]
public sealed class ScriptWalkTests(ITestOutputHelper output)
{
    [Fact]
    public void The_home_menu_walk_script_passes_headless()
    {
        using var app = new AppRun();
        app.RunToHome(); // the first-run gate and login are walked in code
        var result = ScriptRunner.RunFile(app.H, Path.Combine(AppContext.BaseDirectory, "scripts", "walk-home-menu.txt"));
        Assert.True(result.Success, result.Message);
        Assert.True(result.QuitRequested);
        Assert.Empty(app.E.Log.Errors);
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
