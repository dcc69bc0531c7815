namespace HeapHustle.Sound.Synth;

/// <summary>
/// Turns a music recipe into a stereo loop. Everything is rendered past the loop's end for as long
/// as echoes and reverb ring, and that overhang is added back onto the start: the clip then holds
/// exactly what an endlessly repeating performance would sound like, so its last sample runs
/// smoothly into its first.
/// </summary>
internal static class MusicRenderer
{
    public const int SampleRate = 44100;

    internal readonly record struct NoteEvent(string Instrument, double Time, double Midi, float Gate, float Velocity);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static ClipData Render(string name, MusicRecipe recipe, bool parallel = true)
    {
        // One track at a time (its notes still spread over every core): the second track's buses are the
        // first's, back from the pool, instead of a second set of full-length buffers.
        // The pool lives while a track is rendered or waits its turn, and is dropped with its buffers after the
        // last, so the game does not keep a hundred megabytes of buses for the rest of its life.
        System.Buffers.ArrayPool<float> pool;
        lock (PoolGate) { users++; pool = sharedPool ??= System.Buffers.ArrayPool<float>.Create(1 << 27, 64); }
        try { lock (OneTrackAtATime) return RenderAlone(name, recipe, parallel, pool); }
        finally { lock (PoolGate) if (--users == 0) sharedPool = null; }
    }

    static readonly object OneTrackAtATime = new();
    static readonly object PoolGate = new();
    static System.Buffers.ArrayPool<float>? sharedPool;
    static int users;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static ClipData RenderAlone(string name, MusicRecipe recipe, bool parallel, System.Buffers.ArrayPool<float> pool)
    {
        var events = Score(recipe, out double loopSeconds);
        int loopLen = (int)Math.Round(loopSeconds * SampleRate);

        // Each note is rendered once into a pooled scratch buffer and placed on the dry and send buses, a batch
        // at a time: voices are independent, so a batch may render on several cores (each note has its own
        // seeded generator), and the batch is placed in score order, so the sums are the same on any core count.
        var rng = new Rng(recipe.Seed);
        var seeds = new Rng[events.Count];
        for (int i = 0; i < seeds.Length; i++) seeds[i] = rng.Fork(i);
        var lengths = new int[events.Count];
        int end = loopLen;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var layers = recipe.Instruments[e.Instrument].Layers;
            int len = 0;
            for (int li = 0; li < layers.Count; li++) len = Math.Max(len, Voice.Samples(layers[li], e.Gate, SampleRate));
            lengths[i] = len;
            end = Math.Max(end, (int)Math.Round(e.Time * SampleRate) + len);
        }
        int total = end + (int)(recipe.Tail * SampleRate);

        // Full-length buses are made at their exact length (a pool would round them up to a power of two);
        // only the sends a recipe uses exist, and one filter bus serves every filtered instrument in turn.
        float[] Bus() => new float[total];
        float[]? filterBus = null;
        var dryL = Bus(); var dryR = Bus();
        var revL = recipe.Reverb != null ? Bus() : null; var revR = recipe.Reverb != null ? Bus() : null;
        var echoL = recipe.Echo != null ? Bus() : null; var echoR = recipe.Echo != null ? Bus() : null;
        var outBuf = new float[loopLen * 2];
        {
            void Place(InstrumentSpec inst, float[] buf, int length, int start)
            {
                float g = Db.ToGain(inst.Gain);
                double angle = (Math.Clamp(inst.Pan, -1f, 1f) + 1) * Math.PI / 4; // equal-power pan
                float gl = g * (float)Math.Cos(angle) * 1.41421356f, gr = g * (float)Math.Sin(angle) * 1.41421356f;
                float rs = revL != null ? inst.Reverb : 0, es = echoL != null ? inst.Echo : 0;
                int n = Math.Min(length, total - start);
                for (int i = 0; i < n; i++)
                {
                    float l = buf[i] * gl, r = buf[i] * gr;
                    int j = start + i;
                    dryL[j] += l; dryR[j] += r;
                    if (rs > 0) { revL![j] += l * rs; revR![j] += r * rs; }
                    if (es > 0) { echoL![j] += l * es; echoR![j] += r * es; }
                }
            }

            // Instruments in the order they first play, each one's notes in score order.
            var groups = new Dictionary<string, List<int>>();
            var order = new List<string>();
            for (int i = 0; i < events.Count; i++)
            {
                if (!groups.TryGetValue(events[i].Instrument, out var list))
                {
                    groups[events[i].Instrument] = list = new List<int>();
                    order.Add(events[i].Instrument);
                }
                list.Add(i);
            }
            int batchSize = parallel ? Math.Max(4, Environment.ProcessorCount * 2) : 1;
            var batch = new float[batchSize][];
            foreach (var instName in order)
            {
                var inst = recipe.Instruments[instName];
                var notes = groups[instName];
                float[]? bus = null;
                if (inst.Filter != null)
                {
                    if (filterBus == null) filterBus = Bus();
                    else Array.Clear(filterBus);
                    bus = filterBus;
                }
                for (int from = 0; from < notes.Count; from += batchSize)
                {
                    int count = Math.Min(batchSize, notes.Count - from);
                    void RenderNote(int k)
                    {
                        int index = notes[from + k];
                        var e = events[index];
                        double hz = Pitch.Hz(e.Midi);
                        var buf = pool.Rent(Math.Max(1, lengths[index]));
                        Array.Clear(buf, 0, lengths[index]);
                        var nrng = seeds[index];
                        for (int li = 0; li < inst.Layers.Count; li++)
                            Voice.Render(inst.Layers[li], Voice.BaseHz(inst.Layers[li], hz), e.Gate, e.Velocity, nrng.Fork(li), buf, 0, SampleRate);
                        batch[k] = buf;
                    }
                    if (parallel && count > 1) Parallel.For(0, count, RenderNote);
                    else for (int k = 0; k < count; k++) RenderNote(k);
                    for (int k = 0; k < count; k++)
                    {
                        int index = notes[from + k];
                        int start = (int)Math.Round(events[index].Time * SampleRate), len = lengths[index];
                        var buf = batch[k];
                        if (bus != null) for (int i = 0; i < len; i++) bus[start + i] += buf[i];
                        else Place(inst, buf, len, start);
                        pool.Return(buf);
                        batch[k] = null!;
                    }
                }
                if (bus != null)
                {
                    var fs = inst.Filter!;
                    var filter = new Biquad(Biquad.ParseType(fs.Type), fs.Cutoff, fs.Q, SampleRate);
                    for (int i = 0; i < total; i++) bus[i] = filter.Process(bus[i]);
                    Place(inst, bus, total, 0);
                }
            }

            double beat = 60.0 / recipe.Tempo;
            if (recipe.Echo is { } echo)
            {
                // The send buses become the echoes themselves.
                var wetL = echoL!; var wetR = echoR!;
                Echo.Process(echoL!, echoR!, wetL, wetR, echo.Beats is { } b ? b * beat : echo.Time, echo, SampleRate, total, replace: true);
                for (int i = 0; i < total; i++)
                {
                    dryL[i] += wetL[i]; dryR[i] += wetR[i];
                    // Echoes reach the room too.
                    if (revL != null) { revL[i] += wetL[i] * 0.5f; revR![i] += wetR[i] * 0.5f; }
                }
            }
            if (recipe.Reverb is { } rev) Reverb.Process(revL!, revR!, dryL, dryR, rev, SampleRate, total);
        for (int from = 0; from < total; from += loopLen)
        {
            int n = Math.Min(loopLen, total - from);
            for (int i = 0; i < n; i++)
            {
                outBuf[i * 2] += dryL[from + i];
                outBuf[i * 2 + 1] += dryR[from + i];
            }
        }
        }
        // DC removal is run over two passes of the loop so the filter is settled when the kept pass starts.
        HighpassLooped(outBuf, 25, SampleRate);
        if (recipe.LoudnessDb is { } rms) Mastering.NormalizeLoudness(outBuf, rms, recipe.PeakDb);
        else Mastering.Normalize(outBuf, recipe.PeakDb);
        return new ClipData(name, SampleRate, 2, outBuf, Loop: true);
    }

    static void HighpassLooped(float[] x, float hz, int sampleRate)
    {
        int frames = x.Length / 2;
        for (int c = 0; c < 2; c++)
        {
            var f = new Biquad(FilterType.Highpass, hz, 0.707, sampleRate);
            for (int i = 0; i < frames; i++) f.Process(x[i * 2 + c]);
            for (int i = 0; i < frames; i++) x[i * 2 + c] = f.Process(x[i * 2 + c]);
        }
    }

    /// <summary>Reads the arrangement into timed notes; also gives the loop's length in seconds.</summary>
    internal static List<NoteEvent> Score(MusicRecipe recipe, out double loopSeconds)
    {
        double beat = 60.0 / recipe.Tempo, bar = beat * recipe.BeatsPerBar;
        int key = Pitch.PitchClass(recipe.Key);
        var scale = Pitch.ScaleSteps(recipe.Scale);
        var rng = new Rng(recipe.Seed * 31 + 7);
        var events = new List<NoteEvent>();
        int barIndex = 0;
        foreach (var sectionName in recipe.Arrangement)
        {
            if (!recipe.Sections.TryGetValue(sectionName, out var section))
                throw new FormatException($"unknown section '{sectionName}'");
            var chords = section.Chords.Select(c => c.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Pitch.ParseChord).ToArray()).ToList();
            if (chords.Count == 0) chords.Add(new[] { Pitch.ParseChord("I") });
            Chord ChordAt(int b, double frac)
            {
                var inBar = chords[b % chords.Count];
                return inBar[Math.Min(inBar.Length - 1, (int)(frac * inBar.Length))];
            }

            // An instrument named only under "last" rests until the section's last bar.
            var parts = section.Parts.Concat(section.Last.Keys.Where(k => !section.Parts.ContainsKey(k)).Select(k => KeyValuePair.Create(k, ".")));
            foreach (var (instName, partPattern) in parts)
            {
                if (!recipe.Instruments.TryGetValue(instName, out var inst))
                    throw new FormatException($"unknown instrument '{instName}' in section '{sectionName}'");
                var steps = Pattern.Parse(Pattern.Expand(partPattern));
                if (steps.Count == 0) continue;
                int grid = inst.Grid, count = grid * section.Bars;
                var all = new Step[count];
                for (int s = 0; s < count; s++) all[s] = steps[s % steps.Count];
                if (section.Last.TryGetValue(instName, out var fill))
                {
                    var f = Pattern.Parse(Pattern.Expand(fill));
                    for (int s = 0; s < grid && f.Count > 0; s++) all[count - grid + s] = f[s % f.Count];
                }

                double stepLen = bar / grid;
                for (int s = 0; s < count; s++)
                {
                    var st = all[s];
                    if (st.Kind is StepKind.Rest or StepKind.Hold) continue;
                    int held = 1;
                    while (st.Kind != StepKind.Drum && s + held < count && all[s + held].Kind == StepKind.Hold) held++;
                    int b = s / grid;
                    double frac = (double)(s % grid) / grid;
                    double time = (barIndex + b) * bar + (s % grid) * stepLen;
                    if (grid == 16 && s % 2 == 1) time += recipe.Swing * stepLen;
                    time += rng.NextFloat() * recipe.Humanize.Time;
                    float vel = Math.Clamp(st.Velocity * (1 + rng.NextBipolar() * recipe.Humanize.Velocity), 0.05f, 1f);
                    float gate = (float)(held * stepLen * inst.Legato);
                    var chord = ChordAt(b, frac);
                    foreach (var midi in Pitches(inst, st, chord, key, scale))
                        events.Add(new NoteEvent(instName, time, midi, gate, vel));
                }
            }
            barIndex += section.Bars;
        }
        loopSeconds = barIndex * bar;
        return events;
    }

    static IEnumerable<int> Pitches(InstrumentSpec inst, Step st, Chord chord, int key, int[] scale)
    {
        int baseMidi = key + 12 * (inst.Octave + 1);
        switch (st.Kind)
        {
            case StepKind.Drum:
                yield return Pitch.Midi(inst.Note);
                break;
            case StepKind.Chord:
            {
                int center = Pitch.Midi(inst.Center);
                foreach (var t in chord.Tones)
                {
                    int p = key + chord.Root + t + st.Octave * 12;
                    // Each tone goes to the octave nearest the instrument's centre: smooth voice leading for free.
                    while (p < center - 6) p += 12;
                    while (p >= center + 6) p -= 12;
                    yield return p;
                }
                break;
            }
            case StepKind.Note when inst.Mode == "chord":
                yield return baseMidi + chord.Root + chord.Tone(st.Number) + st.Accidental + st.Octave * 12;
                break;
            case StepKind.Note:
                yield return baseMidi + Pitch.Degree(scale, st.Number) + st.Accidental + st.Octave * 12;
                break;
        }
    }
}
