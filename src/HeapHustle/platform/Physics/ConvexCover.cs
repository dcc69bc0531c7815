using System.Buffers;
using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// Covers a band-shaped triangulated outline (a drawn stroke) with few convex pieces that may overlap. The triangles
/// of a band form one chain from end to end; each piece is the hull of a run of them, grown while no point of the run
/// lies more than a tolerance inside the hull (the notch a bend leaves) or outside it (a corner cut for the solver's
/// vertex limit). The union of the pieces is the band within that tolerance, with far fewer pieces than a partition
/// of its outline. Works in pooled buffers; allocates only the pieces.
/// </summary>
internal static class ConvexCover
{
    /// <summary>
    /// Pieces covering the triangles, added to <paramref name="into"/>; false (and nothing added) when the
    /// triangles are not one chain (then the outline is split the ordinary way).
    /// </summary>
    public static bool TryCover(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, float tolerance, List<Vector2[]> into)
    {
        int m = triangles.Length / 3;
        var store = ArrayPool<Vector2>.Shared.Rent(Math.Max(1, m * PolygonDecomposer.MaxVertices));
        var sizes = ArrayPool<int>.Shared.Rent(Math.Max(1, m));
        try
        {
            int count = TryCover(vertices, triangles, tolerance, store, sizes);
            for (int i = 0, at = 0; i < count; at += sizes[i++]) into.Add(store.AsSpan(at, sizes[i]).ToArray());
            return count > 0;
        }
        finally
        {
            ArrayPool<Vector2>.Shared.Return(store);
            ArrayPool<int>.Shared.Return(sizes);
        }
    }

    /// <summary>
    /// The pieces, one after another in <paramref name="store"/> (room for the solver's limit of points per triangle)
    /// with their lengths in <paramref name="sizes"/> (one per triangle); their count, 0 when the triangles are not one chain.
    /// </summary>
    public static int TryCover(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, float tolerance, Span<Vector2> store, Span<int> sizes)
    {
        int m = triangles.Length / 3;
        if (m == 0) return 0;
        for (int i = 0; i < 3 * m; i++) if ((uint)triangles[i] >= (uint)vertices.Length) return 0;
        var order = ArrayPool<int>.Shared.Rent(m);
        var stamp = ArrayPool<int>.Shared.Rent(vertices.Length);
        var buried = ArrayPool<bool>.Shared.Rent(vertices.Length);
        try
        {
            if (!Chain(triangles, m, order)) return 0;
            Array.Fill(stamp, -1, 0, vertices.Length);
            Bury(vertices, triangles, order, m, buried);
            var cover = new Run(vertices, triangles, order, stamp, buried, tolerance);
            int count = 0, used = 0;
            for (int s = 0; s < m;)
            {
                // Gallop to a run that does not fit, then halve the gap: the longest fitting run from s.
                int ok = s, bad = -1;
                for (int step = 1; ; step *= 2)
                {
                    int e = Math.Min(s + step, m - 1);
                    if (e == ok) break;
                    if (cover.Fits(s, e)) ok = e;
                    else { bad = e; break; }
                    if (e == m - 1) break;
                }
                if (bad > 0)
                    while (bad - ok > 1)
                    {
                        int mid = (ok + bad) / 2;
                        if (cover.Fits(s, mid)) ok = mid; else bad = mid;
                    }
                if (cover.Fits(s, ok))
                {
                    int c = cover.Piece(store[used..]);
                    if (c >= 3) { sizes[count++] = c; used += c; }
                }
                s = ok + 1;
            }
            cover.Dispose();
            return count;
        }
        finally
        {
            ArrayPool<int>.Shared.Return(order);
            ArrayPool<int>.Shared.Return(stamp);
            ArrayPool<bool>.Shared.Return(buried);
        }
    }

    /// <summary>How far along the chain a tight bend folds the band over itself.</summary>
    const int FoldReach = 8;

    /// <summary>
    /// Marks the corners that lie inside the ink of other triangles: on the inside of a tight bend the band folds over
    /// itself and its inner corners are covered. A piece that spans such a corner fills no notch there.
    /// </summary>
    static void Bury(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, int[] order, int m, bool[] buried)
    {
        Array.Clear(buried, 0, vertices.Length);
        for (int i = 0; i < m; i++)
        {
            int t = order[i];
            for (int k = 0; k < 3; k++)
            {
                int v = triangles[3 * t + k];
                if (buried[v]) continue;
                var q = vertices[v];
                for (int j = Math.Max(0, i - FoldReach), end = Math.Min(m - 1, i + FoldReach); j <= end && !buried[v]; j++)
                {
                    int u = order[j];
                    int a = triangles[3 * u], b = triangles[3 * u + 1], c = triangles[3 * u + 2];
                    if (a == v || b == v || c == v) continue;
                    buried[v] = StrictlyInside(vertices[a], vertices[b], vertices[c], q);
                }
            }
        }
    }

    static bool StrictlyInside(Vector2 a, Vector2 b, Vector2 c, Vector2 q)
    {
        const float margin = 1e-4f;
        float area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-9f) return false;
        float s = MathF.Sign(area);
        return s * Cross(b - a, q - a) > margin * Vector2.Distance(a, b)
            && s * Cross(c - b, q - b) > margin * Vector2.Distance(b, c)
            && s * Cross(a - c, q - c) > margin * Vector2.Distance(c, a);
    }

    /// <summary>Orders the triangles along their chain of shared edges; false when they do not form one chain.</summary>
    static bool Chain(ReadOnlySpan<int> triangles, int m, int[] order)
    {
        int edges = 3 * m;
        var keys = ArrayPool<long>.Shared.Rent(edges);
        var at = ArrayPool<int>.Shared.Rent(edges);
        var next = ArrayPool<int>.Shared.Rent(edges); // neighbour across each triangle edge, or -1
        try
        {
            for (int e = 0; e < edges; e++)
            {
                int a = triangles[e], b = triangles[e - e % 3 + (e % 3 + 1) % 3];
                keys[e] = ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
                at[e] = e;
            }
            Array.Sort(keys, at, 0, edges);
            Array.Fill(next, -1, 0, edges);
            for (int g = 0; g < edges;)
            {
                int end = g + 1;
                while (end < edges && keys[end] == keys[g]) end++;
                if (end - g > 2) return false; // an edge of three triangles: no band
                if (end - g == 2) { next[at[g]] = at[g + 1] / 3; next[at[g + 1]] = at[g] / 3; }
                g = end;
            }
            int start = -1;
            for (int t = 0; t < m && start < 0; t++)
            {
                int degree = 0;
                for (int k = 0; k < 3; k++) if (next[3 * t + k] >= 0) degree++;
                if (degree <= 1) start = t;
            }
            if (start < 0) return false;
            int prev = -1, cur = start, count = 0;
            while (cur >= 0 && count < m)
            {
                order[count++] = cur;
                int step = -1, degree = 0;
                for (int k = 0; k < 3; k++)
                {
                    int n = next[3 * cur + k];
                    if (n < 0) continue;
                    degree++;
                    if (n != prev) step = n;
                }
                if (degree > 2) return false; // a branch: no band
                prev = cur;
                cur = step;
            }
            return count == m && cur < 0;
        }
        finally
        {
            ArrayPool<long>.Shared.Return(keys);
            ArrayPool<int>.Shared.Return(at);
            ArrayPool<int>.Shared.Return(next);
        }
    }

    /// <summary>Tests runs of the chain; keeps the last tested run's piece in its buffers.</summary>
    ref struct Run(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, int[] order, int[] stamp, bool[] buried, float tolerance)
    {
        readonly ReadOnlySpan<Vector2> vertices = vertices;
        readonly ReadOnlySpan<int> triangles = triangles;
        int pass;
        Vector2[]? points, hull, open;
        int hullCount;

        /// <summary>True when the hull of triangles <paramref name="s"/> … <paramref name="e"/> of the chain, cut to the
        /// vertex limit, strays from them by at most the tolerance.</summary>
        public bool Fits(int s, int e)
        {
            int need = 3 * (e - s + 1);
            if (points == null || points.Length < need)
            {
                Dispose();
                points = ArrayPool<Vector2>.Shared.Rent(Math.Max(need, 64));
                open = ArrayPool<Vector2>.Shared.Rent(points.Length);
                hull = ArrayPool<Vector2>.Shared.Rent(2 * points.Length);
            }
            pass++;
            int n = 0, o = 0;
            for (int i = s; i <= e; i++)
            {
                int t = order[i];
                for (int k = 0; k < 3; k++)
                {
                    int v = triangles[3 * t + k];
                    if (stamp[v] == pass) continue;
                    stamp[v] = pass;
                    points[n++] = vertices[v];
                    if (!buried[v]) open![o++] = vertices[v];
                }
            }
            var p = points.AsSpan(0, n);
            int h = PieceMerger.Hull(p, hull);
            hullCount = 0;
            if (h < 3) return true; // nothing with area: no piece, and it stays so when grown
            var piece = hull.AsSpan(0, h);
            while (piece.Length > PolygonDecomposer.MaxVertices) piece = TrimOne(piece);
            var edge = open.AsSpan(0, o);
            int c = Balance(piece, edge, hull.AsSpan(h));
            if (c < 3) return false;
            piece = hull.AsSpan(h, c);
            // A corner of a run on the ink's edge lies on its outline: inside the piece it marks a notch the piece
            // fills, outside it a corner the piece cuts off; its distance to the piece's boundary is how far the shape
            // moved. A covered corner only counts when the piece leaves it out.
            foreach (var q in edge)
                if (MathF.Abs(Depth(piece, q)) > tolerance) return false;
            foreach (var q in p)
                if (-Depth(piece, q) > tolerance) return false;
            piece.CopyTo(hull);
            hullCount = piece.Length;
            return true;
        }

        /// <summary>The piece of the run last tested (it must have fitted), or null when it had no area.</summary>
        public readonly int Piece(Span<Vector2> into) => hullCount < 3 ? 0 : PolygonDecomposer.Clean(hull.AsSpan(0, hullCount), into);

        public void Dispose()
        {
            if (points == null) return;
            ArrayPool<Vector2>.Shared.Return(points);
            ArrayPool<Vector2>.Shared.Return(hull!);
            ArrayPool<Vector2>.Shared.Return(open!);
            points = hull = open = null;
        }
    }

    /// <summary>
    /// Moves each edge of the piece by the mean depth of the run's outline beside it: outwards over the corners it
    /// cuts, inwards over the notch it bridges, so the piece's area stays the run's and it strays either way by about
    /// half as much. The moved edges are intersected again into <paramref name="into"/>; returns its length.
    /// </summary>
    static int Balance(ReadOnlySpan<Vector2> piece, ReadOnlySpan<Vector2> points, Span<Vector2> into)
    {
        int n = piece.Length;
        // Each outline point counts for the edge it lies nearest to: its place along the edge and its depth, positive
        // inside. The depths integrated along the edge (zero at both ends) give the area the edge is off by.
        Span<float> along = stackalloc float[points.Length];
        Span<float> depth = stackalloc float[points.Length];
        Span<int> owner = stackalloc int[points.Length];
        for (int k = 0; k < points.Length; k++)
        {
            var q = points[k];
            owner[k] = -1; depth[k] = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                var a = piece[i]; var edge = piece[(i + 1) % n] - a;
                float len = edge.Length();
                if (len <= 0) continue;
                float di = Cross(edge, q - a) / len;
                if (di < depth[k]) { depth[k] = di; owner[k] = i; along[k] = Vector2.Dot(edge, q - a) / len; }
            }
        }
        var min = piece[0]; var max = piece[0];
        foreach (var v in piece) { min = Vector2.Min(min, v); max = Vector2.Max(max, v); }
        min -= new Vector2(1); max += new Vector2(1);
        Span<Vector2> a0 = stackalloc Vector2[n + 5];
        Span<Vector2> a1 = stackalloc Vector2[n + 5];
        a0[0] = min; a0[1] = new Vector2(max.X, min.Y); a0[2] = max; a0[3] = new Vector2(min.X, max.Y);
        int count = 4;
        Span<float> ts = stackalloc float[points.Length + 2];
        Span<float> ds = stackalloc float[points.Length + 2];
        for (int i = 0; i < n && count >= 3; i++)
        {
            var p = piece[i]; var edge = piece[(i + 1) % n] - p;
            float len = edge.Length();
            if (len <= 0) continue;
            int c = 0;
            ts[c] = 0; ds[c++] = 0;
            for (int k = 0; k < points.Length; k++)
                if (owner[k] == i) { ts[c] = Math.Clamp(along[k], 0, len); ds[c++] = depth[k]; }
            ts[c] = len; ds[c++] = 0;
            // Insertion sort by place along the edge: a handful of points.
            for (int x = 1; x < c; x++)
                for (int y = x; y > 0 && ts[y] < ts[y - 1]; y--)
                {
                    (ts[y], ts[y - 1]) = (ts[y - 1], ts[y]);
                    (ds[y], ds[y - 1]) = (ds[y - 1], ds[y]);
                }
            float area = 0;
            for (int x = 1; x < c; x++) area += (ts[x] - ts[x - 1]) * (ds[x] + ds[x - 1]) / 2;
            var inward = new Vector2(-edge.Y, edge.X) / len;
            float offset = Vector2.Dot(p, inward) + area / len;
            count = ClipHalf(a0[..count], inward, offset, a1);
            a1[..count].CopyTo(a0);
        }
        if (count < 3 || count > into.Length) return 0;
        a0[..count].CopyTo(into);
        return count;
    }

    /// <summary>The convex loop's part where dot(x, normal) ≥ offset, into <paramref name="into"/>; its length.</summary>
    static int ClipHalf(ReadOnlySpan<Vector2> loop, Vector2 normal, float offset, Span<Vector2> into)
    {
        const float weld2 = PolygonDecomposer.WeldDistance * PolygonDecomposer.WeldDistance;
        int n = 0;
        for (int i = 0; i < loop.Length; i++)
        {
            var u = loop[i]; var v = loop[(i + 1) % loop.Length];
            float du = Vector2.Dot(u, normal) - offset, dv = Vector2.Dot(v, normal) - offset;
            if (du >= 0) Add(into, ref n, u, weld2);
            if ((du >= 0) != (dv >= 0)) Add(into, ref n, u + (v - u) * (du / (du - dv)), weld2);
        }
        while (n > 1 && Vector2.DistanceSquared(into[0], into[n - 1]) < weld2) n--;
        return n;
    }

    static void Add(Span<Vector2> into, ref int n, Vector2 x, float weld2)
    {
        if (n > 0 && Vector2.DistanceSquared(into[n - 1], x) < weld2) return;
        if (n < into.Length) into[n++] = x;
    }

    /// <summary>Signed distance from a point to the boundary of a counter-clockwise convex loop, positive inside.</summary>
    static float Depth(ReadOnlySpan<Vector2> loop, Vector2 q)
    {
        float d = float.MaxValue;
        for (int i = 0; i < loop.Length; i++)
        {
            var a = loop[i]; var edge = loop[(i + 1) % loop.Length] - a;
            float len = edge.Length();
            if (len <= 0) continue;
            d = MathF.Min(d, Cross(edge, q - a) / len);
        }
        return d;
    }

    /// <summary>Drops the corner whose removal cuts off the least area.</summary>
    static Span<Vector2> TrimOne(Span<Vector2> pts)
    {
        int best = 0; float bestArea = float.MaxValue;
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[(i + pts.Length - 1) % pts.Length]; var c = pts[(i + 1) % pts.Length];
            float t = MathF.Abs(Cross(pts[i] - p, c - p));
            if (t < bestArea) { bestArea = t; best = i; }
        }
        pts[(best + 1)..].CopyTo(pts[best..]);
        return pts[..^1];
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
