/*
 * Generates one waveform sample by sample. The constructor fixes shape, duty and starting phase;
 * each Next call computes the sample at the current phase, then advances it by inc. PolyBlep
 * supplies the edge smoothing for saw, square and pulse. Phase, noise generator and brown level
 * live inside the struct, so it must be called in place: a copy advances separately.
 */
namespace HeapHustle.Sound.Synth;

public enum Wave { Sine, Triangle, Square, Pulse, Saw, Noise, Brown }

/// <summary>
/// One phase-accumulating oscillator. Square, pulse and saw use polyBLEP corrections so their edges
/// do not alias into a harsh fizz at higher notes.
/// </summary>
internal struct Oscillator
{
    readonly Wave wave;
    readonly float duty;
    double phase;
    Rng rng;
    float brown;

    public Oscillator(Wave wave, float duty, float startPhase, Rng rng)
    {
        this.wave = wave;
        // Keeps both pulse edges inside the cycle, so neither half vanishes.
        this.duty = Math.Clamp(duty, 0.05f, 0.95f);
        // Wraps any start into [0, 1), negatives too: -0.25 becomes 0.75.
        phase = startPhase - Math.Floor(startPhase);
        this.rng = rng;
        brown = 0;
    }

    /// <param name="inc">frequency / sample rate</param>
    /// <param name="pm">phase offset in cycles (for FM)</param>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public float Next(double inc, double pm = 0)
    {
        float v;
        switch (wave)
        {
            case Wave.Noise:
                return rng.NextBipolar();
            case Wave.Brown:
                // Leaky integrator of white noise: a deep rumble that stays bounded.
                brown = brown * 0.995f + rng.NextBipolar() * 0.1f;
                // The integrator could in theory reach 0.1 / 0.005 = 20, so the clamp is what
                // guarantees the range.
                return Math.Clamp(brown * 1.5f, -1f, 1f);
            case Wave.Sine:
            {
                v = SineTable.Sin(phase + pm);
                break;
            }
            case Wave.Triangle:
            {
                double p = phase + pm;
                p -= Math.Floor(p);
                // Rises from -1 at p = 0 to 1 at 0.5, then falls back.
                v = (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
                break;
            }
            case Wave.Saw:
            {
                double t = phase;
                v = (float)(2 * t - 1 - PolyBlep(t, inc));
                break;
            }
            default: // square and pulse
            {
                double t = phase;
                double d = wave == Wave.Square ? 0.5 : duty;
                double s = t < d ? 1 : -1;
                s += PolyBlep(t, inc);
                // Phase since the falling edge, wrapped: t = 0.1 with d = 0.5 gives 0.6.
                double t2 = t - d;
                if (t2 < 0) t2 += 1;
                s -= PolyBlep(t2, inc);
                // With d = 0.25 the mean is -0.5, so the levels become 1.5 and -0.5, beyond ±1.
                v = (float)(s - (2 * d - 1)); // remove the DC a narrow pulse carries
                break;
            }
        }
        phase += inc;
        // Floor also copes with an inc above 1.
        if (phase >= 1) phase -= Math.Floor(phase);
        return v;
    }

    /// <summary>
    /// Correction for a jump of height 2 at phase 0, nonzero only within one sample step dt of it.
    /// It runs from 0 up to 1 just before the jump, and from -1 back to 0 after it.
    /// </summary>
    internal static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }

    public static Wave ParseWave(string? name) => (name ?? "sine").ToLowerInvariant() switch
    {
        "sine" => Wave.Sine,
        "triangle" or "tri" => Wave.Triangle,
        "square" => Wave.Square,
        "pulse" => Wave.Pulse,
        "saw" or "sawtooth" => Wave.Saw,
        "noise" or "white" => Wave.Noise,
        "brown" => Wave.Brown,
        _ => throw new FormatException($"unknown wave '{name}'"),
    };
}
