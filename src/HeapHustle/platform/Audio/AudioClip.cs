namespace HeapHustle.Platform;

/// <summary>Decoded sound: interleaved float samples.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    int sampleCount; // -1 while put off with its length unknown
    float[]? samples;
    Func<float[]>? render;
    readonly object renderGate = new();
    internal object? deviceHandle;

    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        Name = name; SampleRate = sampleRate; Channels = channels;
        this.samples = samples;
        sampleCount = samples.Length;
    }

    /// <summary>A clip whose length is known before its samples are: they are made by <paramref name="render"/> when
    /// first read. Without a speaker nothing reads them, yet the clip's length still drives the music's clock.</summary>
    public AudioClip(string name, int sampleRate, int channels, int sampleCount, Func<float[]> render)
    {
        Name = name; SampleRate = sampleRate; Channels = channels;
        this.sampleCount = sampleCount;
        this.render = render;
    }

    /// <summary>A clip whose samples, and so its length, are made by <paramref name="render"/> when first read.</summary>
    public AudioClip(string name, int sampleRate, int channels, Func<float[]> render) : this(name, sampleRate, channels, -1, render) { }

    /// <summary>The samples, made now if they were put off (on the calling thread, once).</summary>
    public float[] Samples
    {
        get
        {
            if (Volatile.Read(ref samples) is { } ready) return ready;
            lock (renderGate)
            {
                if (samples != null) return samples;
                var made = render!();
                if (sampleCount < 0) sampleCount = made.Length;
                if (made.Length != sampleCount)
                    throw new InvalidDataException($"clip {Name} was announced with {sampleCount} samples and made {made.Length}");
                render = null;
                Volatile.Write(ref samples, made);
                return made;
            }
        }
    }

    /// <summary>False while the samples are put off.</summary>
    public bool IsMade => Volatile.Read(ref samples) != null;

    /// <summary>Length in seconds.</summary>
    public float Length => (sampleCount >= 0 ? sampleCount : Samples.Length) / (float)(SampleRate * Channels);
}
