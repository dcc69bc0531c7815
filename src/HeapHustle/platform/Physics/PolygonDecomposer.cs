using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVec2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace HeapHustle.Platform;

/// <summary>
/// Turns one closed outline into convex pieces the solver accepts: duplicate and collinear points removed,
/// concave outlines decomposed (Bayazit, ear clipping as a fallback), pieces over the vertex limit split,
/// slivers without area dropped. Never throws: an outline it cannot split becomes its convex hull.
/// </summary>
internal static class PolygonDecomposer
{
    /// <summary>The solver's limit of points per convex polygon.</summary>
    public const int MaxVertices = 8;
    /// <summary>Points closer than this are one point.</summary>
    public const float WeldDistance = 0.0025f;
    /// <summary>Pieces smaller than this (square units) carry no useful area and upset the mass computation.</summary>
    public const float MinArea = 1e-5f;
    const float CollinearSine = 1e-3f;

    public static void Decompose(Vector2[] path, List<Vector2[]> into)
    {
        var loops = new List<List<Vector2>>();
        SplitAtCrossings(new List<Vector2>(path), loops, 0);
        foreach (var l in loops) DecomposeSimple(l, into);
    }

    static void DecomposeSimple(List<Vector2> source, List<Vector2[]> into)
    {
        var loop = Clean(source);
        if (loop == null) return;
        if (IsConvex(loop)) { SplitConvex(loop, into); return; }

        var parts = TryPartition(loop, TriangulationAlgorithm.Bayazit) ?? TryPartition(loop, TriangulationAlgorithm.Earclip);
        if (parts == null)
        {
            if (Clean(Hull(loop)) is { } hull) SplitConvex(hull, into);
            return;
        }
        foreach (var part in parts)
        {
            var p = Clean(part);
            if (p == null) continue;
            if (!IsConvex(p)) p = Clean(Hull(p));
            if (p != null) SplitConvex(p, into);
        }
    }

    /// <summary>
    /// Cuts an outline that crosses itself (a stroke drawn over itself) into simple loops at each crossing,
    /// so each part can be decomposed on its own.
    /// </summary>
    static void SplitAtCrossings(List<Vector2> loop, List<List<Vector2>> into, int depth)
    {
        int n = loop.Count;
        if (n >= 4 && depth < 64)
        {
            for (int i = 0; i < n; i++)
            {
                var a1 = loop[i]; var a2 = loop[(i + 1) % n];
                for (int j = i + 2; j < n; j++)
                {
                    if (i == 0 && j == n - 1) continue;
                    var b1 = loop[j]; var b2 = loop[(j + 1) % n];
                    if (!Crosses(a1, a2, b1, b2, out var x)) continue;
                    var inner = new List<Vector2>(j - i + 1) { x };
                    for (int k = i + 1; k <= j; k++) inner.Add(loop[k]);
                    var outer = new List<Vector2>(n - (j - i) + 1);
                    for (int k = 0; k <= i; k++) outer.Add(loop[k]);
                    outer.Add(x);
                    for (int k = j + 1; k < n; k++) outer.Add(loop[k]);
                    SplitAtCrossings(inner, into, depth + 1);
                    SplitAtCrossings(outer, into, depth + 1);
                    return;
                }
            }
        }
        into.Add(loop);
    }

    /// <summary>True when the two segments cross at a point inside both (touching ends do not count).</summary>
    static bool Crosses(Vector2 a1, Vector2 a2, Vector2 b1, Vector2 b2, out Vector2 at)
    {
        at = default;
        var r = a2 - a1; var s = b2 - b1;
        float denom = Cross(r, s);
        if (MathF.Abs(denom) < 1e-12f) return false;
        var q = b1 - a1;
        float t = Cross(q, s) / denom, u = Cross(q, r) / denom;
        const float e = 1e-5f;
        if (t <= e || t >= 1 - e || u <= e || u >= 1 - e) return false;
        at = a1 + r * t;
        return true;
    }

    static List<Vector2[]>? TryPartition(Vector2[] loop, TriangulationAlgorithm algorithm)
    {
        try
        {
            var verts = new Vertices(loop.Length);
            foreach (var v in loop) verts.Add(new AVec2(v.X, v.Y));
            var parts = Triangulate.ConvexPartition(verts, algorithm, true, 0.001f, false);
            if (parts == null || parts.Count == 0) return null;
            var result = new List<Vector2[]>(parts.Count);
            float total = 0;
            foreach (var part in parts)
            {
                var arr = new Vector2[part.Count];
                for (int i = 0; i < arr.Length; i++) arr[i] = new Vector2(part[i].X, part[i].Y);
                total += MathF.Abs(SignedArea(arr));
                result.Add(arr);
            }
            // A partition that lost most of the outline (a self-crossing outline) is no partition.
            return total >= 0.5f * MathF.Abs(SignedArea(loop)) ? result : null;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>Counter-clockwise loop without repeated or collinear points, or null when nothing with area remains.</summary>
    internal static Vector2[]? Clean(IReadOnlyList<Vector2> source)
    {
        var pts = new List<Vector2>(source.Count);
        foreach (var p in source)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            if (pts.Count > 0 && Vector2.DistanceSquared(pts[^1], p) < WeldDistance * WeldDistance) continue;
            pts.Add(p);
        }
        while (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) < WeldDistance * WeldDistance) pts.RemoveAt(pts.Count - 1);

        // Drop straight-through points and zero-width spikes until none is left.
        bool changed = true;
        while (changed && pts.Count >= 3)
        {
            changed = false;
            for (int i = 0; i < pts.Count && pts.Count >= 3; i++)
            {
                var a = pts[(i + pts.Count - 1) % pts.Count];
                var b = pts[i];
                var c = pts[(i + 1) % pts.Count];
                var ab = b - a; var bc = c - b;
                float len = ab.Length() * bc.Length();
                if (len <= 0 || MathF.Abs(Cross(ab, bc)) <= CollinearSine * len)
                {
                    pts.RemoveAt(i);
                    i--;
                    changed = true;
                }
            }
        }
        if (pts.Count < 3) return null;
        var arr = pts.ToArray();
        float area = SignedArea(arr);
        if (MathF.Abs(area) < MinArea) return null;
        if (area < 0) Array.Reverse(arr);
        return arr;
    }

    static Vector2[]? Clean(Vector2[]? source) => source == null ? null : Clean((IReadOnlyList<Vector2>)source);

    /// <summary>
    /// <see cref="Clean(IReadOnlyList{Vector2})"/> without allocating: the cleaned counter-clockwise loop is written
    /// to <paramref name="into"/> (at least as long as the source); its length, or 0 when nothing with area remains.
    /// </summary>
    internal static int Clean(ReadOnlySpan<Vector2> source, Span<Vector2> into)
    {
        int n = 0;
        foreach (var p in source)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) continue;
            if (n > 0 && Vector2.DistanceSquared(into[n - 1], p) < WeldDistance * WeldDistance) continue;
            into[n++] = p;
        }
        while (n > 1 && Vector2.DistanceSquared(into[0], into[n - 1]) < WeldDistance * WeldDistance) n--;
        bool changed = true;
        while (changed && n >= 3)
        {
            changed = false;
            for (int i = 0; i < n && n >= 3; i++)
            {
                var a = into[(i + n - 1) % n];
                var b = into[i];
                var c = into[(i + 1) % n];
                var ab = b - a; var bc = c - b;
                float len = ab.Length() * bc.Length();
                if (len <= 0 || MathF.Abs(Cross(ab, bc)) <= CollinearSine * len)
                {
                    into[(i + 1)..n].CopyTo(into[i..]);
                    n--;
                    i--;
                    changed = true;
                }
            }
        }
        if (n < 3) return 0;
        var loop = into[..n];
        float area = SignedArea(loop);
        if (MathF.Abs(area) < MinArea) return 0;
        if (area < 0) loop.Reverse();
        return n;
    }

    static void SplitConvex(Vector2[] loop, List<Vector2[]> into)
    {
        if (loop.Length <= MaxVertices) { into.Add(loop); return; }
        // Zip from both ends of the index range, so every cut runs across the outline: a long stroke
        // becomes fat pieces side by side, never slivers fanning out from one point.
        int lo = 0, hi = loop.Length - 1;
        int half = (MaxVertices - 2) / 2;
        var piece = new List<Vector2>(MaxVertices);
        while (hi - lo + 1 > MaxVertices)
        {
            int nextLo = lo + half, nextHi = hi - half;
            piece.Clear();
            for (int i = lo; i <= nextLo; i++) piece.Add(loop[i]);
            for (int i = nextHi; i <= hi; i++) piece.Add(loop[i]);
            AddPiece(piece, into);
            lo = nextLo;
            hi = nextHi;
        }
        piece.Clear();
        for (int i = lo; i <= hi; i++) piece.Add(loop[i]);
        AddPiece(piece, into);
    }

    static void AddPiece(List<Vector2> piece, List<Vector2[]> into)
    {
        var arr = piece.ToArray();
        if (MathF.Abs(SignedArea(arr)) >= MinArea) into.Add(arr);
    }

    /// <summary>True for a counter-clockwise loop that turns left at every point.</summary>
    internal static bool IsConvex(Vector2[] loop)
    {
        int n = loop.Length;
        for (int i = 0; i < n; i++)
        {
            var a = loop[i]; var b = loop[(i + 1) % n]; var c = loop[(i + 2) % n];
            if (Cross(b - a, c - b) <= 0) return false;
        }
        return true;
    }

    /// <summary>Convex hull, counter-clockwise (monotone chain).</summary>
    internal static Vector2[] Hull(Vector2[] points)
    {
        var p = (Vector2[])points.Clone();
        if (p.Length < 3) { Array.Sort(p, (u, v) => u.X != v.X ? u.X.CompareTo(v.X) : u.Y.CompareTo(v.Y)); return p; }
        var h = new Vector2[2 * p.Length];
        return h[..PieceMerger.Hull(p, h)];
    }

    internal static float SignedArea(ReadOnlySpan<Vector2> loop)
    {
        float a = 0;
        for (int i = 0, n = loop.Length; i < n; i++) a += Cross(loop[i], loop[(i + 1) % n]);
        return a / 2;
    }

    internal static float SignedArea(IReadOnlyList<Vector2> loop)
    {
        float a = 0;
        for (int i = 0, n = loop.Count; i < n; i++) a += Cross(loop[i], loop[(i + 1) % n]);
        return a / 2;
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
