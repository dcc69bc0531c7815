namespace HeapHustle.Platform;

/// <summary>
/// Pictures of the game area as the player sees it. A request made during a frame is served by the window host
/// once that frame has been drawn; the callback says whether the PNG was written. Without a window nothing is
/// drawn, so a request fails at once.
/// </summary>
public static class ScreenCapture
{
    readonly record struct Request(string Path, Action<bool>? Done);

    static readonly List<Request> pending = new();

    /// <summary>Set by the window host while it runs: writes the last drawn frame to a path, true on success.</summary>
    internal static Func<string, bool>? Writer { get; set; }

    public static bool Available => Writer != null;

    /// <summary>Writes the next finished frame to <paramref name="path"/> as a PNG, replacing any earlier file.</summary>
    public static void CaptureScreenshot(string path, Action<bool>? done = null)
    {
        if (Writer == null)
        {
            Log.Info($"[ScreenCapture] No window, so no screenshot exists: {path} is not written");
            done?.Invoke(false);
            return;
        }
        pending.Add(new Request(path, done));
    }

    /// <summary>The window host, after drawing a frame.</summary>
    internal static void ServePending()
    {
        if (pending.Count == 0 || Writer == null) return;
        var requests = pending.ToArray();
        pending.Clear();
        foreach (var r in requests)
        {
            bool ok;
            try { ok = Writer(r.Path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[ScreenCapture] could not write {r.Path}: {e.Message}");
                ok = false;
            }
            try { r.Done?.Invoke(ok); } catch (Exception e) { Log.Exception(e, "screenshot callback"); }
        }
    }

    internal static void Reset() { pending.Clear(); Writer = null; }
}
