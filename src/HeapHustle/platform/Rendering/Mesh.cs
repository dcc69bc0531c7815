using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>An axis-aligned box.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
}

/// <summary>
/// A triangle mesh: vertex positions, triangle index triples (counter-clockwise), texture coordinates and vertex
/// colours. Arrays are shared, not copied; writing into them in place is fine, the renderer reads them every frame.
/// </summary>
public sealed class Mesh
{
    public string Name = "Mesh";
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public int[] Triangles = Array.Empty<int>();
    /// <summary>Texture coordinates, one per vertex, or empty.</summary>
    public Vector2[] Uv = Array.Empty<Vector2>();
    /// <summary>Vertex colours, one per vertex, or empty (white).</summary>
    public Color[] Colors = Array.Empty<Color>();
    public Vector3[]? Normals;
    public Bounds Bounds { get; private set; }

    EdgeLoops? edges;
    int[]? edgesOf;

    /// <summary>
    /// The boundary loops its edges are smoothed along. Whoever builds the mesh and knows its outline may set
    /// them; otherwise they are found from the triangles on first use, and again only when
    /// <see cref="Triangles"/> is replaced by another array.
    /// </summary>
    public EdgeLoops Edges
    {
        get
        {
            if (edges == null || !ReferenceEquals(edgesOf, Triangles))
            {
                edges = EdgeLoops.FromTriangles(Triangles);
                edgesOf = Triangles;
            }
            return edges;
        }
        set { edges = value; edgesOf = Triangles; }
    }

    /// <summary>The boundary loops when they are known already (given by the builder, or found before), else null.</summary>
    public EdgeLoops? KnownEdges => edges != null && ReferenceEquals(edgesOf, Triangles) ? edges : null;

    /// <summary>True when the boundary is known to be one loop through vertices 0 … n − 1 in order, as a baked line's is.</summary>
    public bool IsRing
    {
        get
        {
            if (KnownEdges is not { LoopCount: 1 } e || !e.IsClosed(0) || e.Length != Vertices.Length) return false;
            var at = e.Indices;
            for (int i = 0; i < at.Length; i++) if (at[i] != i) return false;
            return true;
        }
    }

    public int VertexCount => Vertices.Length;

    public void Clear()
    {
        Vertices = Array.Empty<Vector3>();
        Triangles = Array.Empty<int>();
        Uv = Array.Empty<Vector2>();
        Colors = Array.Empty<Color>();
        Normals = null;
        Bounds = default;
        edges = null;
        edgesOf = null;
    }

    public void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        var min = Vertices[0]; var max = min;
        foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = new Bounds(min, max);
    }

    /// <summary>Normals facing the viewer (−z), as a flat 2D mesh has.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        Array.Fill(n, new Vector3(0, 0, -1));
        Normals = n;
    }
}
