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
        var events = Score(recipe, out double loopSeconds);
        int loopLen = (int)Math.Round(loopSeconds * SampleRate);

        // Render each note once into a scratch buffer, then place it on the dry and send buses.
        // Voices are independent, so they may render on several cores; each has its own seeded generator.
        var rng = new Rng(recipe.Seed);
        var seeds = new Rng[events.Count];
        for (int i = 0; i < seeds.Length; i++) seeds[i] = rng.Fork(i);
        var rendered = new (NoteEvent e, int start, float[] mono)[events.Count];
        void RenderNote(int index)
        {
            var e = events[index];
            var inst = recipe.Instruments[e.Instrument];
            double hz = Pitch.Hz(e.Midi);
            int len = inst.Layers.Count == 0 ? 0 : inst.Layers.Max(l => Voice.Samples(l, e.Gate, SampleRate));
            var buf = new float[len];
            var nrng = seeds[index];
            for (int li = 0; li < inst.Layers.Count; li++)
                Voice.Render(inst.Layers[li], Voice.BaseHz(inst.Layers[li], hz), e.Gate, e.Velocity, nrng.Fork(li), buf, 0, SampleRate);
            rendered[index] = (e, (int)Math.Round(e.Time * SampleRate), buf);
        }
        if (parallel) Parallel.For(0, events.Count, RenderNote);
        else for (int i = 0; i < events.Count; i++) RenderNote(i);
        int end = rendered.Length == 0 ? loopLen : Math.Max(loopLen, rendered.Max(r => r.start + r.mono.Length));
        int total = end + (int)(recipe.Tail * SampleRate);

        var dryL = new float[total]; var dryR = new float[total];
        var revL = new float[total]; var revR = new float[total];
        var echoL = new float[total]; var echoR = new float[total];
        void Place(InstrumentSpec inst, float[] buf, int start)
        {
            float g = Db.ToGain(inst.Gain);
            double angle = (Math.Clamp(inst.Pan, -1f, 1f) + 1) * Math.PI / 4; // equal-power pan
            float gl = g * (float)Math.Cos(angle) * 1.41421356f, gr = g * (float)Math.Sin(angle) * 1.41421356f;
            float rs = inst.Reverb, es = inst.Echo;
            int n = Math.Min(buf.Length, total - start);
            for (int i = 0; i < n; i++)
            {
                float l = buf[i] * gl, r = buf[i] * gr;
                int j = start + i;
                dryL[j] += l; dryR[j] += r;
                if (rs > 0) { revL[j] += l * rs; revR[j] += r * rs; }
                if (es > 0) { echoL[j] += l * es; echoR[j] += r * es; }
            }
        }
        foreach (var group in rendered.GroupBy(x => x.e.Instrument))
        {
            var inst = recipe.Instruments[group.Key];
            if (inst.Filter is not { } fs)
            {
                foreach (var (_, start, buf) in group) Place(inst, buf, start);
                continue;
            }
            var bus = new float[total];
            foreach (var (_, start, buf) in group)
                for (int i = 0; i < buf.Length; i++) bus[start + i] += buf[i];
            var filter = new Biquad(Biquad.ParseType(fs.Type), fs.Cutoff, fs.Q, SampleRate);
            for (int i = 0; i < bus.Length; i++) bus[i] = filter.Process(bus[i]);
            Place(inst, bus, 0);
        }

        double beat = 60.0 / recipe.Tempo;
        if (recipe.Echo is { } echo)
        {
            var wetL = new float[total]; var wetR = new float[total];
            Echo.Process(echoL, echoR, wetL, wetR, echo.Beats is { } b ? b * beat : echo.Time, echo, SampleRate);
            for (int i = 0; i < total; i++)
            {
                dryL[i] += wetL[i]; dryR[i] += wetR[i];
                // Echoes reach the room too.
                revL[i] += wetL[i] * 0.5f; revR[i] += wetR[i] * 0.5f;
            }
        }
        if (recipe.Reverb is { } rev) Reverb.Process(revL, revR, dryL, dryR, rev, SampleRate);

        var outBuf = new float[loopLen * 2];
        for (int from = 0; from < total; from += loopLen)
        {
            int n = Math.Min(loopLen, total - from);
            for (int i = 0; i < n; i++)
            {
                outBuf[i * 2] += dryL[from + i];
                outBuf[i * 2 + 1] += dryR[from + i];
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
