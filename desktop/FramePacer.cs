using System.Diagnostics;

namespace Desktop;

/// <summary>Holds frames to the app's target rate: sleeps most of the wait, then spins the last millisecond.</summary>
sealed class FramePacer
{
    readonly Stopwatch clock = Stopwatch.StartNew();
    double nextDue;
    double lastStart;

    /// <summary>Waits until the next frame is due and returns the real seconds since the previous frame began.</summary>
    public float BeginFrame(int targetFps)
    {
        double period = targetFps > 0 ? 1.0 / targetFps : 0;
        double now = clock.Elapsed.TotalSeconds;
        if (period > 0 && now < nextDue)
        {
            double wait = nextDue - now;
            if (wait > 0.002) Thread.Sleep(TimeSpan.FromSeconds(wait - 0.0015));
            while (clock.Elapsed.TotalSeconds < nextDue) Thread.SpinWait(64);
            now = clock.Elapsed.TotalSeconds;
        }
        // A frame that ran late starts the schedule afresh rather than rushing to catch up.
        nextDue = period > 0 ? Math.Max(nextDue + period, now + period * 0.5) : now;
        if (nextDue < now) nextDue = now + period;
        float dt = lastStart == 0 ? (float)(period > 0 ? period : 1.0 / 60) : (float)(now - lastStart);
        lastStart = now;
        return dt;
    }

    public double Now => clock.Elapsed.TotalMilliseconds;
}
