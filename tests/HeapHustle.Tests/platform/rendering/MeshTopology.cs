/*
 * Finds the outlines of a triangle mesh and measures signed areas and distances, so that tests can
 * judge baked strokes independently of the baker. OutlineLoops works from the triangle indices
 * alone, and a loop it returns can be passed to SignedArea. Positive areas mean counter-clockwise.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Rendering;

/// <summary>The outline walk the stroke collider does over a baked mesh, and winding helpers.</summary>
internal static class MeshTopology
{
    /// <summary>Boundary edges by counting, successors in table order, loops from 0 then maxIndex + 1.</summary>
    public static List<List<int>> OutlineLoops(Mesh mesh)
    {
        var table = new Dictionary<string, (int a, int b)>();
        var order = new List<string>();
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            foreach (var (a, b) in new[] { (t[i], t[i + 1]), (t[i + 1], t[i + 2]), (t[i + 2], t[i]) })
            {
                // The key ignores direction, so neighbouring triangles that cross an edge in
                // opposite directions meet on one entry.
                var key = Math.Min(a, b) + ":" + Math.Max(a, b);
                // A second sighting cancels the edge. For triangles 0,1,2 and 0,2,3 the diagonal
                // 0:2 goes, leaving 0→1, 1→2, 2→3 and 3→0.
                if (table.Remove(key)) order.Remove(key);
                else { table[key] = (a, b); order.Add(key); }
            }
        }
        var next = new Dictionary<int, int>();
        // Where a vertex starts several boundary edges, the first in order wins.
        foreach (var k in order) next.TryAdd(table[k].a, table[k].b);

        var loops = new List<List<int>>();
        int start = 0, max = 0;
        while (next.ContainsKey(start))
        {
            var loop = new List<int>();
            int v = start;
            do
            {
                loop.Add(v);
                // A chain that breaks off, or runs longer than the vertex count without closing,
                // is returned as it stands and ends the search.
                if (!next.TryGetValue(v, out v) || loop.Count > mesh.Vertices.Length) { loops.Add(loop); return loops; }
                max = Math.Max(max, v);
            } while (v != start);
            loops.Add(loop);
            // Further loops are found only if their numbering begins just after the highest index
            // seen so far.
            start = max + 1;
        }
        return loops;
    }

    public static float SignedArea(Mesh mesh, IReadOnlyList<int> loop)
    {
        float a = 0;
        for (int i = 0; i < loop.Count; i++)
        {
            var p = mesh.Vertices[loop[i]]; var q = mesh.Vertices[loop[(i + 1) % loop.Count]];
            a += p.X * q.Y - q.X * p.Y;
        }
        return a / 2;
    }

    public static float TriangleArea(Mesh mesh, int tri)
    {
        var t = mesh.Triangles;
        var a = mesh.Vertices[t[tri * 3]]; var b = mesh.Vertices[t[tri * 3 + 1]]; var c = mesh.Vertices[t[tri * 3 + 2]];
        return ((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
    }

    /// <summary>Distance from a point to a polyline.</summary>
    public static float DistanceToPolyline(Vector2 p, IReadOnlyList<Vector2> line)
    {
        // A single point has no segments, so the loop below would leave the maximum value.
        if (line.Count == 1) return Vector2.Distance(p, line[0]);
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i]; var ab = line[i + 1] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = Math.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}
