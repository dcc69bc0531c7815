namespace HeapHustle.Sound.Synth;

/// <summary>A rendered clip: interleaved float PCM in -1 … 1.</summary>
public sealed record ClipData(string Name, int SampleRate, int Channels, float[] Samples, bool Loop)
{
    public int Frames => Samples.Length / Channels;
    public double Seconds => (double)Frames / SampleRate;
}
