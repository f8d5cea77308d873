namespace Platform;

public readonly record struct Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f);

/// <summary>A curve of keyframes evaluated with cubic Hermite segments; clamped outside its keys.</summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> keys;

    public AnimationCurve(params Keyframe[] keys) { this.keys = keys.OrderBy(k => k.time).ToList(); }

    public IReadOnlyList<Keyframe> Keys => keys;
    public int length => keys.Count;

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float s = t1 == t0 ? 0 : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, s, s), new Keyframe(t1, v1, s, s));
    }

    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Constant(float t0, float t1, float v) => new(new Keyframe(t0, v), new Keyframe(t1, v));

    public void AddKey(Keyframe k) { keys.Add(k); keys.Sort((a, b) => a.time.CompareTo(b.time)); }

    public float Evaluate(float t)
    {
        if (keys.Count == 0) return 0f;
        if (t <= keys[0].time) return keys[0].value;
        if (t >= keys[^1].time) return keys[^1].value;
        int i = 1;
        while (keys[i].time < t) i++;
        var a = keys[i - 1]; var b = keys[i];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        float u = (t - a.time) / dt, u2 = u * u, u3 = u2 * u;
        float h00 = 2 * u3 - 3 * u2 + 1, h10 = u3 - 2 * u2 + u, h01 = -2 * u3 + 3 * u2, h11 = u3 - u2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }
}
