using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// Smooth edges without multisampling: along a mesh's boundary loops every vertex is pulled in by half the fringe
/// width and a copy of it is placed half the width out with alpha 0, and the band between them is two triangles an
/// edge. The alpha ramps across one pixel centred on the true edge, so the shape covers the same area as before
/// (lines get no thicker) and its edge pixels are partly covered as multisampling would have them. Interior edges
/// are left alone, so a translucent mesh shows no seams. Works in the back end's pixels, so the ramp stays one
/// pixel wide at any zoom or display scale.
/// </summary>
internal static class EdgeFringe
{
    /// <summary>How far a corner's fringe may reach out, in fringe widths (a needle-sharp corner is cut off).</summary>
    const float MaxMiter = 3f;

    public static int ExtraVertices(EdgeLoops loops) => loops.Length;
    public static int ExtraIndices(EdgeLoops loops) => loops.EdgeCount * 6;

    /// <summary>
    /// Adds the fringe of <paramref name="loops"/> (indices into <paramref name="vertices"/>' first
    /// <paramref name="vertexCount"/>): moves the loops' vertices in, writes <see cref="ExtraVertices"/> outer
    /// vertices from <paramref name="vertexCount"/> on and <see cref="ExtraIndices"/> indices into
    /// <paramref name="indices"/>. Loop vertices are numbered from <paramref name="baseVertex"/>; the mesh's
    /// <paramref name="triangles"/> tell the inside from the outside where the loops enclose no area (open chains).
    /// </summary>
    public static void Build(Span<RenderVertex> vertices, int vertexCount, EdgeLoops loops, Span<int> indices, float width,
        ReadOnlySpan<int> triangles, int baseVertex = 0)
    {
        var idx = loops.Indices;
        int total = loops.Length;
        if (total == 0 || !(width > 0)) return;
        float side = Winding(vertices, loops, triangles, baseVertex) >= 0 ? 1 : -1;
        float h = width * 0.5f;
        // A buffer of its own, not the shared pool: the pool may drop its arrays at any collection, and a frame
        // would then allocate again.
        if (scratch == null || scratch.Length < total) scratch = new Vector2[Math.Max(total, (scratch?.Length ?? 64) * 2)];
        var offsets = scratch;
        int o = 0;
        for (int l = 0; l < loops.LoopCount; l++)
        {
            int s = loops.Start(l), n = loops.Start(l + 1) - s;
            if (n < 2) { offsets.AsSpan(s, n).Clear(); continue; } // a lone point: no edge, not moved
            bool closed = loops.IsClosed(l) && n >= 3;
            for (int i = 0; i < n; i++)
            {
                var p = vertices[baseVertex + idx[s + i]].Position;
                // Neighbours at the same place (where one rounded corner ends and the next begins) are passed
                // over, so both copies of the point move alike and the triangles between them stay closed.
                var n0 = Outward(p - Neighbour(vertices, idx, s, n, i, -1, closed, baseVertex, p), side);
                var n1 = Outward(Neighbour(vertices, idx, s, n, i, +1, closed, baseVertex, p) - p, side);
                var m = Miter(n0, n1) * h;
                offsets[s + i] = m;
                var outer = vertices[baseVertex + idx[s + i]];
                outer.Position = p + m;
                outer.Color = outer.Color with { A = 0 };
                vertices[vertexCount + s + i] = outer;
            }
            int edges = closed ? n : n - 1;
            for (int i = 0; i < edges; i++)
            {
                int j = (i + 1) % n;
                int ai = baseVertex + idx[s + i], aj = baseVertex + idx[s + j];
                int bi = vertexCount + s + i, bj = vertexCount + s + j;
                indices[o++] = ai; indices[o++] = aj; indices[o++] = bj;
                indices[o++] = ai; indices[o++] = bj; indices[o++] = bi;
            }
        }
        // Only now pull the loops in, so every offset above was taken from the true outline.
        for (int k = 0; k < total; k++) vertices[baseVertex + idx[k]].Position -= offsets[k];
    }

    [ThreadStatic] static Vector2[]? scratch;

    /// <summary>Twice the signed area the loops enclose (or the first triangle's): its sign is the triangles' winding
    /// on the screen, and so which side of each loop edge is inside.</summary>
    static float Winding(ReadOnlySpan<RenderVertex> vertices, EdgeLoops loops, ReadOnlySpan<int> triangles, int baseVertex)
    {
        float area = 0;
        var idx = loops.Indices;
        for (int l = 0; l < loops.LoopCount; l++)
        {
            int s = loops.Start(l), n = loops.Start(l + 1) - s;
            for (int i = 0; i < n; i++)
            {
                var a = vertices[baseVertex + idx[s + i]].Position;
                var b = vertices[baseVertex + idx[s + (i + 1) % n]].Position;
                area += a.X * b.Y - a.Y * b.X;
            }
        }
        if (MathF.Abs(area) > 1e-3f) return area;
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            var a = vertices[triangles[t]].Position;
            float c = Cross(vertices[triangles[t + 1]].Position - a, vertices[triangles[t + 2]].Position - a);
            if (MathF.Abs(c) > 1e-6f) return c;
        }
        return area;
    }

    /// <summary>The nearest vertex along the loop in direction <paramref name="step"/> that is not at
    /// <paramref name="p"/> (itself at an open chain's end).</summary>
    static Vector2 Neighbour(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> idx, int s, int n, int i, int step, bool closed, int baseVertex, Vector2 p)
    {
        for (int k = 1; k < n; k++)
        {
            int j = i + step * k;
            if (!closed && (j < 0 || j >= n)) break;
            var q = vertices[baseVertex + idx[s + ((j % n) + n) % n]].Position;
            if (Vector2.DistanceSquared(q, p) >= MinEdge * MinEdge) return q;
        }
        return p;
    }

    /// <summary>Edges shorter than this (pixels) have no direction worth trusting.</summary>
    const float MinEdge = 1e-3f;

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>The unit normal of an edge pointing out of the shape; zero for an edge under a thousandth of a pixel,
    /// whose direction is rounding noise (where a rounded corner's last point meets the next one's first).</summary>
    static Vector2 Outward(Vector2 d, float side)
    {
        float len = d.Length();
        if (len < MinEdge) return Vector2.Zero;
        return new Vector2(d.Y, -d.X) * (side / len);
    }

    /// <summary>The offset that moves both edges of a corner by one unit: the miter, capped.</summary>
    static Vector2 Miter(Vector2 n0, Vector2 n1)
    {
        if (n0 == Vector2.Zero) return n1;
        if (n1 == Vector2.Zero) return n0;
        var m = n0 + n1;
        float len2 = m.LengthSquared();
        if (len2 < 1e-4f) return n0; // a hairpin: both edges face opposite ways
        var r = m * (2f / len2);
        float rl = r.Length();
        return rl > MaxMiter ? r * (MaxMiter / rl) : r;
    }
}
