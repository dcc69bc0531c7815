/*
 * Renders a voice in stages: oscillator with glide, vibrato and FM into a pooled scratch buffer,
 * then the optional filter, then envelope and gain, and finally a sum into the caller's buffer.
 * SoundRenderer calls BaseHz for the pitch and Samples for the clip length before it calls Render,
 * which uses Samples again, so both agree on how long a voice lasts.
 */
namespace HeapHustle.Sound.Synth;

/// <summary>Renders one layer as one note and adds it into a buffer.</summary>
internal static class Voice
{
    const int FilterBlock = 16;
    /// <summary>
    /// Must be a power of two, because the vibrato test uses it as a bit mask.
    /// </summary>
    const int ControlBlock = 32;

    /// <summary>The layer's own fixed pitch, if it has one, else the note's pitch × its ratio; detune applied.</summary>
    public static double BaseHz(LayerSpec layer, double noteHz)
    {
        // Freq wins over Note, and both ignore the played note and Ratio. Otherwise 440 Hz with
        // Ratio 2 gives 880.
        double f = layer.Freq ?? (layer.Note != null ? Pitch.Hz(Pitch.Midi(layer.Note)) : noteHz * layer.Ratio);
        return f * Pitch.Cents(layer.Detune);
    }

    /// <summary>Samples the voice lasts for a given gate.</summary>
    public static int Samples(LayerSpec layer, float gate, int sampleRate) =>
        (int)Math.Ceiling(new Envelope(layer.Env, gate).Length * sampleRate) + 1;

    /// <summary>Adds the voice into <paramref name="dest"/> from <paramref name="offset"/>, scaled by <paramref name="amp"/>.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Render(LayerSpec layer, double f0, float gate, float amp, Rng rng, float[] dest, int offset, int sampleRate, int destLength = -1)
    {
        var env = new Envelope(layer.Env, gate);
        // Cuts the voice at the end of the usable buffer. A pooled dest may be longer than the
        // clip, so destLength gives the real end; a negative value means the whole array.
        int n = Math.Min(Samples(layer, gate, sampleRate), (destLength < 0 ? dest.Length : destLength) - offset);
        if (n <= 0) return;
        float gain = amp * Db.ToGain(layer.Gain);
        double sr = sampleRate;
        var osc = new Oscillator(Oscillator.ParseWave(layer.Wave), layer.Duty, layer.Phase, rng.Fork(1));

        // Pitch glide, precomputed as a per-sample factor (exp) or step (lin).
        var sw = layer.Sweep;
        double f1 = sw == null ? f0 : sw.To ?? f0 * Pitch.Cents(sw.Cents);
        // int.MaxValue means the glide never starts.
        int swStart = sw == null ? int.MaxValue : (int)(sw.Delay * sr);
        // At least one sample, so a zero Time jumps at once instead of dividing by zero.
        int swLen = sw == null ? 0 : Math.Max(1, (int)(sw.Time * sr));
        bool swLin = sw != null && sw.Curve.Equals("lin", StringComparison.OrdinalIgnoreCase);
        // From 440 to 880 Hz over 4410 samples, swMul is 2^(1/4410) and swAdd about 0.1 Hz.
        // Without a sweep swLen is 0 and swAdd is NaN, but the loop then reads neither.
        double swMul = Math.Pow(f1 / f0, 1.0 / swLen), swAdd = (f1 - f0) / swLen;

        var vib = layer.Vibrato;
        var fm = layer.Fm;
        double modPhase = 0;
        // Per-sample factor that brings the index to 1/e, about 0.37, after Decay seconds.
        double fmDecay = fm != null && fm.Decay > 0 ? Math.Exp(-1.0 / (fm.Decay * sr)) : 1;
        // Converts radians to cycles, the unit Next expects: an Index of 1 becomes 0.159.
        double fmIndex = fm == null ? 0 : fm.Index / (2 * Math.PI);

        var fs = layer.Filter;
        Biquad filter = default;
        double cut0 = 0, cut1 = 0, cutMul = 1;
        int cutLen = 1;
        if (fs != null)
        {
            double k = fs.KeyTrack ? f0 : 1;
            cut0 = fs.Cutoff * k;
            cut1 = (fs.To ?? fs.Cutoff) * k;
            cutLen = Math.Max(1, (int)(fs.Time * sr));
            // Makes the cutoff glide by equal ratios, so both cutoffs need to be positive.
            cutMul = Math.Pow(cut1 / cut0, 1.0 / cutLen);
            filter = new Biquad(Biquad.ParseType(fs.Type), cut0, fs.Q, sampleRate);
        }
        bool cutMoves = fs != null && cut1 != cut0;

        // May be longer than n and hold old data; only the first n entries are used, and the
        // oscillator overwrites them all first.
        var buf = System.Buffers.ArrayPool<float>.Shared.Rent(n);
        try
        {
            double invSr = 1.0 / sr;
            // With a constant pitch the increment is computed once.
            if (sw == null && vib == null && fm == null)
            {
                double inc = f0 * invSr;
                for (int i = 0; i < n; i++) buf[i] = osc.Next(inc);
            }
            else
            {
                double f = f0, vibMul = 1;
                for (int i = 0; i < n; i++)
                {
                    // f accumulates, so after the glide it stays at the pitch reached.
                    if (i >= swStart && i < swStart + swLen) f = swLin ? f + swAdd : f * swMul;
                    double fi = f;
                    if (vib != null)
                    {
                        // The wobble is slow: work it out once per block.
                        if ((i & (ControlBlock - 1)) == 0)
                        {
                            double t = i * invSr;
                            // Fades the vibrato in over a quarter of a second after its delay.
                            double depth = t < vib.Delay ? 0 : Math.Min(1, (t - vib.Delay) * 4);
                            // 2^(c/1200) ≈ 1 + c·ln2/1200 for a few cents of wobble.
                            vibMul = 1 + vib.Cents * depth * SineTable.Sin(vib.Rate * t) * 0.000577623;
                        }
                        fi *= vibMul;
                    }
                    double pm = 0;
                    if (fm != null)
                    {
                        pm = fmIndex * SineTable.Sin(modPhase);
                        // Uses the glided, wobbled pitch, so the modulator keeps its ratio to the
                        // note.
                        modPhase += fi * fm.Ratio * invSr;
                        if (modPhase >= 1) modPhase -= Math.Floor(modPhase);
                        fmIndex *= fmDecay;
                    }
                    buf[i] = osc.Next(fi * invSr, pm);
                }
            }

            if (fs != null)
            {
                for (int i = 0; i < n; i++)
                {
                    // The extra block allows one update at or past cutLen, which lands exactly on
                    // cut1: with cutLen 4410 that is sample 4416.
                    if (cutMoves && i % FilterBlock == 0 && i < cutLen + FilterBlock)
                        filter.Set(i >= cutLen ? cut1 : cut0 * Math.Pow(cutMul, i), fs.Q, sampleRate);
                    buf[i] = filter.Process(buf[i]);
                }
            }

            env.Apply(buf.AsSpan(0, n), gain, sampleRate);
            var d = dest.AsSpan(offset, n);
            // Adds rather than assigns, so overlapping voices mix.
            for (int i = 0; i < d.Length; i++) d[i] += buf[i];
        }
        finally
        {
            System.Buffers.ArrayPool<float>.Shared.Return(buf);
        }
    }
}

internal static class Db
{
    /// <summary>
    /// Amplitude decibels: 0 gives 1, -6 about 0.5, 20 gives 10.
    /// </summary>
    public static float ToGain(float db) => (float)Math.Pow(10, db / 20.0);
}
