using System.Globalization;

namespace HeapHustle.Platform;

/// <summary>How a host runs the game. Width and Height are the window size, or the virtual screen when headless.</summary>
public sealed record HostOptions
{
    public const int DefaultWindowWidth = 540, DefaultWindowHeight = 960;
    public const int DefaultVirtualWidth = 720, DefaultVirtualHeight = 1280;

    public bool Headless { get; init; }
    /// <summary>Stop after this many frames (exit code 0).</summary>
    public int? Frames { get; init; }
    public int? Width { get; init; }
    public int? Height { get; init; }
    /// <summary>PNG written with the game area of the last frame drawn.</summary>
    public string? Screenshot { get; init; }
    /// <summary>JSON-lines touch script replacing the mouse for the frames it covers.</summary>
    public string? InputScript { get; init; }
    public int? Seed { get; init; }

    public int ResolvedWidth => Width ?? (Headless ? DefaultVirtualWidth : DefaultWindowWidth);
    public int ResolvedHeight => Height ?? (Headless ? DefaultVirtualHeight : DefaultWindowHeight);

    /// <summary>
    /// Reads --headless, --frames N, --width N, --height N, --screenshot FILE, --input FILE and --seed N.
    /// Other arguments are left for their own readers.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            int Int()
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                    throw new ArgumentException($"{a} needs a whole number, not \"{v}\"");
                return n;
            }
            switch (a)
            {
                case "--headless": o = o with { Headless = true }; break;
                case "--frames": o = o with { Frames = Positive(a, Int()) }; break;
                case "--width": o = o with { Width = Positive(a, Int()) }; break;
                case "--height": o = o with { Height = Positive(a, Int()) }; break;
                case "--screenshot": o = o with { Screenshot = Value() }; break;
                case "--input": o = o with { InputScript = Value() }; break;
                case "--seed": o = o with { Seed = Int() }; break;
            }
        }
        return o;
    }

    static int Positive(string name, int v) => v > 0 ? v : throw new ArgumentException($"{name} must be above 0");
}
