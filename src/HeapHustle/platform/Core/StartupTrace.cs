using System.Diagnostics;

namespace HeapHustle.Platform;

/// <summary>
/// HEAPHUSTLE_STARTUP_TRACE=1 prints a line per step of the start, in milliseconds since the process began,
/// so the time to the first frame can be taken apart without a profiler.
/// </summary>
public static class StartupTrace
{
    static readonly bool On = Environment.GetEnvironmentVariable("HEAPHUSTLE_STARTUP_TRACE") == "1";
    static DateTime? processStart;

    static readonly Dictionary<string, (int count, long ticks)> spent = new();

    /// <summary>Time spent in <paramref name="what"/> since the start; <see cref="Spent"/> prints the sums.</summary>
    public static long Begin() => On ? Stopwatch.GetTimestamp() : 0;
    public static void End(string what, long began)
    {
        if (!On) return;
        spent.TryGetValue(what, out var v);
        spent[what] = (v.count + 1, v.ticks + Stopwatch.GetTimestamp() - began);
    }
    public static void Spent()
    {
        if (!On) return;
        foreach (var (what, (count, ticks)) in spent)
            Console.Error.WriteLine($"[startup]   {what}: {count} in {ticks * 1000.0 / Stopwatch.Frequency:F1} ms");
        spent.Clear();
    }

    public static void Mark(string step)
    {
        if (!On) return;
        try { processStart ??= Process.GetCurrentProcess().StartTime; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { return; }
        Console.Error.WriteLine($"[startup] {(DateTime.Now - processStart.Value).TotalMilliseconds,7:F1} ms  {step}");
    }
}
