/*
 * Checks the path from written music to timed notes: Pitch reads note names and chord symbols,
 * Pattern reads the tokens, and MusicRenderer.Score turns a recipe into note events and a loop
 * length. No audio is rendered. The score tests share OneBar, a recipe with round timings, so that
 * expected times and pitches can be worked out by hand.
 */
using HeapHustle.Sound.Synth;

namespace HeapHustle.Tests.Audio.Synth;

public class MusicTheoryTests
{
    /// <summary>
    /// Octaves are numbered so that C4 is 60, which puts C-1 at 0, the lowest MIDI note.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("Bb3", 58)]
    [InlineData("F#5", 78)]
    [InlineData("C-1", 0)]
    public void Note_names(string name, int midi) => Assert.Equal(midi, Pitch.Midi(name));

    /// <summary>
    /// The root is in semitones above the key and the tones are in semitones above that root. The
    /// numeral's case sets the third: V has 4, vi has 3. A plain 7 adds 10, while maj7 adds 11.
    /// </summary>
    [Theory]
    [InlineData("I", 0, new[] { 0, 4, 7 })]
    [InlineData("vi", 9, new[] { 0, 3, 7 })]
    [InlineData("V7", 7, new[] { 0, 4, 7, 10 })]
    [InlineData("IVmaj7", 5, new[] { 0, 4, 7, 11 })]
    [InlineData("ii7", 2, new[] { 0, 3, 7, 10 })]
    [InlineData("bVII", 10, new[] { 0, 4, 7 })]
    [InlineData("vii°", 11, new[] { 0, 3, 6 })]
    [InlineData("Vsus4", 7, new[] { 0, 5, 7 })]
    public void Chord_symbols(string symbol, int root, int[] tones)
    {
        var c = Pitch.ParseChord(symbol);
        Assert.Equal(root, c.Root);
        Assert.Equal(tones, c.Tones);
    }

    /// <summary>
    /// The three cases are a letter that is no note, a note without its octave, and an empty name.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("")]
    public void Bad_note_names_are_refused(string name) => Assert.Throws<FormatException>(() => Pitch.Midi(name));

    [Fact]
    public void Bad_pattern_tokens_are_refused() => Assert.Throws<FormatException>(() => Pattern.Parse("1 - q"));

    /// <summary>
    /// Humanize is zero so times and velocities are exact, and Legato 1 lets a note fill its whole
    /// slot. The section is arranged twice, so a score lasts two bars, 4 s at 120 BPM; tests that
    /// want one bar filter or take the first events.
    /// </summary>
    static MusicRecipe OneBar(string mode, string pattern, int grid, string chord = "I", float swing = 0) => new()
    {
        Tempo = 120, Key = "C", Swing = swing,
        Humanize = new HumanizeSpec { Time = 0, Velocity = 0 },
        Instruments = new() { ["i"] = new InstrumentSpec { Mode = mode, Octave = 4, Grid = grid, Legato = 1, Center = "C4", Note = "D2" } },
        Sections = new() { ["A"] = new SectionSpec { Bars = 1, Chords = new() { chord }, Parts = new() { ["i"] = pattern } } },
        Arrangement = new() { "A", "A" },
    };

    [Fact]
    public void A_melody_pattern_becomes_timed_notes_held_through_dashes()
    {
        // 120 BPM, 4/4: a bar is 2 s, an eighth 0.25 s.
        var ev = MusicRenderer.Score(OneBar("scale", "1 - - 3 . 5' b7 8!", 8), out var loop);

        Assert.Equal(4.0, loop, 6);
        var firstBar = ev.Where(e => e.Time < 2).ToList();
        // With 1 at C4 = 60, 5' is the fifth raised an octave, 67 + 12 = 79, and b7 is 70.
        Assert.Equal(new double[] { 60, 64, 79, 70, 72 }, firstBar.Select(e => e.Midi));
        Assert.Equal(new[] { 0, 0.75, 1.25, 1.5, 1.75 }, firstBar.Select(e => Math.Round(e.Time, 6)));
        // The first note holds its own eighth and two dashes, 3 * 0.25 s; the dot after 3 is a
        // rest, so that note keeps just 0.25 s.
        Assert.Equal(0.75f, firstBar[0].Gate, 5);
        Assert.Equal(0.25f, firstBar[1].Gate, 5);
        Assert.Equal(1f, firstBar[4].Velocity);
        Assert.Equal(10, ev.Count); // the section repeats in the second bar
        Assert.Equal(2.0, ev[5].Time, 6);
    }

    [Fact]
    public void Chord_parts_follow_the_bar_chord_and_voice_near_the_centre()
    {
        // In chord mode the digits pick chord tones from the root up: V in C starts at 67, so V7
        // gives 67, 71, 74, 77.
        var tones = MusicRenderer.Score(OneBar("chord", "1 3 5 7", 4, "V7"), out _).Take(4).Select(e => e.Midi);
        Assert.Equal(new double[] { 67, 71, 74, 77 }, tones);

        var voiced = MusicRenderer.Score(OneBar("chord", "C", 1, "IV"), out _).Take(3).Select(e => e.Midi).OrderBy(m => m);
        Assert.All(voiced, m => Assert.InRange(m, 54, 65)); // F major within half an octave of C4
        Assert.Equal(new double[] { 57, 60, 65 }, voiced);
    }

    [Fact]
    public void Swing_delays_only_the_off_beat_sixteenths_and_drums_hit_their_note()
    {
        var ev = MusicRenderer.Score(OneBar("drum", "xxxx", 16, swing: 0.2f), out _).Take(4).ToList();
        double step = 2.0 / 16;
        // A step is 0.125 s and swing 0.2 moves the second and fourth hits by a fifth of it,
        // giving 0, 0.15, 0.25 and 0.4 s.
        Assert.Equal(new[] { 0, step * 1.2, step * 2, step * 3.2 }.Select(t => Math.Round(t, 6)), ev.Select(e => Math.Round(e.Time, 6)));
        Assert.All(ev, e => Assert.Equal(Pitch.Midi("D2"), e.Midi));
    }

    [Fact]
    public void Last_bar_fills_replace_the_pattern_only_there()
    {
        var r = OneBar("drum", "x...", 4);
        r = r with
        {
            Sections = new() { ["A"] = new SectionSpec { Bars = 2, Parts = new() { ["i"] = "x..." }, Last = new() { ["i"] = "xxxx" } } },
            Arrangement = new() { "A" },
        };
        var times = MusicRenderer.Score(r, out _).Select(e => Math.Round(e.Time, 6));
        // Bar one plays its single hit at 0; the fill takes over in bar two, from 2 s on, with
        // hits half a second apart.
        Assert.Equal(new[] { 0, 2, 2.5, 3, 3.5 }, times);
    }
}
