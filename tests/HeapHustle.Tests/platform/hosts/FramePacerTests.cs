using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Hosts;

public class FramePacerTests
{
    const long Ms = 1_000_000;

    /// <summary>A clock that only moves when a frame "works" or the pacer sleeps; a sleep can wake late.</summary>
    sealed class FakeClock : IPaceClock
    {
        public long NowNs { get; set; } = 1_000 * Ms;
        public long WakeLateNs;
        public readonly List<long> Sleeps = new();
        public void SleepUntil(long ns)
        {
            Assert.True(ns > NowNs, "asked to sleep until a moment already past");
            Sleeps.Add(ns);
            NowNs = ns + WakeLateNs;
        }
    }

    /// <summary>Runs frames whose work takes the given milliseconds; returns when each frame started (ms, from the first).</summary>
    static List<double> Run(FramePacer pacer, FakeClock clock, params double[] workMs)
    {
        var starts = new List<double>();
        pacer.Wait(); // the first frame is shown
        long origin = clock.NowNs;
        starts.Add(0);
        foreach (var w in workMs)
        {
            clock.NowNs += (long)(w * Ms);
            pacer.Wait();
            starts.Add((clock.NowNs - origin) / (double)Ms);
        }
        return starts;
    }

    [Theory]
    [InlineData(60, 2.0)]
    [InlineData(60, 16.0)]
    [InlineData(30, 5.0)]
    [InlineData(30, 33.0)]
    public void Steady_frames_start_one_period_apart_whatever_their_work(int fps, double work)
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock) { TargetFps = fps };
        var starts = Run(pacer, clock, Enumerable.Repeat(work, 10).ToArray());
        double period = 1000.0 / fps;
        for (int i = 1; i < starts.Count; i++) Assert.Equal(period, starts[i] - starts[i - 1], 3);
        Assert.Equal(period / 1000, pacer.FrameSeconds, 6);
    }

    [Fact]
    public void The_first_frame_is_not_held_back()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock) { TargetFps = 30 };
        pacer.Wait();
        Assert.Empty(clock.Sleeps);
        Assert.Equal(0, pacer.FrameSeconds);
    }

    /// <summary>A frame that overruns is not waited for, and the next one has a whole period: no burst to catch up.</summary>
    [Theory]
    [InlineData(60, 17.0)]
    [InlineData(60, 30.0)]
    [InlineData(30, 250.0)]
    public void After_a_slow_frame_the_next_has_a_whole_period(int fps, double slowMs)
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock) { TargetFps = fps };
        var starts = Run(pacer, clock, 3, slowMs, 3, 3);
        double period = 1000.0 / fps;
        var intervals = starts.Zip(starts.Skip(1), (a, b) => Math.Round(b - a, 3));
        Assert.Equal(new[] { period, slowMs, period, period }.Select(v => Math.Round(v, 3)), intervals);
    }

    /// <summary>Deadlines are absolute: a sleep that wakes late does not push every later frame back.</summary>
    [Fact]
    public void A_late_wake_up_is_not_added_to_the_next_frame()
    {
        var clock = new FakeClock { WakeLateNs = Ms / 2 };
        var pacer = new FramePacer(clock) { TargetFps = 60 };
        var starts = Run(pacer, clock, Enumerable.Repeat(4.0, 60).ToArray());
        // Sixty frames later the game is still within one late wake-up of a second's worth of periods.
        Assert.Equal(1000.5, starts[^1], 2);
        for (int i = 1; i < clock.Sleeps.Count; i++) Assert.Equal(1000.0 / 60, (clock.Sleeps[i] - clock.Sleeps[i - 1]) / (double)Ms, 3);
    }

    /// <summary>A minimised window's wait for events is not a frame: the next frame gets one period, not the wait.</summary>
    [Fact]
    public void Time_spent_outside_the_game_is_no_frame_time()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock) { TargetFps = 30 };
        var starts = Run(pacer, clock, 2, 2);
        clock.NowNs += 10_000 * Ms; // the window lay minimised for ten seconds
        pacer.Resume();
        long back = clock.NowNs;
        clock.NowNs += 2 * Ms;
        pacer.Wait();
        Assert.Equal(1000.0 / 30, (clock.NowNs - back) / (double)Ms, 3);
        Assert.Equal(1.0 / 30, pacer.FrameSeconds, 6);
    }

    [Fact]
    public void A_new_rate_applies_from_the_frame_in_progress_and_zero_does_not_wait()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock) { TargetFps = 60 };
        long origin = clock.NowNs;
        var starts = new List<double>();
        void Frame(double workMs)
        {
            clock.NowNs += (long)(workMs * Ms);
            pacer.Wait();
            starts.Add(Math.Round((clock.NowNs - origin) / (double)Ms, 3));
        }
        Frame(0);
        Frame(2);
        Frame(2);
        pacer.TargetFps = 30; // switched during a frame, as the settings' toggle does
        Frame(2);
        Frame(2);
        Assert.Equal(new[] { 0, 16.667, 33.333, 66.667, 100.0 }, starts);

        pacer.TargetFps = 0;
        int sleeps = clock.Sleeps.Count;
        Frame(2);
        Frame(2);
        Assert.Equal(sleeps, clock.Sleeps.Count);
        Assert.Equal(new[] { 102.0, 104.0 }, starts.Skip(5));
        Assert.Equal(0.002, pacer.FrameSeconds, 6);
    }
}
