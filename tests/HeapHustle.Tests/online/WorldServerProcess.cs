/*
 * Starts the built server dll in a child process with a new temporary folder for its database, and
 * hands out clients bound to that process's address. The constructor does the setup, and Dispose
 * undoes it.
 */
using HeapHustle.Testing;

namespace HeapHustle.Tests.Online;

/// <summary>The real world server, as its own process on a free loopback port with a SQLite file of its own.</summary>
internal sealed class WorldServerProcess : IDisposable
{
    readonly ServerProcess process;
    public Uri Address => process.Address;
    public string Folder { get; }

    /// <summary>
    /// Port 0 lets the system choose, so callers must read Address.
    /// </summary>
    public WorldServerProcess(params string[] settings) : this("http://127.0.0.1:0", settings) { }

    public WorldServerProcess(string urls, params string[] settings)
    {
        Folder = Directory.CreateTempSubdirectory("heaphustle-world-").FullName;
        var dll = Path.Combine(RepoRoot(), "server", "HeapHustle.Server", "bin", "Release", "net10.0", "HeapHustle.Server.dll");
        // Dispose cannot run on a half-built object, so a failed start removes the folder here.
        try { process = new ServerProcess(dll, new[] { "--urls", urls, "--db", "sqlite:" + Path.Combine(Folder, "world.db"), "--workers", "0" }.Concat(settings)); }
        catch { Directory.Delete(Folder, true); throw; }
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
        // The process goes first, since its open database could block the delete.
        process.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
