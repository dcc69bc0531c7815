using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>
/// What a renderer draws with during one frame: the world-to-screen mapping of the main camera and
/// reusable vertex buffers, so a frame allocates nothing once the buffers have grown.
/// </summary>
public sealed class RenderContext
{
    public IRenderBackend Backend { get; }
    public Vector2 ScreenSize { get; private set; }
    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit { get; private set; }
    Vector2 cameraPosition;
    RenderVertex[] vertices = new RenderVertex[256];
    int[] indices = new int[768];
    int[] merged = new int[768];

    public RenderContext(IRenderBackend backend) => Backend = backend;

    public bool DrawsPixels => Backend.DrawsPixels;

    internal void Begin(Camera? camera, Vector2 screen)
    {
        ScreenSize = screen;
        float size = camera?.OrthographicSize ?? 5f;
        if (size <= 0) size = 1e-3f;
        PixelsPerUnit = screen.Y / (2f * size);
        var p = camera != null ? camera.Transform.Position : Vector3.Zero;
        cameraPosition = new Vector2(p.X, p.Y);
    }

    public Vector2 WorldToScreen(Vector2 world) => new(
        ScreenSize.X * 0.5f + (world.X - cameraPosition.X) * PixelsPerUnit,
        ScreenSize.Y * 0.5f - (world.Y - cameraPosition.Y) * PixelsPerUnit);

    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(new Vector2(world.X, world.Y));

    /// <summary>A scratch vertex buffer of at least <paramref name="count"/> entries, valid until the next Submit.</summary>
    public Span<RenderVertex> Vertices(int count)
    {
        if (vertices.Length < count) vertices = new RenderVertex[Math.Max(count, vertices.Length * 2)];
        return vertices.AsSpan(0, count);
    }

    /// <summary>
    /// Draws the first <paramref name="vertexCount"/> scratch vertices with the given indices and, where the back
    /// end asks for one, a one-pixel fringe along <paramref name="edges"/> that smooths the outline.
    /// </summary>
    public void Submit(int vertexCount, ReadOnlySpan<int> tris, Sprite? texture, bool repeat, EdgeLoops? edges)
    {
        float width = Backend.FringeWidth;
        if (edges == null || edges.EdgeCount == 0 || !(width > 0)) { Submit(vertexCount, tris, texture, repeat); return; }
        if (OffScreen(vertices.AsSpan(0, vertexCount), width)) return;
        int extraV = EdgeFringe.ExtraVertices(edges), extraI = EdgeFringe.ExtraIndices(edges);
        if (vertices.Length < vertexCount + extraV) Array.Resize(ref vertices, Math.Max(vertexCount + extraV, vertices.Length * 2));
        // The caller's indices may be this context's own scratch buffer: the mesh and its fringe go into another.
        if (merged.Length < tris.Length + extraI) merged = new int[Math.Max(tris.Length + extraI, merged.Length * 2)];
        tris.CopyTo(merged);
        var v = vertices.AsSpan(0, vertexCount + extraV);
        float scale = texture != null && texture.IsVector ? RasterScale(v, tris, texture) : 1f;
        EdgeFringe.Build(v, vertexCount, edges, merged.AsSpan(tris.Length, extraI), width, tris);
        Backend.DrawTriangles(v, merged.AsSpan(0, tris.Length + extraI), texture, scale, repeat);
    }

    /// <summary>A scratch index buffer of at least <paramref name="count"/> entries, valid until the next Submit.</summary>
    public Span<int> Indices(int count)
    {
        if (indices.Length < count) indices = new int[Math.Max(count, indices.Length * 2)];
        return indices.AsSpan(0, count);
    }

    /// <summary>Draws the first <paramref name="vertexCount"/> scratch vertices with the given indices.</summary>
    public void Submit(int vertexCount, ReadOnlySpan<int> tris, Sprite? texture, bool repeat = false)
    {
        var v = vertices.AsSpan(0, vertexCount);
        if (OffScreen(v, 0)) return;
        float scale = texture != null && texture.IsVector ? RasterScale(v, tris, texture) : 1f;
        Backend.DrawTriangles(v, tris, texture, scale, repeat);
    }

    /// <summary>Draws the first <paramref name="vertexCount"/> scratch vertices, untextured and every one opaque, without blending.</summary>
    public void SubmitOpaque(int vertexCount, ReadOnlySpan<int> tris)
    {
        var v = vertices.AsSpan(0, vertexCount);
        if (!OffScreen(v, 0)) Backend.DrawOpaqueTriangles(v, tris);
    }

    /// <summary>Whether every vertex lies beyond one side of the game area (grown by <paramref name="margin"/>
    /// pixels): nothing of it would show, and the back end is spared it (the stars of the night sky by day).</summary>
    bool OffScreen(ReadOnlySpan<RenderVertex> v, float margin)
    {
        if (v.Length == 0) return true;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (ref readonly var p in v)
        {
            x0 = MathF.Min(x0, p.Position.X); x1 = MathF.Max(x1, p.Position.X);
            y0 = MathF.Min(y0, p.Position.Y); y1 = MathF.Max(y1, p.Position.Y);
        }
        return x1 < -margin || y1 < -margin || x0 > ScreenSize.X + margin || y0 > ScreenSize.Y + margin;
    }

    /// <summary>Draws the first <paramref name="vertexCount"/> scratch vertices as quads (0-1-2-3 counter-clockwise on screen).</summary>
    public void SubmitQuads(int vertexCount, Sprite? texture, bool repeat = false)
    {
        int quads = vertexCount / 4;
        var idx = Indices(quads * 6);
        for (int q = 0; q < quads; q++)
        {
            int b = q * 4, o = q * 6;
            idx[o] = b; idx[o + 1] = b + 1; idx[o + 2] = b + 2;
            idx[o + 3] = b + 2; idx[o + 4] = b + 3; idx[o + 5] = b;
        }
        Submit(vertexCount, idx, texture);
    }

    /// <summary>Texture pixels per sprite unit the densest triangle shows on screen.</summary>
    static float RasterScale(ReadOnlySpan<RenderVertex> v, ReadOnlySpan<int> tris, Sprite sprite)
    {
        float texArea = sprite.PixelSize.X * sprite.PixelSize.Y;
        float best = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = v[tris[i]]; var b = v[tris[i + 1]]; var c = v[tris[i + 2]];
            float uvArea = MathF.Abs(Cross(b.Uv - a.Uv, c.Uv - a.Uv)) * texArea;
            if (uvArea < 1e-9f) continue;
            float screenArea = MathF.Abs(Cross(b.Position - a.Position, c.Position - a.Position));
            float s = screenArea / uvArea;
            if (s > best) best = s;
        }
        return best > 0 ? MathF.Sqrt(best) : 1f;
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
