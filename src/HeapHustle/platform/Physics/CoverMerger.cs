using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// Joins pieces of a cover that still has more than the pieces allowed (a stroke crossing itself into many small
/// loops): each join makes the hull of two overlapping pieces, the one that adds the least area that is no ink first,
/// until the limit holds. The cover's pieces lie one after another in a store with their lengths beside them.
/// </summary>
internal static class CoverMerger
{
    /// <summary>Joins pieces in place until at most <paramref name="maxPieces"/> remain; the new count.</summary>
    public static int MergeDown(ref readonly InkRaster ink, Span<Vector2> store, Span<int> sizes, int count, int maxPieces)
    {
        const int V = PolygonDecomposer.MaxVertices;
        // Work on copies of fixed stride: pieces change size as they are joined.
        Span<Vector2> pieces = count * V <= 512 ? stackalloc Vector2[count * V] : new Vector2[count * V];
        Span<int> length = stackalloc int[count];
        Span<float> noInk = stackalloc float[count];
        Span<Vector2> lo = stackalloc Vector2[count];
        Span<Vector2> hi = stackalloc Vector2[count];
        for (int i = 0, at = 0; i < count; at += sizes[i], i++)
        {
            store.Slice(at, sizes[i]).CopyTo(pieces.Slice(i * V, V));
            length[i] = sizes[i];
            noInk[i] = NoInk(in ink, pieces.Slice(i * V, length[i]));
            Box(pieces.Slice(i * V, length[i]), out lo[i], out hi[i]);
        }
        Span<Vector2> joined = stackalloc Vector2[2 * V];
        Span<Vector2> chain = stackalloc Vector2[4 * V + 2];
        Span<Vector2> best = stackalloc Vector2[V];
        Span<bool> alive = stackalloc bool[count];
        alive.Fill(true);
        int left = count;
        while (left > maxPieces)
        {
            int bestA = -1, bestB = -1, bestLength = 0;
            float bestCost = float.MaxValue;
            bool bestHolds = false;
            for (int a = 0; a < count; a++)
            {
                if (!alive[a]) continue;
                for (int b = a + 1; b < count; b++)
                {
                    if (!alive[b] || lo[a].X > hi[b].X || lo[b].X > hi[a].X || lo[a].Y > hi[b].Y || lo[b].Y > hi[a].Y) continue;
                    pieces.Slice(a * V, length[a]).CopyTo(joined);
                    pieces.Slice(b * V, length[b]).CopyTo(joined[length[a]..]);
                    int h = PieceMerger.Hull(joined[..(length[a] + length[b])], chain);
                    if (h < 3) continue;
                    var hull = chain[..h];
                    float cut = 0;
                    hull = PieceMerger.TrimTo(hull, V, ref cut);
                    float cost = NoInk(in ink, hull) - noInk[a] - noInk[b] + cut;
                    // The hull fills what lay between the two; its edges pulled in all round by the depth that area
                    // spreads to give it back, so the collider keeps the ink's area.
                    int k = cost > 0 ? Shrink(hull, hull.Length, cost) : hull.Length;
                    // A join that stays within the ink's reach beats any that does not.
                    bool holds = ink.Holds(hull[..k]);
                    if (bestHolds && !holds || (holds == bestHolds && cost >= bestCost)) continue;
                    bestCost = cost; bestHolds = holds; bestA = a; bestB = b; bestLength = k;
                    hull[..k].CopyTo(best);
                }
            }
            if (bestA < 0) break; // nothing overlaps: the pieces stay as they are
            best[..bestLength].CopyTo(pieces.Slice(bestA * V, V));
            length[bestA] = bestLength;
            noInk[bestA] = NoInk(in ink, pieces.Slice(bestA * V, bestLength));
            Box(pieces.Slice(bestA * V, bestLength), out lo[bestA], out hi[bestA]);
            alive[bestB] = false;
            left--;
        }
        int n = 0, used = 0;
        for (int i = 0; i < count; i++)
        {
            if (!alive[i]) continue;
            int c = PolygonDecomposer.Clean(pieces.Slice(i * V, length[i]), store[used..]);
            if (c < 3) continue;
            sizes[n++] = c;
            used += c;
        }
        return n;
    }

    /// <summary>The convex loop with every edge moved inwards so it loses about <paramref name="area"/>; its length.</summary>
    static int Shrink(Span<Vector2> loop, int n, float area)
    {
        float perimeter = 0;
        for (int i = 0; i < n; i++) perimeter += Vector2.Distance(loop[i], loop[(i + 1) % n]);
        float depth = area / perimeter;
        Span<Vector2> a = stackalloc Vector2[2 * PolygonDecomposer.MaxVertices + 2];
        Span<Vector2> b = stackalloc Vector2[2 * PolygonDecomposer.MaxVertices + 2];
        Span<Vector2> normal = stackalloc Vector2[n];
        Span<float> offset = stackalloc float[n];
        for (int i = 0; i < n; i++)
        {
            var e = loop[(i + 1) % n] - loop[i];
            normal[i] = Vector2.Normalize(new Vector2(-e.Y, e.X));
            offset[i] = Vector2.Dot(normal[i], loop[i]);
        }
        loop[..n].CopyTo(a);
        int count = n;
        for (int i = 0; i < n && count >= 3; i++)
        {
            count = ConvexCover.ClipHalf(a[..count], normal[i], offset[i] + depth, b);
            b[..count].CopyTo(a);
        }
        if (count < 3 || count > PolygonDecomposer.MaxVertices) return n;
        a[..count].CopyTo(loop);
        return count;
    }

    static float NoInk(ref readonly InkRaster ink, ReadOnlySpan<Vector2> loop)
    {
        Span<int> edge = [0];
        Span<Vector2> normal = [Vector2.Zero];
        Span<float> offset = [0];
        Span<float> area = stackalloc float[loop.Length];
        return ink.Gaps(loop, normal, offset, edge, area, float.MaxValue) ? area[0] : float.MaxValue;
    }

    static void Box(ReadOnlySpan<Vector2> loop, out Vector2 lo, out Vector2 hi)
    {
        lo = hi = loop[0];
        foreach (var p in loop) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
    }
}
