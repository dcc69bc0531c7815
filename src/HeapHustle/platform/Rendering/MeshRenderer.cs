using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// Draws a mesh in its object's space (position, rotation, scale) with vertex colours × <see cref="Color"/>,
/// optionally textured; a baked stroke passes its line material so the texture keeps tiling along it.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh;
    public Color Color = Color.White;
    public Sprite? Texture;
    /// <summary>Tiles the texture when the mesh's coordinates run past 0 … 1.</summary>
    public bool RepeatTexture = true;
    /// <summary>When set, its texture and tint are used (with <see cref="Color"/> on top).</summary>
    public LineMaterial? Material;
    /// <summary>Draws a one-pixel fringe along the mesh's outline; off for backgrounds whose edges are off screen
    /// or meet other meshes edge to edge.</summary>
    public bool SmoothEdges = true;

    protected internal override void Render(RenderContext context)
    {
        var mesh = Mesh;
        if (mesh == null || mesh.Vertices.Length == 0 || mesh.Triangles.Length < 3 || !context.DrawsPixels) return;
        var tint = Material != null ? Color * Material.Color : Color;
        if (tint.A <= 0) return;
        var tex = Material?.Texture ?? Texture;
        var t = Transform;
        var pos = t.Position; var scale = t.LossyScale; float rot = t.Rotation;
        bool identity = pos.X == 0 && pos.Y == 0 && rot == 0 && scale.X == 1 && scale.Y == 1;
        var verts = mesh.Vertices; var uv = mesh.Uv; var colors = mesh.Colors;
        var offset = Material?.TextureOffset ?? Vector2.Zero;
        var v = context.Vertices(verts.Length);
        float minAlpha = 1;
        for (int i = 0; i < verts.Length; i++)
        {
            var w = new Vector2(verts[i].X, verts[i].Y);
            if (!identity) w = new Vector2(pos.X, pos.Y) + Transform.Rotate(w * new Vector2(scale.X, scale.Y), rot);
            var col = i < colors.Length ? colors[i] * tint : tint;
            var tc = i < uv.Length ? uv[i] + offset : Vector2.Zero;
            // Mesh coordinates have v up; images have v down.
            v[i] = new RenderVertex(context.WorldToScreen(w), new Vector2(tc.X, 1 - tc.Y), col);
            minAlpha = MathF.Min(minAlpha, col.A);
        }
        var tris = mesh.Triangles;
        int count = tris.Length - tris.Length % 3;
        // Guard against indices past the vertex array (a mesh being rebuilt).
        for (int i = 0; i < count; i++) if ((uint)tris[i] >= (uint)verts.Length) return;
        // A plain opaque mesh with hard edges (a sky) hides what is beneath: it needs no blending.
        if (tex == null && !SmoothEdges && minAlpha >= 1) { context.SubmitOpaque(verts.Length, tris.AsSpan(0, count)); return; }
        var edges = SmoothEdges && context.Backend.FringeWidth > 0 ? mesh.Edges : null;
        if (edges != null && edges.MaxIndex >= verts.Length) edges = null;
        context.Submit(verts.Length, tris.AsSpan(0, count), tex, RepeatTexture, edges);
    }
}
