using System.Numerics;

namespace Platform;

/// <summary>Where a recogniser stands in the current touch sequence.</summary>
public enum GestureRecognizerState { Possible, Began, Executing, Ended, Failed }

/// <summary>
/// What a recogniser sees of one frame: the touches, the frame time and the desktop stand-ins (the mouse is
/// already touch 0; the wheel stands for a pinch, a right drag for a twist).
/// </summary>
public readonly record struct GestureFrame(
    IReadOnlyList<Touch> Touches, float DeltaTime, float Time,
    float Wheel = 0f, float TwistDegrees = 0f, bool RightButton = false, Vector2 MousePosition = default, float Dpi = 96f);

/// <summary>
/// Base of the touch gesture recognisers. Thresholds are in inches (screen dots per inch from the frame), so a
/// gesture needs the same finger travel on every screen. Recognisers that may not run together keep each other
/// from beginning; one that must wait for others begins only while none of those is running.
/// </summary>
public abstract class GestureRecognizer : IDisposable
{
    readonly HashSet<GestureRecognizer> together = new();
    readonly List<GestureRecognizer> mustFail = new();
    readonly List<Vector2> positions = new();

    public GestureRecognizerState State { get; private set; } = GestureRecognizerState.Possible;
    public int MinimumNumberOfTouches { get; set; } = 1;
    public int MaximumNumberOfTouches { get; set; } = 1;
    /// <summary>Centre of the tracked touches, screen pixels.</summary>
    public Vector2 Focus { get; protected set; }
    /// <summary>Movement of the focus since the previous update, screen pixels.</summary>
    public Vector2 Delta { get; protected set; }
    /// <summary>Speed of the focus, screen pixels per second.</summary>
    public Vector2 Velocity { get; protected set; }
    /// <summary>Positions of the touches the recogniser follows (synthetic for the desktop stand-ins).</summary>
    public IReadOnlyList<Vector2> TouchPositions => positions;
    public bool IsDisposed { get; private set; }

    /// <summary>Raised on every state update: began, each executing step, ended, failed.</summary>
    public event Action<GestureRecognizer>? StateUpdated;

    internal GestureHost? Host { get; set; }

    public bool IsActive => State is GestureRecognizerState.Began or GestureRecognizerState.Executing;

    public void AllowSimultaneousExecution(GestureRecognizer other) { together.Add(other); other.together.Add(this); }
    public void DisallowSimultaneousExecution(GestureRecognizer other) { together.Remove(other); other.together.Remove(this); }
    public bool CanRunWith(GestureRecognizer other) => together.Contains(other);
    /// <summary>This recogniser begins only while <paramref name="other"/> is not running.</summary>
    public void AddRequiredGestureRecognizerToFail(GestureRecognizer other) { if (!mustFail.Contains(other)) mustFail.Add(other); }

    /// <summary>Back to possible without an update; the next touch sequence starts fresh.</summary>
    public virtual void Reset()
    {
        State = GestureRecognizerState.Possible;
        Delta = Vector2.Zero;
        Velocity = Vector2.Zero;
        positions.Clear();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        StateUpdated = null;
        Host?.Remove(this);
        foreach (var o in together) o.together.Remove(this);
        together.Clear();
        mustFail.Clear();
    }

    /// <summary>Feeds one frame; the host calls it for every registered recogniser, tests call it directly.</summary>
    public void Process(GestureFrame frame)
    {
        if (IsDisposed) return;
        // A finished sequence leaves its final state for one frame, then the recogniser is possible again.
        if (State is GestureRecognizerState.Ended or GestureRecognizerState.Failed) Reset();
        Update(frame);
    }

    protected abstract void Update(GestureFrame frame);

    protected void SetPositions(IEnumerable<Vector2> points) { positions.Clear(); positions.AddRange(points); }

    /// <summary>Whether beginning now is allowed by the running recognisers of the same host.</summary>
    protected bool MayBegin()
    {
        foreach (var f in mustFail) if (f.IsActive) return false;
        if (Host == null) return true;
        foreach (var r in Host.Recognizers)
            if (r != this && r.IsActive && !together.Contains(r)) return false;
        return true;
    }

    /// <summary>Whether a running recogniser of the same host excludes this one.</summary>
    protected bool IsBlocked()
    {
        if (Host == null) return false;
        foreach (var r in Host.Recognizers)
            if (r != this && r.IsActive && !together.Contains(r)) return true;
        return false;
    }

    protected void Raise(GestureRecognizerState state)
    {
        State = state;
        StateUpdated?.Invoke(this);
    }

    protected static float Inches(float pixels, GestureFrame f) => pixels / (f.Dpi > 0 ? f.Dpi : 96f);

    /// <summary>Touches still on the screen this frame (began, moved or resting).</summary>
    protected static List<Touch> Down(GestureFrame f)
    {
        var list = new List<Touch>(f.Touches.Count);
        foreach (var t in f.Touches) if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) list.Add(t);
        return list;
    }

    protected static Vector2 Centre(IReadOnlyList<Touch> ts)
    {
        var c = Vector2.Zero;
        foreach (var t in ts) c += t.position;
        return ts.Count > 0 ? c / ts.Count : c;
    }
}

/// <summary>A short press and release without travel.</summary>
public sealed class TapGestureRecognizer : GestureRecognizer
{
    /// <summary>Longest press that still counts, seconds.</summary>
    public float MaximumDuration { get; set; } = 0.6f;
    /// <summary>Largest travel that still counts, inches.</summary>
    public float ThresholdUnits { get; set; } = 0.25f;

    bool tracking, spoiled;
    float startTime;
    Vector2 start;
    int peak;

    public override void Reset() { base.Reset(); tracking = spoiled = false; peak = 0; }

    protected override void Update(GestureFrame f)
    {
        var down = Down(f);
        bool anyEnded = f.Touches.Any(t => t.phase is TouchPhase.Ended or TouchPhase.Canceled);
        if (!tracking)
        {
            if (down.Count == 0) return;
            tracking = true; spoiled = false; peak = 0;
            startTime = f.Time;
            start = Centre(down);
        }
        peak = Math.Max(peak, down.Count);
        if (peak > MaximumNumberOfTouches || IsBlocked()) spoiled = true;
        if (down.Count > 0)
        {
            Focus = Centre(down);
            if (Inches(Vector2.Distance(Focus, start), f) > ThresholdUnits || f.Time - startTime > MaximumDuration) spoiled = true;
            return;
        }
        if (!anyEnded) { tracking = false; return; }
        tracking = false;
        Focus = Centre(f.Touches.Where(t => t.phase is TouchPhase.Ended or TouchPhase.Canceled).ToList());
        SetPositions(new[] { Focus });
        bool ok = !spoiled && peak >= MinimumNumberOfTouches && f.Time - startTime <= MaximumDuration && MayBegin();
        Raise(ok ? GestureRecognizerState.Ended : GestureRecognizerState.Failed);
    }
}

/// <summary>Dragging with a set number of fingers; reports the movement of their centre since the last update.</summary>
public sealed class PanGestureRecognizer : GestureRecognizer
{
    /// <summary>Travel before the pan begins, inches.</summary>
    public float ThresholdUnits { get; set; } = 0.05f;

    bool tracking;
    Vector2 start, last;
    int count;

    public override void Reset() { base.Reset(); tracking = false; }

    protected override void Update(GestureFrame f)
    {
        var down = Down(f);
        bool countOk = down.Count >= MinimumNumberOfTouches && down.Count <= MaximumNumberOfTouches;
        if (IsActive && (!countOk || down.Count != count))
        {
            Delta = Vector2.Zero;
            Raise(GestureRecognizerState.Ended);
            return;
        }
        if (!countOk) { tracking = false; return; }
        var c = Centre(down);
        SetPositions(down.Select(t => t.position));
        if (!tracking || down.Count != count) { tracking = true; count = down.Count; start = last = c; return; }
        Focus = c;
        if (IsActive)
        {
            Delta = c - last;
            Velocity = f.DeltaTime > 0 ? Delta / f.DeltaTime : Vector2.Zero;
            last = c;
            if (Delta != Vector2.Zero) Raise(GestureRecognizerState.Executing);
            return;
        }
        if (Inches(Vector2.Distance(c, start), f) > ThresholdUnits && MayBegin())
        {
            Delta = c - last;
            last = c;
            Raise(GestureRecognizerState.Began);
            Raise(GestureRecognizerState.Executing);
        }
        else last = c;
    }
}

/// <summary>A quick flick: ends with its velocity when the finger lifts fast enough after enough travel.</summary>
public sealed class SwipeGestureRecognizer : GestureRecognizer
{
    /// <summary>Travel a swipe needs, inches.</summary>
    public float MinimumDistanceUnits { get; set; } = 0.3f;
    /// <summary>Speed a swipe needs when the finger lifts, inches per second.</summary>
    public float MinimumSpeedUnits { get; set; } = 1.5f;
    /// <summary>How much the main axis must dominate the other; 1 accepts any direction.</summary>
    public float DirectionThreshold { get; set; } = 1f;
    /// <summary>Window over which the speed is measured, seconds.</summary>
    public float VelocityWindow { get; set; } = 0.1f;

    readonly Queue<(float time, Vector2 pos)> samples = new();
    bool tracking;
    Vector2 start;

    public override void Reset() { base.Reset(); tracking = false; samples.Clear(); }

    protected override void Update(GestureFrame f)
    {
        var down = Down(f);
        if (down.Count > MaximumNumberOfTouches) { tracking = false; samples.Clear(); return; }
        if (down.Count > 0)
        {
            var c = Centre(down);
            if (!tracking) { tracking = true; start = c; samples.Clear(); }
            samples.Enqueue((f.Time, c));
            while (samples.Count > 2 && f.Time - samples.Peek().time > VelocityWindow) samples.Dequeue();
            Focus = c;
            return;
        }
        if (!tracking) return;
        tracking = false;
        var lifted = f.Touches.Where(t => t.phase is TouchPhase.Ended or TouchPhase.Canceled).ToList();
        if (lifted.Count == 0) { samples.Clear(); return; }
        // The lift reports the last position again, so the speed is measured up to the last move.
        var end = Centre(lifted);
        var first = samples.Peek();
        var lastSample = samples.Last();
        float span = lastSample.time - first.time;
        end = lastSample.pos;
        Velocity = span > 0 ? (lastSample.pos - first.pos) / span : Vector2.Zero;
        samples.Clear();
        var travel = end - start;
        float major = MathF.Max(MathF.Abs(travel.X), MathF.Abs(travel.Y)), minor = MathF.Min(MathF.Abs(travel.X), MathF.Abs(travel.Y));
        bool direction = DirectionThreshold <= 1f || minor <= 0f || major / minor >= DirectionThreshold;
        bool ok = Inches(travel.Length(), f) >= MinimumDistanceUnits && Inches(Velocity.Length(), f) >= MinimumSpeedUnits && direction;
        Focus = end;
        Raise(ok ? GestureRecognizerState.Ended : GestureRecognizerState.Failed);
    }
}

/// <summary>
/// Two fingers moving apart or together; the wheel stands in on the desktop: two virtual fingers around the
/// mouse spread by each wheel step, and the pinch ends a moment after the wheel stops.
/// </summary>
public sealed class ScaleGestureRecognizer : GestureRecognizer
{
    /// <summary>Change of finger distance before the pinch begins, inches.</summary>
    public float ThresholdUnits { get; set; } = 0.15f;
    /// <summary>How strongly a change of distance shows in <see cref="ScaleMultiplier"/>.</summary>
    public float ZoomSpeed { get; set; } = 3f;
    /// <summary>Pixels the virtual fingers spread per wheel step.</summary>
    public float WheelStepPixels { get; set; } = 40f;
    /// <summary>Seconds without wheel movement that end a wheel pinch.</summary>
    public float WheelIdleSeconds { get; set; } = 0.25f;

    /// <summary>Scale factor of the last update: above 1 when the fingers move apart.</summary>
    public float ScaleMultiplier { get; private set; } = 1f;
    /// <summary>True while the wheel drives the pinch.</summary>
    public bool FromWheel { get; private set; }

    bool tracking;
    float startDistance, lastDistance, wheelSpread, wheelIdle;
    Vector2 wheelCentre;

    public ScaleGestureRecognizer() { MinimumNumberOfTouches = 2; MaximumNumberOfTouches = 2; }

    public override void Reset() { base.Reset(); tracking = false; FromWheel = false; ScaleMultiplier = 1f; }

    protected override void Update(GestureFrame f)
    {
        var down = Down(f);
        if (down.Count == 0 && (FromWheel || (f.Wheel != 0f && !IsActive))) { UpdateWheel(f); return; }
        if (down.Count != 2)
        {
            if (IsActive) { ScaleMultiplier = 1f; Raise(GestureRecognizerState.Ended); }
            tracking = false;
            return;
        }
        SetPositions(down.Select(t => t.position));
        float d = Vector2.Distance(down[0].position, down[1].position);
        Focus = Centre(down);
        if (!tracking) { tracking = true; startDistance = lastDistance = d; return; }
        Step(d, f);
    }

    void Step(float d, GestureFrame f)
    {
        if (IsActive)
        {
            if (MathF.Abs(d - lastDistance) < 1e-4f) return;
            ScaleMultiplier = Multiplier(d);
            lastDistance = d;
            Raise(GestureRecognizerState.Executing);
            return;
        }
        if (Inches(MathF.Abs(d - startDistance), f) > ThresholdUnits && MayBegin())
        {
            ScaleMultiplier = Multiplier(d);
            lastDistance = d;
            Raise(GestureRecognizerState.Began);
            Raise(GestureRecognizerState.Executing);
        }
    }

    float Multiplier(float d) => lastDistance > 0 ? 1f + (d / lastDistance - 1f) * ZoomSpeed : 1f;

    void UpdateWheel(GestureFrame f)
    {
        if (!FromWheel)
        {
            if (!MayBegin()) return;
            FromWheel = true;
            wheelCentre = f.MousePosition;
            wheelSpread = 200f;
            startDistance = lastDistance = wheelSpread;
            wheelIdle = 0f;
            PlaceWheelFingers();
            Focus = wheelCentre;
            Raise(GestureRecognizerState.Began);
        }
        if (f.Wheel == 0f)
        {
            wheelIdle += f.DeltaTime;
            if (wheelIdle >= WheelIdleSeconds) { ScaleMultiplier = 1f; FromWheel = false; Raise(GestureRecognizerState.Ended); }
            return;
        }
        wheelIdle = 0f;
        wheelSpread = MathF.Max(20f, wheelSpread + f.Wheel * WheelStepPixels);
        PlaceWheelFingers();
        ScaleMultiplier = Multiplier(wheelSpread);
        lastDistance = wheelSpread;
        Raise(GestureRecognizerState.Executing);
    }

    void PlaceWheelFingers()
    {
        var half = new Vector2(wheelSpread / 2f, 0f);
        SetPositions(new[] { wheelCentre - half, wheelCentre + half });
    }
}

/// <summary>
/// Two fingers turning about their centre; reports the turn since the last update in radians, counter-clockwise
/// positive (screen y up). A right-button drag stands in on the desktop.
/// </summary>
public sealed class RotateGestureRecognizer : GestureRecognizer
{
    /// <summary>Turn before the twist begins, radians.</summary>
    public float AngleThreshold { get; set; } = 0.05f;
    public float RotationRadiansDelta { get; private set; }

    bool tracking, fromMouse;
    float startAngle, lastAngle;

    public RotateGestureRecognizer() { MinimumNumberOfTouches = 2; MaximumNumberOfTouches = 2; }

    public override void Reset() { base.Reset(); tracking = fromMouse = false; RotationRadiansDelta = 0f; }

    protected override void Update(GestureFrame f)
    {
        var down = Down(f);
        if (down.Count == 0 && (fromMouse || f.RightButton)) { UpdateMouse(f); return; }
        if (down.Count != 2)
        {
            if (IsActive) { RotationRadiansDelta = 0f; Raise(GestureRecognizerState.Ended); }
            tracking = false;
            return;
        }
        SetPositions(down.Select(t => t.position));
        Focus = Centre(down);
        var v = down[1].position - down[0].position;
        float a = MathF.Atan2(v.Y, v.X);
        if (!tracking) { tracking = true; startAngle = lastAngle = a; return; }
        if (IsActive)
        {
            float d = Wrap(a - lastAngle);
            if (MathF.Abs(d) < 1e-6f) return;
            RotationRadiansDelta = d;
            lastAngle = a;
            Raise(GestureRecognizerState.Executing);
            return;
        }
        if (MathF.Abs(Wrap(a - startAngle)) > AngleThreshold && MayBegin())
        {
            RotationRadiansDelta = Wrap(a - lastAngle);
            lastAngle = a;
            Raise(GestureRecognizerState.Began);
            Raise(GestureRecognizerState.Executing);
        }
    }

    void UpdateMouse(GestureFrame f)
    {
        if (!f.RightButton)
        {
            if (IsActive) { RotationRadiansDelta = 0f; fromMouse = false; Raise(GestureRecognizerState.Ended); }
            fromMouse = false;
            return;
        }
        Focus = f.MousePosition;
        if (f.TwistDegrees == 0f) return;
        RotationRadiansDelta = f.TwistDegrees * MathF.PI / 180f;
        if (!fromMouse)
        {
            if (!MayBegin()) return;
            fromMouse = true;
            Raise(GestureRecognizerState.Began);
        }
        Raise(GestureRecognizerState.Executing);
    }

    static float Wrap(float a)
    {
        while (a > MathF.PI) a -= 2 * MathF.PI;
        while (a < -MathF.PI) a += 2 * MathF.PI;
        return a;
    }
}
