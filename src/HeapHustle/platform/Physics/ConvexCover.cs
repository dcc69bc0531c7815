using System.Buffers;
using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// Covers a band-shaped triangulated outline (a drawn stroke) with few convex pieces that may overlap. The triangles
/// of a band form one chain from end to end; each piece is the hull of a run of them, grown while no point of the run
/// lies more than a tolerance outside it (a corner cut for the solver's vertex limit) and what it bridges (the notch a
/// bend leaves, a slit where the band folds against itself) lies within that of the band's ink, judged on a raster of
/// it. The union of the pieces is the band within that tolerance, with far fewer pieces than a partition of its
/// outline. Works in pooled buffers; allocates only the pieces.
/// </summary>
internal static class ConvexCover
{
    /// <summary>The ink raster's cell, as a share of the tolerance.</summary>
    const float CellShare = 0.4f;
    /// <summary>How far a piece may reach past the ink, in cells, at the tolerance (as many times more for a cover at
    /// a multiple of it).</summary>
    const int Reach = 2;
    /// <summary>Covers tried, at one, two … times the tolerance, while a cover needs more than the pieces allowed.</summary>
    const int Passes = 3;
    /// <summary>The loosest cover is joined down to the limit when it is over by at most this share of it (1/4).</summary>
    const int JoinShare = 4;

    /// <summary>
    /// The pieces, one after another in <paramref name="store"/> (room for the solver's limit of points per triangle)
    /// with their lengths in <paramref name="sizes"/> (one per triangle); their count, 0 when the triangles are not one
    /// chain. When above 0 and the tolerance needs more than <paramref name="maxPieces"/> pieces (a scribble folding
    /// over itself), the band is covered at twice the tolerance instead;
    /// <paramref name="used"/> is the tolerance of the cover returned.
    /// </summary>
    public static int TryCover(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, float tolerance, Span<Vector2> store, Span<int> sizes, out float used, int maxPieces = 0)
    {
        used = tolerance;
        int m = triangles.Length / 3;
        if (m == 0) return 0;
        for (int i = 0; i < 3 * m; i++) if ((uint)triangles[i] >= (uint)vertices.Length) return 0;
        var order = ArrayPool<int>.Shared.Rent(m);
        var stamp = ArrayPool<int>.Shared.Rent(vertices.Length);
        var inside = ArrayPool<int>.Shared.Rent(vertices.Length);
        var covered = ArrayPool<bool>.Shared.Rent(m);
        try
        {
            if (!Chain(triangles, m, order)) return 0;
            // The raster is built on the first piece that bridges anything (a stroke without bends needs none) and
            // grown for a looser pass only once that pass bridges.
            var ink = new LazyInk(CellShare * tolerance, InkRaster.CellFor(vertices, triangles, CellShare * tolerance));
            try
            {
                // Past the limit a cover stops early and the next, looser one is tried; the last runs to the end.
                int passes = maxPieces > 0 ? Passes : 1;
                for (int pass = 1; ; pass++)
                {
                    bool last = pass == passes;
                    ink.Wanted = Reach * pass;
                    // A looser pass may stick out further, but not into the holes a tighter one left open.
                    ink.WantedInHoles = Math.Min(ink.Wanted, 2 * Reach);
                    int count = Cover(vertices, triangles, order, stamp, inside, covered, ref ink, m, pass * tolerance, store, sizes, last ? int.MaxValue : maxPieces + 1, last ? 0 : maxPieces);
                    used = pass * tolerance;
                    if (!last && count <= maxPieces) return count;
                    if (last)
                    {
                        // Still a few too many (a stroke crossing itself into small loops): join pieces, the ones that
                        // cost the least ink-free area first and that stay within the reach of one more pass, until the
                        // limit holds. A stroke far past it (far longer than the game's ink allows) keeps its pieces:
                        // joining them down would move its shape.
                        if (maxPieces > 0 && count > maxPieces && count <= maxPieces + maxPieces / JoinShare)
                        {
                            ink.Wanted = ink.WantedInHoles = Reach * (Passes + 1);
                            int joined = CoverMerger.MergeDown(in ink.Get(vertices, triangles), store, sizes, count, maxPieces);
                            if (joined < count) used = (Passes + 1) * tolerance;
                            count = joined;
                        }
                        return count;
                    }
                }
            }
            finally
            {
                ink.Dispose();
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(order);
            ArrayPool<int>.Shared.Return(stamp);
            ArrayPool<int>.Shared.Return(inside);
            ArrayPool<bool>.Shared.Return(covered);
        }
    }

    /// <summary>One cover of the ordered chain at one tolerance; the count of pieces written (it stops at
    /// <paramref name="stopAt"/>).</summary>
    static int Cover(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, int[] order, int[] stamp, int[] inside, bool[] covered, ref LazyInk ink, int m, float tolerance, Span<Vector2> store, Span<int> sizes, int stopAt, int giveUpPast = 0)
    {
        Array.Fill(stamp, -1, 0, vertices.Length);
        Array.Fill(inside, int.MinValue, 0, vertices.Length); // neither a piece's index nor its complement (-1 is ~0)
        Array.Clear(covered, 0, m);
        var cover = new Run(vertices, triangles, order, stamp, covered, tolerance, ref ink);
        // The first run's guess: a stroke's pieces span a few dozen triangles (a guess of 4 took a dozen more tests
        // a stroke).
        int count = 0, used = 0, guess = 16;
        for (int s = 0; s < m && count < stopAt;)
        {
            // Where the stroke runs over a part already covered (a loop closing, a crossing), that part needs no piece.
            if (covered[s]) { s++; continue; }
            // From a guess (the last run's length: neighbouring runs are much alike), gallop away from it in steps
            // of 1, 2, 4 … up while runs fit or down while they do not, then halve the gap: the longest fitting run.
            int ok = s, bad = m;
            int e = Math.Min(s + guess, m - 1);
            if (e == s || cover.Fits(s, e))
            {
                ok = e;
                for (int step = 1; ok < m - 1; step *= 2)
                {
                    int t = Math.Min(ok + step, m - 1);
                    if (cover.Fits(s, t)) ok = t;
                    else { bad = t; break; }
                }
            }
            else
            {
                bad = e;
                for (int step = 1; bad - step > s; step *= 2)
                {
                    int t = bad - step;
                    if (cover.Fits(s, t)) { ok = t; break; }
                    bad = t;
                }
            }
            while (bad - ok > 1)
            {
                int mid = (ok + bad) / 2;
                if (cover.Fits(s, mid)) ok = mid; else bad = mid;
            }
            if (cover.HasFitted(s, ok) || cover.Fits(s, ok))
            {
                int c = cover.Piece(store[used..]);
                if (c >= 3)
                {
                    MarkCovered(store.Slice(used, c), vertices, triangles, order, ok + 1, m, inside, covered, tolerance, count);
                    sizes[count++] = c;
                    used += c;
                }
            }
            guess = Math.Max(1, ok - s);
            s = ok + 1;
            // A cover that has used its pieces far faster than it crossed the chain will not end within the limit:
            // give up on it early (the caller takes the looser cover).
            if (giveUpPast > 0 && count >= 3 && count * (long)m > 3L * (giveUpPast + 1) * s / 2) { count = stopAt; break; }
        }
        cover.Dispose();
        return count;
    }

    /// <summary>Marks the triangles from chain place <paramref name="from"/> on that lie within the tolerance of the
    /// piece (all three corners: it is convex) as covered; <paramref name="inside"/> remembers per vertex whether it is
    /// in piece <paramref name="index"/> (index) or not (its complement).</summary>
    [System.Runtime.CompilerServices.SkipLocalsInit]
    static void MarkCovered(ReadOnlySpan<Vector2> piece, ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, int[] order, int from, int m, int[] inside, bool[] covered, float tolerance, int index)
    {
        int n = piece.Length;
        Span<Vector2> normal = stackalloc Vector2[n];
        Span<float> offset = stackalloc float[n];
        if (!Edges(piece, normal, offset)) return;
        var min = piece[0]; var max = piece[0];
        foreach (var v in piece) { min = Vector2.Min(min, v); max = Vector2.Max(max, v); }
        min -= new Vector2(tolerance); max += new Vector2(tolerance);
        for (int p = from; p < m; p++)
        {
            if (covered[p]) continue;
            int t = order[p];
            bool all = true;
            for (int k = 0; k < 3 && all; k++)
            {
                int v = triangles[3 * t + k];
                if (inside[v] == index) continue;
                if (inside[v] == ~index) { all = false; break; }
                var q = vertices[v];
                bool inPiece = q.X >= min.X && q.Y >= min.Y && q.X <= max.X && q.Y <= max.Y;
                for (int i = 0; i < n && inPiece; i++) inPiece = Vector2.Dot(normal[i], q) - offset[i] >= -tolerance;
                inside[v] = inPiece ? index : ~index;
                all = inPiece;
            }
            covered[p] = all;
        }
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
            for (int t = 0, e = 0; t < m; t++)
                for (int k = 0; k < 3; k++, e++)
                {
                    int a = triangles[e], b = triangles[k < 2 ? e + 1 : e - 2];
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

    /// <summary>The ink raster of a cover's band, built when first asked for, at the reach wanted then.</summary>
    struct LazyInk(float cell, float side) : IDisposable
    {
        InkRaster raster;
        bool built;
        int reach, holes;
        /// <summary>The reach the next use needs.</summary>
        public int Wanted, WantedInHoles;
        /// <summary>The raster's cell, known before it is built.</summary>
        public readonly float Cell => side;

        [System.Diagnostics.CodeAnalysis.UnscopedRef]
        public ref readonly InkRaster Get(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles)
        {
            if (!built) { raster = new InkRaster(vertices, triangles, cell, Wanted, WantedInHoles); built = true; reach = Wanted; holes = WantedInHoles; }
            else if (reach != Wanted || holes != WantedInHoles) { raster.Reach(Wanted, WantedInHoles); reach = Wanted; holes = WantedInHoles; }
            return ref raster;
        }

        public void Dispose() { if (built) raster.Dispose(); built = false; }
    }

    /// <summary>Tests runs of the chain; keeps the last fitting run's piece in its buffers.</summary>
    ref struct Run(ReadOnlySpan<Vector2> vertices, ReadOnlySpan<int> triangles, int[] order, int[] stamp, bool[] covered, float tolerance, ref LazyInk ink)
    {
        readonly ref LazyInk ink = ref ink;
        readonly ReadOnlySpan<Vector2> vertices = vertices;
        readonly ReadOnlySpan<int> triangles = triangles;
        int pass;
        Vector2[]? points, hull, fitted;
        int fittedCount, fittedS = -1, fittedE = -1;

        /// <summary>True when the last run that fitted was this one (its piece is kept).</summary>
        public readonly bool HasFitted(int s, int e) => fittedS == s && fittedE == e;

        /// <summary>True when the hull of triangles <paramref name="s"/> … <paramref name="e"/> of the chain, cut to the
        /// vertex limit and balanced, strays from them by at most the tolerance.</summary>
        [System.Runtime.CompilerServices.SkipLocalsInit]
        public bool Fits(int s, int e)
        {
            int need = 3 * (e - s + 1);
            if (points == null || points.Length < need)
            {
                ReleasePoints();
                points = ArrayPool<Vector2>.Shared.Rent(Math.Max(need, 64));
                hull = ArrayPool<Vector2>.Shared.Rent(2 * points.Length + 2 * PolygonDecomposer.MaxVertices);
                fitted ??= ArrayPool<Vector2>.Shared.Rent(PolygonDecomposer.MaxVertices + 5);
            }
            pass++;
            int n = 0;
            for (int i = s; i <= e; i++)
            {
                if (covered[i]) continue;
                int t = order[i];
                for (int k = 0; k < 3; k++)
                {
                    int v = triangles[3 * t + k];
                    if (stamp[v] == pass) continue;
                    stamp[v] = pass;
                    points[n++] = vertices[v];
                }
            }
            var p = points.AsSpan(0, n);
            int h = PieceMerger.Hull(p, hull);
            if (h < 3) { fittedCount = 0; fittedS = s; fittedE = e; return true; } // nothing with area: no piece, and it stays so when grown
            var piece = hull.AsSpan(0, h);
            float cut = 0;
            piece = PieceMerger.TrimTo(piece, PolygonDecomposer.MaxVertices, ref cut);
            int c = Balance(piece, p, tolerance, ref this, hull.AsSpan(h, PolygonDecomposer.MaxVertices + 5), out bool bridges);
            if (c < 3) return false;
            piece = hull.AsSpan(h, c);
            // No point of the run's outline may be cut off deeper than the tolerance; whatever the piece bridges
            // (the notch inside a bend, a slit where the stroke folds against itself) must lie within the raster's
            // reach of the ink, of this part of the stroke or any other.
            Span<Vector2> normal = stackalloc Vector2[c];
            Span<float> offset = stackalloc float[c];
            if (!Edges(piece, normal, offset)) return false;
            foreach (var q in p)
            {
                float d = float.MaxValue;
                for (int i = 0; i < c; i++) d = MathF.Min(d, Vector2.Dot(normal[i], q) - offset[i]);
                if (d < -tolerance) return false;
            }
            if (bridges && !Ink().Holds(piece)) return false;
            piece.CopyTo(fitted);
            fittedCount = c;
            fittedS = s; fittedE = e;
            return true;
        }

        /// <summary>The band's ink raster, built on first use.</summary>
        public readonly ref readonly InkRaster Ink() => ref ink.Get(vertices, triangles);

        /// <summary>The side of the ink raster's cell.</summary>
        public readonly float InkCell => ink.Cell;

        /// <summary>The piece of the run that fitted last, cleaned, into <paramref name="into"/>; its length (0: no area).</summary>
        public readonly int Piece(Span<Vector2> into) => fittedCount < 3 ? 0 : PolygonDecomposer.Clean(fitted.AsSpan(0, fittedCount), into);

        public void Dispose()
        {
            if (fitted != null) ArrayPool<Vector2>.Shared.Return(fitted);
            fitted = null;
            ReleasePoints();
        }

        void ReleasePoints()
        {
            if (points == null) return;
            ArrayPool<Vector2>.Shared.Return(points);
            ArrayPool<Vector2>.Shared.Return(hull!);
            points = hull = null;
        }
    }

    /// <summary>Inward unit normals and offsets of a counter-clockwise convex loop's edges (dot(normal, x) = offset on
    /// the edge); false when an edge has no length.</summary>
    internal static bool Edges(ReadOnlySpan<Vector2> loop, Span<Vector2> normal, Span<float> offset)
    {
        for (int i = 0; i < loop.Length; i++)
        {
            var a = loop[i]; var edge = loop[i + 1 < loop.Length ? i + 1 : 0] - a;
            float len = edge.Length();
            if (len <= 0) return false;
            normal[i] = new Vector2(-edge.Y, edge.X) / len;
            offset[i] = Vector2.Dot(normal[i], a);
        }
        return true;
    }

    /// <summary>
    /// Moves each edge of the piece by the mean depth of what lies beside it: outwards over the corners it cuts (the
    /// run's outline outside it), inwards over what it bridges that is no ink, so the piece keeps the ink's area and
    /// strays either way by about half as much. The moved edges are intersected again into <paramref name="into"/>;
    /// returns its length, 0 when the piece is lost or strays past the tolerance already. <paramref name="bridges"/>
    /// tells whether the piece lies over more than the run's own outline (then the ink raster must hold it).
    /// </summary>
    [System.Runtime.CompilerServices.SkipLocalsInit]
    static int Balance(ReadOnlySpan<Vector2> piece, ReadOnlySpan<Vector2> points, float tolerance, ref Run run, Span<Vector2> into, out bool bridges)
    {
        int n = piece.Length;
        bridges = false;
        Span<Vector2> normal = stackalloc Vector2[n];
        Span<float> offset = stackalloc float[n];
        if (!Edges(piece, normal, offset)) return 0;
        // Each outline point counts for the edge it lies nearest to, with its place along the edge and its depth
        // (positive inside). The depths integrated along the edge (zero at both ends) give the area it is off by.
        Span<float> along = stackalloc float[points.Length];
        Span<float> depth = stackalloc float[points.Length];
        Span<int> owner = stackalloc int[points.Length];
        float deepest = 0;
        for (int k = 0; k < points.Length; k++)
        {
            var q = points[k];
            int best = 0; float d = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                float di = Vector2.Dot(normal[i], q) - offset[i];
                if (di < d) { d = di; best = i; }
            }
            // Balancing halves a stray at best: past twice the tolerance it cannot fit.
            if (d < -2 * tolerance) return 0;
            owner[k] = best; depth[k] = d;
            deepest = MathF.Max(deepest, d);
            along[k] = Cross(q - piece[best], normal[best]); // along the edge: its normal turned back a quarter
        }
        // A piece that bridges part of its run's outline (the notch inside a bend, a slit where the stroke folds
        // against itself) may lie over ink of another part of the stroke there: the outline's depths inside say
        // nothing of it, and the raster counts what is no ink instead. A piece that bridges nothing keeps them.
        Span<float> gaps = stackalloc float[n];
        gaps.Clear();
        float cell = run.InkCell;
        bridges = deepest > cell / 2;
        if (bridges)
        {
            // The edges that bridge part of the outline take what is no ink, each the part nearest it.
            Span<int> bridging = stackalloc int[n];
            int edges = 0;
            for (int k = 0; k < points.Length; k++)
            {
                if (depth[k] > cell / 2 && !bridging[..edges].Contains(owner[k])) bridging[edges++] = owner[k];
                depth[k] = MathF.Min(depth[k], 0);
            }
            float perimeter = 0;
            for (int i = 0; i < n; i++) perimeter += Vector2.Distance(piece[i], piece[i + 1 < n ? i + 1 : 0]);
            // More gap than twice the tolerance deep all round cannot be balanced away.
            if (!run.Ink().Gaps(piece, normal, offset, bridging[..edges], gaps, 2 * tolerance * perimeter)) return 0;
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
        // The points edge by edge, each edge's in the order they came.
        Span<int> first = stackalloc int[n + 1];
        Span<int> byEdge = stackalloc int[points.Length];
        first.Clear();
        for (int k = 0; k < points.Length; k++) first[owner[k] + 1]++;
        for (int i = 0; i < n; i++) first[i + 1] += first[i];
        for (int k = 0; k < points.Length; k++) byEdge[first[owner[k]]++] = k;
        for (int i = n; i > 0; i--) first[i] = first[i - 1];
        first[0] = 0;
        for (int i = 0; i < n && count >= 3; i++)
        {
            float len = Vector2.Distance(piece[i], piece[i + 1 < n ? i + 1 : 0]);
            int c = 0;
            ts[c] = 0; ds[c++] = 0;
            for (int j = first[i]; j < first[i + 1]; j++)
            {
                int k = byEdge[j];
                ts[c] = Math.Clamp(along[k], 0, len); ds[c++] = depth[k];
            }
            ts[c] = len; ds[c++] = 0;
            // Insertion sort by place along the edge: a handful of points.
            for (int x = 1; x < c; x++)
                for (int y = x; y > 0 && ts[y] < ts[y - 1]; y--)
                {
                    (ts[y], ts[y - 1]) = (ts[y - 1], ts[y]);
                    (ds[y], ds[y - 1]) = (ds[y - 1], ds[y]);
                }
            float area = gaps[i];
            for (int x = 1; x < c; x++) area += (ts[x] - ts[x - 1]) * (ds[x] + ds[x - 1]) / 2;
            count = ClipHalf(a0[..count], normal[i], offset[i] + area / len, a1);
            a1[..count].CopyTo(a0);
        }
        if (count < 3 || count > into.Length) return 0;
        a0[..count].CopyTo(into);
        return count;
    }

    /// <summary>The convex loop's part where dot(x, normal) ≥ offset, into <paramref name="into"/>; its length.</summary>
    internal static int ClipHalf(ReadOnlySpan<Vector2> loop, Vector2 normal, float offset, Span<Vector2> into)
    {
        const float weld2 = PolygonDecomposer.WeldDistance * PolygonDecomposer.WeldDistance;
        int n = 0;
        for (int i = 0; i < loop.Length; i++)
        {
            var u = loop[i]; var v = loop[i + 1 < loop.Length ? i + 1 : 0];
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

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
