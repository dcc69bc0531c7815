using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.UI;

/// <summary>
/// An opaque panel's soft shadow and outline are drawn as rings around what the fill covers: every index stays in
/// its mesh, whatever the corner segments of the outlines, and the ring leaves out the panel's middle. The shadow is
/// one band whose vertex alphas fade from the shadow's own to nothing at the blur's edge.
/// </summary>
public class PanelRingTests
{
    sealed class Triangles : IRenderBackend
    {
        public readonly List<(Vector2[] points, Color color, Color[] colors)> Draws = new();
        public bool DrawsPixels => true;
        public void BeginFrame(Vector2 screenSize, Color clear) { }
        public void DrawTriangles(ReadOnlySpan<RenderVertex> vertices, ReadOnlySpan<int> indices, Sprite? texture, float rasterScale, bool repeat)
        {
            var points = new Vector2[indices.Length];
            var colors = new Color[indices.Length];
            for (int i = 0; i < indices.Length; i++)
            {
                Assert.InRange(indices[i], 0, vertices.Length - 1);
                points[i] = vertices[indices[i]].Position;
                colors[i] = vertices[indices[i]].Color;
            }
            Draws.Add((points, vertices.Length > 0 ? vertices[0].Color : default, colors));
        }
        public void PushClip(float x, float y, float width, float height) { }
        public void PopClip() { }
        public void EndFrame() { }
    }

    static float Area(Vector2[] t)
    {
        float a = 0;
        for (int i = 0; i + 2 < t.Length; i += 3)
            a += MathF.Abs((t[i + 1].X - t[i].X) * (t[i + 2].Y - t[i].Y) - (t[i + 2].X - t[i].X) * (t[i + 1].Y - t[i].Y)) / 2;
        return a;
    }

    [Theory]
    [InlineData(1f, 20f, 4f)]     // small corners, a thin outline
    [InlineData(8f, 120f, 30f)]   // a big scale: the outer corner needs many more segments than the inner one
    [InlineData(1f, 40f, 45f)]    // an outline as wide as the corner: the inner rectangle has square corners
    public void Opaque_panels_draw_shadow_and_outline_as_rings(float scale, float radius, float outline)
    {
        var backend = new Triangles();
        var painter = new BackendUiPainter(backend);
        var rect = new UiRectF(0, 0, 400, 300);
        var ctx = new UiDrawContext(Matrix3x2.CreateScale(scale), rect);
        var fill = new Color(0.05f, 0.32f, 0.39f, 1);
        var rim = new Color(1, 0.8f, 0.2f, 1);
        painter.FillRoundedRect(ctx, radius, fill, new UiOutline(rim, outline), new UiShadow(new Color(0, 0, 0, 0.4f), new Vector2(0, -6), 12));

        Assert.Equal(1 + 2, backend.Draws.Count); // the shadow's band, the outline, the fill
        float panel = 400 * 300 * scale * scale;
        var shadowBand = backend.Draws[0];
        Assert.True(Area(shadowBand.points) < panel, "the shadow leaves the panel's middle out");
        // Full strength where it starts, nothing at the blur's edge, never more than the shadow's own alpha.
        Assert.Equal(0.4f, shadowBand.colors.Max(c => c.A), 3);
        Assert.Equal(0f, shadowBand.colors.Min(c => c.A), 3);
        var outermost = shadowBand.points.Select((p, i) => (p, i)).MaxBy(t => t.p.Y);
        Assert.Equal(0f, shadowBand.colors[outermost.i].A, 3);
        Assert.InRange(shadowBand.points.Max(p => p.Y), (300 - 6 + 12 - 0.01f) * scale, (300 - 6 + 12 + 0.01f) * scale);
        var outlineRing = backend.Draws[1];
        Assert.Equal(rim, outlineRing.color);
        // The outline ring covers about its band, not the whole panel.
        Assert.InRange(Area(outlineRing.points), 0.5f * 2 * outline * (400 + 300 - 2 * outline) * scale * scale, 0.6f * panel);
    }
}
