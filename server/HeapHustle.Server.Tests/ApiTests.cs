/*
 * Tests the HTTP interface from outside: each test starts its own LiveServer on a new database,
 * sends requests and checks status codes and JSON. Where the answer alone can't prove the point,
 * the test opens the same database and looks at what was stored. Tests fed by Backends.All repeat
 * on each database it lists, while those about names and parameters use SQLite only. SettingsTests
 * needs no running server, because it expects ServerHost.Build to throw.
 */
using System.Net.Http.Json;
using System.Text;
using HeapHustle.Server.Data;

namespace HeapHustle.Server.Tests;

/// <summary>Players, tokens, names, limits and bad requests against the real server on both databases.</summary>
public sealed class ApiTests
{
    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Register_gives_a_token_that_signs_in_and_is_stored_only_as_its_hash(string backend)
    {
        await using var s = await LiveServer.Start(Backends.NewDb(backend));
        var p = await s.Register();
        Assert.Matches("^[0-9a-f]{32}$", p.PlayerId);
        Assert.StartsWith(p.PlayerId + ".", p.Token);
        // A token is the 32-character player id, a dot, then the secret, so the secret starts at
        // index 33. 32 bytes need 43 characters at 6 bits each, without padding.
        Assert.Equal(43, p.Token.Length - 33); // 256 bits, base64url

        var (status, me) = await s.Send(s.As(p, HttpMethod.Get, "/api/v1/players/me"));
        Assert.Equal(200, status);
        Assert.Equal(p.PlayerId, me.GetProperty("playerId").GetString());

        using var db = Backends.Open(s.Db);
        var row = new Store(db).Player(p.PlayerId)!;
        Assert.Equal(32, row.TokenHash.Length);
        Assert.DoesNotContain(Encoding.ASCII.GetString(row.TokenHash), p.Token);
        // The hash is taken over the 32 decoded bytes, not over the secret's text, so the test
        // must decode before it compares.
        var secret = System.Buffers.Text.Base64Url.DecodeFromChars(p.Token.AsSpan(33));
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(secret), row.TokenHash);

        // Someone else's id with this secret, this id with a changed secret, and shapes that are no token at all.
        var other = await s.Register();
        // Picks a character that differs from the present one. A fixed letter would sometimes
        // leave the token unchanged, and the test would then fail at random.
        var last = p.Token[^1] == 'A' ? 'B' : 'A';
        foreach (var header in new[]
                 {
                     "Bearer " + other.PlayerId + p.Token[32..], "Bearer " + p.Token[..^1] + last, "Bearer " + p.PlayerId,
                     "Bearer ", "Basic " + p.Token, p.Token, "Bearer " + new string('a', 32) + "." + new string('A', 43),
                     "Bearer " + p.Token + new string('x', 200),
                 })
        {
            var m = new HttpRequestMessage(HttpMethod.Get, "/api/v1/players/me");
            // Several of these values are malformed on purpose, so the client's own header checks
            // are skipped to let them reach the server.
            m.Headers.TryAddWithoutValidation("Authorization", header);
            Assert.Equal(401, (await s.Send(m)).Status);
        }
        Assert.Equal(401, (await s.Send(new HttpRequestMessage(HttpMethod.Get, "/api/v1/players/me"))).Status);
    }

    /// <summary>
    /// Pairs a name with its expected status. 24 characters is the longest accepted and 25 is
    /// refused, as are names that are blank once trimmed. The direction override U+202E and the
    /// zero-width space U+200B are format characters rather than control characters, yet must be
    /// refused as well.
    /// </summary>
    public static TheoryData<string, int> Names => new()
    {
        { "Ada", 200 }, { "  Ada Lovelace  ", 200 }, { "タワー名人", 200 }, { "Ünïcødé 🏗️ builder", 200 }, { new string('x', 24), 200 },
        { "", 400 }, { "   ", 400 }, { new string('x', 25), 400 }, { "bell\u0007", 400 }, { "line\nbreak", 400 },
        { "right\u202Eto left", 400 }, { "zero\u200Bwidth", 400 }, { "lone \uD800 half", 400 },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public async Task Display_names_are_capped_and_refuse_control_characters(string name, int expected)
    {
        await using var s = await LiveServer.Start(Backends.NewDb("sqlite"));
        var p = await s.Register();
        // The serializer escapes line breaks and control characters, so the body stays valid JSON
        // and a 400 comes from the rule on names, not from the parser.
        var body = new StringContent("{\"name\":" + System.Text.Json.JsonSerializer.Serialize(name) + "}", Encoding.UTF8, "application/json");
        var (status, json) = await s.Send(s.As(p, HttpMethod.Put, "/api/v1/players/me", body));
        Assert.Equal(expected, status);
        // The server must return the name without its outer spaces: "  Ada Lovelace  " comes back
        // as "Ada Lovelace".
        if (expected == 200) Assert.Equal(name.Trim(), json.GetProperty("name").GetString());
        else Assert.False(string.IsNullOrEmpty(json.GetProperty("error").GetString()));
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Bad_bodies_are_refused_with_their_reason(string backend)
    {
        // The cap is lowered to 65536 bytes so that a small array can exceed it.
        await using var s = await LiveServer.Start(Backends.NewDb(backend), "--maxReplayBytes", "65536");
        var p = await s.Register();
        // One byte over the cap, announced by its length and sent chunked without one: both 413.
        Assert.Equal(413, (await s.Submit(p, new byte[65537])).Status);
        var chunked = new StreamContent(new MemoryStream(new byte[200_000]));
        // Without a length header the server can't refuse the body up front and has to notice the
        // excess while reading.
        chunked.Headers.ContentLength = null;
        var m = s.As(p, HttpMethod.Post, "/api/v1/runs", chunked);
        m.Headers.TransferEncodingChunked = true;
        Assert.Equal(413, (await s.Send(m)).Status);
        Assert.Equal(400, (await s.Submit(p, [])).Status);
        Assert.Equal(401, (await s.Send(s.As(null, HttpMethod.Post, "/api/v1/runs", new ByteArrayContent([1, 2, 3])))).Status);

        // The body is only about 5000 bytes, far below the replay cap, so the 413 shows that
        // profile updates have a smaller limit of their own. It also comes ahead of the 400 that a
        // name this long would earn.
        Assert.Equal(413, (await s.Send(s.As(p, HttpMethod.Put, "/api/v1/players/me", new StringContent("{\"name\":\"" + new string('x', 5000) + "\"}")))).Status);
        // Covers text that isn't JSON, then valid JSON that is not an object, has a name of the
        // wrong type, or has no name.
        foreach (var bad in new[] { "not json", "[1,2]", "{\"name\":5}", "{}" })
            Assert.Equal(400, (await s.Send(s.As(p, HttpMethod.Put, "/api/v1/players/me", new StringContent(bad)))).Status);
        // Nothing of the above was stored.
        using var db = Backends.Open(s.Db);
        using var c = db.Open();
        // Reads the table directly, since a refused submission returns no run id to look up.
        Assert.Equal(0L, Convert.ToInt64(c.Command("SELECT COUNT(*) FROM runs").ExecuteScalar()));
    }

    /// <summary>
    /// The rows fix the accepted range of top at 1 to 100 and refuse a repeated or unknown
    /// parameter, as well as top together with around=me. No request carries a token, so around=me
    /// alone is well formed but gets 401. An unknown board or run is 404.
    /// </summary>
    [Theory]
    [InlineData("/api/v1/leaderboards/Normal?top=0", 400)]
    [InlineData("/api/v1/leaderboards/Normal?top=101", 400)]
    [InlineData("/api/v1/leaderboards/Normal?top=ten", 400)]
    [InlineData("/api/v1/leaderboards/Normal?top=-1", 400)]
    [InlineData("/api/v1/leaderboards/Normal?top=5&top=6", 400)]
    [InlineData("/api/v1/leaderboards/Normal?top=5&around=me", 400)]
    [InlineData("/api/v1/leaderboards/Normal?around=you", 400)]
    [InlineData("/api/v1/leaderboards/Normal?order=name", 400)]
    [InlineData("/api/v1/leaderboards/Normal?around=me", 401)]
    [InlineData("/api/v1/leaderboards/Hard?top=5", 404)]
    [InlineData("/api/v1/leaderboards/Normal?top=100", 200)]
    [InlineData("/api/v1/leaderboards/Normal", 200)]
    [InlineData("/api/v1/runs/../../etc/passwd", 404)]
    [InlineData("/api/v1/runs/0123456789abcdef0123456789ABCDEF", 404)]
    [InlineData("/api/v1/runs/0123456789abcdef0123456789abcdef/replay", 404)]
    [InlineData("/api/v1/players/x' OR '1'='1", 404)]
    public async Task Parameters_are_checked(string path, int expected)
    {
        await using var s = await LiveServer.Start(Backends.NewDb("sqlite"));
        Assert.Equal(expected, (await s.Send(new HttpRequestMessage(HttpMethod.Get, path))).Status);
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_burst_over_the_limits_is_refused_with_429(string backend)
    {
        // The limits are set low so that a few requests reach them. With no workers, nothing
        // verifies the submitted bytes while the test runs.
        await using var s = await LiveServer.Start(Backends.NewDb(backend),
            "--runsPerPlayerPerMinute", "3", "--runsPerAddressPerMinute", "5", "--playersPerAddressPerMinute", "3", "--workers", "0");
        var a = await s.Register();
        var b = await s.Register();
        var replay = Encoding.ASCII.GetBytes("not a replay, but the limit comes first");
        // These bytes are no replay, yet get 202, because acceptance comes before verification.
        for (int i = 0; i < 3; i++) Assert.Equal(202, (await s.Submit(a, replay)).Status);
        var (status, json) = await s.Submit(a, replay);
        Assert.Equal(429, status);
        Assert.Contains("too many", json.GetProperty("error").GetString());
        // Another player from the same address has their own allowance, until the address's runs out.
        Assert.Equal(202, (await s.Submit(b, replay)).Status);
        Assert.Equal(202, (await s.Submit(b, replay)).Status);
        // The second player has used only two of three, but the address has reached its five (3 +
        // 2). The first player's refused fourth attempt can't have counted, or the submission
        // before this one would have failed.
        Assert.Equal(429, (await s.Submit(b, replay)).Status);
        // Registration has its own limit per address: two more come through (two were made above), then no more.
        Assert.Equal(201, (int)(await s.Http.PostAsync("/api/v1/players", null)).StatusCode);
        // The limit is three: the two players above and the request just before this one used it
        // up, so this fourth is refused.
        Assert.Equal(429, (int)(await s.Http.PostAsync("/api/v1/players", null)).StatusCode);
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Achievements_are_kept_once_per_player_and_shown_on_the_profile(string backend)
    {
        await using var s = await LiveServer.Start(Backends.NewDb(backend));
        var p = await s.Register();
        // "Space" is sent twice: the repeat must succeed like the first, and the profile below
        // must still show it once.
        foreach (var a in new[] { "Space", "Dolphin", "Space" })
            Assert.Equal(204, (await s.Send(s.As(p, HttpMethod.Put, "/api/v1/players/me/achievements/" + a))).Status);
        // A name the server doesn't know is 404 even with a valid token, whereas a known name
        // without a token is 401.
        Assert.Equal(404, (await s.Send(s.As(p, HttpMethod.Put, "/api/v1/players/me/achievements/Cheater"))).Status);
        Assert.Equal(401, (await s.Send(s.As(null, HttpMethod.Put, "/api/v1/players/me/achievements/Whale"))).Status);
        var (_, profile) = await s.Send(new HttpRequestMessage(HttpMethod.Get, "/api/v1/players/" + p.PlayerId));
        // Sorted here so that the test doesn't depend on the order in which the server lists them.
        var names = profile.GetProperty("achievements").EnumerateArray().Select(e => e.GetProperty("name").GetString()!).Order().ToArray();
        Assert.Equal(["Dolphin", "Space"], names);
    }
}

/// <summary>Settings are checked before anything starts.</summary>
public sealed class SettingsTests
{
    /// <summary>
    /// Each row breaks one setting. "NaN" is a special case, because it parses as a floating-point
    /// number and so must be refused by a check on the value.
    /// </summary>
    [Theory]
    [InlineData("--maxFrames", "many")]
    [InlineData("--maxReplayBytes", "0")]
    [InlineData("--workers", "-1")]
    [InlineData("--verifySeconds", "NaN")]
    [InlineData("--db", "mysql:somewhere")]
    [InlineData("--gameFolder", "/nonexistent/game")]
    public void A_bad_setting_stops_the_start_with_its_reason(string name, string value)
    {
        // The bad pair comes last, so in the --db row it follows a good --db, and the later value
        // must win for the test to pass. Port 0 lets the system choose a free port.
        var e = Assert.Throws<ArgumentException>(() => ServerHost.Build(["--urls", "http://127.0.0.1:0", "--db", Backends.NewDb("sqlite"), name, value]));
        // The dashes are trimmed so that the message may name the setting with or without them.
        Assert.Contains(name.TrimStart('-'), e.Message);
    }
}
