/*
 * Sends replays recorded by the game through a live server and checks the verdict, the stored
 * score and the leaderboard. The expected score comes from the game's own --verify, run separately
 * on the same file, so the server is compared with an independent result. One test follows a good
 * run from submission to its place on the board; the other sends altered replays, which must each
 * be rejected for a specific reason and leave the board empty.
 */
using System.Net.Http.Json;
using System.Text.Json;
using HeapHustle.Server.Data;

namespace HeapHustle.Server.Tests;

/// <summary>Runs recorded by the game, re-simulated by the server with the game's own engine.</summary>
public sealed class VerificationTests
{
    [VerifierTheory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_recorded_run_is_verified_with_the_score_verify_gives_and_ranked(string backend)
    {
        var file = GameReplays.Autoplay(1);
        // The reference for the score and frame count expected below. It has to match first, or
        // the recording itself would be at fault and not the server.
        var cli = GameReplays.VerifyCli(file);
        Assert.Equal("matched", cli.GetProperty("status").GetString());
        await using var s = await LiveServer.Start(Backends.NewDb(backend), "--workers", "2");
        var p = await s.Register();
        var replay = File.ReadAllBytes(file);
        var (status, accepted) = await s.Submit(p, replay);
        Assert.Equal(202, status);
        var runId = accepted.GetProperty("runId").GetString()!;

        var run = await s.Settled(runId);
        Assert.Equal("verified", run.GetProperty("status").GetString());
        Assert.Equal(cli.GetProperty("score").GetInt32(), run.GetProperty("score").GetInt32());
        Assert.Equal(cli.GetProperty("frames").GetInt32(), run.GetProperty("frames").GetInt32());
        Assert.Equal(GameReplays.BuildId, run.GetProperty("buildId").GetString());

        var (_, board) = await s.Send(new HttpRequestMessage(HttpMethod.Get, "/api/v1/leaderboards/Normal?top=10"));
        // The database is new, so this run must be the only row and hold rank 1.
        var row = Assert.Single(board.GetProperty("rows").EnumerateArray());
        Assert.Equal(1, row.GetProperty("rank").GetInt32());
        Assert.Equal(p.PlayerId, row.GetProperty("playerId").GetString());
        Assert.Equal(runId, row.GetProperty("runId").GetString());
        Assert.Equal(cli.GetProperty("score").GetInt32(), row.GetProperty("score").GetInt32());
        // Asking for "me" needs the player's token, while the plain board above is read without
        // one.
        var (_, around) = await s.Send(s.As(p, HttpMethod.Get, "/api/v1/leaderboards/Normal?around=me"));
        Assert.Equal(1, around.GetProperty("rank").GetInt32());
        // Anyone can watch the run behind a listed score: the bytes are the ones sent.
        Assert.Equal(replay, await s.Http.GetByteArrayAsync($"/api/v1/runs/{runId}/replay"));
    }

    [VerifierTheory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Forged_damaged_and_too_long_replays_are_rejected_with_their_reason_and_never_ranked(string backend)
    {
        var replay = File.ReadAllBytes(GameReplays.Autoplay(2));
        // The second Autoplay call returns the recording already made for seed 2, so the score
        // belongs to the same bytes as replay.
        var claimed = GameReplays.VerifyCli(GameReplays.Autoplay(2)).GetProperty("score").GetInt32();
        await using var s = await LiveServer.Start(Backends.NewDb(backend), "--workers", "2");
        var p = await s.Register();
        // Offset of the first check value byte: 6 bytes for the magic, version and id length, then
        // the build id, then 4 bytes of content length. With a 29-byte id that is 6 + 29 + 4 = 39.
        int digest = 6 + replay[5] + 4;
        var damaged = replay.ToArray();
        // Flipping one bit is sure to change the stored check value, while the compressed content
        // stays intact.
        damaged[digest] ^= 0x01;
        // Each case breaks one thing, so its reason can be told apart from the others. Forge
        // recomputes the check value, so the first two get past that check and fail on the score
        // or the build instead.
        var cases = new (string Name, byte[] Bytes, string Reason)[]
        {
            // A higher score written into the file with a fresh check value: playing it gives the true score.
            ("forged score", GameReplays.Forge(replay, plain => GameReplays.ClaimScore(plain, claimed + 500)), $"playing it gives {claimed}"),
            ("another build", GameReplays.Forge(replay, plain => plain, "hh1-0000000000000000-00000000"), "this server runs build " + GameReplays.BuildId),
            ("damaged", damaged, "check value"),
            ("cut", replay[..(replay.Length / 3)], "cut short"),
            ("bytes after the end", [.. replay, 1, 2, 3], "bytes after its compressed content"),
            ("not a replay", "certainly not a replay"u8.ToArray(), "cannot be read"),
        };
        foreach (var (name, bytes, reason) in cases)
        {
            var (status, a) = await s.Submit(p, bytes);
            // Even bytes that are no replay are accepted with 202: the content is judged later by
            // a worker, not during submission.
            Assert.Equal(202, status);
            var run = await s.Settled(a.GetProperty("runId").GetString()!);
            Assert.True(run.GetProperty("status").GetString() == "rejected", $"{name}: {run}");
            // No score is reported for a rejected run, not even the one the file claims.
            Assert.Equal(JsonValueKind.Null, run.GetProperty("score").ValueKind);
            Assert.Contains(reason, run.GetProperty("reason").GetString());
            // The replay of a rejected run cannot be downloaded.
            Assert.Equal(404, (await s.Send(new HttpRequestMessage(HttpMethod.Get, $"/api/v1/runs/{a.GetProperty("runId").GetString()}/replay"))).Status);
        }
        // Checked after all the cases have settled, so a row left by any of them would show.
        var (_, board) = await s.Send(new HttpRequestMessage(HttpMethod.Get, "/api/v1/leaderboards/Normal?top=10"));
        Assert.Empty(board.GetProperty("rows").EnumerateArray());

        // A second server with its own database and a limit of 600 frames. The unaltered replay
        // comes from a 2400-frame session, and the test relies on its longest run exceeding 600,
        // so length alone is the ground for rejection.
        await using var strict = await LiveServer.Start(Backends.NewDb(backend), "--workers", "1", "--maxFrames", "600");
        var q = await strict.Register();
        var (_, longRun) = await strict.Submit(q, replay);
        var settled = await strict.Settled(longRun.GetProperty("runId").GetString()!);
        Assert.Equal("rejected", settled.GetProperty("status").GetString());
        Assert.Contains("longer than this server plays", settled.GetProperty("reason").GetString());
    }
}
