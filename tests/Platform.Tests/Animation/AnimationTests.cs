using System.Numerics;
using Platform;

namespace Platform.Tests;

[Collection("engine")]
public class AnimationTests : EngineTest
{
    [Fact]
    public void Move_tween_reaches_target_then_calls_back_once_and_stands_still_at_time_scale_zero()
    {
        var go = new GameObject("t");
        int done = 0;
        Tween.Move(go.transform, new Vector3(10, 0, 0), 1f).SetEase(Ease.InOutQuad).OnComplete(() => done++);
        H.RunSeconds(0.5f);
        Assert.InRange(go.transform.position.X, 4f, 6f);
        E.Clock.TimeScale = 0;
        H.RunSeconds(2f);
        Assert.InRange(go.transform.position.X, 4f, 6f);
        E.Clock.TimeScale = 1;
        H.RunSeconds(0.6f);
        Assert.Equal(new Vector3(10, 0, 0), go.transform.position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Tween_of_a_destroyed_object_ends_quietly_and_cancel_can_complete()
    {
        var go = new GameObject("t");
        Tween.Scale(go.transform, Vector3.Zero, 1f);
        EngineObject.DestroyImmediate(go);
        H.RunFrames(3);
        Assert.Empty(E.Log.Errors);
        float v = 0; bool completed = false;
        var target = new object();
        Tween.Value(0, 5, 10, x => v = x, target).OnComplete(() => completed = true);
        H.RunFrames(1);
        Tween.Cancel(target, complete: true);
        Assert.Equal(5, v);
        Assert.True(completed);
        Assert.False(Tween.IsTweening(target));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    public void Linear_curve_evaluates_and_clamps(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 1, 1).Evaluate(t), 4);

    [Fact]
    public void Animator_trigger_moves_state_and_exit_time_returns()
    {
        var go = new GameObject("a");
        var anim = go.AddComponent<Animator>();
        anim.controller = new AnimatorController()
            .State("idle", 1f, loop: true)
            .State("entry", 0.5f)
            .OnTrigger(null, "entry", "entry")
            .Then("entry", "idle");
        H.RunFrames(1);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        anim.SetTrigger("entry");
        var info = anim.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("entry"));
        Assert.Equal(0.5f, info.length);
        H.RunSeconds(0.6f);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }
}
