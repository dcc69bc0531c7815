using System.Diagnostics;
using System.Globalization;
using HeapHustle.Server.Verify;

/// <summary>
/// How the game's engine is best hosted in the server: the same replays verified by N copies of the game, each in
/// its own load context on its own thread, against one copy (calls take turns) and against a process per run.
///   HeapHustle.Server.Load verifiers --replays DIR [--runs 48] [--contexts 1,2,4,8,15]
/// </summary>
static class VerifierBench
{
    public static int Run(string[] a)
    {
        string Get(string name, string def) { int i = Array.IndexOf(a, name); return i >= 0 && i + 1 < a.Length ? a[i + 1] : def; }
        var replays = Directory.GetFiles(Get("--replays", ".")).Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
        int runs = int.Parse(Get("--runs", "48"), CultureInfo.InvariantCulture);
        var counts = Get("--contexts", "1,2,4,8").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture));
        Console.WriteLine($"{replays.Length} replays, {runs} verifications per row, {Environment.ProcessorCount} cores");

        // One load context: its first load, then verification one after another.
        var load = Stopwatch.StartNew();
        long before = GC.GetTotalMemory(true);
        var one = new GameEngine();
        one.Verify(replays[0], 1_000_000, CancellationToken.None);
        Console.WriteLine($"first load and verification of a context: {load.ElapsedMilliseconds} ms; managed memory +{(GC.GetTotalMemory(true) - before) / (1 << 20)} MiB");
        var frames = 0L;
        var t = Stopwatch.StartNew();
        for (int i = 0; i < runs; i++) frames += one.Verify(replays[i % replays.Length], 1_000_000, CancellationToken.None).Frames;
        Console.WriteLine($"one context, one thread: {runs / t.Elapsed.TotalSeconds:F1} runs/s, {frames / t.Elapsed.TotalSeconds:F0} frames/s, {t.Elapsed.TotalMilliseconds / runs:F0} ms a run");
        t.Restart();
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => one.Verify(replays[i % replays.Length], 1_000_000, CancellationToken.None));
        Console.WriteLine($"one context, four threads (they take turns): {runs / t.Elapsed.TotalSeconds:F1} runs/s");
        one.Dispose();

        foreach (var n in counts)
        {
            var engines = Enumerable.Range(0, n).Select(_ => new GameEngine()).ToArray();
            Parallel.For(0, n, i => engines[i].Verify(replays[0], 1_000_000, CancellationToken.None)); // warm
            int next = -1;
            var results = new string[runs];
            t.Restart();
            var threads = engines.Select(e => new Thread(() =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < runs) results[i] = e.Verify(replays[i % replays.Length], 1_000_000, CancellationToken.None).Status;
            })).ToArray();
            foreach (var th in threads) th.Start();
            foreach (var th in threads) th.Join();
            var s = t.Elapsed.TotalSeconds;
            Console.WriteLine($"{n} contexts, {n} threads: {runs / s:F1} runs/s ({runs / s / n:F2} per context), all matched: {results.All(r => r == "matched")}, process memory {Process.GetCurrentProcess().WorkingSet64 >> 20} MiB");
            foreach (var e in engines) e.Dispose();
        }

        // A process per run, as `HeapHustle --verify FILE` would be used.
        var game = Path.Combine(AppContext.BaseDirectory, "HeapHustle.dll");
        var file = Directory.GetFiles(Get("--replays", ".")).Order(StringComparer.Ordinal).First();
        t.Restart();
        const int Procs = 4;
        for (int i = 0; i < Procs; i++)
        {
            var p = Process.Start(new ProcessStartInfo("dotnet", [game, "--verify", file]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
        }
        Console.WriteLine($"a process per run: {t.Elapsed.TotalMilliseconds / Procs:F0} ms a run");
        return 0;
    }
}
