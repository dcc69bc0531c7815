using System.Text.RegularExpressions;

namespace HeapHustle.Sound.Synth;

/// <summary>
/// One step of a pattern. Tokens: "." rest, "-" hold the previous note, "x"/"X"/"o" drum hit (normal,
/// accent, ghost), otherwise a note: optional "#"/"b", a number (scale degree or chord tone) or "C" (whole chord),
/// then "'" per octave up or "," per octave down, then "!" accent or "~" soft.
/// </summary>
internal readonly record struct Step(StepKind Kind, int Number, int Accidental, int Octave, float Velocity);

internal enum StepKind { Rest, Hold, Note, Chord, Drum }

internal static partial class Pattern
{
    public const float DefaultVelocity = 0.8f;

    [GeneratedRegex(@"^(?<acc>[#b]?)(?<num>\d+|C)(?<oct>[',]*)(?<vel>[!~]?)$")]
    private static partial Regex NoteRx();

    public static List<Step> Parse(string pattern)
    {
        var steps = new List<Step>();
        foreach (var tok in pattern.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (tok == "|") continue;
            steps.Add(ParseToken(tok));
        }
        return steps;
    }

    static Step ParseToken(string tok)
    {
        switch (tok)
        {
            case ".": return new Step(StepKind.Rest, 0, 0, 0, 0);
            case "-": return new Step(StepKind.Hold, 0, 0, 0, 0);
            case "x": return new Step(StepKind.Drum, 0, 0, 0, DefaultVelocity);
            case "X": return new Step(StepKind.Drum, 0, 0, 0, 1f);
            case "o": return new Step(StepKind.Drum, 0, 0, 0, 0.4f);
        }
        var m = NoteRx().Match(tok);
        if (!m.Success) throw new FormatException($"bad pattern token '{tok}'");
        int acc = m.Groups["acc"].Value switch { "#" => 1, "b" => -1, _ => 0 };
        int oct = 0;
        foreach (char c in m.Groups["oct"].Value) oct += c == '\'' ? 1 : -1;
        float vel = m.Groups["vel"].Value switch { "!" => 1f, "~" => 0.5f, _ => DefaultVelocity };
        return m.Groups["num"].Value == "C"
            ? new Step(StepKind.Chord, 0, acc, oct, vel)
            : new Step(StepKind.Note, int.Parse(m.Groups["num"].Value), acc, oct, vel);
    }

    /// <summary>Compact drum patterns may be written without spaces: "x...x...".</summary>
    public static string Expand(string pattern)
    {
        if (pattern.Contains(' ')) return pattern;
        return string.Join(' ', pattern.Where(c => c != '|').Select(c => c.ToString()));
    }
}
