using System.Runtime.InteropServices;

namespace HeapHustle.Platform;

/// <summary>
/// The system's monotonic clock, slept on to an absolute moment (Linux: clock_nanosleep with TIMER_ABSTIME), so a
/// late wake-up of one frame is not added to the next one's wait.
/// </summary>
internal sealed partial class MonotonicSleep : IPaceClock
{
    const int ClockMonotonic = 1, TimerAbstime = 1, Eintr = 4;

    [StructLayout(LayoutKind.Sequential)]
    struct Timespec { public long Seconds; public long Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGettime(int clock, out Timespec time);

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in Timespec request, IntPtr remain);

    MonotonicSleep() { }

    /// <summary>The clock where frames can be paced this way (64-bit Linux); null elsewhere, where raylib paces them.</summary>
    public static MonotonicSleep? TryCreate()
    {
        if (!OperatingSystem.IsLinux() || IntPtr.Size != 8) return null;
        try
        {
            var clock = new MonotonicSleep();
            _ = clock.NowNs;
            return clock;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    public long NowNs
    {
        get
        {
            ClockGettime(ClockMonotonic, out var t);
            return t.Seconds * 1_000_000_000L + t.Nanoseconds;
        }
    }

    public void SleepUntil(long ns)
    {
        var t = new Timespec { Seconds = ns / 1_000_000_000L, Nanoseconds = ns % 1_000_000_000L };
        while (ClockNanosleep(ClockMonotonic, TimerAbstime, in t, IntPtr.Zero) == Eintr) { }
    }
}
