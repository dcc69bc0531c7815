namespace HeapHustle.Platform;

/// <summary>Clips by resource folder ("Audio/BGM", "Audio/SE"); the game installs the loader that makes them.</summary>
public static class AudioClips
{
    public static Func<string, IReadOnlyList<AudioClip>>? Loader;
    static readonly Dictionary<string, IReadOnlyList<AudioClip>> cache = new();
    static readonly Dictionary<string, Task<IReadOnlyList<AudioClip>>> prefetched = new();

    /// <summary>Forgets loaded clips (tests install their own loader).</summary>
    public static void ClearCache()
    {
        cache.Clear();
        prefetched.Clear();
    }

    /// <summary>Starts loading <paramref name="folder"/> on a worker now (while the window opens); the first
    /// <see cref="LoadAll"/> of it then takes the worker's clips, waiting for them if need be.</summary>
    public static void Prefetch(string folder)
    {
        if (!cache.ContainsKey(folder) && !prefetched.ContainsKey(folder)) prefetched[folder] = LoadOnWorker(folder);
    }

    public static bool IsLoaded(string folder) => cache.ContainsKey(folder);

    /// <summary>Runs the loader for <paramref name="folder"/> on a worker; hand the finished task to <see cref="Adopt"/>
    /// on the main thread (the cache is the main thread's).</summary>
    public static Task<IReadOnlyList<AudioClip>> LoadOnWorker(string folder)
    {
        var loader = Loader;
        return Task.Run(() =>
        {
            try { return loader?.Invoke(folder) ?? Array.Empty<AudioClip>(); }
            catch (Exception e) { Log.Exception(e, $"[Audio] loading {folder}"); return (IReadOnlyList<AudioClip>)Array.Empty<AudioClip>(); }
        });
    }

    /// <summary>The clips of a finished worker load, kept as if loaded here.</summary>
    public static IReadOnlyList<AudioClip> Adopt(string folder, Task<IReadOnlyList<AudioClip>> finished)
    {
        if (cache.TryGetValue(folder, out var known)) return known;
        var list = finished.IsCompletedSuccessfully ? finished.Result : Array.Empty<AudioClip>();
        cache[folder] = list;
        return list;
    }

    public static IReadOnlyList<AudioClip> LoadAll(string folder)
    {
        if (cache.TryGetValue(folder, out var list)) return list;
        if (prefetched.Remove(folder, out var early))
        {
            early.Wait(); // the worker's load never throws: it logs and gives no clips
            return Adopt(folder, early);
        }
        try { list = Loader?.Invoke(folder) ?? Array.Empty<AudioClip>(); }
        catch (Exception e) { Log.Exception(e, $"[Audio] loading {folder}"); list = Array.Empty<AudioClip>(); }
        cache[folder] = list;
        return list;
    }
}
