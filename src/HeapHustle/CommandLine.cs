using System.Globalization;

namespace HeapHustle;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    public int? Seed { get; init; }
    public string? DataDir { get; init; }
    public string? Screenshot { get; init; }
    public string? InputFile { get; init; }
    public string? DumpState { get; init; }
    public string? Mode { get; init; }
    public bool Autoplay { get; init; }
    public bool PrintSave { get; init; }
    public bool MigrateSave { get; init; }
    public string? ExportAudio { get; init; }
    public bool Gallery { get; init; }
    public bool BareWindow { get; init; }
}

/// <summary>Parses the game's flags; a bad flag is reported in one line and the game exits with 2.</summary>
public static class CommandLine
{
    public const string Usage =
        "usage: HeapHustle [--headless] [--frames N] [--size WxH] [--seed N] [--data-dir DIR] [--screenshot FILE] " +
        "[--input FILE] [--dump-state FILE] [--mode single|pvp] [--autoplay] [--print-save] [--migrate-save] " +
        "[--export-audio DIR] [--gallery] [--bare-window]";

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{a} needs a value");
                return args[++i];
            }
            int Int(int min)
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                    throw new CommandLineException($"{a} needs a whole number of at least {min}, not \"{v}\"");
                return n;
            }
            o = a switch
            {
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = Int(0) },
                "--size" => ParseSize(o, Value()),
                "--seed" => o with { Seed = Int(int.MinValue) },
                "--data-dir" => o with { DataDir = Value() },
                "--screenshot" => o with { Screenshot = Value() },
                "--input" => o with { InputFile = Value() },
                "--dump-state" => o with { DumpState = Value() },
                "--mode" => Value() switch
                {
                    "single" => o with { Mode = "single" },
                    "pvp" => o with { Mode = "pvp" },
                    var m => throw new CommandLineException($"--mode is single or pvp, not \"{m}\""),
                },
                "--autoplay" => o with { Autoplay = true },
                "--print-save" => o with { PrintSave = true },
                "--migrate-save" => o with { MigrateSave = true },
                "--export-audio" => o with { ExportAudio = Value() },
                "--gallery" => o with { Gallery = true },
                // The benchmark's yardstick: an empty window of the same size that only clears and presents.
                "--bare-window" => o with { BareWindow = true },
                _ => throw new CommandLineException($"unknown flag \"{a}\""),
            };
        }
        if (o.InputFile != null && !File.Exists(o.InputFile))
            throw new CommandLineException($"cannot read the input file \"{o.InputFile}\"");
        return o;
    }

    static LaunchOptions ParseSize(LaunchOptions o, string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            && w >= 90 && h >= 160 && w <= 8192 && h <= 8192)
            return o with { Width = w, Height = h };
        throw new CommandLineException($"--size needs WxH between 90x160 and 8192x8192, not \"{v}\"");
    }
}

public sealed class CommandLineException(string message) : Exception(message);
