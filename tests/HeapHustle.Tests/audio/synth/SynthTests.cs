/*
 * Exercises the synthesiser's parts, Envelope and Oscillator, on their own, then a whole sound
 * through SoundRenderer. The checks are on numeric properties: silence at the ends, bounded and
 * centred waves, low aliasing and a capped peak. Dft supplies the single-frequency measurement for
 * the aliasing test.
 */
using HeapHustle.Sound.Synth;

namespace HeapHustle.Tests.Audio.Synth;

public class SynthTests
{
    /// <summary>
    /// The first case is released from its sustain level; in the second the gate of 0.01 s closes
    /// during the decay. Both gates outlast the attack, so the envelope still reaches 1 at time a.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0.1f, 0.5f, 0.2f, 0.3f)]
    [InlineData(0.002f, 0.05f, 0f, 0.1f, 0.01f)]
    public void Envelope_rises_and_ends_on_true_silence(float a, float d, float s, float r, float gate)
    {
        var env = new Envelope(new EnvSpec { A = a, D = d, S = s, R = r }, gate);
        Assert.Equal(0f, env.At(0));
        Assert.Equal(1f, env.At(a), 3);
        Assert.Equal(0f, env.At(env.Length), 6);
        Assert.Equal(0f, env.At(env.Length + 1));

        // A buffer of ones turns into the envelope itself. It runs about ten samples past the end
        // to show that Apply writes silence there and agrees with At throughout.
        var x = Enumerable.Repeat(1f, (int)(env.Length * 1000) + 10).ToArray();
        env.Apply(x, 1, 1000);
        for (int i = 0; i < x.Length; i++) Assert.Equal(env.At(i / 1000f), x[i], 1e-4f);
    }

    [Fact]
    public void A_struck_envelope_rings_out_whatever_the_gate()
    {
        var spec = new EnvSpec { A = 0.001f, D = 0.3f, S = 0, R = 0.01f };
        Assert.Equal(new Envelope(spec, 0.01f).Length, new Envelope(spec, 2f).Length);
        // At 0.1 s both the gate and a 0.01 s release would be long over, so a level above 0.1
        // shows that the decay is still running.
        Assert.True(new Envelope(spec, 0.01f).At(0.1f) > 0.1f);
    }

    [Theory]
    [InlineData("square")]
    [InlineData("saw")]
    [InlineData("pulse")]
    public void Band_limited_waves_stay_bounded_and_centred(string wave)
    {
        var osc = new Oscillator(Oscillator.ParseWave(wave), 0.25f, 0, new Rng(1));
        double sum = 0, peak = 0;
        // One second at 1 kHz is 1000 whole cycles, so no partial cycle shifts the mean.
        const int n = 44100;
        for (int i = 0; i < n; i++)
        {
            float v = osc.Next(1000.0 / 44100);
            sum += v;
            peak = Math.Max(peak, Math.Abs(v));
        }
        Assert.InRange(peak, 0.5, 2.0);
        Assert.InRange(sum / n, -0.02, 0.02);
    }

    [Fact]
    public void A_high_square_has_far_less_alias_energy_than_a_naive_one()
    {
        // At 3.5 kHz the first harmonics past Nyquist fold back between the true ones; polyBLEP should
        // keep that fold-back well below a naive square's.
        double f = 3500, sr = 44100;
        var osc = new Oscillator(Wave.Square, 0.5f, 0, new Rng(1));
        int n = 8192;
        var blep = new double[n];
        var naive = new double[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            blep[i] = osc.Next(f / sr);
            naive[i] = phase < 0.5 ? 1 : -1;
            phase += f / sr;
            phase -= Math.Floor(phase);
        }
        // Energy at 2 kHz: no harmonic of 3.5 kHz lives there, only aliases (e.g. 13·3.5k folds to 1.6k region).
        Assert.True(Dft(blep, 1500, sr) * 4 < Dft(naive, 1500, sr));
    }

    /// <summary>
    /// Correlates the signal with a cosine and a sine at one frequency, which need not fall on an
    /// FFT bin. The Hann window w fades both ends to limit leakage from strong harmonics elsewhere.
    /// The result is not normalised, so compare only signals of equal length; a factor of 4 between
    /// magnitudes is about 12 dB.
    /// </summary>
    static double Dft(double[] x, double hz, double sr)
    {
        double re = 0, im = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (x.Length - 1));
            re += x[i] * w * Math.Cos(2 * Math.PI * hz * i / sr);
            im += x[i] * w * Math.Sin(2 * Math.PI * hz * i / sr);
        }
        return Math.Sqrt(re * re + im * im);
    }

    [Fact]
    public void Sound_renderer_never_exceeds_the_headroom_even_when_asked_for_more()
    {
        var loud = new SoundRecipe
        {
            PeakDb = 0,
            Layers = { new LayerSpec { Wave = "square", Freq = 220, Length = 0.2f, Gain = 20, Env = new EnvSpec { S = 1 } } },
        };
        var clip = SoundRenderer.Render("loud", loud);
        // The recipe asks for 0 dB and a gain of 20, yet the cap stays at -1 dBFS, about 0.891;
        // the small margin absorbs float rounding.
        Assert.True(ClipMetrics.Peak(clip) <= (float)Math.Pow(10, -1 / 20.0) + 1e-6f);
        Assert.Equal(0f, clip.Samples[^1], 3);
        Assert.Equal(0f, clip.Samples[0], 3);
    }
}
