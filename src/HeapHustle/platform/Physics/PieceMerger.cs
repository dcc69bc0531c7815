using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// Joins neighbouring convex pieces of one outline into fewer, larger convex pieces. Two pieces that share an edge
/// become the hull of both; the cheapest joins (least area the hull adds or the vertex limit cuts off) go first.
/// Joins that change nothing are always made; costlier ones only while more than the allowed pieces remain, and
/// never past a small share of the outline's area, so the shape stays as drawn.
/// </summary>
internal static class PieceMerger
{
    /// <summary>A join that changes less than this share of the outline's area is as good as exact.</summary>
    const float FreeShare = 0.0005f;
    /// <summary>All joins together may move at most this share of the outline's area (filled or cut)…</summary>
    const float BudgetShare = 0.06f;
    /// <summary>…and change its total area by at most this share, so the mass stays as drawn.</summary>
    const float NetShare = 0.008f;

    struct Join { public int A, B; public float Cost, Net; public Vector2[]? Hull; }

    public static void Merge(List<Vector2[]> pieces, int start, int maxPieces)
    {
        int n = pieces.Count - start;
        if (n < 2) return;
        float total = 0;
        for (int i = start; i < pieces.Count; i++) total += MathF.Abs(PolygonDecomposer.SignedArea(pieces[i]));
        float free = total * FreeShare, budget = total * BudgetShare, spent = 0, netLimit = total * NetShare, net = 0;

        var alive = new bool[n];
        var area = new float[n];
        for (int i = 0; i < n; i++) { alive[i] = true; area[i] = MathF.Abs(PolygonDecomposer.SignedArea(pieces[start + i])); }
        var joins = new List<Join>(2 * n);
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                if (SharesEdge(pieces[start + i], pieces[start + j])) joins.Add(Price(pieces, start, area, i, j));

        int count = n;
        while (count > 1)
        {
            int best = -1;
            for (int k = 0; k < joins.Count; k++)
            {
                var jn = joins[k];
                if (jn.Hull == null || !alive[jn.A] || !alive[jn.B] || MathF.Abs(net + jn.Net) > netLimit) continue;
                if (best < 0 || jn.Cost < joins[best].Cost) best = k;
            }
            if (best < 0) break;
            var pick = joins[best];
            if (pick.Cost > free && (count <= maxPieces || spent + pick.Cost > budget)) break;
            spent += pick.Cost;
            net += pick.Net;
            // The joined piece takes A's place; B's joins move to A.
            pieces[start + pick.A] = pick.Hull!;
            area[pick.A] = MathF.Abs(PolygonDecomposer.SignedArea(pick.Hull!));
            alive[pick.B] = false;
            count--;
            for (int k = 0; k < joins.Count; k++)
            {
                var jn = joins[k];
                if (jn.A != pick.A && jn.B != pick.A && jn.A != pick.B && jn.B != pick.B) continue;
                int other = jn.A == pick.A || jn.A == pick.B ? jn.B : jn.A;
                if (other == pick.A || other == pick.B || !alive[other]) { jn.Hull = null; joins[k] = jn; continue; }
                joins[k] = Price(pieces, start, area, Math.Min(pick.A, other), Math.Max(pick.A, other));
            }
        }

        int w = start;
        for (int i = 0; i < n; i++) if (alive[i]) pieces[w++] = pieces[start + i];
        pieces.RemoveRange(w, pieces.Count - w);
    }

    /// <summary>What joining two pieces costs; works in stack buffers and allocates only the joined piece.</summary>
    static Join Price(List<Vector2[]> pieces, int start, float[] area, int a, int b)
    {
        var pa = pieces[start + a]; var pb = pieces[start + b];
        Span<Vector2> all = stackalloc Vector2[pa.Length + pb.Length];
        pa.CopyTo(all);
        pb.CopyTo(all[pa.Length..]);
        Span<Vector2> chain = stackalloc Vector2[2 * all.Length];
        int k = Hull(all, chain);
        if (k < 3) return new Join { A = a, B = b, Hull = null };
        Span<Vector2> hull = chain[..k];
        float added = MathF.Abs(Area(hull)) - area[a] - area[b];
        // The hull fills the notch on the inside of a bend; pulling the edge that bridges it inwards by the
        // notch's mean depth gives the area back, so the piece strays by half the notch's depth either way.
        Span<Vector2> clipped = stackalloc Vector2[k + 1];
        if (added > 0 && Bridge(hull, pa, pb) is var (edge, length) && edge >= 0)
        {
            int c = Clip(hull, edge, added / length, clipped);
            if (c >= 3) hull = clipped[..c];
        }
        float cut = 0;
        hull = TrimTo(hull, PolygonDecomposer.MaxVertices, ref cut);
        var joined = hull.ToArray();
        float net = MathF.Abs(Area(joined)) - area[a] - area[b];
        return new Join { A = a, B = b, Cost = MathF.Abs(added) + cut, Net = net, Hull = joined };
    }

    /// <summary>Convex hull of the points (reordered in place) into <paramref name="h"/>, counter-clockwise; its length.</summary>
    internal static int Hull(Span<Vector2> p, Span<Vector2> h)
    {
        if (p.Length <= 32)
        {
            // A few dozen points: insertion sort beats a sort that calls a comparer.
            for (int i = 1; i < p.Length; i++)
            {
                var x = p[i];
                int j = i - 1;
                for (; j >= 0 && (p[j].X > x.X || (p[j].X == x.X && p[j].Y > x.Y)); j--) p[j + 1] = p[j];
                p[j + 1] = x;
            }
        }
        else
        {
            // More: sort by one integer key a point, x then y, which orders as the floats do.
            Span<long> keys = p.Length <= 512 ? stackalloc long[p.Length] : new long[p.Length];
            for (int i = 0; i < p.Length; i++) keys[i] = (long)((ulong)(Ordered(p[i].X) ^ 0x80000000u) << 32 | Ordered(p[i].Y));
            keys.Sort(p);
        }
        if (p.Length < 3) return 0;
        int k = 0;
        for (int i = 0; i < p.Length; i++)
        {
            while (k >= 2 && Cross(h[k - 1] - h[k - 2], p[i] - h[k - 2]) <= 0) k--;
            h[k++] = p[i];
        }
        for (int i = p.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(h[k - 1] - h[k - 2], p[i] - h[k - 2]) <= 0) k--;
            h[k++] = p[i];
        }
        return k - 1;
    }

    /// <summary>The float's bits as an unsigned number that orders as the float does (-0 just below 0).</summary>
    static uint Ordered(float f)
    {
        uint b = BitConverter.SingleToUInt32Bits(f);
        return (b & 0x80000000u) != 0 ? ~b : b | 0x80000000u;
    }

    /// <summary>The longest hull edge that is an edge of neither piece (-1 when every edge is theirs).</summary>
    static (int edge, float length) Bridge(ReadOnlySpan<Vector2> hull, Vector2[] pa, Vector2[] pb)
    {
        int best = -1; float bestLength = 0;
        for (int i = 0; i < hull.Length; i++)
        {
            var p = hull[i]; var q = hull[(i + 1) % hull.Length];
            if (HasEdge(pa, p, q) || HasEdge(pb, p, q)) continue;
            float l = Vector2.Distance(p, q);
            if (l > bestLength) { bestLength = l; best = i; }
        }
        return (best, bestLength);
    }

    static bool HasEdge(Vector2[] loop, Vector2 p, Vector2 q)
    {
        const float weld2 = PolygonDecomposer.WeldDistance * PolygonDecomposer.WeldDistance;
        for (int i = 0; i < loop.Length; i++)
        {
            if (Vector2.DistanceSquared(loop[i], p) >= weld2) continue;
            return Vector2.DistanceSquared(loop[(i + 1) % loop.Length], q) < weld2;
        }
        return false;
    }

    /// <summary>The convex loop cut by the line of one of its edges moved inwards by <paramref name="depth"/>, into
    /// <paramref name="into"/> (one point longer than the loop); its length, near-repeated points left out.</summary>
    static int Clip(ReadOnlySpan<Vector2> loop, int edge, float depth, Span<Vector2> into)
    {
        var p = loop[edge]; var q = loop[(edge + 1) % loop.Length];
        var dir = Vector2.Normalize(q - p);
        var inward = new Vector2(-dir.Y, dir.X); // counter-clockwise: the inside is on the left
        int n = ConvexCover.ClipHalf(loop, inward, Vector2.Dot(p, inward) + depth, into);
        return n >= 3 && MathF.Abs(Area(into[..n])) >= PolygonDecomposer.MinArea ? n : 0;
    }

    /// <summary>Drops the corners that cut off the least area, one at a time, until at most <paramref name="max"/>
    /// remain (for the solver's vertex limit); adds what they cut off to <paramref name="cut"/>.</summary>
    [System.Runtime.CompilerServices.SkipLocalsInit]
    internal static Span<Vector2> TrimTo(Span<Vector2> pts, int max, scoped ref float cut)
    {
        int n = pts.Length;
        if (n <= max) return pts;
        // Each corner's triangle with its neighbours, kept up to date as corners go: only the two beside one change.
        Span<float> corner = n <= 256 ? stackalloc float[n] : new float[n];
        for (int i = 0; i < n; i++) corner[i] = Corner(pts, n, i);
        while (n > max)
        {
            int best = 0; float bestArea = float.MaxValue;
            for (int i = 0; i < n; i++)
                if (corner[i] < bestArea) { bestArea = corner[i]; best = i; }
            cut += bestArea;
            pts[(best + 1)..n].CopyTo(pts[best..]);
            corner[(best + 1)..n].CopyTo(corner[best..]);
            n--;
            corner[best > 0 ? best - 1 : n - 1] = Corner(pts, n, best > 0 ? best - 1 : n - 1);
            corner[best < n ? best : 0] = Corner(pts, n, best < n ? best : 0);
        }
        return pts[..n];
    }

    static float Corner(ReadOnlySpan<Vector2> pts, int n, int i)
    {
        var p = pts[i > 0 ? i - 1 : n - 1]; var c = pts[i + 1 < n ? i + 1 : 0];
        return MathF.Abs(Cross(pts[i] - p, c - p)) / 2;
    }

    static float Area(ReadOnlySpan<Vector2> loop)
    {
        float s = 0;
        for (int i = 0; i < loop.Length; i++) s += Cross(loop[i], loop[(i + 1) % loop.Length]);
        return s / 2;
    }

    /// <summary>True when two pieces have two corners in common (a shared edge or a shared cut).</summary>
    static bool SharesEdge(Vector2[] a, Vector2[] b)
    {
        const float weld2 = PolygonDecomposer.WeldDistance * PolygonDecomposer.WeldDistance;
        int shared = 0;
        foreach (var p in a)
            foreach (var q in b)
                if (Vector2.DistanceSquared(p, q) < weld2) { if (++shared >= 2) return true; break; }
        return false;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
