using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Rendering;

/// <summary>
/// A <see cref="CoverageBackend"/> with off-screen layers: each layer is a coverage raster of its own, drawn into
/// while it is open and copied (opaque) or blended premultiplied (the rest) onto the screen, or the open layer,
/// where it is shown,
/// so a frame shown from layers can be compared pixel for pixel with the same frame drawn in full.
/// </summary>
internal sealed class LayeredCoverageBackend : IRenderBackend, ILayerTargets
{
    public readonly CoverageBackend Screen;
    readonly CoverageBackend?[] layers = new CoverageBackend?[FrameCache.MaxLayers];
    CoverageBackend target;

    public int LayerDraws { get; private set; }
    /// <summary>No layer can be made (as when the driver refuses a render texture).</summary>
    public bool RefuseLayers { get; set; }
    public int ScreenDraws { get; private set; }
    /// <summary>Pixels of the last frame shown from each layer.</summary>
    public readonly int[] ShownPixels = new int[FrameCache.MaxLayers];

    public LayeredCoverageBackend(int width, int height)
    {
        Screen = new CoverageBackend(width, height);
        target = Screen;
    }

    public bool DrawsPixels => true;
    public float FringeWidth => 1;

    public void BeginFrame(Vector2 screenSize, Color clear)
    {
        Screen.BeginFrame(screenSize, clear);
        target = Screen;
        LayerDraws = ScreenDraws = 0;
        Array.Clear(ShownPixels);
    }

    public void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Sprite? texture, float rasterScale, bool repeat)
    {
        if (target == Screen) ScreenDraws++; else LayerDraws++;
        target.DrawTriangles(vertices, indices, texture, rasterScale, repeat);
    }

    public void PushClip(float x, float y, float width, float height) => target.PushClip(x, y, width, height);
    public void PopClip() => target.PopClip();
    public void EndFrame() { }

    public bool BeginLayer(int layer, Vector2 size, Color clear)
    {
        if (RefuseLayers) return false;
        var l = layers[layer] ??= new CoverageBackend(Screen.Width, Screen.Height);
        l.BeginFrame(size, clear);
        target = l;
        return true;
    }

    public void EndLayer() => target = Screen;

    public void DrawLayer(int layer, ReadOnlySpan<Vector4> rects, bool opaque)
    {
        // A dropped layer shows nothing, as the window's back end does.
        if (layers[layer] is not { } l) return;
        if (target == Screen) ScreenDraws++; else LayerDraws++;
        foreach (var r in rects)
            for (int y = Math.Max(0, (int)r.Y); y < Math.Min(Screen.Height, (int)r.W); y++)
                for (int x = Math.Max(0, (int)r.X); x < Math.Min(Screen.Width, (int)r.Z); x++)
                {
                    int i = y * Screen.Width + x;
                    var s = l.Pixels[i];
                    target.Pixels[i] = opaque ? s : s + target.Pixels[i] * (1 - s.W);
                    if (target == Screen) ShownPixels[layer]++;
                }
    }

    public void OpaqueTiles(int layer, int tileSize, int columns, Span<bool> tiles)
    {
        if (layers[layer] is not { } l) return;
        for (int i = 0; i < tiles.Length; i++)
        {
            int x0 = i % columns * tileSize, y0 = i / columns * tileSize;
            bool opaque = true;
            for (int y = y0; opaque && y < Math.Min(y0 + tileSize, Screen.Height); y++)
                for (int x = x0; opaque && x < Math.Min(x0 + tileSize, Screen.Width); x++)
                    opaque = l.Pixels[y * Screen.Width + x].W >= 1 - 1e-6f;
            tiles[i] = opaque;
        }
    }

    public void DropLayers() => Array.Clear(layers);
}
