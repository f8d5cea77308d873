using System.Numerics;

namespace Platform;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, OutBack, OutBounce, InOutSine }

/// <summary>One running tween. Chain settings after creating it: <c>Tween.Move(t, p, 1).SetEase(Ease.OutQuad).OnComplete(...)</c>.</summary>
public sealed class TweenHandle
{
    internal readonly Action<float> apply;
    internal readonly float duration;
    internal readonly object? target;
    internal float elapsed, delay;
    internal Ease ease = Ease.Linear;
    internal bool unscaled, pingPong, started;
    internal int loops = 1; // -1 forever
    internal int completedLoops;
    internal Action? onComplete, onStart;
    internal Func<bool>? alive;

    internal TweenHandle(object? target, float duration, Action<float> apply) { this.target = target; this.duration = Math.Max(0f, duration); this.apply = apply; }

    public bool IsDone { get; internal set; }
    public TweenHandle SetEase(Ease e) { ease = e; return this; }
    public TweenHandle SetDelay(float seconds) { delay = seconds; return this; }
    public TweenHandle SetUnscaled(bool value = true) { unscaled = value; return this; }
    public TweenHandle SetLoops(int count, bool pingPong = false) { loops = count; this.pingPong = pingPong; return this; }
    public TweenHandle OnComplete(Action a) { onComplete += a; return this; }
    public TweenHandle OnStart(Action a) { onStart += a; return this; }
    public void Cancel() => IsDone = true;
}

/// <summary>Move, scale, rotate, fade and value tweens stepped once a frame after Update, in game time unless set unscaled.</summary>
public sealed class TweenSystem : IEngineSystem
{
    readonly List<TweenHandle> running = new();
    public int Order => 10;
    public int Count => running.Count;

    public static TweenSystem Get(Engine e)
    {
        var s = e.GetSystem<TweenSystem>();
        if (s == null) { s = new TweenSystem(); e.AddSystem(s); }
        return s;
    }

    internal TweenHandle Add(TweenHandle h) { running.Add(h); return h; }

    public void Cancel(object target, bool complete = false)
    {
        foreach (var h in running)
            if (!h.IsDone && ReferenceEquals(h.target, target))
            {
                if (complete) { h.apply(Tween.Evaluate(h.ease, 1f)); h.onComplete?.Invoke(); }
                h.IsDone = true;
            }
    }

    public bool IsTweening(object target) => running.Any(h => !h.IsDone && ReferenceEquals(h.target, target));

    void IEngineSystem.Update()
    {
        var clock = Engine.Current.Clock;
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var h = running[i];
            if (h.IsDone) continue;
            if (h.alive != null && !h.alive()) { h.IsDone = true; continue; }
            float dt = h.unscaled ? clock.UnscaledDeltaTime : clock.DeltaTime;
            if (h.delay > 0f) { h.delay -= dt; if (h.delay > 0f) continue; dt = -h.delay; h.delay = 0f; }
            if (!h.started) { h.started = true; h.onStart?.Invoke(); }
            h.elapsed += dt;
            float t = h.duration <= 0f ? 1f : Math.Min(1f, h.elapsed / h.duration);
            bool reverse = h.pingPong && h.loops != 1 && (h.completedLoops % 2 == 1);
            try { h.apply(Tween.Evaluate(h.ease, reverse ? 1f - t : t)); }
            catch (Exception ex) { Log.Exception(ex, "Tween"); h.IsDone = true; continue; }
            if (t < 1f) continue;
            h.completedLoops++;
            if (h.loops < 0 || h.completedLoops < h.loops) { h.elapsed = 0f; continue; }
            h.IsDone = true;
            try { h.onComplete?.Invoke(); } catch (Exception ex) { Log.Exception(ex, "Tween completion"); }
        }
        running.RemoveAll(h => h.IsDone);
    }
}

public static class Tween
{
    static TweenSystem S => TweenSystem.Get(Engine.Current);

    /// <summary>A value from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="set"/> each frame.</summary>
    public static TweenHandle Value(float from, float to, float duration, Action<float> set, object? target = null) =>
        S.Add(new TweenHandle(target, duration, t => set(from + (to - from) * t)));

    public static TweenHandle Value(Vector3 from, Vector3 to, float duration, Action<Vector3> set, object? target = null) =>
        S.Add(new TweenHandle(target, duration, t => set(from + (to - from) * t)));

    /// <summary>Moves a transform's position (world, or local when <paramref name="local"/>) to the target.</summary>
    public static TweenHandle Move(Transform tr, Vector3 to, float duration, bool local = false)
    {
        Vector3 from = default; bool captured = false;
        var h = new TweenHandle(tr, duration, t =>
        {
            if (!captured) { from = local ? tr.localPosition : tr.position; captured = true; }
            var p = from + (to - from) * t;
            if (local) tr.localPosition = p; else tr.position = p;
        }) { alive = () => tr };
        return S.Add(h);
    }

    public static TweenHandle Scale(Transform tr, Vector3 to, float duration)
    {
        Vector3 from = default; bool captured = false;
        return S.Add(new TweenHandle(tr, duration, t =>
        {
            if (!captured) { from = tr.localScale; captured = true; }
            tr.localScale = from + (to - from) * t;
        }) { alive = () => tr });
    }

    public static TweenHandle Rotate(Transform tr, Quaternion to, float duration, bool local = true)
    {
        Quaternion from = default; bool captured = false;
        return S.Add(new TweenHandle(tr, duration, t =>
        {
            if (!captured) { from = local ? tr.localRotation : tr.rotation; captured = true; }
            var q = Quaternion.Slerp(from, to, t);
            if (local) tr.localRotation = q; else tr.rotation = q;
        }) { alive = () => tr });
    }

    /// <summary>Fades through a getter and setter of alpha (a canvas group, an image, a material colour).</summary>
    public static TweenHandle Fade(Func<float> get, Action<float> set, float to, float duration, object? target = null)
    {
        float from = 0; bool captured = false;
        return S.Add(new TweenHandle(target, duration, t =>
        {
            if (!captured) { from = get(); captured = true; }
            set(from + (to - from) * t);
        }));
    }

    public static TweenHandle Delay(float seconds, Action then) => S.Add(new TweenHandle(null, seconds, _ => { })).OnComplete(then);

    public static void Cancel(object target, bool complete = false) => S.Cancel(target, complete);
    public static bool IsTweening(object target) => S.IsTweening(target);

    public static float Evaluate(Ease e, float t)
    {
        t = Mathf.Clamp01(t);
        switch (e)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.OutBack: { const float c1 = 1.70158f, c3 = c1 + 1; return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2); }
            case Ease.OutBounce:
                {
                    const float n1 = 7.5625f, d1 = 2.75f;
                    if (t < 1 / d1) return n1 * t * t;
                    if (t < 2 / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
                    if (t < 2.5 / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
                    t -= 2.625f / d1; return n1 * t * t + 0.984375f;
                }
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            default: return t;
        }
    }
}
