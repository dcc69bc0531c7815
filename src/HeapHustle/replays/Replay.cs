using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Replays;

/// <summary>One frame of a run as the game received it: its length and the finger and back key after every filter.</summary>
public readonly record struct ReplayFrame(float Delta, InputSample Input);

/// <summary>What a run was told besides its frames: an answer that changed it, applied at the start of a frame.</summary>
public enum ReplayEventKind : byte
{
    /// <summary>The continue offer answered with coins.</summary>
    ContinueForCoins = 1,
    /// <summary>The continue offer answered with a rewarded video watched through.</summary>
    ContinueAfterVideo = 2,
    /// <summary>The run was paused; paused frames do not step the run.</summary>
    Pause = 3,
    Resume = 4,
}

public readonly record struct ReplayEvent(int Frame, ReplayEventKind Kind);

/// <summary>The physics-state check value at the start of <paramref name="Frame"/> (every 60 frames).</summary>
public readonly record struct ReplayCheck(int Frame, ulong Value);

/// <summary>The game area's size in pixels from <paramref name="Frame"/> on (touches are pixels, so a replay uses the same size).</summary>
public readonly record struct ReplayScreen(int Frame, float Width, float Height);

/// <summary>How the run's recording ended.</summary>
public enum ReplayEnd : byte { Quit = 0, Retry = 1, Restart = 2 }

/// <summary>The outcome the recording claims; a verification re-simulates and compares.</summary>
public sealed record ReplayOutcome(int Score, float HighestPoint, int StrokesUsed, ReplayEnd End);

/// <summary>
/// Everything needed to play a run again: the build, the run's seed and mode, the save record and the few
/// program-wide values it reads, and every frame's input, answer and check value.
/// </summary>
public sealed record Replay
{
    public const int MaxFrames = 60 * 60 * 60; // an hour of play at 60 frames a second

    public required string BuildId { get; init; }
    public required int Seed { get; init; }
    /// <summary>"single" or "pvp".</summary>
    public required string Mode { get; init; }
    /// <summary>The save record at the run's start, in the save file's record format (pen, owned pens, best score, coins …).</summary>
    public required byte[] SaveRecord { get; init; }
    public bool PvPDescriptionShown { get; init; }
    public int RetryCount { get; init; }
    /// <summary>Wall-clock start, for the file name and the viewer only; the run never reads it.</summary>
    public long StartedUnixSeconds { get; init; }
    public required IReadOnlyList<ReplayScreen> Screens { get; init; }
    public required IReadOnlyList<ReplayFrame> Frames { get; init; }
    public required IReadOnlyList<ReplayEvent> Events { get; init; }
    public required IReadOnlyList<ReplayCheck> Checks { get; init; }
    public required ReplayOutcome Outcome { get; init; }

    public bool IsPvP => Mode == "pvp";
}
