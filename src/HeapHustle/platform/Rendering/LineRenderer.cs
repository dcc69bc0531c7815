using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// A thick polyline with round caps and joins, coloured from <see cref="StartColor"/> to <see cref="EndColor"/>
/// along its length, optionally textured by its <see cref="Material"/> (the texture tiles along the line).
/// </summary>
public sealed class LineRenderer : Renderer
{
    readonly List<Vector3> positions = new();
    readonly StrokeTessellator stroke = new();
    Vector2[] scratch = new Vector2[64];
    readonly EdgeLoops outline = EdgeLoops.Ring(0);
    bool dirty = true;
    float width = 0.1f;
    int capVertices = 6, cornerVertices = 6;

    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    /// <summary>Positions are world positions; otherwise they are local to the object's transform.</summary>
    public bool UseWorldSpace = true;
    public LineMaterial? Material;

    /// <summary>Width in world units.</summary>
    public float Width { get => width; set { if (width != value) { width = value; dirty = true; } } }
    /// <summary>Vertices of each round end cap (beyond the two edge corners).</summary>
    public int CapVertices { get => capVertices; set { if (capVertices != value) { capVertices = Math.Max(0, value); dirty = true; } } }
    /// <summary>Vertices a round join gets for a half turn; gentler turns get proportionally fewer.</summary>
    public int CornerVertices { get => cornerVertices; set { if (cornerVertices != value) { cornerVertices = Math.Max(0, value); dirty = true; } } }

    public int PositionCount
    {
        get => positions.Count;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value));
            if (value < positions.Count) positions.RemoveRange(value, positions.Count - value);
            while (positions.Count < value) positions.Add(Vector3.Zero);
            dirty = true;
        }
    }

    public Vector3 GetPosition(int index) => positions[index];

    public void SetPosition(int index, Vector3 position)
    {
        if (positions[index] == position) return;
        positions[index] = position;
        dirty = true;
    }

    public void AddPosition(Vector3 position) { positions.Add(position); dirty = true; }

    public void SetPositions(ReadOnlySpan<Vector3> values)
    {
        positions.Clear();
        foreach (var p in values) positions.Add(p);
        dirty = true;
    }

    /// <summary>Length of the line through its positions, in line space.</summary>
    public float Length
    {
        get
        {
            float len = 0;
            for (int i = 1; i < positions.Count; i++) len += Vector3.Distance(positions[i - 1], positions[i]);
            return len;
        }
    }

    StrokeTessellator Geometry()
    {
        if (!dirty) return stroke;
        if (scratch.Length < positions.Count) scratch = new Vector2[Math.Max(positions.Count, scratch.Length * 2)];
        for (int i = 0; i < positions.Count; i++) scratch[i] = new Vector2(positions[i].X, positions[i].Y);
        stroke.Build(scratch.AsSpan(0, positions.Count), width, capVertices, cornerVertices);
        // The outline is vertices 0 … n − 1 once round.
        outline.Clear();
        outline.AddRun(0, stroke.Outline.Count);
        dirty = false;
        return stroke;
    }

    Vector2 ToWorld(Vector2 p) =>
        UseWorldSpace ? p : AsVector2(Transform.TransformPoint(new Vector3(p, 0)));

    static Vector2 AsVector2(Vector3 v) => new(v.X, v.Y);

    Color ColorAt(float along, float length)
    {
        float t = length > 0 ? Math.Clamp(along / length, 0f, 1f) : 0f;
        return Color.Lerp(StartColor, EndColor, t);
    }

    Vector2 UvAt(float along, float across, float length)
    {
        var scale = Material?.TextureScale ?? Vector2.One;
        var offset = Material?.TextureOffset ?? Vector2.Zero;
        float u = length > 0 ? along / length : 0;
        return new Vector2(u * scale.X + offset.X, across * scale.Y + offset.Y);
    }

    /// <summary>
    /// Writes the line's triangles into <paramref name="mesh"/> in world space. The outline vertices come first,
    /// numbered 0 … n−1 once around counter-clockwise, and every triangle is counter-clockwise, so the mesh's
    /// boundary edges form that one loop.
    /// </summary>
    public void BakeMesh(Mesh mesh) => BakeMesh(mesh, StartColor != Color.White || EndColor != Color.White);

    /// <summary>The line as a mesh; without <paramref name="vertexColors"/> the mesh has none (white), for a caller
    /// that tints its renderer with the line's one colour instead. Texture coordinates only when the material has a
    /// texture to place.</summary>
    public void BakeMesh(Mesh mesh, bool vertexColors)
    {
        var g = Geometry();
        int n = g.Outline.Count;
        var verts = new Vector3[n];
        bool textured = Material?.Texture != null;
        var uv = textured ? new Vector2[n] : Array.Empty<Vector2>();
        var colors = vertexColors ? new Color[n] : Array.Empty<Color>();
        for (int i = 0; i < n; i++)
        {
            var w = ToWorld(g.Outline[i]);
            verts[i] = new Vector3(w, 0);
            if (textured) uv[i] = UvAt(g.Along[i], g.Across[i], g.Length);
            if (vertexColors) colors[i] = ColorAt(g.Along[i], g.Length);
        }
        mesh.Vertices = verts;
        mesh.Uv = uv;
        mesh.Colors = colors;
        mesh.Triangles = g.Triangles.ToArray();
        mesh.Edges = EdgeLoops.Ring(n);
        mesh.Normals = null;
        mesh.RecalculateBounds();
    }

    protected internal override void Render(RenderContext context)
    {
        if (positions.Count == 0 || !context.DrawsPixels) return;
        var g = Geometry();
        int n = g.Outline.Count;
        if (n < 3) return;
        var tint = Material?.Color ?? Color.White;
        var v = context.Vertices(n);
        for (int i = 0; i < n; i++)
        {
            var uv = UvAt(g.Along[i], g.Across[i], g.Length);
            v[i] = new RenderVertex(context.WorldToScreen(ToWorld(g.Outline[i])), new Vector2(uv.X, 1 - uv.Y), ColorAt(g.Along[i], g.Length) * tint);
        }
        var tris = context.Indices(g.Triangles.Count);
        for (int i = 0; i < tris.Length; i++) tris[i] = g.Triangles[i];
        context.Submit(n, tris, Material?.Texture, repeat: true, outline);
    }
}
