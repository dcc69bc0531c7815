/*
 * Measures peak, RMS and sample-to-sample steps for the clip tests. Positions are given in frames,
 * and frame f of channel c sits at index f * Channels + c.
 */
using HeapHustle.Sound.Synth;

namespace HeapHustle.Tests.Audio.Synth;

/// <summary>Level measurements over interleaved clips, per channel.</summary>
internal static class ClipMetrics
{
    public static float Peak(ClipData clip) => clip.Samples.Max(s => Math.Abs(s));

    /// <summary>
    /// The window must lie inside the clip and hold at least one frame; zero frames gives 0 / 0,
    /// which is NaN.
    /// </summary>
    public static double Rms(ClipData clip, int channel, int fromFrame, int frames)
    {
        double sum = 0;
        for (int f = fromFrame; f < fromFrame + frames; f++)
        {
            double v = clip.Samples[f * clip.Channels + channel];
            sum += v * v;
        }
        return Math.Sqrt(sum / frames);
    }

    public static double Rms(ClipData clip) => Math.Sqrt(clip.Samples.Sum(s => (double)s * s) / clip.Samples.Length);

    /// <summary>
    /// For amplitude ratios, hence 20 rather than 10: doubling gives about +6 dB.
    /// </summary>
    public static double Db(double ratio) => 20 * Math.Log10(ratio);

    /// <summary>The given percentile of |s[i+1] − s[i]| within one channel.</summary>
    public static double StepPercentile(ClipData clip, int channel, double percentile)
    {
        int frames = clip.Frames;
        var steps = new float[frames - 1];
        for (int f = 0; f < frames - 1; f++)
            steps[f] = Math.Abs(clip.Samples[(f + 1) * clip.Channels + channel] - clip.Samples[f * clip.Channels + channel]);
        Array.Sort(steps);
        // The index is truncated: 100 frames give 99 steps, and 0.99 * 98 picks index 97, the
        // second largest.
        return steps[(int)(percentile * (steps.Length - 1))];
    }
}
