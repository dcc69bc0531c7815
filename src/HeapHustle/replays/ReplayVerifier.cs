using System.Text.Json;
using System.Text.Json.Nodes;

namespace HeapHustle.Replays;

/// <summary>The verdict on a replay. Status: "matched", "mismatch", "unreadable", "otherBuild", "tooLong" or "cancelled".</summary>
public sealed record ReplayVerification(string Status, string? Reason, int Score, float HighestPoint, int StrokesUsed,
    int Frames, string BuildId, string Mode, int? MismatchFrame)
{
    public bool Matched => Status == "matched";
}

/// <summary>
/// Re-simulates a replay headless and says whether it plays out as recorded: every check value, and the score,
/// height and strokes it claims. Callable any number of times in one program; each call starts from a fresh
/// program state and leaves one behind. Calls from several threads take turns.
/// </summary>
public static class ReplayVerifier
{
    public static ReplayVerification Verify(byte[] replay, int maxFrames, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(replay);
        Replay r;
        try { r = ReplayFormat.Read(replay, maxFrames); }
        catch (ReplayTooLongException e) { return Fail("tooLong", e.Message, ReplayFormat.PeekBuildId(replay), e.Frames); }
        catch (ReplayFormatException e)
        {
            var build = ReplayFormat.PeekBuildId(replay);
            if (build != null && build != BuildInfo.BuildId) return Fail("otherBuild", OtherBuild(build), build);
            return Fail("unreadable", e.Message, build);
        }
        if (r.BuildId != BuildInfo.BuildId) return Fail("otherBuild", OtherBuild(r.BuildId), r.BuildId, r.Frames.Count, r.Mode);
        if (ct.IsCancellationRequested) return Fail("cancelled", "cancelled before it began", r.BuildId, r.Frames.Count, r.Mode);

        ReplayRunResult run;
        try { run = ReplayRunner.Run(r, ct); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return Fail("unreadable", "the replay could not be played: " + e.Message, r.BuildId, r.Frames.Count, r.Mode);
        }
        if (run.Cancelled) return new("cancelled", $"cancelled at frame {run.Frames}", 0, 0, 0, run.Frames, r.BuildId, r.Mode, run.MismatchFrame);
        if (!run.Started) return Fail("unreadable", "the run did not begin (the recorded start does not fit this build)", r.BuildId, r.Frames.Count, r.Mode);

        string? reason = null;
        int? mismatch = run.MismatchFrame;
        var claim = r.Outcome;
        if (mismatch != null) reason = $"the physics state differs from the recording at frame {mismatch}";
        else if (run.Score != claim.Score || BitConverter.SingleToInt32Bits(run.HighestPoint) != BitConverter.SingleToInt32Bits(claim.HighestPoint) || run.StrokesUsed != claim.StrokesUsed)
        {
            mismatch = run.Frames;
            reason = $"the recording claims score {claim.Score}, height {claim.HighestPoint}, {claim.StrokesUsed} strokes; playing it gives {run.Score}, {run.HighestPoint}, {run.StrokesUsed}";
        }
        return new(reason == null ? "matched" : "mismatch", reason, run.Score, run.HighestPoint, run.StrokesUsed, run.Frames, r.BuildId, r.Mode, mismatch);
    }

    /// <summary>The same verdict as the JSON object <c>--verify</c> prints (only text crosses, for callers in another load context).</summary>
    public static string VerifyToJson(byte[] replay, int maxFrames, CancellationToken ct) => ToJson(Verify(replay, maxFrames, ct));

    public static string ToJson(ReplayVerification v)
    {
        var o = new JsonObject
        {
            ["status"] = v.Status,
            ["matched"] = v.Matched,
            ["reason"] = v.Reason,
            ["score"] = v.Score,
            ["highestPoint"] = Math.Round(v.HighestPoint, 3),
            ["strokesUsed"] = v.StrokesUsed,
            ["frames"] = v.Frames,
            ["buildId"] = v.BuildId,
            ["mode"] = v.Mode,
            ["mismatchFrame"] = v.MismatchFrame,
        };
        return o.ToJsonString(new JsonSerializerOptions { WriteIndented = false });
    }

    /// <summary>The exit status of <c>--verify</c>: 0 matched, 5 a mismatch, 2 anything that could not be checked.</summary>
    public static int ExitCode(ReplayVerification v) => v.Status switch { "matched" => 0, "mismatch" => 5, _ => 2 };

    static string OtherBuild(string build) => $"recorded by build {build}; this is build {BuildInfo.BuildId}";

    static ReplayVerification Fail(string status, string reason, string? build, int frames = 0, string mode = "") =>
        new(status, reason, 0, 0, 0, frames, build ?? "", mode, null);
}
