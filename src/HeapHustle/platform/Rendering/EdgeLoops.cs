namespace HeapHustle.Platform;

/// <summary>
/// The boundary of a triangle mesh as loops of vertex indices, each running the way its triangles wind (so the
/// inside is on the same side of every edge). Found once per mesh, or given by whoever built the mesh and knows
/// its outline; the edge fringe is drawn along them every frame.
/// </summary>
public sealed class EdgeLoops
{
    int[] indices, starts;
    bool[] closed;
    int loops;
    bool sharedIndices;

    // 0, 1, 2, …: every ring's indices are a prefix of it, so a baked stroke keeps no index array of its own.
    static int[] ascending = [];

    /// <summary>Vertex indices of every loop, one after the other (the array may run on past <see cref="Length"/>).</summary>
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, Length);
    /// <summary>Where loop l starts in <see cref="Indices"/>; loop l ends where loop l + 1 starts.</summary>
    public int Start(int loop) => starts[loop];
    /// <summary>Whether loop l's last vertex joins its first (an open chain's ends are left as they are).</summary>
    public bool IsClosed(int loop) => closed[loop];

    public int LoopCount => loops;
    /// <summary>Vertex indices in use, over all loops.</summary>
    public int Length => starts[loops];
    /// <summary>Edges along all loops (a closed loop of n vertices has n, an open one n − 1).</summary>
    public int EdgeCount { get; private set; }
    /// <summary>The highest vertex index the loops use (−1 for none).</summary>
    public int MaxIndex { get; private set; } = -1;

    /// <summary>No loops yet; <see cref="AddRun"/> adds them, reusing the arrays after <see cref="Clear"/>.</summary>
    public EdgeLoops()
    {
        indices = new int[16];
        starts = new int[4];
        closed = new bool[4];
    }

    public EdgeLoops(int[] indices, int[] starts, bool[] closed)
    {
        this.indices = indices;
        this.starts = starts;
        this.closed = closed;
        loops = starts.Length - 1;
        for (int l = 0; l < loops; l++) Count(starts[l + 1] - starts[l], closed[l]);
        for (int i = 0; i < Length; i++) MaxIndex = Math.Max(MaxIndex, indices[i]);
    }

    void Count(int n, bool isClosed) => EdgeCount += isClosed ? (n >= 3 ? n : 0) : Math.Max(0, n - 1);

    public static EdgeLoops None => new(Array.Empty<int>(), new[] { 0 }, Array.Empty<bool>());

    /// <summary>One closed loop through vertices 0 … count − 1, as a stroke's outline is numbered.</summary>
    public static EdgeLoops Ring(int count)
    {
        if (count <= 0) return new EdgeLoops();
        var shared = ascending;
        if (shared.Length < count)
        {
            shared = new int[Math.Max(count, 2 * shared.Length)];
            for (int i = 0; i < shared.Length; i++) shared[i] = i;
            ascending = shared; // filled before it is shared: another thread sees the old array or the full new one
        }
        return new EdgeLoops(shared, [0, count], [true], count - 1) { sharedIndices = true };
    }

    EdgeLoops(int[] indices, int[] starts, bool[] closed, int maxIndex)
    {
        this.indices = indices;
        this.starts = starts;
        this.closed = closed;
        loops = starts.Length - 1;
        for (int l = 0; l < loops; l++) Count(starts[l + 1] - starts[l], closed[l]);
        MaxIndex = maxIndex;
    }

    public void Clear()
    {
        loops = 0;
        starts[0] = 0;
        EdgeCount = 0;
        MaxIndex = -1;
    }

    /// <summary>Adds the loop through vertices first … first + count − 1, or the other way round.</summary>
    public void AddRun(int first, int count, bool reversed = false, bool isClosed = true)
    {
        if (count <= 0) return;
        int at = Length;
        if (sharedIndices)
        {
            var own = new int[Math.Max(at + count, 16)];
            indices.AsSpan(0, at).CopyTo(own);
            indices = own;
            sharedIndices = false;
        }
        if (indices.Length < at + count) Array.Resize(ref indices, Math.Max(at + count, indices.Length * 2));
        if (starts.Length < loops + 2) { Array.Resize(ref starts, starts.Length * 2); Array.Resize(ref closed, closed.Length * 2); }
        for (int i = 0; i < count; i++) indices[at + i] = reversed ? first + count - 1 - i : first + i;
        closed[loops] = isClosed;
        starts[++loops] = at + count;
        Count(count, isClosed);
        MaxIndex = Math.Max(MaxIndex, first + count - 1);
    }

    /// <summary>
    /// The edges that belong to one triangle only, chained into loops. Vertices are told apart by index: a mesh
    /// that repeats a position under two indices has a seam there, and should give its own loops instead.
    /// </summary>
    public static EdgeLoops FromTriangles(ReadOnlySpan<int> triangles)
    {
        int count = triangles.Length - triangles.Length % 3;
        if (count == 0) return None;
        // Undirected edge → how often it appears and, for the last one seen, its direction.
        var uses = new Dictionary<long, (int count, int from, int to)>();
        for (int t = 0; t < count; t += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = triangles[t + k], b = triangles[t + (k + 1) % 3];
                if (a == b) continue;
                long key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                uses[key] = uses.TryGetValue(key, out var u) ? (u.count + 1, a, b) : (1, a, b);
            }
        // Boundary edges by their first vertex (a vertex where two loops touch has several).
        var next = new Dictionary<int, List<int>>();
        int boundary = 0;
        foreach (var u in uses.Values)
        {
            if (u.count != 1) continue;
            if (!next.TryGetValue(u.from, out var list)) next[u.from] = list = new List<int>(1);
            list.Add(u.to);
            boundary++;
        }
        var indices = new List<int>(boundary);
        var starts = new List<int> { 0 };
        var closed = new List<bool>();
        // Start open chains at vertices no boundary edge leads into, then walk what is left as closed loops.
        var into = new HashSet<int>();
        foreach (var list in next.Values) foreach (var to in list) into.Add(to);
        var order = next.Keys.Where(v => !into.Contains(v)).Concat(next.Keys.OrderBy(v => v)).ToList();
        foreach (var first in order)
        {
            while (next.TryGetValue(first, out var outs) && outs.Count > 0)
            {
                int v = first;
                bool isClosed = false;
                indices.Add(v);
                while (next.TryGetValue(v, out var o) && o.Count > 0)
                {
                    int w = o[^1];
                    o.RemoveAt(o.Count - 1);
                    if (w == first) { isClosed = true; break; }
                    indices.Add(w);
                    v = w;
                }
                starts.Add(indices.Count);
                closed.Add(isClosed);
            }
        }
        return new EdgeLoops(indices.ToArray(), starts.ToArray(), closed.ToArray());
    }
}
