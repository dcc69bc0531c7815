namespace HeapHustle.Platform;

/// <summary>Loads sprites by resource path from the assets folder ("Textures/Drops/drop_rock" → assets/Textures/Drops/drop_rock.svg).</summary>
public static class Sprites
{
    static readonly Dictionary<string, Sprite?> cache = new(StringComparer.Ordinal);
    static string? root;

    /// <summary>Where the art is read from; the shipped assets folder unless a test points elsewhere.</summary>
    public static string Root
    {
        get => root ?? Device.AssetsPath;
        set { root = value; cache.Clear(); }
    }

    /// <summary>The sprite at <paramref name="path"/>, or null (logged once) when there is no such art.</summary>
    public static Sprite? Load(string path)
    {
        if (cache.TryGetValue(path, out var hit)) return hit;
        var file = System.IO.Path.Combine(Root, path + ".svg");
        Sprite? sprite = null;
        if (!File.Exists(file)) Log.Warning($"[Sprites] no sprite at \"{path}\" ({file})");
        else
        {
            sprite = Sprite.FromSvgFile(path, file);
            if (sprite == null) Log.Warning($"[Sprites] \"{path}\" has no readable SVG size");
        }
        cache[path] = sprite;
        return sprite;
    }

    /// <summary>Every sprite directly under a resource folder, by name order.</summary>
    public static List<Sprite> LoadAll(string folder)
    {
        var list = new List<Sprite>();
        var dir = System.IO.Path.Combine(Root, folder);
        if (!Directory.Exists(dir)) return list;
        foreach (var f in Directory.GetFiles(dir, "*.svg").OrderBy(f => f, StringComparer.Ordinal))
            if (Load(folder.TrimEnd('/') + "/" + System.IO.Path.GetFileNameWithoutExtension(f)) is { } s) list.Add(s);
        return list;
    }

    /// <summary>Forgets every loaded sprite and any test root.</summary>
    public static void Reset() { cache.Clear(); root = null; }
}
