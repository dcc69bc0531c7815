using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Core;

public class FrameStatsTests
{
    /// <summary>A screen's settled frames carry the processor time they took, up to the next frame's start.</summary>
    [Fact]
    public void Settled_frames_count_the_processor_time_they_took_and_what_they_allocated()
    {
        var stats = new FrameStats();
        var data = new uint[1 << 18];
        uint x = 1;
        const int Frames = FrameStats.SettleFrames + 20;
        for (int i = 0; i < Frames; i++)
        {
            stats.BeginFrame();
            // Plain arithmetic: work that takes processor time and allocates nothing, however it is compiled.
            for (int k = 0; k < data.Length * 4; k++) { x ^= x << 13; x ^= x >> 17; x ^= x << 5; data[k & (data.Length - 1)] += x; }
            if (i == Frames - 1) GC.KeepAlive(new byte[1000]);
            stats.EndFrame();
        }
        stats.BeginFrame();
        var s = Assert.Single(stats.Sections());
        Assert.Equal(Frames - FrameStats.SettleFrames, s.Frames);
        Assert.True(s.CpuMsPerFrame > 0, $"{s.CpuMsPerFrame} ms a frame");
        Assert.InRange(s.BytesPerFrame * s.Frames, 1000, 1100);
    }
}
