using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Bench.Platform.Rendering;

/// <summary>Takes the triangles and throws them away, counting them: the CPU side of a window frame.</summary>
internal sealed class DiscardBackend : IRenderBackend
{
    public int Triangles;
    public bool DrawsPixels => true;
    public void BeginFrame(Vector2 screenSize, Color clear) => Triangles = 0;
    public void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Sprite? texture, float rasterScale, bool repeat) => Triangles += indices.Length / 3;
    public void PushClip(float x, float y, float width, float height) { }
    public void PopClip() { }
    public void EndFrame() { }
}
