namespace HeapHustle.Replays;

/// <summary>
/// An append-only list kept in fixed-size chunks taken from a pool shared by every recording of the program.
/// Growing never copies what is kept, a chunk comes back to the pool when its recording is done, and a run that
/// starts reserves its first chunks, so a recording that grows slowly allocates nothing frame by frame.
/// </summary>
internal sealed class ChunkedList<T>(int chunkSize)
{
    readonly List<T[]> chunks = new(16);
    int count;

    public int Count => count;

    public void Add(in T item)
    {
        int at = count % chunkSize;
        if (at == 0) chunks.Add(ChunkPool<T>.Take(chunkSize));
        chunks[^1][at] = item;
        count++;
    }

    /// <summary>The last item, to be changed in place (the list must not be empty).</summary>
    public ref T Last => ref chunks[(count - 1) / chunkSize][(count - 1) % chunkSize];

    public T this[int i] => chunks[i / chunkSize][i % chunkSize];

    public void CopyTo(List<T> into)
    {
        for (int i = 0; i < count; i++) into.Add(this[i]);
    }

    /// <summary>Gives the chunks back to the pool; the list is empty afterwards.</summary>
    public void Release()
    {
        foreach (var c in chunks) ChunkPool<T>.Give(c, chunkSize);
        chunks.Clear();
        count = 0;
    }
}

/// <summary>Free chunks of one item type and size; <see cref="Reserve"/> is called where allocating is fine (a run's start).</summary>
internal static class ChunkPool<T>
{
    const int MaxKept = 64;
    static readonly Stack<T[]> free = new(MaxKept);
    static readonly object gate = new();

    public static void Reserve(int chunks, int chunkSize)
    {
        lock (gate)
        {
            while (Count(chunkSize) < chunks) free.Push(new T[chunkSize]);
        }
    }

    public static T[] Take(int chunkSize)
    {
        lock (gate)
        {
            while (free.Count > 0)
            {
                var c = free.Pop();
                if (c.Length == chunkSize) return c;
            }
        }
        return new T[chunkSize];
    }

    public static void Give(T[] chunk, int chunkSize)
    {
        if (chunk.Length != chunkSize) return;
        lock (gate)
        {
            if (free.Count < MaxKept) free.Push(chunk);
        }
    }

    static int Count(int chunkSize)
    {
        int n = 0;
        foreach (var c in free) if (c.Length == chunkSize) n++;
        return n;
    }
}
