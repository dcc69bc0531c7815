namespace HeapHustle.Platform;

/// <summary>The mixer: named levels in dB that the music and sound groups follow.</summary>
public sealed class AudioMixer
{
    readonly Dictionary<string, float> parameters = new();

    public void SetFloat(string name, float dB) => parameters[name] = dB;
    public bool GetFloat(string name, out float dB) => parameters.TryGetValue(name, out dB);

    /// <summary>Linear gain of a group: 10^(dB/20); −80 dB and below is silence.</summary>
    public float Gain(string name) =>
        !parameters.TryGetValue(name, out var dB) ? 1f : dB <= -80f ? 0f : MathF.Pow(10f, dB / 20f);
}
