using System.Text.RegularExpressions;

namespace HeapHustle.Sound.Synth;

/// <summary>Note names, keys, scales and chord symbols, all in MIDI note numbers (A4 = 69 = 440 Hz).</summary>
internal static partial class Pitch
{
    static readonly int[] Letter = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    public static double Hz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static double Cents(double cents) => Math.Pow(2, cents / 1200.0);

    /// <summary>"C4" = 60, "F#5", "Bb3".</summary>
    public static int Midi(string name)
    {
        var (pc, rest) = PitchClassPrefix(name);
        if (!int.TryParse(rest, out int octave)) throw new FormatException($"bad note '{name}'");
        return pc + (octave + 1) * 12;
    }

    /// <summary>Pitch class 0 … 11 of a key name such as "D" or "Bb".</summary>
    public static int PitchClass(string name)
    {
        var (pc, rest) = PitchClassPrefix(name);
        if (rest.Length != 0) throw new FormatException($"bad key '{name}'");
        return ((pc % 12) + 12) % 12;
    }

    static (int pc, string rest) PitchClassPrefix(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FormatException("empty note name");
        char c = char.ToUpperInvariant(name[0]);
        if (c < 'A' || c > 'G') throw new FormatException($"bad note '{name}'");
        int pc = Letter[c - 'A'];
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            pc += name[i] == '#' ? 1 : -1;
            i++;
        }
        return (pc, name[i..]);
    }

    public static int[] ScaleSteps(string scale) => scale.ToLowerInvariant() switch
    {
        "major" => new[] { 0, 2, 4, 5, 7, 9, 11 },
        "minor" => new[] { 0, 2, 3, 5, 7, 8, 10 },
        "dorian" => new[] { 0, 2, 3, 5, 7, 9, 10 },
        "mixolydian" => new[] { 0, 2, 4, 5, 7, 9, 10 },
        "lydian" => new[] { 0, 2, 4, 6, 7, 9, 11 },
        _ => throw new FormatException($"unknown scale '{scale}'"),
    };

    /// <summary>Semitone of a 1-based scale degree (8 = the octave, 9 = the ninth …).</summary>
    public static int Degree(int[] steps, int degree)
    {
        int d = degree - 1;
        int oct = (int)Math.Floor(d / 7.0);
        return steps[d - oct * 7] + oct * 12;
    }

    [GeneratedRegex(@"^(?<acc>[b#]?)(?<num>VII|VI|IV|V|III|II|I|vii|vi|iv|v|iii|ii|i)(?<q>°|dim|\+)?(?<ext>maj7|m7|7|6|sus4|sus2|add9)?$")]
    private static partial Regex ChordRx();

    static readonly Dictionary<string, int> Numeral = new()
    {
        ["i"] = 0, ["ii"] = 2, ["iii"] = 4, ["iv"] = 5, ["v"] = 7, ["vi"] = 9, ["vii"] = 11,
    };

    /// <summary>
    /// A roman-numeral chord against the major scale of the key: the root's semitone above the key
    /// and the chord's intervals above its root. Upper case is major, lower case minor.
    /// </summary>
    public static Chord ParseChord(string symbol)
    {
        var m = ChordRx().Match(symbol.Trim());
        if (!m.Success) throw new FormatException($"bad chord '{symbol}'");
        string num = m.Groups["num"].Value;
        int root = Numeral[num.ToLowerInvariant()];
        if (m.Groups["acc"].Value == "b") root -= 1;
        if (m.Groups["acc"].Value == "#") root += 1;
        bool minor = char.IsLower(num[0]);
        string q = m.Groups["q"].Value, ext = m.Groups["ext"].Value;
        var tones = new List<int> { 0, minor ? 3 : 4, 7 };
        if (q is "°" or "dim") { tones[1] = 3; tones[2] = 6; }
        if (q == "+") tones[2] = 8;
        switch (ext)
        {
            case "7": case "m7": tones.Add(q is "°" or "dim" ? 9 : 10); break;
            case "maj7": tones.Add(11); break;
            case "6": tones.Add(9); break;
            case "sus4": tones[1] = 5; break;
            case "sus2": tones[1] = 2; break;
            case "add9": tones.Add(14); break;
        }
        return new Chord(root, tones.ToArray());
    }
}

/// <summary>A chord as its root (semitones above the key) and intervals above the root.</summary>
internal sealed record Chord(int Root, int[] Tones)
{
    /// <summary>
    /// Tone by chord-tone name: 1 root, 3 third, 5 fifth, 7 seventh (the octave for a triad), 8 octave, 9 ninth,
    /// with no octave offset.
    /// </summary>
    public int Tone(int name) => name switch
    {
        1 => Tones[0],
        3 => Tones[1],
        5 => Tones[2],
        7 => Tones.Length > 3 && Tones[3] < 12 ? Tones[3] : 12,
        8 => 12,
        9 => 14,
        2 => 2,
        4 => 5,
        6 => 9,
        _ => throw new FormatException($"bad chord tone {name}"),
    };
}
