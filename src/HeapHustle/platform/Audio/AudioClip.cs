namespace HeapHustle.Platform;

/// <summary>Decoded sound: interleaved float samples.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    public float[] Samples { get; }
    internal object? deviceHandle;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        Name = name; SampleRate = sampleRate; Channels = channels; Samples = samples;
    }

    /// <summary>Length in seconds.</summary>
    public float Length => Samples.Length / (float)(SampleRate * Channels);
}
