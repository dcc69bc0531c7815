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
        // The longest run of the session (the last one may be a few frames cut off by the frame limit).
        var file = new DirectoryInfo(Path.Combine(data, "replays")).GetFiles("run-*").OrderByDescending(f => f.Length).First();
        return file.FullName;
    })).Value;

    /// <summary>
    /// A replay file re-made the way a cheat would: its content changed by <paramref name="edit"/>, its check value
    /// computed anew and compressed again, optionally under another build id. The layout is the game's file format:
    /// "HHRP", version, build id (length byte + ASCII), content length, SHA-256 of the content, raw deflate.
    /// </summary>
    public static byte[] Forge(byte[] file, Func<byte[], byte[]> edit, string? buildId = null)
    {
        int n = file[5];
        int at = 6 + n;
        int length = BitConverter.ToInt32(file, at);
        var plain = new byte[length];
        using (var z = new System.IO.Compression.DeflateStream(new MemoryStream(file, at + 36, file.Length - at - 36), System.IO.Compression.CompressionMode.Decompress))
            z.ReadExactly(plain);
        plain = edit(plain);
        var build = System.Text.Encoding.ASCII.GetBytes(buildId ?? System.Text.Encoding.ASCII.GetString(file, 6, n));
        var o = new MemoryStream();
        o.Write(file, 0, 5);
        o.WriteByte((byte)build.Length);
        o.Write(build);
        o.Write(BitConverter.GetBytes(plain.Length));
        o.Write(System.Security.Cryptography.SHA256.HashData(plain));
        using (var z = new System.IO.Compression.DeflateStream(o, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(plain);
        return o.ToArray();
    }

    /// <summary>The content's last 13 bytes are the run's claim: score, highest point, strokes, how it ended.</summary>
    public static byte[] ClaimScore(byte[] plain, int score)
    {
        var copy = plain.ToArray();
        BitConverter.GetBytes(score).CopyTo(copy, copy.Length - 13);
        return copy;
    }

    /// <summary>What the game's own --verify prints for a replay file.</summary>
    public static JsonElement VerifyCli(string path)
    {
        var (_, output) = Game("--verify", path);
        return JsonDocument.Parse(output).RootElement.Clone();
    }
}
