using System.Text.Json;

namespace HeapHustle.Sound.Synth;

// Recipes are plain data read from JSON. Frequencies in Hz, times in seconds, gains in dB, pitch offsets in cents.

public sealed record EnvSpec
{
    public float A { get; init; } = 0.005f;
    public float D { get; init; } = 0.1f;
    public float S { get; init; } = 0f;
    public float R { get; init; } = 0.05f;
}

/// <summary>Pitch glide: to an absolute frequency, or by a number of cents, over <see cref="Time"/>.</summary>
public sealed record SweepSpec
{
    public float? To { get; init; }
    public float Cents { get; init; }
    public float Time { get; init; } = 0.1f;
    public float Delay { get; init; }
    /// <summary>"exp" glides evenly in pitch, "lin" in Hz.</summary>
    public string Curve { get; init; } = "exp";
}

public sealed record VibratoSpec
{
    public float Rate { get; init; } = 5f;
    public float Cents { get; init; } = 15f;
    public float Delay { get; init; }
}

/// <summary>Phase modulation by a sine at <see cref="Ratio"/> × the note, its depth fading with <see cref="Decay"/>.</summary>
public sealed record FmSpec
{
    public float Ratio { get; init; } = 2f;
    public float Index { get; init; } = 1f;
    /// <summary>Seconds for the index to fall to a third; 0 keeps it constant.</summary>
    public float Decay { get; init; }
}

public sealed record FilterSpec
{
    public string Type { get; init; } = "lowpass";
    public float Cutoff { get; init; } = 2000f;
    /// <summary>Cutoff reached after <see cref="Time"/>; none keeps it fixed.</summary>
    public float? To { get; init; }
    public float Time { get; init; } = 0.1f;
    public float Q { get; init; } = 0.707f;
    /// <summary>When true the cutoffs are multiples of the note's frequency.</summary>
    public bool KeyTrack { get; init; }
}

/// <summary>Repeats a layer at seeded random times, pitches and levels (bubbles, crackle, droplets).</summary>
public sealed record ScatterSpec
{
    public int Count { get; init; } = 4;
    public float Spread { get; init; } = 0.2f;
    public float Cents { get; init; }
    public float GainJitter { get; init; }
}

/// <summary>One note of a sound's little melody: name or Hz, start, held length, velocity.</summary>
public sealed record NoteSpec
{
    public string? N { get; init; }
    public float? F { get; init; }
    public float T { get; init; }
    public float D { get; init; } = 0.1f;
    public float V { get; init; } = 1f;
}

/// <summary>One oscillator voice with its envelope, glide, filter and level.</summary>
public sealed record LayerSpec
{
    public string Wave { get; init; } = "sine";
    public float Duty { get; init; } = 0.5f;
    /// <summary>Absolute pitch in Hz, or a note name in <see cref="Note"/>; otherwise the played note × <see cref="Ratio"/>.</summary>
    public float? Freq { get; init; }
    public string? Note { get; init; }
    public float Ratio { get; init; } = 1f;
    public float Detune { get; init; }
    public float Phase { get; init; }
    public float Start { get; init; }
    /// <summary>How long a sound's layer is held before its release (music notes bring their own).</summary>
    public float Length { get; init; } = 0.1f;
    public float Gain { get; init; }
    public EnvSpec Env { get; init; } = new();
    public SweepSpec? Sweep { get; init; }
    public VibratoSpec? Vibrato { get; init; }
    public FmSpec? Fm { get; init; }
    public FilterSpec? Filter { get; init; }
    public ScatterSpec? Scatter { get; init; }
    public List<NoteSpec>? Notes { get; init; }
}

public sealed record ReverbSpec
{
    /// <summary>0 … 1: room size (decay time).</summary>
    public float Size { get; init; } = 0.6f;
    /// <summary>0 … 1: how quickly the highs die away.</summary>
    public float Damp { get; init; } = 0.4f;
    public float Mix { get; init; } = 0.2f;
    public float Width { get; init; } = 1f;
}

public sealed record EchoSpec
{
    public float Time { get; init; } = 0.15f;
    /// <summary>Echo time in beats (music only); overrides <see cref="Time"/>.</summary>
    public float? Beats { get; init; }
    public float Feedback { get; init; } = 0.3f;
    public float Mix { get; init; } = 0.2f;
    public float Damp { get; init; } = 4000f;
}

/// <summary>Several deterministic pitch variants of one sound, for cues that repeat quickly.</summary>
public sealed record VariantSpec
{
    public int Count { get; init; } = 1;
    public float Cents { get; init; }
}

/// <summary>A sound effect or jingle: mono layers, optional echo and reverb, normalised to a peak level.</summary>
public sealed record SoundRecipe
{
    public string? Description { get; init; }
    public float PeakDb { get; init; } = -3f;
    public ulong Seed { get; init; } = 1;
    public float Highpass { get; init; } = 30f;
    /// <summary>Extra seconds rendered after the last voice for echoes and reverb to ring out.</summary>
    public float Tail { get; init; }
    public List<LayerSpec> Layers { get; init; } = new();
    public EchoSpec? Echo { get; init; }
    public ReverbSpec? Reverb { get; init; }
    public VariantSpec? Variants { get; init; }
}

internal static class RecipeJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };
}
