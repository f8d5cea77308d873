using System.Numerics;

namespace Platform;

/// <summary>What the UI layer tells automation about pointer targets.</summary>
public interface IPointerTargets
{
    /// <summary>The screen point (origin bottom-left) at the centre of the object's visible area, or null.</summary>
    Vector2? ScreenPointOf(GameObject go);
    /// <summary>The object that would receive a pointer press at the point, or null.</summary>
    GameObject? HitAt(Vector2 screenPoint);
    /// <summary>False when the control the object belongs to would ignore a press (disabled, or in a non-interactable group).</summary>
    bool IsInteractable(GameObject go) => true;
}

public sealed class AutomationException(string message) : Exception(message);

/// <summary>
/// Drives an engine the way a person would: frames on a virtual clock, taps through the real pointer path,
/// typing and keys. Used by tests, the script runner and CI.
/// </summary>
public sealed class Harness : IDisposable
{
    public Engine Engine { get; }
    /// <summary>Virtual frame length; 30 frames a second by default.</summary>
    public float FrameLength { get; set; } = 1f / 30f;

    public Harness(Engine engine) { Engine = engine; }

    /// <summary>Runs one frame in place of the virtual one (the desktop runs a paced frame of real time).</summary>
    public Action? FrameDriver { get; set; }

    /// <summary>One frame: the driver's, or a virtual frame of <see cref="FrameLength"/>.</summary>
    public void Step() { if (FrameDriver != null) FrameDriver(); else Engine.Frame(FrameLength); }

    /// <summary>A fresh headless engine, configured by the app, with its first scene loaded.</summary>
    public static Harness Boot(EngineOptions options, Action<Engine>? configure = null, string? firstScene = null)
    {
        var engine = new Engine(options);
        configure?.Invoke(engine);
        if (firstScene != null) engine.Scenes.LoadNow(firstScene);
        return new Harness(engine);
    }

    public void RunFrames(int n) { for (int i = 0; i < n; i++) Step(); }

    public void RunSeconds(float seconds) => RunFrames(Math.Max(1, (int)MathF.Ceiling(seconds / FrameLength - 1e-4f)));

    /// <summary>Runs frames until the condition holds; false when the time-out (virtual seconds) passed first.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 10f)
    {
        int max = Math.Max(1, (int)MathF.Ceiling(timeoutSeconds / FrameLength));
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>An active object by name (or "root/child" path), or null.</summary>
    public GameObject? Find(string name) => Engine.FindActiveObject(name);

    public GameObject Require(string name) => Find(name) ?? throw new AutomationException($"No active object named '{name}'.");

    /// <summary>Presses and releases the pointer over the object; fails when something else would get the press.</summary>
    public void Tap(string name)
    {
        var go = Require(name);
        var targets = Engine.GetSystem<IPointerTargets>()
            ?? throw new AutomationException("No pointer system is running, so nothing can be tapped.");
        var point = targets.ScreenPointOf(go) ?? throw new AutomationException($"'{name}' is not on screen.");
        var hit = targets.HitAt(point);
        if (hit == null || !(hit == go || hit.transform.IsChildOf(go.transform) || go.transform.IsChildOf(hit.transform)))
            throw new AutomationException($"'{name}' cannot be tapped: {(hit == null ? "nothing takes the press there" : $"'{hit.name}' is on top")}.");
        if (!targets.IsInteractable(go))
            throw new AutomationException($"'{name}' cannot be tapped: it is not interactable.");
        TapAt(point);
    }

    public void TapAt(Vector2 point)
    {
        Engine.Input.InjectPointer(0, point, true);
        Step();
        Engine.Input.InjectPointer(0, point, false);
        Step();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        Engine.Input.InjectPointer(0, from, true);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            Engine.Input.InjectPointer(0, Vector2.Lerp(from, to, i / (float)steps), true);
            Step();
        }
        Engine.Input.InjectPointer(0, to, false);
        Step();
    }

    public void Type(string text) { Engine.Input.InjectText(text); Step(); }

    public void PressKey(Key key) { Engine.Input.InjectKeyPress(key); Step(); Step(); }

    public void Dispose() => Engine.Dispose();
}
