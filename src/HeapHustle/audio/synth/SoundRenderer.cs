/*
 * Works in two passes. The first turns layers, notes and scatter repeats into a list of hits,
 * which fixes the clip length before any buffer exists; the second has Voice add each hit into one
 * buffer. Echo and reverb then run on the dry voices, and mastering filters, trims, fades and sets
 * the level, in that order. Randomness comes from the recipe seed and salt alone.
 */
namespace HeapHustle.Sound.Synth;

/// <summary>Turns a sound recipe into a mono one-shot clip.</summary>
internal static class SoundRenderer
{
    public const int SampleRate = 44100;

    readonly record struct Hit(LayerSpec Layer, double Hz, float Gate, float Amp, int Start, Rng Rng);

    /// <param name="cents">Pitch offset of the whole sound (for variants).</param>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static ClipData Render(string name, SoundRecipe recipe, float cents = 0, ulong seedSalt = 0)
    {
        // A salt of 0 leaves the recipe's seed unchanged.
        var rng = new Rng(recipe.Seed ^ (seedSalt * 0xA24BAED4963EE407UL));
        double shift = Pitch.Cents(cents);
        var hits = new List<Hit>();
        for (int li = 0; li < recipe.Layers.Count; li++)
        {
            var layer = recipe.Layers[li];
            // Takes one draw per layer, so changing a layer's notes or scatter count leaves later
            // layers' randomness alone.
            var lrng = rng.Fork(li + 1);
            // A layer without notes plays once for its Length; an empty list plays nothing.
            var notes = layer.Notes ?? new List<NoteSpec> { new() { T = 0, D = layer.Length, V = 1 } };
            foreach (var note in notes)
            {
                double noteHz = note.F ?? (note.N != null ? Pitch.Hz(Pitch.Midi(note.N)) : 440);
                double hz = Voice.BaseHz(layer, noteHz) * shift;
                float start = layer.Start + note.T;
                var sc = layer.Scatter;
                if (sc == null)
                {
                    hits.Add(new Hit(layer, hz, note.D, note.V, ToSamples(start), lrng.Fork(hits.Count)));
                    continue;
                }
                for (int k = 0; k < sc.Count; k++)
                {
                    // Time, pitch, level and fork draw from lrng in this order; reordering them
                    // changes what an existing seed sounds like.
                    float t = start + lrng.NextFloat() * sc.Spread;
                    double h = hz * Pitch.Cents(lrng.NextBipolar() * sc.Cents);
                    // Jitter only lowers the level: a draw of 0.5 with GainJitter 6 gives -3 dB,
                    // about 0.71.
                    float amp = note.V * Db.ToGain(-lrng.NextFloat() * sc.GainJitter);
                    hits.Add(new Hit(layer, h, note.D, amp, ToSamples(t), lrng.Fork(hits.Count)));
                }
            }
        }

        int tail = ToSamples(recipe.Tail);
        // Max throws on an empty list, so a recipe without hits gets one silent sample.
        int length = hits.Count == 0 ? 1 : hits.Max(h => h.Start + Voice.Samples(h.Layer, h.Gate, SampleRate)) + tail;
        // The dry voices only feed the effects, so they live in a pooled buffer; the result is the mix, cut to
        // its audible length once.
        var pool = System.Buffers.ArrayPool<float>.Shared;
        // A rented array can be longer than asked and hold old data, hence the clear and the
        // explicit length below.
        var dry = recipe.Echo != null || recipe.Reverb != null ? pool.Rent(length) : null;
        var mix = new float[length];
        try
        {
            var voices = dry ?? mix;
            if (dry != null) Array.Clear(dry, 0, length);
            foreach (var h in hits) Voice.Render(h.Layer, h.Hz, h.Gate, h.Amp, h.Rng, voices, h.Start, SampleRate, length);
            if (dry != null)
            {
                Array.Copy(dry, mix, length);
                if (recipe.Echo is { } echo) Echo.Process(dry, dry, mix, mix, echo.Time, echo, SampleRate, length);
                if (recipe.Reverb is { } rev) Reverb.Process(dry, dry, mix, mix, rev, SampleRate, length);
            }
        }
        finally { if (dry != null) pool.Return(dry); }
        Mastering.Highpass(mix, 1, recipe.Highpass, SampleRate);

        float peak = Mastering.Peak(mix);
        // The threshold lies 80 dB below the peak; at least one sample is kept even for silence.
        int audible = Math.Max(1, Mastering.AudibleLength(mix, peak * 1e-4f));
        if (audible < mix.Length) Array.Resize(ref mix, audible);
        // Fades come after the cut so that they shape the final ends: 22 samples in, 176 out.
        Mastering.FadeEnds(mix, 1, ToSamples(0.0005f), ToSamples(0.004f));
        Mastering.Normalize(mix, recipe.PeakDb);
        return new ClipData(name, SampleRate, 1, mix, Loop: false);
    }

    /// <summary>
    /// Negative times count as 0.
    /// </summary>
    static int ToSamples(float seconds) => (int)Math.Round(Math.Max(0, seconds) * SampleRate);
}
