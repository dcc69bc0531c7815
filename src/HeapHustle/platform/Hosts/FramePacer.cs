namespace HeapHustle.Platform;

/// <summary>A monotonic clock in nanoseconds that can sleep until a moment on itself.</summary>
public interface IPaceClock
{
    long NowNs { get; }
    void SleepUntil(long ns);
}

/// <summary>
/// Paces frames to a fixed rate against absolute deadlines, one period apart, and sleeps the whole wait: no busy
/// part, so a frame at 30 fps costs no more processor time than one at 60, and a wake-up a little late is not
/// added to the next frame's wait. A frame that ends past its deadline is not waited for and the next deadline is
/// a period after it, as raylib paces: a slow frame or a stall is never made up with a burst of short frames.
/// </summary>
public sealed class FramePacer
{
    readonly IPaceClock clock;
    long periodNs, deadline = long.MinValue, lastStart = long.MinValue;
    int fps;

    public FramePacer(IPaceClock clock) { this.clock = clock; }

    /// <summary>Frames per second aimed for; 0 or less does not wait at all.</summary>
    public int TargetFps
    {
        get => fps;
        set
        {
            if (value == fps) return;
            fps = value;
            periodNs = value > 0 ? 1_000_000_000L / value : 0;
            deadline = long.MinValue; // a new rate starts from the frame in progress
        }
    }

    /// <summary>Seconds between the last two frame starts (<see cref="Wait"/>'s returns); 0 before the second.</summary>
    public double FrameSeconds { get; private set; }

    /// <summary>Period of the rate aimed for, in nanoseconds; 0 when frames are not paced.</summary>
    public long PeriodNs => periodNs;

    /// <summary>
    /// Time spent outside the game since the last frame's start (a minimised window waiting for events) is no
    /// frame's time: the next frame is timed from now and gets a whole period, as after a fresh start.
    /// </summary>
    public void Resume()
    {
        lastStart = clock.NowNs;
        deadline = periodNs > 0 ? lastStart + periodNs : long.MinValue;
    }

    /// <summary>Ends the frame: sleeps until its deadline (if it is still ahead) and marks the next frame's start.</summary>
    public void Wait()
    {
        if (periodNs > 0)
        {
            long now = clock.NowNs;
            // The first frame is shown at once; after a change of rate the frame in progress gets the new period.
            if (deadline == long.MinValue) deadline = lastStart == long.MinValue ? now : lastStart + periodNs;
            if (deadline > now)
            {
                clock.SleepUntil(deadline);
                deadline += periodNs;
            }
            else deadline = now + periodNs;
        }
        long start = clock.NowNs;
        FrameSeconds = lastStart == long.MinValue ? 0 : (start - lastStart) / 1e9;
        lastStart = start;
    }
}
