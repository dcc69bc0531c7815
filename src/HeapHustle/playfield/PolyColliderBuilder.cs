using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.PlayField;

/// <summary>Turns a triangle mesh's outline into polygon collider paths by counting edges.</summary>
public static class PolyColliderBuilder
{
    /// <summary>The outline loops of the mesh, in the vertex order of the boundary walk.</summary>
    public static List<Vector2[]> OutlineLoops(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        // Edges shared by two triangles lie inside; the ones left are the boundary, with their direction.
        // Keyed by the two vertex numbers packed into one long: no strings, no per-edge allocation.
        int edgeCount = triangles.Count;
        var edges = new Dictionary<long, (int a, int b)>(edgeCount);
        var order = new List<long>(edgeCount);
        for (int i = 0; i + 2 < triangles.Count; i += 3)
        {
            AddEdge(triangles[i], triangles[i + 1]);
            AddEdge(triangles[i + 1], triangles[i + 2]);
            AddEdge(triangles[i + 2], triangles[i]);
        }
        void AddEdge(int a, int b)
        {
            long key = ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
            if (edges.Remove(key)) return;
            edges.Add(key, (a, b));
            order.Add(key);
        }

        var successor = new Dictionary<int, int>(edges.Count);
        foreach (var key in order)
            if (edges.TryGetValue(key, out var e)) successor.TryAdd(e.a, e.b);

        var loops = new List<Vector2[]>();
        int boundary = successor.Count;
        int start = 0, maxIndex = 0;
        var points = new List<Vector2>(edges.Count + 1);
        while (successor.ContainsKey(start))
        {
            int v = start, steps = 0;
            do
            {
                var p = vertices[v];
                points.Add(new Vector2(p.X, p.Y));
                // A broken chain (no successor, or one that never comes back) ends the loop here.
                if (!successor.TryGetValue(v, out v)) break;
                maxIndex = Math.Max(maxIndex, v);
            } while (v != start && ++steps < boundary);
            loops.Add(points.ToArray());
            points.Clear();
            // Always move forward, so a malformed mesh cannot make the walk repeat itself.
            maxIndex = Math.Max(maxIndex, start);
            start = maxIndex + 1;
        }
        return loops;
    }
}
