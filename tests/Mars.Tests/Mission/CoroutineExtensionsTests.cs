/*
 * Checks that WaitAll starts its routines together and resumes its caller after the slowest, by
 * logging tags while the stage runs simulated time.
 */
using System.Collections;
using Platform;
using Quillo.Mars.Mission;

namespace Mars.Tests.Mission;

[Collection("app")]
public sealed class CoroutineExtensionsTests
{
    sealed class Host : Behaviour { }

    [Fact]
    public void WaitAll_runs_its_routines_side_by_side_and_ends_with_the_longest()
    {
        using var s = new MissionStage();
        var host = new GameObject("Host").AddComponent<Host>();
        var log = new List<string>();
        IEnumerator After(float seconds, string tag) { yield return Wait.Seconds(seconds); log.Add(tag); }
        IEnumerator Caller() { yield return host.WaitAll(After(1f, "long"), After(0.5f, "short")); log.Add("done"); }

        host.StartRoutine(Caller());
        s.H.RunSeconds(0.75f);
        Assert.Equal("short", string.Join(" ", log)); // both started at once, not one after the other
        // This makes 1.25 s in all: past the long wait of 1 s, but short of the 1.5 s that the two
        // would need in sequence.
        s.H.RunSeconds(0.5f);
        Assert.Equal("short long done", string.Join(" ", log));
    }
}
