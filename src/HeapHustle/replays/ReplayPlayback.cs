using HeapHustle.Game;
using HeapHustle.Platform;

namespace HeapHustle.Replays;

/// <summary>
/// A replay being played: the host hands it its frames once the run has begun; at the start of every frame it
/// applies the recorded answers and compares the check values.
/// </summary>
public sealed class ReplayPlayback(Replay replay)
{
    int eventIndex, checkIndex;
    GameManager? game;

    public Replay Replay { get; } = replay;
    /// <summary>True once the run has begun (the host then plays the recorded frames).</summary>
    public bool Started { get; private set; }
    /// <summary>Recorded frames played so far.</summary>
    public int Frame { get; private set; }
    public bool Finished => Started && Frame >= Replay.Frames.Count;
    /// <summary>The first frame whose check value differed, if any.</summary>
    public int? MismatchFrame { get; private set; }
    public int ChecksCompared { get; private set; }
    public GameManager? Game => game;

    /// <summary>The next frame the host should run.</summary>
    public ReplayFrame Next => Replay.Frames[Frame];

    internal void Begin(GameManager gm)
    {
        game = gm;
        Started = true;
        Frame = 0;
        gm.uiManager.Result.retryCount = Replay.RetryCount;
    }

    internal InputSample OnFrame(InputSample input)
    {
        if (!Started || game == null) return input;
        CheckAt(Frame);
        while (eventIndex < Replay.Events.Count && Replay.Events[eventIndex].Frame <= Frame)
            ReplaySession.Apply(Replay.Events[eventIndex++].Kind, game);
        ReplayTrace.Frame(Frame, game, input);
        Frame++;
        return input;
    }

    /// <summary>Compares the check value due when <paramref name="frame"/> recorded frames have run.</summary>
    void CheckAt(int frame)
    {
        while (checkIndex < Replay.Checks.Count && Replay.Checks[checkIndex].Frame < frame) checkIndex++;
        if (checkIndex < Replay.Checks.Count && Replay.Checks[checkIndex].Frame == frame)
        {
            var value = ReplayChecksum.Of(Runtime.Current, game!);
            ChecksCompared++;
            if (value != Replay.Checks[checkIndex].Value && MismatchFrame == null)
            {
                MismatchFrame = frame;
                Log.Warning($"[Replays] the replay differs from its recording at frame {frame}");
            }
            checkIndex++;
        }
    }

    /// <summary>After the last frame: the closing check value.</summary>
    public void Complete()
    {
        if (game != null && Started) CheckAt(Frame);
    }
}
