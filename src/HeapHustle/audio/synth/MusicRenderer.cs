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

    public static ClipData Render(string name, MusicRecipe recipe, bool parallel = true) =>
        Render(name, recipe, parallel ? Environment.ProcessorCount : 1);

    /// <param name="cores">How many cores the notes may be rendered on at once.</param>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static ClipData Render(string name, MusicRecipe recipe, int cores)
    {
        // Note buffers come from a pool shared by the tracks being rendered; it is dropped with its buffers after the
        // last, so the game does not keep them for the rest of its life.
        System.Buffers.ArrayPool<float> pool;
        lock (PoolGate) { users++; pool = sharedPool ??= System.Buffers.ArrayPool<float>.Create(1 << 27, 256); }
        try { return RenderAlone(name, recipe, Math.Max(1, cores), pool); }
        finally { lock (PoolGate) if (--users == 0) sharedPool = null; }
    }

    static readonly object PoolGate = new();
    static System.Buffers.ArrayPool<float>? sharedPool;
    static int users;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static ClipData RenderAlone(string name, MusicRecipe recipe, int cores, System.Buffers.ArrayPool<float> pool)
    {
        var events = Score(recipe, out double loopSeconds);
        int loopLen = LoopFrames(loopSeconds);

        var rng = new Rng(recipe.Seed);
        var seeds = new Rng[events.Count];
        for (int i = 0; i < seeds.Length; i++) seeds[i] = rng.Fork(i);
        var lengths = new int[events.Count];
        var starts = new int[events.Count];
        int end = loopLen;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var layers = recipe.Instruments[e.Instrument].Layers;
            int len = 0;
            for (int li = 0; li < layers.Count; li++) len = Math.Max(len, Voice.Samples(layers[li], e.Gate, SampleRate));
            lengths[i] = len;
            starts[i] = (int)Math.Round(e.Time * SampleRate);
            end = Math.Max(end, starts[i] + len);
        }
        int total = end + (int)(recipe.Tail * SampleRate);

        // Instruments in the order they first play; each note belongs to one.
        var order = new List<string>();
        var slot = new Dictionary<string, int>();
        var instOf = new int[events.Count];
        for (int i = 0; i < events.Count; i++)
        {
            if (!slot.TryGetValue(events[i].Instrument, out int k))
            {
                slot[events[i].Instrument] = k = order.Count;
                order.Add(events[i].Instrument);
            }
            instOf[i] = k;
        }
        var insts = order.Select(n => recipe.Instruments[n]).ToArray();
        var filters = insts.Select(inst => inst.Filter is { } fs ? new Biquad(Biquad.ParseType(fs.Type), fs.Cutoff, fs.Q, SampleRate) : default).ToArray();

        // The mix is made a block at a time, start to end, into block-long buses: each sample gets the same sums in
        // the same order as if every bus ran the whole length (instruments in the order they first play, each one's
        // notes in score order, then the echo, then the room, then the loop folded), so the floats do not change.
        // Each note is rendered once into a pooled buffer, kept while it sounds and then returned; notes are rendered
        // a batch at a time in order of their start, on several cores (each note has its own seeded generator).
        var outBuf = new float[loopLen * 2];
        var mix = new MixBuses(recipe, insts.Any(i => i.Filter != null), outBuf, SampleRate);
        var filterBus = mix.FilterBus;
        const int Block = MixBuses.Block;

        var byStart = Enumerable.Range(0, events.Count).OrderBy(i => starts[i]).ThenBy(i => i).ToArray();
        var sounding = insts.Select(_ => new List<int>()).ToArray(); // per instrument, in score order
        var notes = new float[events.Count][];
        int rendered = 0;
        int batchSize = cores > 1 ? Math.Max(4, cores * 2) : 1;
        var spread = new ParallelOptions { MaxDegreeOfParallelism = cores };

        void RenderNote(int index)
        {
            var e = events[index];
            var inst = insts[instOf[index]];
            double hz = Pitch.Hz(e.Midi);
            var buf = pool.Rent(Math.Max(1, lengths[index]));
            Array.Clear(buf, 0, lengths[index]);
            var nrng = seeds[index];
            for (int li = 0; li < inst.Layers.Count; li++)
                Voice.Render(inst.Layers[li], Voice.BaseHz(inst.Layers[li], hz), e.Gate, e.Velocity, nrng.Fork(li), buf, 0, SampleRate);
            notes[index] = buf;
        }

        for (int a = 0; a < total; a += Block)
        {
            int b = Math.Min(a + Block, total), n = b - a;
            while (rendered < byStart.Length && starts[byStart[rendered]] < b)
            {
                int count = Math.Min(batchSize, byStart.Length - rendered), first = rendered;
                if (cores > 1 && count > 1) Parallel.For(0, count, spread, k => RenderNote(byStart[first + k]));
                else for (int k = 0; k < count; k++) RenderNote(byStart[first + k]);
                for (int k = 0; k < count; k++)
                {
                    int index = byStart[first + k];
                    var list = sounding[instOf[index]];
                    int at = list.Count;
                    while (at > 0 && list[at - 1] > index) at--;
                    list.Insert(at, index);
                }
                rendered += count;
            }

            mix.Clear(n);
            for (int k = 0; k < insts.Length; k++)
            {
                var inst = insts[k];
                var list = sounding[k];
                bool filtered = inst.Filter != null;
                if (filtered) Array.Clear(filterBus!, 0, n);
                for (int q = 0; q < list.Count; q++)
                {
                    int index = list[q], s = starts[index];
                    int lo = Math.Max(s, a), hi = Math.Min(s + lengths[index], b);
                    if (lo >= hi) continue;
                    var buf = notes[index];
                    if (filtered) for (int j = lo; j < hi; j++) filterBus![j - a] += buf[j - s];
                    else mix.Place(inst, buf, lo - s, hi - s, lo - a);
                }
                if (filtered)
                {
                    ref var filter = ref filters[k];
                    for (int i = 0; i < n; i++) filterBus![i] = filter.Process(filterBus[i]);
                    mix.Place(inst, filterBus!, 0, n, 0);
                }
                // Notes that have ended go back to the pool.
                int kept = 0;
                for (int q = 0; q < list.Count; q++)
                {
                    int index = list[q];
                    if (starts[index] + lengths[index] <= b) { pool.Return(notes[index]); notes[index] = null!; }
                    else list[kept++] = index;
                }
                list.RemoveRange(kept, list.Count - kept);
            }

            mix.Finish(n);
        }
        // DC removal is run over two passes of the loop so the filter is settled when the kept pass starts.
        HighpassLooped(outBuf, 25, SampleRate);
        if (recipe.LoudnessDb is { } rms) Mastering.NormalizeLoudness(outBuf, rms, recipe.PeakDb);
        else Mastering.Normalize(outBuf, recipe.PeakDb);
        return new ClipData(name, SampleRate, 2, outBuf, Loop: true);
    }

    static int LoopFrames(double loopSeconds) => (int)Math.Round(loopSeconds * SampleRate);

    /// <summary>Frames of the loop the recipe makes, known from its score alone.</summary>
    public static int LoopFrames(MusicRecipe recipe)
    {
        Score(recipe, out double loopSeconds);
        return LoopFrames(loopSeconds);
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
