using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using HeapHustle.Server.Verify;

namespace HeapHustle.Server.Tests;

/// <summary>The game's own replays and verifier: runs recorded by the game's built-in player, checked by its --verify.</summary>
public static class GameReplays
{
    public const string NoVerifier = "the game assembly has no replay verifier yet";
    public const int Frames = 2400;

    static readonly Lazy<string?> buildId = new(() =>
    {
        try
        {
            using var engine = new GameEngine();
            return engine.BuildId;
        }
        catch (InvalidOperationException) { return null; }
    });

    public static bool HasVerifier => buildId.Value != null;
    public static string BuildId => buildId.Value ?? throw new InvalidOperationException(NoVerifier);

    static readonly string Folder = Path.Combine(Path.GetTempPath(), "heaphustle-server-replays-" + Environment.ProcessId);
    static readonly ConcurrentDictionary<int, Lazy<string>> recorded = new();

    static string GameDll => Path.Combine(AppContext.BaseDirectory, "HeapHustle.dll");

    static (int Exit, string Out) Game(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        return (p.ExitCode, output);
    }

    /// <summary>The replay file of an autoplay run of <see cref="Frames"/> frames with this seed, recorded once per test run.</summary>
    public static string Autoplay(int seed) => recorded.GetOrAdd(seed, s => new Lazy<string>(() =>
    {
        var data = Path.Combine(Folder, "game-" + s);
        Directory.CreateDirectory(data);
        var (exit, _) = Game("--headless", "--autoplay", "--seed", s.ToString(), "--frames", Frames.ToString(), "--data-dir", data);
        Assert.Equal(0, exit);
        var file = new DirectoryInfo(Path.Combine(data, "replays")).GetFiles().OrderByDescending(f => f.LastWriteTimeUtc).First();
        return file.FullName;
    })).Value;

    /// <summary>What the game's own --verify prints for a replay file.</summary>
    public static JsonElement VerifyCli(string path)
    {
        var (_, output) = Game("--verify", path);
        return JsonDocument.Parse(output).RootElement.Clone();
    }
}
