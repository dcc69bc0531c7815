/*
 * Filters a signal one sample at a time. Biquad's constructor clears the state and calls Set for
 * the coefficients; Process then carries z1 and z2 from sample to sample. Both structs change as
 * they run, so each signal needs its own instance, and a copy continues separately.
 */
namespace HeapHustle.Sound.Synth;

public enum FilterType { Lowpass, Highpass, Bandpass }

/// <summary>RBJ cookbook biquad in transposed direct form II.</summary>
internal struct Biquad
{
    float b0, b1, b2, a1, a2;
    /// <summary>
    /// Set leaves these alone, so the cutoff can move mid-signal without restarting the filter.
    /// </summary>
    float z1, z2;
    readonly FilterType type;

    public Biquad(FilterType type, double cutoff, double q, int sampleRate)
    {
        this.type = type;
        b0 = b1 = b2 = a1 = a2 = z1 = z2 = 0;
        Set(cutoff, q, sampleRate);
    }

    public void Set(double cutoff, double q, int sampleRate)
    {
        // Stays below half the sample rate: at 48000 Hz, a cutoff of 30000 becomes 21600.
        double f = Math.Clamp(cutoff, 10, sampleRate * 0.45);
        double w = 2 * Math.PI * f / sampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * Math.Max(q, 0.1));
        double n0, n1, n2;
        switch (type)
        {
            case FilterType.Highpass:
                n0 = (1 + cos) / 2; n1 = -(1 + cos); n2 = (1 + cos) / 2; break;
            case FilterType.Bandpass: // 0 dB at the centre
                n0 = alpha; n1 = 0; n2 = -alpha; break;
            default:
                n0 = (1 - cos) / 2; n1 = 1 - cos; n2 = (1 - cos) / 2; break;
        }
        double a0 = 1 + alpha;
        b0 = (float)(n0 / a0); b1 = (float)(n1 / a0); b2 = (float)(n2 / a0);
        a1 = (float)(-2 * cos / a0); a2 = (float)((1 - alpha) / a0);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float y = b0 * x + z1;
        // Must run before z2 is overwritten, since it needs the previous sample's z2.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }

    /// <summary>
    /// Null means lowpass and case is ignored; an unknown name throws.
    /// </summary>
    public static FilterType ParseType(string? name) => (name ?? "lowpass").ToLowerInvariant() switch
    {
        "lowpass" or "lp" => FilterType.Lowpass,
        "highpass" or "hp" => FilterType.Highpass,
        "bandpass" or "bp" => FilterType.Bandpass,
        _ => throw new FormatException($"unknown filter '{name}'"),
    };
}

/// <summary>One-pole lowpass, for gentle damping inside the echo and reverb loops.</summary>
internal struct OnePole
{
    float a, z;

    public OnePole(double cutoff, int sampleRate)
    {
        a = (float)Math.Exp(-2 * Math.PI * Math.Clamp(cutoff, 10, sampleRate * 0.49) / sampleRate);
        z = 0;
    }

    /// <summary>
    /// Equals (1 - a) * x + a * z, so a steady input settles at its own level: with a = 0.5 and z =
    /// 0, inputs of 1 give 0.5, 0.75, 0.875.
    /// </summary>
    public float Process(float x) => z = x + a * (z - x);
}
