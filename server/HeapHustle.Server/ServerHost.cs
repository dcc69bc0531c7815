/*
 * Turns the command line and environment into a web application that is ready to run but not yet
 * listening. Build reads the settings first, because the body limit, the database and the rate
 * limits all take their values from them. It then migrates the database before it registers the
 * services that share it. The rate limiter goes in front of the endpoints and sorts requests with
 * the small predicates and key functions at the end of the class, which PerMinute combines into
 * partitions.
 */
using System.Threading.RateLimiting;
using HeapHustle.Server.Api;
using HeapHustle.Server.Data;
using HeapHustle.Server.Verify;

namespace HeapHustle.Server;

/// <summary>Builds the world server: settings, the database (migrated), the verifier pool, limits and the API.</summary>
public static class ServerHost
{
    /// <summary>
    /// Loopback only: without a urls setting the server answers the same machine and nothing beyond
    /// it.
    /// </summary>
    public const string DefaultUrls = "http://127.0.0.1:5080";

    /// <summary>
    /// The defaults in this text are written by hand and repeat those in ServerSettings, so a
    /// default changed there has to be changed here too.
    /// </summary>
    public const string Usage = """
        usage: HeapHustle.Server [--urls URLS] [--db sqlite:PATH|postgres:CONNECTION-STRING] [--SETTING VALUE ...]
          --urls URLS                      where to listen (default http://127.0.0.1:5080; TLS belongs to a reverse proxy)
          --db sqlite:PATH                 one SQLite file (default: world-server.db in the user's data folder)
          --db postgres:CONNECTION-STRING  PostgreSQL, shared by any number of server processes
          --gameFolder DIR                 the game build whose replays count, e.g. the published linux-x64 folder
                                           (default: the copy built beside the server; each build has its own id)
          --maxReplayBytes N               largest replay body (2097152); larger ones get 413
          --maxFrames N                    longest replay played (216000); longer ones are rejected
          --verifySeconds S                time budget of one verification (60)
          --workers N                      verifications at once in this process (processor count, at most 8)
          --runsPerPlayerPerMinute N       (20)   --runsPerAddressPerMinute N (120)   --playersPerAddressPerMinute N (10)
          --maxLeaderboardRows N           largest ?top= (100)
          --pollSeconds S                  how often an idle worker looks for queued runs (1)
          --maxAttempts N                  verifications a run may crash before it is rejected (3)
        Every setting can also come from the environment as HEAPHUSTLE_<name>, e.g. HEAPHUSTLE_maxFrames.
        """;

    /// <summary>
    /// Throws ArgumentException for a bad setting, which Program reports with exit code 2, while a
    /// database that cannot be opened or migrated ends in exit code 3.
    /// </summary>
    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, EnvironmentName = Environments.Production });
        // Must come before ServerSettings.From, which reads the merged configuration. The source
        // added last wins, so with --maxFrames 100 and HEAPHUSTLE_maxFrames=200 the server uses
        // 200.
        builder.Configuration.AddEnvironmentVariables("HEAPHUSTLE_");
        var settings = ServerSettings.From(builder.Configuration);
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // One byte above the larger of the two caps, so that Body.ReadCapped, with its own
            // smaller limit for each request, decides what is too large. The 1L makes the sum a
            // long, which cannot overflow an int.
            k.Limits.MaxRequestBodySize = Math.Max(settings.MaxReplayBytes, Endpoints.MaxJsonBytes) + 1L;
        });
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        var db = Database.Parse(settings.Db);
        // Runs before the application is built, so no request or verifier meets a schema that is
        // out of date.
        Migrations.Apply(db);
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(db);
        builder.Services.AddSingleton<Store>();
        builder.Services.AddSingleton<VerifierPool>();
        // Hands the host the singleton registered above. Registering the type here directly would
        // create a second pool, and the endpoints would nudge one that the host never started.
        builder.Services.AddHostedService(sp => sp.GetRequiredService<VerifierPool>());
        // A request has to pass each limiter in the chain. One that a predicate does not pick, or
        // whose key is null, gets no limit from that link: a submission without a bearer header
        // skips the player limit but still counts against its address. With the defaults, six
        // players sending 20 runs a minute use up the 120 of a shared address.
        builder.Services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.OnRejected = async (ctx, ct) =>
            {
                // The window lasts one minute, so 60 seconds is the longest a refused client has
                // to wait.
                ctx.HttpContext.Response.Headers.RetryAfter = "60";
                await ctx.HttpContext.Response.WriteAsJsonAsync(new { error = "too many requests; try again in a minute" }, ct);
            };
            // The player's limit first: a player over theirs does not use up what others at the same address have.
            o.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PerMinute(IsRunSubmission, ctx => Tokens.LimitKey(ctx.Request.Headers.Authorization), settings.RunsPerPlayerPerMinute),
                PerMinute(IsRunSubmission, Address, settings.RunsPerAddressPerMinute),
                PerMinute(IsRegistration, Address, settings.PlayersPerAddressPerMinute));
        });

        var app = builder.Build();
        // Refuses a request before its handler runs, so one over the limit costs no token lookup
        // and no body read.
        app.UseRateLimiter();
        Endpoints.Map(app);
        return app;
    }

    /// <summary>
    /// This path and the one below repeat routes mapped in Endpoints; a route renamed there must be
    /// renamed here, or its limit no longer applies.
    /// </summary>
    static bool IsRunSubmission(HttpContext c) => HttpMethods.IsPost(c.Request.Method) && c.Request.Path.Equals("/api/v1/runs", StringComparison.Ordinal);
    static bool IsRegistration(HttpContext c) => HttpMethods.IsPost(c.Request.Method) && c.Request.Path.Equals("/api/v1/players", StringComparison.Ordinal);
    static string? Address(HttpContext c) => c.Connection.RemoteIpAddress?.ToString();

    /// <summary>A fixed one-minute window per key, only for the requests <paramref name="applies"/> picks.</summary>
    static PartitionedRateLimiter<HttpContext> PerMinute(Func<HttpContext, bool> applies, Func<HttpContext, string?> key, int permits) =>
        PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
            applies(ctx) && key(ctx) is { } k
                ? RateLimitPartition.GetFixedWindowLimiter(k, _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = permits, Window = TimeSpan.FromMinutes(1), QueueLimit = 0, AutoReplenishment = true,
                })
                : RateLimitPartition.GetNoLimiter("none"));
}
