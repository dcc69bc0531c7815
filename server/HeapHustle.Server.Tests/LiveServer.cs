/*
 * Hosts the server inside the test process and gives tests a small HTTP client for it. Start
 * builds and starts the app and only then constructs the object, because the client's base address
 * comes from the port that was bound. A test then registers a player, submits replay bytes with
 * that player's token and polls with Settled until a verdict is recorded.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;

namespace HeapHustle.Server.Tests;

/// <summary>The real server, started in this process on a free loopback port.</summary>
public sealed class LiveServer : IAsyncDisposable
{
    public WebApplication App { get; }
    public HttpClient Http { get; }
    public string Db { get; }

    LiveServer(WebApplication app, string db)
    {
        App = app;
        Db = db;
        // Urls holds the port picked at startup, so app must already be running here.
        Http = new HttpClient { BaseAddress = new Uri(app.Urls.First()), Timeout = TimeSpan.FromMinutes(2) };
    }

    public static async Task<LiveServer> Start(string db, params string[] settings)
    {
        // Port 0 lets the system pick a free port, so several servers can run side by side.
        var args = new List<string> { "--urls", "http://127.0.0.1:0", "--db", db, "--Logging:LogLevel:Default", "Warning", "--pollSeconds", "0.2" };
        args.AddRange(settings);
        var app = ServerHost.Build([.. args]);
        await app.StartAsync();
        return new LiveServer(app, db);
    }

    public sealed record Player(string PlayerId, string Token);

    public async Task<Player> Register()
    {
        var r = await Http.PostAsync("/api/v1/players", null);
        Assert.Equal(System.Net.HttpStatusCode.Created, r.StatusCode);
        return (await r.Content.ReadFromJsonAsync<Player>())!;
    }

    public HttpRequestMessage As(Player? p, HttpMethod method, string path, HttpContent? body = null)
    {
        var m = new HttpRequestMessage(method, path) { Content = body };
        if (p != null) m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", p.Token);
        return m;
    }

    public async Task<(int Status, JsonElement Json)> Send(HttpRequestMessage m)
    {
        using var r = await Http.SendAsync(m);
        var text = await r.Content.ReadAsStringAsync();
        // Clone detaches the element from its document. An empty body gives a default element, on
        // which GetProperty throws.
        return ((int)r.StatusCode, text.Length > 0 ? JsonDocument.Parse(text).RootElement.Clone() : default);
    }

    public Task<(int Status, JsonElement Json)> Submit(Player p, byte[] replay) =>
        Send(As(p, HttpMethod.Post, "/api/v1/runs", new ByteArrayContent(replay)));

    /// <summary>Waits for a run to leave "pending"; bounded by its count of looks, not by a clock.</summary>
    public async Task<JsonElement> Settled(string runId, int looks = 3000)
    {
        // 3000 looks with 50 ms between them allow at least 150 seconds before the timeout.
        for (int i = 0; i < looks; i++)
        {
            var (_, json) = await Send(new HttpRequestMessage(HttpMethod.Get, "/api/v1/runs/" + runId));
            if (json.GetProperty("status").GetString() != "pending") return json;
            await Task.Delay(50);
        }
        throw new TimeoutException($"run {runId} stayed pending");
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, so its connections are closed before the host is asked to stop.
        Http.Dispose();
        await App.StopAsync();
        await App.DisposeAsync();
    }
}
