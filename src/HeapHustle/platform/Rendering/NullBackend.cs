/*
 * Accepts every draw, clip and frame call without output, keeping only a running count of frames.
 */
using System.Numerics;

namespace HeapHustle.Platform;

/// <summary>The headless back end: no window, no GPU, nothing drawn.</summary>
public sealed class NullBackend : IRenderBackend
{
    public bool DrawsPixels => false;
    /// <summary>
    /// Raised in BeginFrame, not EndFrame, so a frame still being drawn is already counted.
    /// </summary>
    public int Frames { get; private set; }
    public void BeginFrame(Vector2 screenSize, Color clear) => Frames++;
    public void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Sprite? texture, float rasterScale, bool repeat) { }
    public void PushClip(float x, float y, float width, float height) { }
    public void PopClip() { }
    public void EndFrame() { }
}
