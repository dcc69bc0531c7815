namespace HeapHustle.Sound.Synth;

/// <summary>
/// One instrument of a piece. <see cref="Mode"/> says how its pattern tokens read:
/// "scale" — degrees of the key (melodies); "chord" — tones of the bar's chord, "C" the whole chord
/// voiced near <see cref="Center"/>; "drum" — hits (x, X accent, o ghost) at <see cref="Note"/>.
/// </summary>
public sealed record InstrumentSpec
{
    public string Mode { get; init; } = "scale";
    public int Octave { get; init; } = 4;
    public string Center { get; init; } = "C4";
    public string Note { get; init; } = "C4";
    /// <summary>Pattern steps per bar.</summary>
    public int Grid { get; init; } = 8;
    /// <summary>Fraction of a note's steps that it is held.</summary>
    public float Legato { get; init; } = 0.9f;
    public float Gain { get; init; }
    public float Pan { get; init; }
    public float Reverb { get; init; }
    public float Echo { get; init; }
    /// <summary>A fixed filter over the instrument's summed notes (cheaper than one per voice, e.g. for pads).</summary>
    public FilterSpec? Filter { get; init; }
    public List<LayerSpec> Layers { get; init; } = new();
}

/// <summary>A run of bars with its chords (one entry per bar; "I V" splits a bar) and one pattern per instrument.</summary>
public sealed record SectionSpec
{
    public int Bars { get; init; } = 4;
    public List<string> Chords { get; init; } = new();
    /// <summary>Patterns by instrument; repeated to fill the section. Bar lines "|" are ignored.</summary>
    public Dictionary<string, string> Parts { get; init; } = new();
    /// <summary>Patterns that replace the instrument's pattern in the section's last bar (fills).</summary>
    public Dictionary<string, string> Last { get; init; } = new();
}

public sealed record HumanizeSpec
{
    public float Time { get; init; } = 0.004f;
    public float Velocity { get; init; } = 0.08f;
}

/// <summary>A looping piece: everything is rendered once more than the loop and the tail wraps onto the head.</summary>
public sealed record MusicRecipe
{
    public string? Description { get; init; }
    public float Tempo { get; init; } = 120f;
    public int BeatsPerBar { get; init; } = 4;
    public string Key { get; init; } = "C";
    public string Scale { get; init; } = "major";
    /// <summary>0 … 0.5: how late the off-beat steps of a 16-step grid fall.</summary>
    public float Swing { get; init; }
    public ulong Seed { get; init; } = 1;
    public float PeakDb { get; init; } = -1.5f;
    /// <summary>Target RMS level, so tracks sit at a like loudness; the peak limit still wins.</summary>
    public float? LoudnessDb { get; init; }
    public float Tail { get; init; } = 4f;
    public HumanizeSpec Humanize { get; init; } = new();
    public ReverbSpec? Reverb { get; init; }
    public EchoSpec? Echo { get; init; }
    public Dictionary<string, InstrumentSpec> Instruments { get; init; } = new();
    public Dictionary<string, SectionSpec> Sections { get; init; } = new();
    public List<string> Arrangement { get; init; } = new();
}
