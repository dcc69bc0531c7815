namespace HeapHustle.Platform;

/// <summary>Clips by resource folder ("Audio/BGM", "Audio/SE"); the game installs the loader that makes them.</summary>
public static class AudioClips
{
    public static Func<string, IReadOnlyList<AudioClip>>? Loader;
    static readonly Dictionary<string, IReadOnlyList<AudioClip>> cache = new();

    /// <summary>Forgets loaded clips (tests install their own loader).</summary>
    public static void ClearCache() => cache.Clear();

    public static IReadOnlyList<AudioClip> LoadAll(string folder)
    {
        if (cache.TryGetValue(folder, out var list)) return list;
        try { list = Loader?.Invoke(folder) ?? Array.Empty<AudioClip>(); }
        catch (Exception e) { Log.Exception(e, $"[Audio] loading {folder}"); list = Array.Empty<AudioClip>(); }
        cache[folder] = list;
        return list;
    }
}
