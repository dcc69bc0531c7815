using System.Diagnostics;

namespace HeapHustle.Tests.Replays;

/// <summary>The game's own program run in a process of its own, as a player or a server would start it.</summary>
internal static class GameProcess
{
    public static string Dll => typeof(HeapHustle.Program).Assembly.Location;

    public sealed record Result(int ExitCode, string Output, string Error);

    public static Result Run(params string[] args) => Run(new Dictionary<string, string>(), args);

    /// <summary>The game with <paramref name="environment"/> set on top of this process's.</summary>
    public static Result Run(IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Remove("HEAPHUSTLE_DATA_DIR");
        foreach (var (k, v) in environment) info.Environment[k] = v;
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, error.Result);
    }

    /// <summary>Runs the jobs in parallel processes, a few at a time so a shared machine is not swamped.</summary>
    public static void Parallel<T>(IEnumerable<T> jobs, Action<T> job) =>
        System.Threading.Tasks.Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 2, 2, 8) }, job);
}
