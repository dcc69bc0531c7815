/*
 * Maps the HTTP API and turns requests into calls on Store, Tokens and VerifierPool. Handlers that
 * act for a player authenticate first and read the body afterwards, through Body.ReadCapped, so a
 * caller without a valid token gets 401 before any upload is read. A submitted run is only stored
 * and queued here; its verdict comes later, and clients poll the run for it. Errors made here
 * share one JSON shape with a single error field.
 */
using System.Globalization;
using System.Text.Json;
using HeapHustle.Server.Data;
using HeapHustle.Server.Verify;
using Microsoft.AspNetCore.Http.Features;

namespace HeapHustle.Server.Api;

public sealed record NameBody(string? Name);

/// <summary>The JSON API under /api/v1.</summary>
public static class Endpoints
{
    /// <summary>
    /// Also feeds Kestrel's body limit in ServerHost, which takes the larger of this and the replay
    /// cap.
    /// </summary>
    public const int MaxJsonBytes = 4096;
    /// <summary>
    /// Names are matched by exact case, here and in the achievements below, so "normal" is an
    /// unknown board.
    /// </summary>
    public static readonly string[] Boards = ["Normal"];
    public static readonly string[] AchievementNames = ["Dolphin", "Whale", "Artist", "Never", "Space"];

    static IResult Error(int status, string message) => Results.Json(new { error = message }, statusCode: status);
    static IResult Unauthorized() => Results.Json(new { error = "a valid Authorization: Bearer token is needed" }, statusCode: 401);

    static string Time(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    public static void Map(WebApplication app)
    {
        var api = app.MapGroup("/api/v1");

        api.MapGet("/info", (VerifierPool pool, ServerSettings s) => Results.Json(new
        {
            buildId = pool.BuildId,
            verifier = pool.BuildId != null ? "ready" : "unavailable",
            maxReplayBytes = s.MaxReplayBytes,
            maxFrames = s.MaxFrames,
            boards = Boards,
            achievements = AchievementNames,
        }));

        api.MapPost("/players", (Store store) =>
        {
            var id = Tokens.NewId();
            // The only time the token leaves the server: just its hash is stored, so it cannot be
            // shown again.
            var (token, hash) = Tokens.New(id);
            store.AddPlayer(id, hash, Store.Now());
            return Results.Json(new { playerId = id, token }, statusCode: 201);
        });

        // Signing in is proving the token: the answer is the player's own profile.
        api.MapGet("/players/me", (HttpRequest req, Store store) =>
            Tokens.Authenticate(store, req.Headers.Authorization) is { } p ? Results.Json(Profile(store, p)) : Unauthorized());

        api.MapPut("/players/me", async (HttpRequest req, Store store) =>
        {
            if (Tokens.Authenticate(store, req.Headers.Authorization) is not { } p) return Unauthorized();
            var body = await Body.ReadCapped(req, MaxJsonBytes);
            if (body == null) return Error(413, $"the body is larger than {MaxJsonBytes} bytes");
            NameBody? b;
            // The JSON text null deserializes to a null object without throwing, hence the b?.Name
            // below; DisplayName.Problem refuses that null before b is used again.
            try { b = JsonSerializer.Deserialize<NameBody>(body, JsonSerializerOptions.Web); }
            catch (JsonException) { return Error(400, "the body is not a JSON object {\"name\": \"...\"}"); }
            if (DisplayName.Problem(b?.Name) is { } problem) return Error(400, problem);
            store.SetName(p.Id, b!.Name!.Trim());
            // Reads the player again because p still holds the name from before the change.
            return Results.Json(Profile(store, store.Player(p.Id)!));
        });

        // IsId runs first, so a malformed id gets the same 404 as an unknown one without a
        // database query.
        api.MapGet("/players/{id}", (string id, Store store) =>
            Tokens.IsId(id) && store.Player(id) is { } p ? Results.Json(Profile(store, p)) : Error(404, "no such player"));

        api.MapPut("/players/me/achievements/{name}", (string name, HttpRequest req, Store store) =>
        {
            if (Tokens.Authenticate(store, req.Headers.Authorization) is not { } p) return Unauthorized();
            if (!AchievementNames.Contains(name, StringComparer.Ordinal)) return Error(404, "no such achievement");
            store.AddAchievement(p.Id, name, Store.Now());
            return Results.NoContent();
        });

        api.MapPost("/runs", async (HttpRequest req, Store store, VerifierPool pool, ServerSettings s) =>
        {
            if (Tokens.Authenticate(store, req.Headers.Authorization) is not { } p) return Unauthorized();
            var replay = await Body.ReadCapped(req, s.MaxReplayBytes);
            if (replay == null) return Error(413, $"a replay is at most {s.MaxReplayBytes} bytes");
            if (replay.Length == 0) return Error(400, "the body must be the replay file");
            var id = Tokens.NewId();
            // Stored before the nudge, so that a worker woken by it has the run to find.
            store.AddRun(id, p.Id, replay, Store.Now());
            pool.Nudge();
            return Results.Json(new { runId = id }, statusCode: 202);
        });

        api.MapGet("/runs/{id}", (string id, Store store) =>
        {
            if (!Tokens.IsId(id) || store.Run(id) is not { } r) return Error(404, "no such run");
            // The inner state "verifying" is reported as "pending", so clients see one waiting
            // state whether or not a worker has claimed the run.
            return Results.Json(new
            {
                runId = r.Id,
                playerId = r.PlayerId,
                status = r.Status == "verifying" ? "pending" : r.Status,
                score = r.Score,
                highestPoint = r.HighestPoint,
                strokesUsed = r.Strokes,
                frames = r.Frames,
                mode = r.Mode,
                buildId = r.BuildId,
                reason = r.Reason,
                at = Time(r.SubmittedAt),
            });
        });

        api.MapGet("/runs/{id}/replay", (string id, Store store) =>
            Tokens.IsId(id) && store.VerifiedReplay(id) is { } bytes
                ? Results.File(bytes, "application/octet-stream", id + ".replay")
                : Error(404, "no verified run with that id"));

        api.MapGet("/leaderboards/{board}", (string board, HttpRequest req, Store store, ServerSettings s) =>
        {
            if (!Boards.Contains(board, StringComparer.Ordinal)) return Error(404, "no such leaderboard");
            var q = req.Query;
            // At most one query key is accepted, so top and around cannot be combined. A repeated
            // key still counts as one here and is caught by the value checks below.
            if (q.Count > 1 || (q.Count == 1 && !q.ContainsKey("top") && !q.ContainsKey("around")))
                return Error(400, "ask for ?top=N or ?around=me");
            IReadOnlyList<BoardRow> rows;
            long? myRank = null;
            if (q.TryGetValue("around", out var around))
            {
                if (around.Count != 1 || around[0] != "me") return Error(400, "around takes only \"me\"");
                if (Tokens.Authenticate(store, req.Headers.Authorization) is not { } p) return Unauthorized();
                myRank = store.RankOf(board, p.Id);
                const int Side = 5;
                // Ranks start at 1 and offsets at 0. Rank 20 asks for 11 rows from offset 14, five
                // on each side; rank 3 would give -3, is raised to 0 and still asks for 11. A
                // player without a rank gets an empty list.
                rows = myRank is { } rank ? store.Rows(board, Math.Max(0, rank - 1 - Side), Side * 2 + 1) : [];
            }
            else
            {
                int top = 10;
                // NumberStyles.None accepts digits only, so "+5" and " 5" are refused. Without the
                // key, top keeps its 10.
                if (q.TryGetValue("top", out var t)
                    && (t.Count != 1 || !int.TryParse(t[0], NumberStyles.None, CultureInfo.InvariantCulture, out top) || top < 1 || top > s.MaxLeaderboardRows))
                    return Error(400, $"top is a whole number from 1 to {s.MaxLeaderboardRows}");
                rows = store.Top(board, top);
            }
            return Results.Json(new
            {
                board,
                total = store.Total(board),
                rank = myRank,
                rows = rows.Select(r => new { rank = r.Rank, playerId = r.PlayerId, name = r.Name, score = r.Score, runId = r.RunId, at = Time(r.At) }),
            });
        });
    }

    /// <summary>
    /// Also served to anyone through /players/{id}, so nothing private to the player belongs in it.
    /// </summary>
    static object Profile(Store store, PlayerRow p) => new
    {
        playerId = p.Id,
        name = p.Name,
        achievements = store.Achievements(p.Id).Select(a => new { name = a.Achievement, at = Time(a.At) }),
    };
}

/// <summary>Request bodies read whole but never past a cap.</summary>
public static class Body
{
    /// <summary>The body's bytes, or null when it is longer than <paramref name="cap"/>.</summary>
    public static async Task<byte[]?> ReadCapped(HttpRequest req, int cap)
    {
        // A chunked request has no ContentLength; the comparison with null is then false and the
        // loop below does the counting.
        if (req.ContentLength > cap) return null;
        // Lowers the server-wide limit for this request, which is possible only until reading has
        // begun. When Kestrel itself stops the body, its 413 exception becomes the same null as
        // the other cases.
        if (req.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } f) f.MaxRequestBodySize = cap + 1L;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = await req.Body.ReadAsync(chunk, req.HttpContext.RequestAborted)) > 0)
            {
                // Checked before the write, so the buffer never grows past the cap; a body of
                // exactly cap bytes is accepted.
                if (buffer.Length + n > cap) return null;
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return null; }
        return buffer.ToArray();
    }
}
