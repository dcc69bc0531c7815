using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Tests.PlayField;
using HeapHustle.UI;
using Xunit;

namespace HeapHustle.Tests.Platform.Rendering;

/// <summary>
/// The window's draw path at rest allocates nothing: the interface laid out in pixels, its labels taken from the
/// text cache, every draw recorded and compared by the frame cache. The headless host skips all of that (nobody
/// looks), so this draws with a back end that asks for pixels and throws them away.
/// </summary>
public class PaintedFrameAllocationTests
{
    class PixelsToNowhere : IRenderBackend
    {
        public bool DrawsPixels => true;
        public float FringeWidth => 1;
        public void BeginFrame(Vector2 screenSize, Color clear) { }
        public void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Sprite? texture, float rasterScale, bool repeat) { }
        public void PushClip(float x, float y, float width, float height) { }
        public void PopClip() { }
        public void EndFrame() { }
    }

    /// <summary>With off-screen layers too, as the window has them: the frames are shown from layers.</summary>
    sealed class LayersToNowhere : PixelsToNowhere, ILayerTargets
    {
        public bool BeginLayer(int layer, Vector2 size, Color clear) => true;
        public void EndLayer() { }
        public void DrawLayer(int layer, ReadOnlySpan<Vector4> rects, bool opaque) { }
        public void DropLayers() { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_idle_title_drawn_in_pixels_allocates_nothing(bool layers)
    {
        using var h = new PlayFieldHarness(launch: null, screen: new Vector2(540, 960));
        var cache = new FrameCache(layers ? new LayersToNowhere() : new PixelsToNowhere());
        new SceneRenderer(cache).Attach(h.Runtime);
        Assert.Equal(UIManager.Screen.Title, h.Ui.State);
        h.Frames(180); // the title's opening and its last rasters
        h.Frames(FrameStats.Window);
        Assert.Equal(0, h.Runtime.Stats.BytesAllocated);
        Assert.Equal(layers, cache.LastFromLayers);
    }
}
