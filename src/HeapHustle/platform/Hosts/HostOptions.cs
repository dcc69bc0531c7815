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
    /// <summary>True or false for this run (--fullscreen, --windowed); null restores what the player chose last.</summary>
    public bool? Fullscreen { get; init; }
    /// <summary>Runs the game frames of each window frame instead of the host (replay viewer).</summary>
    public IFrameDriver? Driver { get; init; }

    public int ResolvedWidth => Width ?? (Headless ? DefaultVirtualWidth : DefaultWindowWidth);
    public int ResolvedHeight => Height ?? (Headless ? DefaultVirtualHeight : DefaultWindowHeight);

    /// <summary>The colours (top, bottom) of a plain gradient the window shows while the scene is built, so it is
    /// drawn within a fraction of a second of launch; null leaves the window blank until the first game frame.</summary>
    public (Color top, Color bottom)? Cover { get; init; }

    /// <summary>Called with the runtime after the last frame, before it shuts down (state dumps).</summary>
    public Action<Runtime>? BeforeShutdown { get; init; }
}
