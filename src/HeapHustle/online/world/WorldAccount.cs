using System.Text.Json;
using HeapHustle.Foundation;
using HeapHustle.Online.Desktop;
using HeapHustle.Platform;

namespace HeapHustle.Online.World;

/// <summary>
/// This player's account on a world server, kept in "world-account.json" in the data folder, readable by the
/// user alone. It is only ever sent to the server that issued it: a changed "worldServer" registers anew.
/// The token is never logged.
/// </summary>
public sealed record WorldAccount(string Server, string PlayerId, string Token)
{
    public const string FileName = "world-account.json";
    const long MaxFileBytes = 16 * 1024;

    public static string PathIn(string folder) => System.IO.Path.Combine(folder, FileName);

    /// <summary>The account for <paramref name="server"/>, or null when there is none (or it belongs to another server).</summary>
    public static WorldAccount? Load(string folder, Uri server)
    {
        var path = PathIn(folder);
        if (!File.Exists(path)) return null;
        try
        {
            var a = JsonSerializer.Deserialize<WorldAccount>(SafeFile.ReadCapped(path, MaxFileBytes), JsonSerializerOptions.Web);
            if (a == null || a.Server != server.ToString() || !WorldClient.IsId(a.PlayerId) || a.Token is not { Length: > 0 and <= 128 }) return null;
            return a;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            Log.Warning($"[World] {FileName} is unreadable; the game registers again ({e.GetType().Name})");
            return null;
        }
    }

    /// <summary>Writes the account whole, through a temporary file made private before the token goes in.</summary>
    public void Save(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = PathIn(folder);
        var temp = SafeFile.TempPathFor(path);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using (var fs = new FileStream(temp, options))
            {
                JsonSerializer.Serialize(fs, this, JsonSerializerOptions.Web);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    // The token stays out of logs and exception texts.
    public override string ToString() => $"WorldAccount {{ Server = {Server}, PlayerId = {PlayerId} }}";
}
