/*
 * Plants oversized broken records for a tower, the rover and the tutorial, starts the surface on
 * them, and checks how long the resulting log lines are and at which level they stand.
 */
using Platform;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission.Surface;

/// <summary>A huge damaged record makes a short log line: a prefix and the length, never the whole value.</summary>
[Collection("app")]
public sealed class HugeRecordLogTests
{
    [Fact]
    public void Huge_damaged_surface_records_are_quoted_short_and_the_tutorial_set_up_is_not_a_warning()
    {
        // The object is never closed, so it cannot parse. Its length is 16 + 1,000,000 characters,
        // the number the log line must quote.
        string huge = "{\"currentState\":" + new string('7', 1_000_000);
        string[] keys = { MissionMarsPrefHandler.Tower_01_PrefKey, MissionMarsPrefHandler.RoverPrefKey, MissionMarsPrefHandler.TutorialStatePrefKey };
        using var s = new SurfaceStage(MarsGameState.MARS_ONBOARDING, () => { foreach (var k in keys) Prefs.SetString(k, huge); });
        s.H.RunFrames(5);
        var afresh = s.E.Log.Warnings.Where(w => w.Contains("starting afresh", StringComparison.Ordinal)).ToList();
        // One warning per planted key is the least; other records may add theirs.
        Assert.True(afresh.Count >= keys.Length, string.Join("\n", afresh));
        Assert.All(afresh, w => Assert.Contains($"… ({huge.Length} chars)", w));
        // The failure text is itself quoted short, so a failing run does not print the million
        // characters.
        Assert.All(s.E.Log.Entries, e => Assert.True(e.Message.Length < 1000, LogText.Quote(e.Message)));
        Assert.Contains(s.E.Log.Entries, e => e.Level == LogLevel.Info && e.Message.StartsWith("Setting up tutorial", StringComparison.Ordinal));
        Assert.DoesNotContain(s.E.Log.Warnings, w => w.StartsWith("Setting up tutorial", StringComparison.Ordinal));
    }
}
