using Platform;

namespace Quillo.Mars;

/// <summary>
/// A timed 2D animation of the maker splash: each frame it hands its progress (0 to 1) to <see cref="Animate"/>
/// and reports <see cref="Complete"/> when a run has finished.
/// </summary>
public sealed class SplashAnimation : Behaviour
{
    public float Duration = 2f;
    public Action<float>? Animate;
    public event Action<SplashAnimation>? Complete;

    float elapsed;
    bool done;

    public float Progress => Duration > 0 ? Math.Clamp(elapsed / Duration, 0f, 1f) : 1f;

    protected override void Start() => Animate?.Invoke(0f);

    protected override void Update()
    {
        if (done) return;
        elapsed += Time.deltaTime;
        Animate?.Invoke(Progress);
        if (elapsed < Duration) return;
        done = true;
        Complete?.Invoke(this);
    }
}
