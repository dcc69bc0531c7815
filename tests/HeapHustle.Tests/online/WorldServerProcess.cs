using System.Diagnostics;
using System.Text.RegularExpressions;

namespace HeapHustle.Tests.Online;

/// <summary>The real world server, as its own process on a free loopback port with a SQLite file of its own.</summary>
internal sealed partial class WorldServerProcess : IDisposable
{
    readonly Process process;
    public Uri Address { get; }
    public string Folder { get; }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    public WorldServerProcess(params string[] settings) : this("http://127.0.0.1:0", settings) { }

    public WorldServerProcess(string urls, params string[] settings)
    {
        Folder = Directory.CreateTempSubdirectory("heaphustle-world-").FullName;
        var dll = Path.Combine(RepoRoot(), "server", "HeapHustle.Server", "bin", "Release", "net10.0", "HeapHustle.Server.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--urls", urls, "--db", "sqlite:" + Path.Combine(Folder, "world.db"), "--workers", "0" }.Concat(settings))
            start.ArgumentList.Add(a);
        process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            var m = Listening().Match(line);
            if (!m.Success) continue;
            Address = new Uri(m.Groups[1].Value + "/");
            // Keep reading so the server never blocks on a full pipe.
            _ = Task.Run(() => { while (process.StandardOutput.ReadLine() != null) { } });
            return;
        }
        throw new InvalidOperationException("the world server did not start");
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "HeapHustle.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root");
    }

    public HttpClient Client() => new() { BaseAddress = Address };

    public void Dispose()
    {
        try { process.Kill(); process.WaitForExit(10_000); } catch (InvalidOperationException) { }
        process.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
