using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// The CPU time the calling thread has used, from the operating system's per-thread CPU clock (clock_gettime with
/// the thread CPU clock, nanosecond resolution). Unlike a wall clock it stands still while the thread sleeps or
/// waits for a processor, so on a shared machine it measures the app's own work rather than the machine's load.
/// </summary>
public static class ThreadCpuClock
{
    [StructLayout(LayoutKind.Sequential)]
    struct Timespec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    static extern int ClockGetTime(int clock, out Timespec time);

    // CLOCK_THREAD_CPUTIME_ID differs by system; elsewhere (Windows) there is no clock of this precision.
    static readonly int ClockId = OperatingSystem.IsLinux() ? 3 : OperatingSystem.IsMacOS() ? 16 : OperatingSystem.IsFreeBSD() ? 14 : -1;
    static readonly bool available = Probe();

    /// <summary>Whether this system gives a per-thread CPU clock.</summary>
    public static bool IsAvailable => available;

    /// <summary>The calling thread's CPU time in milliseconds, or NaN where the system gives none.</summary>
    public static double NowMs()
    {
        if (!available || ClockGetTime(ClockId, out var t) != 0) return double.NaN;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    static bool Probe()
    {
        if (ClockId < 0) return false;
        try { return ClockGetTime(ClockId, out _) == 0; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
