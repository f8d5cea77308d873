namespace Platform;

/// <summary>The engine's times. Headless the clock is virtual: frames advance it by the length the caller gives.</summary>
public sealed class Clock
{
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Longest game time one frame may advance, so a stall does not run hundreds of fixed steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public double Time { get; internal set; }
    public double FixedTime { get; internal set; }
    public double RealTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public int FrameCount { get; internal set; }
    internal bool InFixedStep;
}

/// <summary>Static facade of the current engine's clock.</summary>
public static class Time
{
    static Clock C => Engine.Current.Clock;
    /// <summary>Game seconds since the last frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => C.InFixedStep ? C.FixedDeltaTime : C.DeltaTime;
    public static float unscaledDeltaTime => C.UnscaledDeltaTime;
    public static float timeScale { get => C.TimeScale; set => C.TimeScale = Math.Max(0f, value); }
    public static float fixedDeltaTime { get => C.FixedDeltaTime; set => C.FixedDeltaTime = value; }
    public static float time => (float)(C.InFixedStep ? C.FixedTime : C.Time);
    public static float fixedTime => (float)C.FixedTime;
    public static float unscaledTime => (float)C.UnscaledTime;
    public static float realtimeSinceStartup => (float)C.RealTime;
    public static int frameCount => C.FrameCount;
}
