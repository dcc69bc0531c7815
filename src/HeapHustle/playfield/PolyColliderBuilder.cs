using System.Buffers;
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.PlayField;

/// <summary>Turns a triangle mesh's outline into polygon collider paths by counting edges.</summary>
public static class PolyColliderBuilder
{
    /// <summary>The outline loops of the mesh, in the vertex order of the boundary walk.</summary>
    public static List<Vector2[]> OutlineLoops(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> triangles)
    {
        // Edges shared by two triangles lie inside; the ones met an odd number of times are the boundary. Each edge
        // is one long (its two vertex numbers, smaller first); sorted, an edge's twins lie side by side. Working
        // arrays come from the pool, so a stroke allocates only its outline.
        int edgeCount = triangles.Count - triangles.Count % 3;
        int size = 0;
        for (int i = 0; i < edgeCount; i++) size = Math.Max(size, triangles[i] + 1);
        var keys = ArrayPool<long>.Shared.Rent(Math.Max(edgeCount, 1));
        var at = ArrayPool<int>.Shared.Rent(Math.Max(edgeCount, 1));
        var successor = ArrayPool<int>.Shared.Rent(Math.Max(size, 1));
        var firstSeen = ArrayPool<int>.Shared.Rent(Math.Max(size, 1));
        var loops = new List<Vector2[]>(1);
        Vector2[]? points = null;
        try
        {
            for (int e = 0; e < edgeCount; e++)
            {
                int a = triangles[e], b = Next(triangles, e);
                keys[e] = ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);
                at[e] = e;
            }
            Array.Sort(keys, at, 0, edgeCount);
            Array.Fill(successor, -1, 0, size);
            int boundary = 0;
            for (int g = 0; g < edgeCount;)
            {
                int end = g + 1, first = at[g], last = at[g];
                while (end < edgeCount && keys[end] == keys[g])
                {
                    first = Math.Min(first, at[end]);
                    last = Math.Max(last, at[end]);
                    end++;
                }
                if ((end - g) % 2 == 1)
                {
                    // A vertex with two boundary edges out keeps the one met first, as the walk always has.
                    int a = triangles[last], b = Next(triangles, last);
                    if (successor[a] < 0) { successor[a] = b; firstSeen[a] = first; boundary++; }
                    else if (first < firstSeen[a]) { successor[a] = b; firstSeen[a] = first; }
                }
                g = end;
            }

            int start = 0, maxIndex = 0;
            points = ArrayPool<Vector2>.Shared.Rent(boundary + 1);
            while (start < size && successor[start] >= 0)
            {
                int v = start, steps = 0, count = 0;
                do
                {
                    var p = vertices[v];
                    if (count == points.Length) break;
                    points[count++] = new Vector2(p.X, p.Y);
                    // A broken chain (no successor, or one that never comes back) ends the loop here.
                    if (successor[v] < 0) break;
                    v = successor[v];
                    maxIndex = Math.Max(maxIndex, v);
                } while (v != start && ++steps < boundary);
                loops.Add(points.AsSpan(0, count).ToArray());
                // Always move forward, so a malformed mesh cannot make the walk repeat itself.
                maxIndex = Math.Max(maxIndex, start);
                start = maxIndex + 1;
            }
        }
        finally
        {
            ArrayPool<long>.Shared.Return(keys);
            ArrayPool<int>.Shared.Return(at);
            ArrayPool<int>.Shared.Return(successor);
            ArrayPool<int>.Shared.Return(firstSeen);
            if (points != null) ArrayPool<Vector2>.Shared.Return(points);
        }
        return loops;
    }

    /// <summary>The vertex an edge of a triangle runs to (edges numbered by the triangle list's corners).</summary>
    static int Next(IReadOnlyList<int> triangles, int edge) => triangles[edge - edge % 3 + (edge % 3 + 1) % 3];
}
