using Raylib_cs;

namespace HeapHustle.Platform;

/// <summary>
/// Ends a window frame as raylib's EndDrawing does (draw the batch, present, wait for the frame's time, read input)
/// but waits with <see cref="FramePacer"/>: raylib spends the last 5 % of every wait spinning on its clock, about
/// 5 % of a core each second at any frame rate, which kept battery saving (30 fps) from halving the processor time.
/// Input is still read after the wait, just before the next frame uses it. Where the system's sleep is not at hand,
/// or with HEAPHUSTLE_PACING=raylib (to measure one against the other), raylib paces as before.
/// </summary>
internal sealed class WindowFrameEnd
{
    readonly FramePacer? pacer;
    readonly MonotonicSleep? clock;
    int fps = int.MinValue;

    public WindowFrameEnd()
    {
        if (Environment.GetEnvironmentVariable("HEAPHUSTLE_PACING") != "raylib" && MonotonicSleep.TryCreate() is { } c)
        {
            clock = c;
            pacer = new FramePacer(c);
        }
    }

    /// <summary>True when frames are paced by our own sleep rather than raylib's.</summary>
    public bool OwnPacing => pacer != null;

    public int TargetFps
    {
        get => fps;
        set
        {
            if (value == fps) return;
            fps = value;
            if (pacer != null) pacer.TargetFps = Math.Max(0, value);
            else Raylib.SetTargetFPS(Math.Max(0, value));
        }
    }

    /// <summary>Seconds from the last frame's start to this one's.</summary>
    public float FrameSeconds => pacer != null ? (float)pacer.FrameSeconds : Raylib.GetFrameTime();

    public void End()
    {
        if (pacer == null) { Raylib.EndDrawing(); return; }
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        pacer.Wait();
        long before = clock!.NowNs;
        // A minimised window waits here for events; that wait is not the next frame's time (raylib's rule too).
        Raylib.PollInputEvents();
        if (clock.NowNs - before > Math.Max(pacer.PeriodNs, 100_000_000L)) pacer.Resume();
    }
}
