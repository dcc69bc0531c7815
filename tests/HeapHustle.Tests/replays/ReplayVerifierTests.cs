/*
 * Records short automatic runs and checks the verdict the verifier gives on their bytes, both
 * untouched and altered. RecordAutoplay plays a seeded run in a harness, ends the recording and
 * returns the replay; other replay tests use it too. The tests then write the replay to bytes and
 * compare the status, frame, score and exit code that come back.
 */
using HeapHustle.Game;
using HeapHustle.Platform;
using HeapHustle.Replays;
using HeapHustle.Tests.PlayField;
using HeapHustle.UI;

namespace HeapHustle.Tests.Replays;

/// <summary>Runs recorded in a headless scene and judged by the verifier, in the same process.</summary>
public sealed class ReplayVerifierTests
{
    /// <summary>A run of <paramref name="frames"/> frames by the built-in player, recorded; the replay of its end.</summary>
    internal static Replay RecordAutoplay(UIManager.Screen mode, int seed, int frames, out string dump)
    {
        using var h = new PlayFieldHarness(mode, seed: seed);
        var player = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        player.gameManager = h.Game;
        // The harness and the player share one seed, so the same arguments ask for the same run.
        player.random = new System.Random(seed);
        player.twoPlayers = mode == UIManager.Screen.GamePlayPvP;
        h.Frames(frames);
        // Captured before EndRun and while the harness is alive, so the dump shows the game as it
        // stood after the last requested frame.
        dump = StateDump.Capture(h.Game).ToJsonString();
        ReplaySession.EndRun(ReplayEnd.Quit);
        return ReplaySession.LastRun!;
    }

    [Theory]
    [InlineData(UIManager.Screen.GamePlaySingle, 11, 700)]
    [InlineData(UIManager.Screen.GamePlayPvP, 12, 700)]
    public void A_recorded_run_verifies_again_and_again_in_one_process(UIManager.Screen mode, int seed, int frames)
    {
        var replay = RecordAutoplay(mode, seed, frames, out _);
        var bytes = ReplayFormat.Write(replay);
        var first = ReplayVerifier.Verify(bytes, Replay.MaxFrames, CancellationToken.None);
        // The second pass would differ if the first left static game state behind that the
        // simulation reads.
        var second = ReplayVerifier.Verify(bytes, Replay.MaxFrames, CancellationToken.None);
        Assert.Equal("matched", first.Status);
        Assert.Equal(first, second);
        Assert.Equal(replay.Outcome.Score, first.Score);
        Assert.Equal(replay.Frames.Count, first.Frames);
        Assert.Equal(mode == UIManager.Screen.GamePlayPvP ? "pvp" : "single", first.Mode);
        Assert.Equal(BuildInfo.BuildId, first.BuildId);
        // Matches literal text, so the JSON has to be written without a space after the colon.
        Assert.Contains("\"status\":\"matched\"", ReplayVerifier.VerifyToJson(bytes, Replay.MaxFrames, CancellationToken.None));
    }

    [Fact]
    public void Changed_inputs_are_a_mismatch_with_its_frame_and_bad_files_are_refused()
    {
        var replay = RecordAutoplay(UIManager.Screen.GamePlaySingle, 21, 600, out _);
        // A copy, so replay keeps its recorded inputs for the checks further down. The loop has no
        // break: it moves the position by 40 in x in each frame that has a touch.
        var frames = replay.Frames.ToArray();
        // Shift the first stroke sideways: the physics check values no longer fit.
        for (int i = 0; i < frames.Length; i++)
            if (frames[i].Input.HasTouch) frames[i] = frames[i] with { Input = frames[i].Input with { Position = frames[i].Input.Position + new System.Numerics.Vector2(40, 0) } };
        var tampered = ReplayVerifier.Verify(ReplayFormat.Write(replay with { Frames = frames }), Replay.MaxFrames, CancellationToken.None);
        Assert.Equal("mismatch", tampered.Status);
        Assert.NotNull(tampered.MismatchFrame);
        Assert.Equal(5, ReplayVerifier.ExitCode(tampered));

        var good = ReplayFormat.Write(replay);
        var flipped = (byte[])good.Clone();
        // One changed bit near the end must be noticed while reading, giving "unreadable" and not
        // "mismatch".
        flipped[^10] ^= 0x10;
        Assert.Equal("unreadable", ReplayVerifier.Verify(flipped, Replay.MaxFrames, CancellationToken.None).Status);
        Assert.Equal("unreadable", ReplayVerifier.Verify(good[..(good.Length / 2)], Replay.MaxFrames, CancellationToken.None).Status);
        Assert.Equal("otherBuild", ReplayVerifier.Verify(ReplayFormat.Write(replay with { BuildId = "hh1-0000" }), Replay.MaxFrames, CancellationToken.None).Status);
        // The file itself is good; only the limit of 10 frames, far below the 600 requested for
        // the run, makes it too long.
        Assert.Equal("tooLong", ReplayVerifier.Verify(good, 10, CancellationToken.None).Status);
        using var cancelled = new CancellationTokenSource();
        // Cancelled before the call, so the result does not depend on timing.
        cancelled.Cancel();
        Assert.Equal("cancelled", ReplayVerifier.Verify(good, Replay.MaxFrames, cancelled.Token).Status);
    }
}
