/*
 * Puts load on a server over HTTP in three stages: register players, submit replays in parallel,
 * then poll each accepted run until it is no longer pending. The stages hand data on through
 * shared collections: tokens feed the submissions, and run ids feed the polling. Parallel tasks
 * write to these, so they are concurrent types, interlocked counters or array slots owned by one
 * task. At the end the timings become percentiles and rates in one JSON object, and the exit code
 * tells whether all went through.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

// Load on a world server: players register, then submit replays all at once; the run ends when every run is
// settled or the deadline passes, and prints one JSON object of figures.
//   HeapHustle.Server.Load --server URL --replays DIR [--players 200] [--runs 2000] [--concurrency 200] [--deadline-seconds 900]
if (args.Length > 0 && args[0] == "verifiers") return VerifierBench.Run(args[1..]);
var o = Options.Parse(args);
// Ordinal order makes the choice of replay for run i the same on every machine, whatever order the
// file system lists.
var replays = Directory.GetFiles(o.Replays).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
if (replays.Length == 0) { Console.Error.WriteLine("load: no replay files in " + o.Replays); return 2; }
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = o.Concurrency, PooledConnectionLifetime = TimeSpan.FromMinutes(10) })
{ BaseAddress = new Uri(o.Server), Timeout = TimeSpan.FromSeconds(60) };
// One clock covers registration, submission and polling together.
using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(o.DeadlineSeconds));
var errors = new ConcurrentDictionary<string, int>();
// Counts failures by their text, so a thousand refusals with 429 become one entry, "submit 429",
// with the value 1000.
void Error(string what) => errors.AddOrUpdate(what, 1, (_, n) => n + 1);

// Each task writes only its own slot, so no lock is needed. A slot stays null when registration
// was refused, and the submissions check for that.
var tokens = new string[o.Players];
await Parallel.ForAsync(0, o.Players, new ParallelOptions { MaxDegreeOfParallelism = o.Concurrency, CancellationToken = deadline.Token }, async (i, ct) =>
{
    using var r = await http.PostAsync("api/v1/players", null, ct);
    if (r.StatusCode != HttpStatusCode.Created) { Error("register " + (int)r.StatusCode); return; }
    using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync(ct));
    tokens[i] = doc.RootElement.GetProperty("token").GetString()!;
});

// Holds submissions and status lookups together, while submitLatencies holds submissions alone.
// Registrations are timed in neither.
var latencies = new ConcurrentBag<double>();
var submitLatencies = new ConcurrentBag<double>();
var runIds = new ConcurrentBag<string>();
var started = Stopwatch.StartNew();
await Parallel.ForAsync(0, o.Runs, new ParallelOptions { MaxDegreeOfParallelism = o.Concurrency, CancellationToken = deadline.Token }, async (i, ct) =>
{
    // Runs are dealt round the players and the replays by remainder: with 200 players, runs 0, 200
    // and 400 all belong to player 0.
    var token = tokens[i % o.Players];
    if (token == null) { Error("no player"); return; }
    var m = new HttpRequestMessage(HttpMethod.Post, "api/v1/runs") { Content = new ByteArrayContent(replays[i % replays.Length]) };
    m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
    var t = Stopwatch.StartNew();
    try
    {
        using var r = await http.SendAsync(m, ct);
        // Recorded before the status is checked, so refused submissions count in the percentiles
        // too. A request that throws is counted only as an error.
        latencies.Add(t.Elapsed.TotalMilliseconds);
        submitLatencies.Add(t.Elapsed.TotalMilliseconds);
        if (r.StatusCode != HttpStatusCode.Accepted) { Error("submit " + (int)r.StatusCode); return; }
        using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync(ct));
        runIds.Add(doc.RootElement.GetProperty("runId").GetString()!);
    }
    catch (HttpRequestException e) { Error("submit " + e.HttpRequestError); }
});
var submitSeconds = started.Elapsed.TotalSeconds;

// Every run until it settles; each look is one GET, also timed.
var pending = new ConcurrentDictionary<string, bool>(runIds.Select(id => KeyValuePair.Create(id, true)));
int verified = 0, rejected = 0;
var reasons = new ConcurrentDictionary<string, int>();
while (!pending.IsEmpty && !deadline.IsCancellationRequested)
{
    // Works on a snapshot of the ids, since settled ones are removed during the pass. Ids that are
    // still pending, or whose lookup failed, stay for the next pass.
    await Parallel.ForEachAsync(pending.Keys.ToArray(), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (id, ct) =>
    {
        var t = Stopwatch.StartNew();
        try
        {
            using var r = await http.GetAsync("api/v1/runs/" + id, ct);
            latencies.Add(t.Elapsed.TotalMilliseconds);
            if (r.StatusCode != HttpStatusCode.OK) { Error("status " + (int)r.StatusCode); return; }
            using var doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync(ct));
            var status = doc.RootElement.GetProperty("status").GetString();
            if (status == "pending") return;
            pending.TryRemove(id, out _);
            // Up to 32 lookups run at once, so a plain increment could lose counts.
            if (status == "verified") Interlocked.Increment(ref verified);
            else
            {
                Interlocked.Increment(ref rejected);
                reasons.AddOrUpdate(doc.RootElement.GetProperty("reason").GetString() ?? "", 1, (_, n) => n + 1);
            }
        }
        catch (HttpRequestException e) { Error("status " + e.HttpRequestError); }
    });
    // Waits half a second between passes, so that polling doesn't become a load of its own.
    if (!pending.IsEmpty) await Task.Delay(500);
}
// Measured from the first submission, so it includes submitSeconds and the polling pauses, but not
// registration.
var allSeconds = started.Elapsed.TotalSeconds;
var sorted = latencies.Order().ToArray();
var submits = submitLatencies.Order().ToArray();
double Q(double[] a, double q) => a.Length == 0 ? 0 : a[Math.Min(a.Length - 1, (int)Math.Ceiling(q * a.Length) - 1)];
double P(double q) => Q(sorted, q);
Console.WriteLine(JsonSerializer.Serialize(new
{
    players = o.Players,
    runs = o.Runs,
    accepted = runIds.Count,
    verified,
    rejected,
    unsettled = pending.Count,
    submitSeconds = Math.Round(submitSeconds, 2),
    settleSeconds = Math.Round(allSeconds, 2),
    verifiedPerSecond = Math.Round(verified / allSeconds, 2),
    requests = sorted.Length,
    latencyP50Ms = Math.Round(P(0.50), 1),
    latencyP99Ms = Math.Round(P(0.99), 1),
    submitP50Ms = Math.Round(Q(submits, 0.50), 1),
    submitP99Ms = Math.Round(Q(submits, 0.99), 1),
    verifiedPerSecondPerVerifier = Math.Round(verified / allSeconds / o.Verifiers, 2),
    errors,
    rejectReasons = reasons,
}, new JsonSerializerOptions { WriteIndented = true }));
// Rejected runs don't make the exit code 1, since they did settle; any counted error or unsettled
// run does.
return errors.IsEmpty && pending.IsEmpty ? 0 : 1;

sealed record Options(string Server, string Replays, int Players, int Runs, int Concurrency, int DeadlineSeconds, int Verifiers)
{
    public static Options Parse(string[] a)
    {
        // Returns the word after the name, or null when the name is absent or is the last
        // argument, in which case the default applies.
        string? Get(string name) { int i = Array.IndexOf(a, name); return i >= 0 && i + 1 < a.Length ? a[i + 1] : null; }
        int Int(string name, int def) => Get(name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : def;
        // Only --replays is required. --verifiers doesn't change the load: it is just the divisor
        // for the per-verifier rate in the figures.
        return new Options(Get("--server") ?? "http://127.0.0.1:5080/", Get("--replays") ?? throw new ArgumentException("--replays DIR"),
            Int("--players", 200), Int("--runs", 2000), Int("--concurrency", 200), Int("--deadline-seconds", 900), Int("--verifiers", 1));
    }
}
