/*
 * Pairs a dictionary, which finds an entry by key, with a linked list that orders the same nodes
 * by last use. A caller tries TryGet first and, on a miss, renders the label and hands it to Add.
 * Both structures and SizeBytes must change together, which is why removals of single entries go
 * through Remove.
 */
using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>Rendered labels by (text, style, box, language), least recently used dropped first once the pixels
/// held pass the byte budget. A hit hands back the very same bitmap, so a back end can keep its texture too.</summary>
public sealed class TextCache
{
    public const long DefaultCapacityBytes = 64L * 1024 * 1024;

    readonly record struct Key(string Text, TextStyle Style, Vector2 Box, string Language, TextLayers Layers);

    sealed class Entry(Key key, TextBitmap bitmap)
    {
        /// <summary>
        /// Lets eviction, which starts from a list node, find the matching dictionary entry.
        /// </summary>
        public readonly Key Key = key;
        public readonly TextBitmap Bitmap = bitmap;
    }

    readonly Dictionary<Key, LinkedListNode<Entry>> map = new();
    readonly LinkedList<Entry> recency = new();   // most recent first

    public TextCache(long capacityBytes = DefaultCapacityBytes) => CapacityBytes = Math.Max(0, capacityBytes);

    public long CapacityBytes { get; }
    public long SizeBytes { get; private set; }
    public int Count => map.Count;
    public long Hits { get; private set; }
    public long Misses { get; private set; }

    public bool TryGet(string text, TextStyle style, Vector2 box, string language, out TextBitmap bitmap) =>
        TryGet(text, style, box, language, TextLayers.All, out bitmap);

    public bool TryGet(string text, TextStyle style, Vector2 box, string language, TextLayers layers, out TextBitmap bitmap)
    {
        if (map.TryGetValue(new Key(text, style, box, language, layers), out var node))
        {
            // Relinks the same node, so the reference held in the map stays valid.
            if (node != recency.First)
            {
                recency.Remove(node);
                recency.AddFirst(node);
            }
            Hits++;
            bitmap = node.Value.Bitmap;
            return true;
        }
        Misses++;
        bitmap = null!;
        return false;
    }

    /// <summary>Keeps the bitmap unless it alone is larger than the whole budget.</summary>
    public void Add(string text, TextStyle style, Vector2 box, string language, TextBitmap bitmap) =>
        Add(text, style, box, language, TextLayers.All, bitmap);

    public void Add(string text, TextStyle style, Vector2 box, string language, TextLayers layers, TextBitmap bitmap)
    {
        var key = new Key(text, style, box, language, layers);
        // The old entry goes before the size check, so a replacement too large to keep still
        // leaves nothing under this key.
        if (map.TryGetValue(key, out var old)) Remove(old);
        if (bitmap.ByteSize > CapacityBytes) return;
        var node = recency.AddFirst(new Entry(key, bitmap));
        map[key] = node;
        // With a budget of 100 and 60 (oldest) plus 30 held, adding 40 gives 130; dropping the 60
        // leaves 70. The new node is first and fits alone, so the loop stops before reaching it.
        SizeBytes += bitmap.ByteSize;
        while (SizeBytes > CapacityBytes && recency.Last is { } last) Remove(last);
    }

    /// <summary>
    /// Hits and Misses keep counting across a clear.
    /// </summary>
    public void Clear()
    {
        map.Clear();
        recency.Clear();
        SizeBytes = 0;
    }

    void Remove(LinkedListNode<Entry> node)
    {
        map.Remove(node.Value.Key);
        recency.Remove(node);
        SizeBytes -= node.Value.Bitmap.ByteSize;
    }
}
