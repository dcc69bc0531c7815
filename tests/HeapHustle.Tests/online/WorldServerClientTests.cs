using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using HeapHustle.Localization;
using HeapHustle.Online;
using HeapHustle.Online.Desktop;
using HeapHustle.Online.World;
using HeapHustle.Platform;
using HeapHustle.Scene;

namespace HeapHustle.Tests.Online;

/// <summary>The game as the world server's client: against a real server process, a dead one and one that never answers.</summary>
public sealed class WorldServerClientTests : IDisposable
{
    OnlineFixture? f;
    readonly List<IDisposable> owned = new();

    OnlineFixture Start(Uri? server, string? name = null)
    {
        var settings = new Dictionary<string, string>();
        if (server != null) settings["worldServer"] = server.ToString();
        if (name != null) settings["worldName"] = name;
        f = new OnlineFixture(settings.Count == 0 ? null : JsonSerializer.Serialize(settings));
        // Real worker threads: the frame loop must never wait for the network.
        ServiceAnswers.RunWorkInline = false;
        WorldService.BackoffStart = TimeSpan.FromMilliseconds(50);
        return f;
    }

    public void Dispose()
    {
        WorldService.ResetForTests();
        WorldService.BackoffStart = TimeSpan.FromSeconds(5);
        f?.Dispose();
        foreach (var d in owned) d.Dispose();
    }

    T Own<T>(T d) where T : IDisposable { owned.Add(d); return d; }

    /// <summary>Frames until <paramref name="done"/>; bounded by a count of frames, each a short sleep apart so workers run.</summary>
    void FramesUntil(Func<bool> done, int frames = 1500)
    {
        for (int i = 0; i < frames && !done(); i++)
        {
            f!.Frames();
            Thread.Sleep(20);
        }
        Assert.True(done());
    }

    void SignIn()
    {
        f!.OpenStore();
        f.StartCloudSave();
        FramesUntil(() => SocialServiceManager.IsSignIn);
    }

    static string? AccountText(string dir) => File.Exists(WorldAccount.PathIn(dir)) ? File.ReadAllText(WorldAccount.PathIn(dir)) : null;

    [Fact]
    public void Offline_by_default_the_panel_has_no_world_tab_and_nothing_is_queued()
    {
        Start(null);
        SignIn();
        Assert.Null(WorldService.Current);
        SocialServiceHelper.ShowLeaderboard();
        var panel = LeaderboardPanel.Current!;
        Assert.False(panel.worldTab.GameObject.ActiveSelf);
        Assert.True(panel.title.GameObject.ActiveSelf);
        Assert.False(Directory.Exists(Path.Combine(f!.Dir, WorldQueue.FolderName)));
    }

    [Fact]
    public void Signing_in_registers_once_keeps_the_token_private_and_sends_queued_runs()
    {
        var server = Own(new WorldServerProcess());
        Start(server.Address, "Ada Builder");
        SignIn();
        FramesUntil(() => AccountText(f!.Dir) != null);
        var account = JsonSerializer.Deserialize<WorldAccount>(AccountText(f!.Dir)!, JsonSerializerOptions.Web)!;
        Assert.Equal(server.Address.ToString(), account.Server);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(WorldAccount.PathIn(f.Dir)));
        Assert.DoesNotContain(f.Logged, l => l.message.Contains(account.Token[33..]));
        Assert.Single(f.Logged, l => l.message.Contains("[World] Registered"));

        // The same player after a restart: no second registration.
        WorldService.ResetForTests();
        Assert.Equal(account.PlayerId, WorldService.Current!.PlayerId);

        var service = WorldService.Current!;
        service.Submit([1, 2, 3, 4]);
        service.Submit([5, 6, 7]);
        FramesUntil(() => Directory.Exists(service.Queue.Folder) && service.Queue.Files().Count == 0 && service.Online);
        Assert.Single(f.Logged, l => l.message.Contains("[World] Registered"));
        using var http = server.Client();
        var me = new HttpRequestMessage(HttpMethod.Get, "api/v1/players/me");
        me.Headers.Authorization = new("Bearer", account.Token);
        using var answer = http.Send(me);
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        // The name from the setting "worldName" is the one the board shows.
        using var profile = JsonDocument.Parse(answer.Content.ReadAsStream());
        Assert.Equal("Ada Builder", profile.RootElement.GetProperty("name").GetString());

        // An achievement unlocked here reaches the same player on the server.
        SocialServiceHelper.UpdateAchievement(SocialServiceHelper.Achievement.Artist);
        string[] Achievements()
        {
            using var doc = JsonDocument.Parse(http.GetStringAsync("api/v1/players/" + account.PlayerId).Result);
            return doc.RootElement.GetProperty("achievements").EnumerateArray().Select(a => a.GetProperty("name").GetString()!).ToArray();
        }
        FramesUntil(() => Achievements().Contains("Artist"), 300);
    }

    [Fact]
    public void A_down_server_keeps_runs_queued_bounded_and_they_go_once_it_is_up()
    {
        // A port nothing listens on: every connection is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Start(new Uri($"http://127.0.0.1:{port}/"));
        SignIn();
        var service = WorldService.Current!;
        for (int i = 0; i < WorldQueue.MaxFiles + 5; i++) service.Submit([(byte)i, 1, 2]);
        FramesUntil(() => service.Queue.Files().Count == WorldQueue.MaxFiles);
        Assert.False(service.Online);
        Assert.Null(AccountText(f!.Dir));
        // The oldest went; the newest are kept.
        Assert.Equal(WorldQueue.MaxFiles, service.Queue.Files().Count);

        SocialServiceHelper.ShowLeaderboard();
        var panel = LeaderboardPanel.Current!;
        Assert.True(panel.ShowsWorld);
        FramesUntil(() => panel.world.State == "offline");
        Assert.Equal(LanguageManager.GetText("UIRankingOffline"), panel.world.status.Text);
        // The local tab is untouched by the world being out of reach.
        panel.ShowTab(false);
        Assert.True(panel.localScores.ActiveSelf);

        // The server comes up on that address: the player registers and the queue drains, oldest first.
        using var server = new WorldServerProcess($"http://127.0.0.1:{port}");
        FramesUntil(() => service.Queue.Files().Count == 0 && AccountText(f.Dir) != null, 3000);
        Assert.True(service.Online);
    }

    [Fact]
    public void A_server_that_never_answers_leaves_every_frame_running_and_then_shows_offline()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var held = new System.Collections.Concurrent.ConcurrentBag<TcpClient>();
        var accept = Task.Run(async () => { try { while (true) held.Add(await silent.AcceptTcpClientAsync()); } catch (Exception) { } });
        Start(new Uri($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/"));
        SignIn();
        SocialServiceHelper.ShowLeaderboard();
        var panel = LeaderboardPanel.Current!;
        // Frames run while the request hangs: each one returns, the tab says it is loading.
        int before = f!.Runtime.Time.FrameCount;
        for (int i = 0; i < 30; i++) f.Frames();
        Assert.Equal(before + 30, f.Runtime.Time.FrameCount);
        Assert.Equal("loading", panel.world.State);
        Assert.Equal(LanguageManager.GetText("UIRankingLoading"), panel.world.status.Text);
        // The connection drops: the answer is "offline", on the frame loop.
        silent.Stop();
        // Once the accepting has ended no connection comes in late: every held one is dropped.
        accept.Wait();
        foreach (var c in held) c.Dispose();
        FramesUntil(() => panel.world.State == "offline");
    }

    [Fact]
    public void The_world_tab_shows_an_empty_board_and_the_title_button_opens_it()
    {
        var server = Own(new WorldServerProcess());
        Start(server.Address);
        SignIn();
        SocialServiceHelper.ShowLeaderboard();
        var panel = LeaderboardPanel.Current!;
        Assert.True(panel.ShowsWorld);
        Assert.False(panel.title.GameObject.ActiveSelf);
        FramesUntil(() => panel.world.State == "empty");
        Assert.Equal(LanguageManager.GetText("UIRankingWorldEmpty"), panel.world.status.Text);
        panel.localTab.onClick.Invoke();
        Assert.False(panel.ShowsWorld);
        panel.worldTab.onClick.Invoke();
        Assert.True(panel.ShowsWorld);
    }

    [Fact]
    public void A_verified_run_is_listed_and_its_row_plays_the_servers_copy_in_the_viewer()
    {
        var run = Replays.ReplayVerifierTests.RecordAutoplay(HeapHustle.UI.UIManager.Screen.GamePlaySingle, 41, 900, out _);
        var bytes = HeapHustle.Replays.ReplayFormat.Write(run);
        // The server re-simulates it with its own copy of this build.
        var server = Own(new WorldServerProcess("http://127.0.0.1:0", "--workers", "1", "--pollSeconds", "0.05"));
        Start(server.Address, "Tower Ada");
        SignIn();
        WorldService.Current!.Submit(bytes);
        var watched = new List<string>();
        var keep = WorldBoardView.WatchReplay;
        WorldBoardView.WatchReplay = (path, _) => { watched.Add(path); return true; };
        try
        {
            SocialServiceHelper.ShowLeaderboard();
            var panel = LeaderboardPanel.Current!;
            for (int look = 0; look < 100 && panel.world.State != "board"; look++)
            {
                panel.world.Refresh();
                FramesUntil(() => panel.world.State != "loading");
                if (panel.world.State != "board") Thread.Sleep(200);
            }
            Assert.Equal("board", panel.world.State);
            var row = panel.world.Shown!.Top[0];
            Assert.Equal(run.Outcome.Score, row.Score);
            Assert.Equal("Tower Ada", row.Name);
            Assert.Equal("Tower Ada", panel.world.rows[0].name.Text);
            Assert.Equal(Ui.Gold, panel.world.rows[0].name.Color);
            Assert.True(panel.world.rows[0].watch.GameObject.ActiveSelf);

            panel.world.rows[0].watch.onClick.Invoke();
            FramesUntil(() => watched.Count == 1);
            Assert.EndsWith(row.RunId + HeapHustle.Replays.ReplayFiles.Extension, watched[0]);
            Assert.Equal(bytes, File.ReadAllBytes(watched[0]));
        }
        finally { WorldBoardView.WatchReplay = keep; }
    }

    [Fact]
    public void A_finished_single_run_is_queued_as_its_replay_file_and_a_two_player_run_is_not()
    {
        var single = Replays.ReplayVerifierTests.RecordAutoplay(HeapHustle.UI.UIManager.Screen.GamePlaySingle, 31, 400, out _);
        var pvp = Replays.ReplayVerifierTests.RecordAutoplay(HeapHustle.UI.UIManager.Screen.GamePlayPvP, 32, 400, out _);
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Start(new Uri($"http://127.0.0.1:{port}/"));
        var service = WorldService.Current!;
        service.SubmitRun(pvp);
        service.SubmitRun(single);
        FramesUntil(() => service.Queue.Files().Count == 1);
        Assert.Equal(HeapHustle.Replays.ReplayFormat.Write(single), File.ReadAllBytes(service.Queue.Files()[0]));
        f!.Frames(30);
        Assert.Single(service.Queue.Files());
    }

    [Theory]
    [InlineData("https://hustle.example.org", "https://hustle.example.org/")]
    [InlineData("http://127.0.0.1:5080/base", "http://127.0.0.1:5080/base/")]
    [InlineData("ftp://example.org", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("https://user:secret@example.org", null)]
    [InlineData("https://example.org/?x=1", null)]
    [InlineData("example.org", null)]
    public void Only_a_plain_http_address_is_taken_as_the_world_server(string text, string? expected) =>
        Assert.Equal(expected, WorldServerSettings.Parse(text)?.ToString());
}
