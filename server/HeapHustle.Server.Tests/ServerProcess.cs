using System.Diagnostics;
using System.Text.RegularExpressions;

namespace HeapHustle.Testing;

/// <summary>
/// The world server started as its own process; ready once it names the loopback address it listens on, and
/// killed by <see cref="Dispose"/>. Shared by the server's tests and the game's world-client tests.
/// </summary>
internal sealed partial class ServerProcess : IDisposable
{
    readonly Process process;
    public Uri Address { get; }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    /// <param name="dll">The server's HeapHustle.Server.dll.</param>
    /// <param name="arguments">Its command line, <c>--urls</c> on a loopback address included.</param>
    public ServerProcess(string dll, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in arguments) start.ArgumentList.Add(a);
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
        process.Dispose();
        throw new InvalidOperationException("the world server did not start");
    }

    public void Dispose()
    {
        try { process.Kill(); process.WaitForExit(10_000); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}
