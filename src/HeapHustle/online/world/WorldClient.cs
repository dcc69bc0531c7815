using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace HeapHustle.Online.World;

/// <summary>One row of the world leaderboard, as the server ranked it.</summary>
public sealed record WorldRow(long Rank, string PlayerId, string Name, int Score, string RunId, DateTime AtUtc);

/// <summary>The world board as one look saw it: the top rows and, for a signed-up player, the rows around them.</summary>
public sealed record WorldBoard(IReadOnlyList<WorldRow> Top, IReadOnlyList<WorldRow> AroundMe, long? MyRank, long Total);

public enum SubmitOutcome { Accepted, Refused, Unauthorized, Later }

/// <summary>
/// The HTTP calls to a world server. Every call blocks its caller, so it is only ever made off the frame
/// loop; every answer is read with a cap, and anything the server sends is checked before use.
/// </summary>
public sealed class WorldClient : IDisposable
{
    public const int MaxJsonBytes = 512 * 1024;
    public const int MaxReplayBytes = 8 * 1024 * 1024;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(8);

    readonly HttpClient http;
    public Uri Server { get; }

    public WorldClient(Uri server, HttpMessageHandler? handler = null)
    {
        Server = server;
        http = new HttpClient(handler ?? new SocketsHttpHandler { AllowAutoRedirect = false, ConnectTimeout = Timeout }) { BaseAddress = server, Timeout = Timeout };
        http.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("HeapHustle", "1"));
    }

    public static bool IsId(string? s) => s is { Length: 32 } && s.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    HttpRequestMessage Request(HttpMethod method, string path, WorldAccount? account, HttpContent? body = null)
    {
        var m = new HttpRequestMessage(method, path) { Content = body };
        if (account != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", account.Token);
        return m;
    }

    (HttpStatusCode Status, byte[]? Body) Send(HttpRequestMessage m, int cap)
    {
        using var cts = new CancellationTokenSource(Timeout);
        using var r = http.Send(m, HttpCompletionOption.ResponseHeadersRead, cts.Token);
        if (r.Content.Headers.ContentLength > cap) return (r.StatusCode, null);
        using var s = r.Content.ReadAsStream(cts.Token);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = s.Read(chunk)) > 0)
        {
            if (buffer.Length + n > cap) return (r.StatusCode, null);
            buffer.Write(chunk, 0, n);
        }
        return (r.StatusCode, buffer.ToArray());
    }

    /// <summary>Registers a new player; null when the server cannot be reached or answers something else.</summary>
    public WorldAccount? Register()
    {
        var (status, body) = Send(Request(HttpMethod.Post, "api/v1/players", null), MaxJsonBytes);
        if (status != HttpStatusCode.Created || body == null) return null;
        using var doc = JsonDocument.Parse(body);
        var id = doc.RootElement.GetProperty("playerId").GetString();
        var token = doc.RootElement.GetProperty("token").GetString();
        return IsId(id) && token is { Length: > 0 and <= 128 } ? new WorldAccount(Server.ToString(), id!, token) : null;
    }

    public SubmitOutcome Submit(WorldAccount account, byte[] replay)
    {
        var body = new ByteArrayContent(replay);
        body.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        var (status, _) = Send(Request(HttpMethod.Post, "api/v1/runs", account, body), MaxJsonBytes);
        return status switch
        {
            HttpStatusCode.Accepted => SubmitOutcome.Accepted,
            HttpStatusCode.Unauthorized => SubmitOutcome.Unauthorized,
            // The server will never take this file: sending it again changes nothing.
            HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge => SubmitOutcome.Refused,
            _ => SubmitOutcome.Later,
        };
    }

    /// <summary>Sets the player's display name; Refused when the server will not take it (too long, control characters).</summary>
    public SubmitOutcome SetName(WorldAccount account, string name)
    {
        var body = new StringContent(JsonSerializer.Serialize(new { name }), System.Text.Encoding.UTF8, "application/json");
        var (status, _) = Send(Request(HttpMethod.Put, "api/v1/players/me", account, body), MaxJsonBytes);
        return status switch
        {
            HttpStatusCode.OK => SubmitOutcome.Accepted,
            HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge => SubmitOutcome.Refused,
            HttpStatusCode.Unauthorized => SubmitOutcome.Unauthorized,
            _ => SubmitOutcome.Later,
        };
    }

    public void ReportAchievement(WorldAccount account, string name)
    {
        if (!name.All(char.IsAsciiLetter)) return;
        Send(Request(HttpMethod.Put, "api/v1/players/me/achievements/" + name, account), MaxJsonBytes);
    }

    /// <summary>The board's top rows and the rows around the player; throws when the server is out of reach.</summary>
    public WorldBoard Board(WorldAccount? account, int top)
    {
        var rows = Rows(Send(Request(HttpMethod.Get, "api/v1/leaderboards/Normal?top=" + top.ToString(CultureInfo.InvariantCulture), null), MaxJsonBytes),
            out var total, out _);
        IReadOnlyList<WorldRow> around = [];
        long? rank = null;
        if (account != null)
            around = Rows(Send(Request(HttpMethod.Get, "api/v1/leaderboards/Normal?around=me", account), MaxJsonBytes), out _, out rank);
        return new WorldBoard(rows, around, rank, total);
    }

    static IReadOnlyList<WorldRow> Rows((HttpStatusCode Status, byte[]? Body) answer, out long total, out long? rank)
    {
        if (answer.Status != HttpStatusCode.OK || answer.Body == null) throw new HttpRequestException($"the leaderboard answered {(int)answer.Status}");
        using var doc = JsonDocument.Parse(answer.Body);
        var root = doc.RootElement;
        total = root.GetProperty("total").GetInt64();
        rank = root.TryGetProperty("rank", out var r) && r.ValueKind == JsonValueKind.Number ? r.GetInt64() : null;
        var list = new List<WorldRow>();
        foreach (var e in root.GetProperty("rows").EnumerateArray())
        {
            var playerId = e.GetProperty("playerId").GetString();
            var runId = e.GetProperty("runId").GetString();
            if (!IsId(playerId) || !IsId(runId)) continue;
            var name = e.GetProperty("name").GetString() ?? "";
            if (name.Length > 100 || name.Any(char.IsControl)) name = "";
            var at = DateTime.TryParse(e.GetProperty("at").GetString(), CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var t) ? t : DateTime.MinValue;
            list.Add(new WorldRow(e.GetProperty("rank").GetInt64(), playerId!, name, e.GetProperty("score").GetInt32(), runId!, at));
            if (list.Count >= 200) break;
        }
        return list;
    }

    /// <summary>A verified run's replay bytes, or null when the server has none by that id.</summary>
    public byte[]? Replay(string runId)
    {
        if (!IsId(runId)) return null;
        var (status, body) = Send(Request(HttpMethod.Get, "api/v1/runs/" + runId + "/replay", null), MaxReplayBytes);
        return status == HttpStatusCode.OK ? body : null;
    }

    public void Dispose() => http.Dispose();
}
