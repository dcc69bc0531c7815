using System.Buffers;
using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// A one-bit raster of a triangulated shape (a stroke's ink), a cell set when its centre lies in a triangle, and the
/// same grown by a reach of a few cells. It answers whether a convex piece stays within that reach of the ink, and how
/// much of it is no ink, row by row a word of cells at a time: a candidate piece costs a few dozen word tests however
/// many triangles the shape has. Works in pooled arrays; the raster of a very large shape gets larger cells to keep
/// them bounded.
/// </summary>
internal struct InkRaster : IDisposable
{
    /// <summary>The most cells a raster keeps (64 KB of bits); larger shapes get larger cells.</summary>
    const int MaxCells = 1 << 19;

    ulong[]? bits, near;
    int[]? spans; // per row, the first and last word holding ink (first > last: none)
    readonly int words, rows, columns;
    readonly Vector2 origin;
    readonly float cell, inverse;

    /// <summary>The side of a cell.</summary>
    public readonly float Cell => cell;

    /// <param name="cell">The side of a cell (more for a shape too big for it).</param>
    /// <param name="reach">How far a piece may reach past the ink, in cells (a disc of that radius).</param>
    public InkRaster(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, float cell, int reach, int intoHoles)
    {
        this.cell = CellFor(vertices, triangles, cell, out var min, out var size);
        inverse = 1 / this.cell;
        // A border as wide as the largest reach, so growing the ink never needs the raster's edge.
        origin = min - new Vector2(this.cell * (MaxReach + 1));
        columns = (int)(size.X * inverse) + 2 * MaxReach + 3;
        rows = (int)(size.Y * inverse) + 2 * MaxReach + 3;
        words = (columns + 63) >> 6;
        bits = ArrayPool<ulong>.Shared.Rent(words * rows);
        near = ArrayPool<ulong>.Shared.Rent(words * rows);
        Array.Clear(bits, 0, words * rows);
        spans = ArrayPool<int>.Shared.Rent(2 * rows);
        for (int r = 0; r < rows; r++) { spans[2 * r] = words; spans[2 * r + 1] = -1; }
        FillAll(vertices, triangles);
        Reach(reach, intoHoles);
    }

    /// <summary>The side of a cell of the raster of the shape asked at <paramref name="cell"/>, without building it.</summary>
    public static float CellFor(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, float cell) => CellFor(vertices, triangles, cell, out _, out _);

    static float CellFor(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, float cell, out Vector2 min, out Vector2 size)
    {
        min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (int v in triangles) { min = Vector2.Min(min, vertices[v]); max = Vector2.Max(max, vertices[v]); }
        size = Vector2.Max(max - min, Vector2.Zero);
        float needed = MathF.Sqrt((size.X + 2 * cell) * (size.Y + 2 * cell) / MaxCells);
        return MathF.Max(cell, needed * 1.05f);
    }

    /// <summary>The most corners of a run of triangles filled as one convex polygon.</summary>
    const int MaxRun = 24;

    /// <summary>
    /// Fills the triangles, joining each with the one before while they share an edge and stay convex together: a
    /// stroke's fans and segment quads then fill as a few dozen polygons, each row of them once.
    /// </summary>
    readonly void FillAll(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles)
    {
        Span<int> run = stackalloc int[MaxRun];
        Span<Vector2> loop = stackalloc Vector2[MaxRun];
        int count = 0;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if (Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]) < 0) (b, c) = (c, b);
            if (count > 0 && count < MaxRun && Join(vertices, run, ref count, a, b, c)) continue;
            if (count > 0) Fill(Loop(vertices, run[..count], loop));
            run[0] = a; run[1] = b; run[2] = c;
            count = 3;
        }
        if (count > 0) Fill(Loop(vertices, run[..count], loop));
    }

    static ReadOnlySpan<Vector2> Loop(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> run, Span<Vector2> into)
    {
        for (int i = 0; i < run.Length; i++) into[i] = vertices[run[i]];
        return into[..run.Length];
    }

    /// <summary>Adds the counter-clockwise triangle to the run when one of its edges is an edge of the run and the run
    /// stays convex with it.</summary>
    static bool Join(ReadOnlySpan<Vector2> vertices, Span<int> run, ref int count, int a, int b, int c)
    {
        for (int i = 0; i < count; i++)
        {
            int u = run[i], v = run[i + 1 < count ? i + 1 : 0];
            // The run goes u → v; the triangle has the same edge the other way, v → u, and its third corner beyond.
            int w = v == a && u == b ? c : v == b && u == c ? a : v == c && u == a ? b : -1;
            if (w < 0) continue;
            var before = vertices[run[i > 0 ? i - 1 : count - 1]];
            var after = vertices[run[i + 2 < count ? i + 2 : i + 2 - count]];
            Vector2 pu = vertices[u], pv = vertices[v], pw = vertices[w];
            if (Cross(pu - before, pw - pu) < 0 || Cross(pw - pu, pv - pw) < 0 || Cross(pv - pw, after - pv) < 0) return false;
            for (int k = count; k > i + 1; k--) run[k] = run[k - 1];
            run[i + 1] = w;
            count++;
            return true;
        }
        return false;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>Sets every cell whose centre lies in the counter-clockwise convex loop.</summary>
    readonly void Fill(ReadOnlySpan<Vector2> loop)
    {
        var scan = new Scan(loop, out float lo, out float hi);
        int r0 = Math.Max(0, (int)MathF.Ceiling((lo - origin.Y) * inverse - 0.5f));
        int r1 = Math.Min(rows - 1, (int)MathF.Floor((hi - origin.Y) * inverse - 0.5f));
        var into = bits!;
        var span = spans!;
        for (int r = r0; r <= r1; r++)
        {
            scan.At(RowY(r), out float left, out float right);
            int c0 = Math.Max(0, (int)MathF.Ceiling((left - origin.X) * inverse - 0.5f));
            int c1 = Math.Min(columns - 1, (int)MathF.Floor((right - origin.X) * inverse - 0.5f));
            if (c0 > c1) continue;
            Set(into, r * words, c0, c1);
            span[2 * r] = Math.Min(span[2 * r], c0 >> 6);
            span[2 * r + 1] = Math.Max(span[2 * r + 1], c1 >> 6);
        }
    }

    /// <summary>The largest reach the raster keeps a border for.</summary>
    public const int MaxReach = 8;

    readonly float RowY(int r) => origin.Y + (r + 0.5f) * cell;

    static void Set(ulong[] into, int row, int c0, int c1)
    {
        int w0 = c0 >> 6, w1 = c1 >> 6;
        ulong m0 = ~0UL << (c0 & 63), m1 = ~0UL >> (63 - (c1 & 63));
        if (w0 == w1) { into[row + w0] |= m0 & m1; return; }
        into[row + w0] |= m0;
        for (int w = w0 + 1; w < w1; w++) into[row + w] = ~0UL;
        into[row + w1] |= m1;
    }

    /// <summary>
    /// From now on a piece may reach <paramref name="cells"/> cells past the ink, and <paramref name="intoHoles"/>
    /// cells into a hole (no ink the outside cannot reach): a piece made at a looser tolerance may stick out further,
    /// but does not fill a hole of the ink the tighter one left open.
    /// </summary>
    public readonly void Reach(int cells, int intoHoles)
    {
        cells = Math.Clamp(cells, 0, MaxReach);
        Grow(cells, near!);
        if (intoHoles >= cells) return;
        int size = words * rows;
        var small = ArrayPool<ulong>.Shared.Rent(size);
        var outside = ArrayPool<ulong>.Shared.Rent(size);
        try
        {
            Grow(Math.Max(0, intoHoles), small);
            Outside(outside);
            var grid = near!;
            for (int i = 0; i < size; i++) grid[i] = small[i] | (grid[i] & outside[i]);
        }
        finally
        {
            ArrayPool<ulong>.Shared.Return(small);
            ArrayPool<ulong>.Shared.Return(outside);
        }
    }

    /// <summary>From now on a piece may reach <paramref name="cells"/> cells past the ink, holes included.</summary>
    public readonly void Reach(int cells) => Reach(cells, cells);

    /// <summary>
    /// The ink grown by a disc of radius <paramref name="cells"/> into <paramref name="into"/>. For each half-width k of
    /// the disc, the rows within the height where the disc is at least that wide are joined and the result widened by
    /// k cells. Pinholes and slits narrower than twice the reach close up.
    /// </summary>
    readonly void Grow(int cells, ulong[] into)
    {
        int size = words * rows;
        var tall = ArrayPool<ulong>.Shared.Rent(size); // the ink joined over rows r - h … r + h
        var joined = ArrayPool<int>.Shared.Rent(2 * rows); // its words holding ink, row by row
        try
        {
            // A stroke's band crosses a small part of its box: each row works only on the words near its ink.
            var ink = bits!;
            var span = spans!;
            Array.Copy(ink, tall, size);
            Array.Copy(span, joined, 2 * rows);
            Array.Clear(into, 0, size);
            int h = 0;
            for (int k = cells; k >= 0; k--)
            {
                // The disc's half-height where it is still k cells wide.
                int height = (int)MathF.Sqrt(MathF.Max(0, (cells + 0.5f) * (cells + 0.5f) - k * k));
                for (; h < height; h++)
                    for (int r = 0; r < rows; r++)
                    {
                        if (r - h - 1 >= 0) Join(ink, tall, span, joined, r - h - 1, r, words);
                        if (r + h + 1 < rows) Join(ink, tall, span, joined, r + h + 1, r, words);
                    }
                for (int r = 0; r < rows; r++)
                {
                    int row = r * words;
                    int w0 = Math.Max(0, joined[2 * r] - 1), w1 = Math.Min(words - 1, joined[2 * r + 1] + 1);
                    for (int w = w0; w <= w1; w++)
                    {
                        ulong x = tall[row + w], grown = x;
                        ulong before = w > 0 ? tall[row + w - 1] : 0, after = w + 1 < words ? tall[row + w + 1] : 0;
                        for (int s = 1; s <= k; s++) grown |= (x << s) | (before >> (64 - s)) | (x >> s) | (after << (64 - s));
                        into[row + w] |= grown;
                    }
                }
            }
        }
        finally
        {
            ArrayPool<ulong>.Shared.Return(tall);
            ArrayPool<int>.Shared.Return(joined);
        }
    }

    /// <summary>
    /// The cells with no ink that the raster's border reaches through cells with no ink, into
    /// <paramref name="into"/>: a scanline flood fill, a run of free cells at a time. What it leaves out of the free
    /// cells are the ink's holes.
    /// </summary>
    readonly void Outside(ulong[] into)
    {
        int size = words * rows;
        Array.Clear(into, 0, size);
        var ink = bits!;
        var stack = ArrayPool<int>.Shared.Rent(256);
        int top = 0;
        try
        {
            // The border is free (the raster keeps a margin wider than any reach): one seed reaches all of it.
            Push(ref stack, ref top, 0, 0);
            while (top > 0)
            {
                int c = stack[--top], r = stack[--top];
                int row = r * words;
                if (!Free(ink, into, row, c)) continue;
                int c0 = c, c1 = c;
                while (c0 > 0 && Free(ink, into, row, c0 - 1)) c0--;
                while (c1 + 1 < columns && Free(ink, into, row, c1 + 1)) c1++;
                Set(into, row, c0, c1);
                for (int d = -1; d <= 1; d += 2)
                {
                    int nr = r + d;
                    if (nr < 0 || nr >= rows) continue;
                    int nrow = nr * words;
                    // One seed for each run of free, unreached cells beside this run.
                    bool inRun = false;
                    for (int x = c0; x <= c1; x++)
                    {
                        bool free = Free(ink, into, nrow, x);
                        if (free && !inRun) Push(ref stack, ref top, nr, x);
                        inRun = free;
                    }
                }
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(stack);
        }
    }

    static bool Free(ulong[] ink, ulong[] reached, int row, int c)
    {
        ulong bit = 1UL << (c & 63);
        int w = row + (c >> 6);
        return ((ink[w] | reached[w]) & bit) == 0;
    }

    static void Push(ref int[] stack, ref int top, int r, int c)
    {
        if (top + 2 > stack.Length)
        {
            var larger = ArrayPool<int>.Shared.Rent(2 * stack.Length);
            Array.Copy(stack, larger, top);
            ArrayPool<int>.Shared.Return(stack);
            stack = larger;
        }
        stack[top++] = r;
        stack[top++] = c;
    }

    /// <summary>Joins the ink of row <paramref name="from"/> into row <paramref name="to"/> of the joined rows.</summary>
    static void Join(ulong[] ink, ulong[] tall, int[] span, int[] joined, int from, int to, int words)
    {
        int w0 = span[2 * from], w1 = span[2 * from + 1];
        if (w0 > w1) return;
        for (int w = w0, a = from * words, b = to * words; w <= w1; w++) tall[b + w] |= ink[a + w];
        joined[2 * to] = Math.Min(joined[2 * to], w0);
        joined[2 * to + 1] = Math.Max(joined[2 * to + 1], w1);
    }

    /// <summary>The rows a convex loop covers and, per row, its first and last column (left > right: none).</summary>
    ref struct Scan
    {
        readonly ReadOnlySpan<Vector2> loop;
        int up, down; // edges being walked: up the right side (forward), down the left side (backward)
        readonly int top;
        Edge right, left;

        public Scan(ReadOnlySpan<Vector2> loop, out float lo, out float hi)
        {
            this.loop = loop;
            int bottom = 0, t = 0;
            for (int i = 1; i < loop.Length; i++)
            {
                if (loop[i].Y < loop[bottom].Y) bottom = i;
                if (loop[i].Y > loop[t].Y) t = i;
            }
            lo = loop[bottom].Y; hi = loop[t].Y;
            top = t; up = bottom; down = bottom;
            right = new Edge(loop[up], loop[Next(up)]);
            left = new Edge(loop[down], loop[Prev(down)]);
        }

        int Next(int i) => i + 1 < loop.Length ? i + 1 : 0;
        int Prev(int i) => i > 0 ? i - 1 : loop.Length - 1;

        /// <summary>The loop's x range at height y; y must not go down between calls.</summary>
        public void At(float y, out float left, out float right)
        {
            // Counter-clockwise: forward from the bottom climbs the right side, backward climbs the left.
            if (up != top && loop[Next(up)].Y < y)
            {
                do up = Next(up); while (up != top && loop[Next(up)].Y < y);
                this.right = new Edge(loop[up], loop[Next(up)]);
            }
            if (down != top && loop[Prev(down)].Y < y)
            {
                do down = Prev(down); while (down != top && loop[Prev(down)].Y < y);
                this.left = new Edge(loop[down], loop[Prev(down)]);
            }
            right = this.right.X(y);
            left = this.left.X(y);
        }

        /// <summary>An edge climbing from p to q, its run a unit of height worked out once (rows are many, edges few).</summary>
        readonly struct Edge
        {
            readonly float x, y0, y1, slope;

            public Edge(Vector2 p, Vector2 q)
            {
                x = p.X; y0 = p.Y; y1 = q.Y;
                float dy = q.Y - p.Y;
                slope = dy > 0 ? (q.X - p.X) / dy : 0; // a flat one: its outer end
            }

            public float X(float y) => x + (Math.Clamp(y, y0, MathF.Max(y0, y1)) - y0) * slope;
        }
    }

    /// <summary>True when every cell whose centre lies in the counter-clockwise convex loop is within reach of the
    /// ink: the loop sticks out of the ink by at most about the reach and half a cell's diagonal.</summary>
    public readonly bool Holds(ReadOnlySpan<Vector2> piece)
    {
        var scan = new Scan(piece, out float lo, out float hi);
        int r0 = (int)MathF.Ceiling((lo - origin.Y) * inverse - 0.5f);
        int r1 = (int)MathF.Floor((hi - origin.Y) * inverse - 0.5f);
        if (r0 < 0 || r1 >= rows) return false;
        var grid = near!;
        for (int r = r0; r <= r1; r++)
        {
            scan.At(RowY(r), out float left, out float right);
            int c0 = (int)MathF.Ceiling((left - origin.X) * inverse - 0.5f);
            int c1 = (int)MathF.Floor((right - origin.X) * inverse - 0.5f);
            if (c0 > c1) continue;
            if (c0 < 0 || c1 >= columns) return false;
            int row = r * words, w0 = c0 >> 6, w1 = c1 >> 6;
            ulong m0 = ~0UL << (c0 & 63), m1 = ~0UL >> (63 - (c1 & 63));
            if (w0 == w1) { if ((~grid[row + w0] & m0 & m1) != 0) return false; continue; }
            if ((~grid[row + w0] & m0) != 0 || (~grid[row + w1] & m1) != 0) return false;
            for (int w = w0 + 1; w < w1; w++) if (grid[row + w] != ~0UL) return false;
        }
        return true;
    }

    /// <summary>
    /// The area of the convex loop that is no ink, shared out to the edge nearest each run of such cells among
    /// <paramref name="edges"/> (the loop's inward unit normals and offsets given); false as soon as the whole passes
    /// <paramref name="limit"/> or the loop leaves the raster.
    /// </summary>
    public readonly bool Gaps(ReadOnlySpan<Vector2> loop, ReadOnlySpan<Vector2> normal, ReadOnlySpan<float> offset, ReadOnlySpan<int> edges, Span<float> area, float limit)
    {
        int n = loop.Length;
        area[..n].Clear();
        var scan = new Scan(loop, out float lo, out float hi);
        int r0 = (int)MathF.Ceiling((lo - origin.Y) * inverse - 0.5f);
        int r1 = (int)MathF.Floor((hi - origin.Y) * inverse - 0.5f);
        if (r0 < 0 || r1 >= rows) return false;
        float each = cell * cell, total = 0;
        var grid = bits!;
        for (int r = r0; r <= r1; r++)
        {
            float y = RowY(r);
            scan.At(y, out float left, out float right);
            int c0 = (int)MathF.Ceiling((left - origin.X) * inverse - 0.5f);
            int c1 = (int)MathF.Floor((right - origin.X) * inverse - 0.5f);
            if (c0 > c1) continue;
            if (c0 < 0 || c1 >= columns) return false;
            int row = r * words;
            for (int w = c0 >> 6, w1 = c1 >> 6; w <= w1; w++)
            {
                ulong mask = ~0UL;
                if (w == c0 >> 6) mask &= ~0UL << (c0 & 63);
                if (w == w1) mask &= ~0UL >> (63 - (c1 & 63));
                // Runs of gap cells, each counted for the edge nearest its middle.
                for (ulong gap = ~grid[row + w] & mask; gap != 0;)
                {
                    int first = BitOperations.TrailingZeroCount(gap);
                    int length = BitOperations.TrailingZeroCount(~(gap >> first));
                    if (length >= 64 - first) gap = 0; else gap &= ~0UL << (first + length);
                    float share = each * length;
                    if ((total += share) > limit) return false;
                    int best = edges[0];
                    if (edges.Length > 1)
                    {
                        var q = new Vector2(origin.X + ((w << 6) + first + length * 0.5f) * cell, y);
                        float d = float.MaxValue;
                        foreach (int i in edges)
                        {
                            float di = Vector2.Dot(normal[i], q) - offset[i];
                            if (di < d) { d = di; best = i; }
                        }
                    }
                    area[best] += share;
                }
            }
        }
        return true;
    }

    public void Dispose()
    {
        if (bits != null) ArrayPool<ulong>.Shared.Return(bits);
        if (near != null) ArrayPool<ulong>.Shared.Return(near);
        if (spans != null) ArrayPool<int>.Shared.Return(spans);
        bits = near = null;
        spans = null;
    }
}
