using System.Diagnostics;

namespace HeapHustle.Platform;

/// <summary>
/// What each frame cost: bytes allocated on the main thread, gen-0 collections, the frame's own time and the
/// process's processor time (every thread: the driver's render threads included). The last
/// <see cref="Window"/> frames are kept for the state dump; per-section totals (a section is a screen) count
/// only frames at least <see cref="SettleFrames"/> after the section was entered, so a screen's first second of
/// rastering and loading does not hide what it costs at rest. Recording allocates nothing.
/// </summary>
public sealed class FrameStats
{
    public const int Window = 600;
    public const int SettleFrames = 60;
    const int MaxSections = 16;

    readonly long[] bytes = new long[Window];
    readonly int[] gen0 = new int[Window];
    readonly double[] ms = new double[Window];
    int next, filled;
    // Time from one frame's start to the next, from a second after launch: how evenly frames are paced.
    readonly double[] intervals = new double[Window];
    int nextInterval, intervalsFilled;
    long lastBeginTicks = -1;

    readonly long[] sectionFrames = new long[MaxSections];
    readonly long[] sectionBytes = new long[MaxSections];
    readonly double[] sectionCpuMs = new double[MaxSections];
    int section = -1, framesInSection;

    long startBytes, startTicks, lastCpuUs = -1;
    int startGen0, settledSection = -1;
    bool open;

    /// <summary>Milliseconds from the process's start to the end of the first frame's work (just before it is shown).</summary>
    public double FirstFrameMsSinceLaunch { get; private set; } = -1;
    /// <summary>Milliseconds from launch to the window's cover (the sky shown while the scene is built); -1 without one.</summary>
    public double CoverMsSinceLaunch { get; set; } = -1;

    /// <summary>Frames recorded since the runtime began.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>The section (screen) a frame belongs to, asked once a frame; null keeps everything in section 0.</summary>
    public Func<int>? SectionOf;
    /// <summary>A section's name for reports.</summary>
    public Func<int, string>? SectionName;

    public void BeginFrame()
    {
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        startGen0 = GC.CollectionCount(0);
        startTicks = Stopwatch.GetTimestamp();
        if (lastBeginTicks >= 0 && FramesDrawn > SettleFrames) // the start's long frames are not pacing
        {
            intervals[nextInterval] = Stopwatch.GetElapsedTime(lastBeginTicks, startTicks).TotalMilliseconds;
            nextInterval = (nextInterval + 1) % Window;
            if (intervalsFilled < Window) intervalsFilled++;
        }
        lastBeginTicks = startTicks;
        // Processor time runs from one frame's start to the next, so presenting and the driver's work count.
        long cpu = ProcessCpuMicroseconds();
        if (settledSection >= 0 && lastCpuUs >= 0) sectionCpuMs[settledSection] += (cpu - lastCpuUs) / 1000.0;
        lastCpuUs = cpu;
        settledSection = -1;
        open = true;
    }

    public void EndFrame()
    {
        if (!open) return;
        open = false;
        long b = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        double t = Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds;
        bytes[next] = b;
        gen0[next] = GC.CollectionCount(0) - startGen0;
        ms[next] = t;
        next = (next + 1) % Window;
        if (filled < Window) filled++;
        if (FramesDrawn++ == 0)
        {
            try { FirstFrameMsSinceLaunch = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { }
        }

        int s = SectionOf == null ? 0 : Math.Clamp(SectionOf(), 0, MaxSections - 1);
        if (s != section) { section = s; framesInSection = 0; }
        if (++framesInSection > SettleFrames)
        {
            sectionFrames[s]++;
            sectionBytes[s] += b;
            settledSection = s;
        }
    }

    /// <summary>Over the kept frames (at most the last 600).</summary>
    public int FramesKept => filled;
    public long BytesAllocated { get { long s = 0; for (int i = 0; i < filled; i++) s += bytes[i]; return s; } }
    public int Gen0Collections { get { int s = 0; for (int i = 0; i < filled; i++) s += gen0[i]; return s; } }
    public double MeanFrameMs { get { double s = 0; for (int i = 0; i < filled; i++) s += ms[i]; return filled == 0 ? 0 : s / filled; } }
    public double WorstFrameMs { get { double w = 0; for (int i = 0; i < filled; i++) w = Math.Max(w, ms[i]); return w; } }

    /// <summary>Frame start to frame start over the kept intervals: mean, standard deviation and the longest.</summary>
    public (double Mean, double StdDev, double Worst) Intervals
    {
        get
        {
            if (intervalsFilled == 0) return (0, 0, 0);
            double sum = 0, worst = 0;
            for (int i = 0; i < intervalsFilled; i++) { sum += intervals[i]; worst = Math.Max(worst, intervals[i]); }
            double mean = sum / intervalsFilled, sq = 0;
            for (int i = 0; i < intervalsFilled; i++) sq += (intervals[i] - mean) * (intervals[i] - mean);
            return (mean, Math.Sqrt(sq / intervalsFilled), worst);
        }
    }

    /// <summary>CpuMsPerFrame counts a frame's processor time from its start to the next frame's start.</summary>
    public readonly record struct SectionCost(string Name, long Frames, double BytesPerFrame, double CpuMsPerFrame);

    /// <summary>Settled cost of every section that had settled frames.</summary>
    public IEnumerable<SectionCost> Sections()
    {
        for (int s = 0; s < MaxSections; s++)
        {
            if (sectionFrames[s] == 0) continue;
            var name = SectionName?.Invoke(s) ?? s.ToString(System.Globalization.CultureInfo.InvariantCulture);
            yield return new SectionCost(name, sectionFrames[s], (double)sectionBytes[s] / sectionFrames[s], sectionCpuMs[s] / sectionFrames[s]);
        }
    }

    /// <summary>The recent frames' cost, and each screen's settled cost per frame over the whole run.</summary>
    public System.Text.Json.Nodes.JsonObject ToJson()
    {
        var screens = new System.Text.Json.Nodes.JsonObject();
        foreach (var s in Sections())
            screens[s.Name] = new System.Text.Json.Nodes.JsonObject
            {
                ["frames"] = s.Frames,
                ["bytesPerFrame"] = Math.Round(s.BytesPerFrame, 1),
                ["cpuMsPerFrame"] = Math.Round(s.CpuMsPerFrame, 3),
            };
        return new System.Text.Json.Nodes.JsonObject
        {
            ["framesDrawn"] = FramesDrawn,
            ["firstFrameMsSinceLaunch"] = Math.Round(FirstFrameMsSinceLaunch, 1),
            ["coverMsSinceLaunch"] = Math.Round(CoverMsSinceLaunch, 1),
            ["framesKept"] = FramesKept,
            ["bytesAllocated"] = BytesAllocated,
            ["gen0Collections"] = Gen0Collections,
            ["meanFrameMs"] = Math.Round(MeanFrameMs, 3),
            ["worstFrameMs"] = Math.Round(WorstFrameMs, 3),
            ["meanIntervalMs"] = Math.Round(Intervals.Mean, 3),
            ["intervalStdDevMs"] = Math.Round(Intervals.StdDev, 3),
            ["worstIntervalMs"] = Math.Round(Intervals.Worst, 3),
            ["screens"] = screens,
        };
    }

    /// <summary>User plus system processor time of the whole process, in microseconds.</summary>
    /// <remarks>
    /// The runtime's own reading, not a getrusage call of ours: the generated interop stub allocated 40 B on the
    /// calling thread once, when tiered compilation swapped in its optimised code, and since that moment follows
    /// the clock it fell in any frame (most often on a busy machine) and broke the "nothing allocated" rule.
    /// </remarks>
    public static long ProcessCpuMicroseconds() => Environment.CpuUsage.TotalTime.Ticks / TimeSpan.TicksPerMicrosecond;
}
