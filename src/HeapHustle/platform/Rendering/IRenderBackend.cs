using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>One vertex handed to a back end: game-area pixels (top-left origin), texture coordinate, colour.</summary>
public struct RenderVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public RenderVertex(Vector2 position, Vector2 uv, Color color) { Position = position; Uv = uv; Color = color; }
}

/// <summary>What the scene renderer draws through: triangles in game-area pixels, optionally textured.</summary>
public interface IRenderBackend
{
    /// <summary>False for the headless back end: nobody looks, so callers may skip building geometry.</summary>
    bool DrawsPixels { get; }

    /// <summary>
    /// Width in game-area pixels of the feathered fringe drawn along the outlines of meshes and panels (see
    /// <see cref="EdgeFringe"/>); 0 where edges need none (nobody looks, or the target smooths them itself).
    /// </summary>
    float FringeWidth => 0;

    /// <summary>Starts a frame on a game area of <paramref name="screenSize"/> pixels cleared to <paramref name="clear"/>.</summary>
    void BeginFrame(Vector2 screenSize, Color clear);

    /// <summary>
    /// Draws triangles. <paramref name="rasterScale"/> is how many texture pixels per sprite unit the screen needs,
    /// so vector art can be drawn sharp; <paramref name="repeat"/> tiles the texture beyond 0 … 1.
    /// </summary>
    void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Sprite? texture, float rasterScale, bool repeat);

    /// <summary>
    /// Draws untextured triangles whose every vertex is opaque. They hide what is beneath, so a back end may draw
    /// them without blending (the same pixels, without reading the ones beneath: a full-screen sky costs a
    /// software rasteriser much less).
    /// </summary>
    void DrawOpaqueTriangles(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices) =>
        DrawTriangles(vertices, indices, null, 1, false);

    /// <summary>Limits drawing to a rectangle of the game area (intersected with any outer one).</summary>
    void PushClip(float x, float y, float width, float height);
    void PopClip();

    void EndFrame();
}
