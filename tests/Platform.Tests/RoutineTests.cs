using System.Collections;
using Platform;

namespace Platform.Tests;

[Collection("engine")]
public class RoutineTests : EngineTest
{
    sealed class Host : Behaviour { }

    Host NewHost(string name = "host") => new GameObject(name).AddComponent<Host>();

    static IEnumerator Steps(List<string> log, object? wait, string tag = "x")
    {
        log.Add(tag + ":before");
        yield return wait;
        log.Add(tag + ":after");
    }

    [Fact]
    public void Runs_synchronously_up_to_first_wait()
    {
        var log = new List<string>();
        var h = NewHost().StartRoutine(Steps(log, null));
        Assert.Equal(new[] { "x:before" }, log);
        Assert.False(h.IsDone);
        H.RunFrames(1);
        Assert.Equal(new[] { "x:before", "x:after" }, log);
        Assert.True(h.IsDone);
    }

    public static TheoryData<string, float, float, bool> TimeCases => new()
    {
        // wait kind, time scale, seconds run, expected resumed
        { "game", 1f, 0.9f, false },
        { "game", 1f, 1.1f, true },
        { "game", 0f, 5f, false },
        { "real", 0f, 1.1f, true },
        { "real", 0.5f, 0.9f, false },
        { "game", 2f, 0.6f, true },
    };

    [Theory, MemberData(nameof(TimeCases))]
    public void Second_waits_follow_their_clock(string kind, float scale, float run, bool resumed)
    {
        var log = new List<string>();
        E.Clock.TimeScale = scale;
        NewHost().StartRoutine(Steps(log, kind == "game" ? Wait.Seconds(1f) : Wait.RealSeconds(1f)));
        H.RunSeconds(run);
        Assert.Equal(resumed, log.Contains("x:after"));
    }

    [Fact]
    public void Until_and_while_check_each_frame()
    {
        var log = new List<string>();
        bool flag = false;
        var host = NewHost();
        host.StartRoutine(Steps(log, Wait.Until(() => flag), "until"));
        host.StartRoutine(Steps(log, Wait.While(() => !flag), "while"));
        H.RunFrames(3);
        Assert.DoesNotContain("until:after", log);
        Assert.DoesNotContain("while:after", log);
        flag = true;
        H.RunFrames(1);
        Assert.Contains("until:after", log);
        Assert.Contains("while:after", log);
    }

    [Fact]
    public void Nested_enumerator_runs_inline_and_parent_resumes_when_it_ends()
    {
        var log = new List<string>();
        IEnumerator Parent()
        {
            log.Add("p1");
            yield return Steps(log, null, "child");
            log.Add("p2");
        }
        NewHost().StartRoutine(Parent());
        Assert.Equal(new[] { "p1", "child:before" }, log);
        H.RunFrames(1);
        Assert.Equal(new[] { "p1", "child:before", "child:after", "p2" }, log);
    }

    [Fact]
    public void Waiting_on_a_handle_and_on_all()
    {
        var log = new List<string>();
        var host = NewHost();
        var slow = host.StartRoutine(Steps(log, Wait.Seconds(0.5f), "slow"));
        IEnumerator Waiter()
        {
            yield return slow;
            log.Add("after-handle");
            yield return Wait.All(Wait.Seconds(0.2f), Steps(log, Wait.Seconds(0.4f), "inner"));
            log.Add("after-all");
        }
        host.StartRoutine(Waiter());
        H.RunSeconds(0.6f);
        Assert.Contains("after-handle", log);
        Assert.DoesNotContain("after-all", log);
        H.RunSeconds(0.5f);
        Assert.Equal("after-all", log[^1]);
        Assert.True(log.IndexOf("inner:after") < log.IndexOf("after-all"));
    }

    [Fact]
    public void Stops_by_handle_on_destroy_and_on_deactivation_but_not_on_disable()
    {
        var log = new List<string>();
        var a = NewHost("a"); var b = NewHost("b"); var c = NewHost("c"); var d = NewHost("d");
        var ha = a.StartRoutine(Steps(log, null, "a"));
        b.StartRoutine(Steps(log, null, "b"));
        c.StartRoutine(Steps(log, null, "c"));
        d.StartRoutine(Steps(log, null, "d"));
        a.StopRoutine(ha);
        EngineObject.DestroyImmediate(b.gameObject);
        c.gameObject.SetActive(false);
        d.enabled = false;
        H.RunFrames(2);
        Assert.Equal(new[] { "a:before", "b:before", "c:before", "d:before", "d:after" }, log);
        Assert.True(ha.IsDone);
    }

    [Fact]
    public void Exception_inside_routine_ends_it_with_an_error()
    {
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("kaput"); }
        var h = NewHost().StartRoutine(Bad());
        H.RunFrames(2);
        Assert.True(h.IsDone);
        Assert.Contains(E.Log.Errors, e => e.Contains("kaput"));
    }

    [Fact]
    public void Routine_on_inactive_object_does_not_start()
    {
        var host = NewHost();
        host.gameObject.SetActive(false);
        var log = new List<string>();
        var h = host.StartRoutine(Steps(log, null));
        Assert.Empty(log);
        Assert.True(h.IsDone);
    }
}
