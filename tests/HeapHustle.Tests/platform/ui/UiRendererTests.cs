/*
 * Checks what the UI renderer sends to a painter and how image meshes are built. Most tests put
 * widgets on a UiFixture, call UiRenderer.Draw with a RecordingPainter and examine the recorded
 * calls for kind, order, colour and place; Reset empties the record before the next draw. The fill
 * and slice tests call UiMeshBuilder.Build directly and measure the triangles it puts in a list.
 * Two tests count allocated bytes, so they draw once or more before measuring and keep assertions
 * out of the measured part.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Ui;

public class UiRendererTests
{
    /// <summary>
    /// Supplies nothing but a pixel size, which is what slicing, aspect and native size are worked
    /// out from.
    /// </summary>
    sealed class Sprite(float w, float h) : IUiSprite { public Vector2 PixelSize => new(w, h); }

    [Fact]
    public void DrawsCanvasesInSortingOrderAndObjectsInHierarchyOrder()
    {
        using var f = new UiFixture();
        // Made before the other widgets but with the higher sorting order, so its panel has to
        // come last in the calls.
        var top = f.NewCanvas("top", 5);
        f.Rect("onTop", new Vector2(10, 10), parent: top.GameObject).AddComponent<UiPanel>();
        var parent = f.Rect("parent", new Vector2(100, 100));
        parent.AddComponent<UiPanel>();
        var child = f.Rect("child", new Vector2(50, 50), parent: parent.GameObject).AddComponent<UiText>();
        child.Text = "child";
        f.Rect("sibling", new Vector2(20, 20)).AddComponent<UiImage>();
        var hidden = f.Rect("hidden", new Vector2(20, 20));
        hidden.AddComponent<UiImage>();
        hidden.GameObject.SetActive(false);
        var off = f.Rect("off", new Vector2(20, 20)).AddComponent<UiImage>();
        off.Enabled = false;
        var empty = f.Rect("empty", new Vector2(20, 20)).AddComponent<UiText>(); // no text, nothing drawn

        var p = new RecordingPainter();
        UiRenderer.Draw(p);
        // The first three calls are the parent's panel, its child's text and then the sibling, so
        // a subtree is finished before the next sibling starts. The hidden, disabled and empty
        // widgets add nothing.
        Assert.Equal(new[] { UiPaintKind.RoundedRect, UiPaintKind.Text, UiPaintKind.Image, UiPaintKind.RoundedRect },
            p.Calls.Select(c => c.Kind));
        Assert.Equal(new UiRectF(535, 955, 10, 10), p.Calls[3].ScreenRect);
    }

    [Fact]
    public void A_covered_subtree_draws_only_its_panels_shadows_until_it_is_uncovered()
    {
        using var f = new UiFixture();
        var panelRect = f.Rect("panel", new Vector2(200, 100));
        var panel = panelRect.AddComponent<UiPanel>();
        panel.Shadow = new UiShadow(new Color(0, 0, 0, 0.3f), new Vector2(0, -6), 10);
        bool covered = true;
        // Covered is a callback, so changing the local variable is enough to affect the next draw.
        panelRect.AddComponent<UiGroup>().Covered = () => covered;
        f.Rect("icon", new Vector2(50, 50), parent: panelRect.GameObject).AddComponent<UiImage>();

        var p = new RecordingPainter();
        UiRenderer.Draw(p);
        var shadow = Assert.Single(p.Calls);
        Assert.Equal(UiPaintKind.Shadow, shadow.Kind);
        Assert.Equal(panel.Shadow, shadow.Shadow);
        // Zero depth shows that every alpha pushed was popped, also when the subtree is cut short.
        Assert.Equal(0, p.AlphaDepth);

        covered = false;
        p.Reset();
        UiRenderer.Draw(p);
        // Uncovered, the panel is a single RoundedRect call and no separate Shadow call is
        // recorded.
        Assert.Equal(new[] { UiPaintKind.RoundedRect, UiPaintKind.Image }, p.Calls.Select(c => c.Kind));
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheTreeAndZeroSkipsTheSubtree()
    {
        using var f = new UiFixture();
        var outer = f.Rect("outer", new Vector2(100, 100));
        outer.AddComponent<UiGroup>().Alpha = 0.5f;
        var inner = f.Rect("inner", new Vector2(100, 100), parent: outer.GameObject);
        var innerGroup = inner.AddComponent<UiGroup>();
        innerGroup.Alpha = 0.5f;
        var image = inner.AddComponent<UiImage>();
        image.Color = new Color(1, 0, 0, 0.8f);

        var p = new RecordingPainter();
        UiRenderer.Draw(p);
        var call = Assert.Single(p.Calls);
        // The two groups multiply to 0.5 * 0.5 = 0.25, and the image's own 0.8 brings the final
        // alpha to 0.2. The inner group sits on the same object as the image, so a group also
        // affects its own object.
        Assert.Equal(0.25f, call.Alpha, 4);
        Assert.Equal(0.2f, call.FinalColor.A, 4);
        Assert.Equal(0, p.AlphaDepth);

        innerGroup.Alpha = 0;
        p.Reset();
        UiRenderer.Draw(p);
        Assert.Empty(p.Calls);
    }

    /// <summary>
    /// The scene mixes a mask, a group, labels, partly filled images and a mesh effect, so that the
    /// draw path of each is included in the measurement.
    /// </summary>
    [Fact]
    public void StaticScreenDrawsWithoutAllocating()
    {
        using var f = new UiFixture();
        var mask = f.Rect("mask", new Vector2(800, 800));
        mask.AddComponent<UiMask>();
        mask.AddComponent<UiGroup>().Alpha = 0.9f;
        for (int i = 0; i < 10; i++)
        {
            var t = f.Rect("t" + i, new Vector2(200, 50), new Vector2(0, i * 60), mask.GameObject).AddComponent<UiText>();
            t.Text = "label " + i;
            var img = f.Rect("i" + i, new Vector2(50, 50), new Vector2(100, i * 60), mask.GameObject).AddComponent<UiImage>();
            img.Type = UiImageType.Filled;
            img.FillAmount = 0.5f;
        }
        var gradient = f.Rect("g", new Vector2(100, 20)).AddComponent<UiImage>();
        gradient.AddComponent<Gradient>();
        var p = new RecordingPainter();
        // The first draws may allocate while buffers and caches fill. Only the ten draws after
        // them have to be free of allocations.
        UiRenderer.Draw(p);
        p.Reset();
        UiRenderer.Draw(p);
        p.Reset();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Reset is inside the measured loop, so clearing the record must not allocate either.
        for (int i = 0; i < 10; i++) { UiRenderer.Draw(p); p.Reset(); }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
    }

    [Fact]
    public void A_colour_animation_on_a_label_draws_without_allocating_and_the_style_tells_the_colour()
    {
        using var f = new UiFixture();
        var t = f.Rect("score", new Vector2(300, 80)).AddComponent<UiText>();
        t.Text = "1234";
        t.Style = t.Style with { FontSize = 60 };
        var style = t.Style;
        var p = new RecordingPainter();
        UiRenderer.Draw(p);
        p.Reset();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            t.Color = new Color(i / 60f, 0.5f, 1 - i / 60f, 1);
            UiRenderer.Draw(p);
            // The last frame is not reset, because the assertion below reads its call.
            if (i < 59) p.Reset();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(t.Color, p.Calls[^1].Color);
        // The style takes the colour when asked, and keeps everything else.
        Assert.Equal(t.Color, t.Style.Color);
        Assert.Equal(60, t.Style.FontSize);
        // Compares the whole style: apart from the colour, the animation may not have altered any
        // setting.
        Assert.Equal(style with { Color = t.Color }, t.Style);
        t.Style = style;
        Assert.Equal(style.Color, t.Color);
    }

    /// <summary>Blends red to blue across x, as the pen gradients do.</summary>
    sealed class Gradient : Component, IUiMeshEffect
    {
        public void ModifyMesh(List<UiVertex> triangles)
        {
            // The first pass finds the horizontal extent and the second blends across it. The
            // vertices must span some width, since hi - lo is the divisor. For x from -100 to 100,
            // the left edge becomes pure red, the right edge pure blue and x = 0 an even mix.
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var v in triangles) { lo = MathF.Min(lo, v.Position.X); hi = MathF.Max(hi, v.Position.X); }
            for (int i = 0; i < triangles.Count; i++)
            {
                var v = triangles[i];
                v.Color = Color.Lerp(new Color(1, 0, 0, 1), new Color(0, 0, 1, 1), (v.Position.X - lo) / (hi - lo));
                triangles[i] = v;
            }
        }
    }

    [Fact]
    public void MeshEffectRewritesVertexColoursWhileEnabled()
    {
        using var f = new UiFixture();
        var image = f.Rect("bar", new Vector2(200, 40)).AddComponent<UiImage>();
        // Lands on the same object as the image, where the renderer picks it up.
        var fx = image.AddComponent<Gradient>();
        var p = new RecordingPainter();
        UiRenderer.Draw(p);
        var call = Assert.Single(p.Calls);
        Assert.Equal(UiPaintKind.Mesh, call.Kind);
        var verts = p.VerticesOf(call).ToArray();
        // Two triangles form the quad, and all six corners lie on the left or right edge, so red
        // is exactly 1 or 0. With the effect disabled the image goes back to a plain Image call.
        Assert.Equal(6, verts.Length);
        Assert.All(verts, v => Assert.Equal(v.Position.X < 0 ? 1f : 0f, v.Color.R));

        fx.Enabled = false;
        p.Reset();
        UiRenderer.Draw(p);
        Assert.Equal(UiPaintKind.Image, Assert.Single(p.Calls).Kind);
    }

    [Fact]
    public void TextMeshEffectGetsOneQuadOverTheLabel()
    {
        using var f = new UiFixture();
        var text = f.Rect("score", new Vector2(300, 80)).AddComponent<UiText>();
        text.Text = "<size=60>1234</size>";
        text.AddComponent<Gradient>();
        var p = new RecordingPainter();
        UiRenderer.Draw(p);
        var call = Assert.Single(p.Calls);
        Assert.Equal(UiPaintKind.TextMesh, call.Kind);
        // Six vertices are one quad for the whole label, not one for each of its four digits, so
        // an effect blends across the complete text.
        Assert.Equal(6, call.VertexCount);
    }

    /// <summary>
    /// Sums half the absolute cross product of each triangle, so winding does not matter.
    /// Overlapping triangles would count twice, which lets the fill test notice them.
    /// </summary>
    static float Area(List<UiVertex> tris)
    {
        float a = 0;
        for (int i = 0; i < tris.Count; i += 3)
        {
            var p0 = tris[i].Position; var p1 = tris[i + 1].Position; var p2 = tris[i + 2].Position;
            a += MathF.Abs((p1.X - p0.X) * (p2.Y - p0.Y) - (p2.X - p0.X) * (p1.Y - p0.Y)) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// The sweep follows the rectangle's proportions rather than true angles. An eighth of the 100
    /// x 200 image is 2500, the triangle from the centre to the top middle and the corner; a real
    /// 45 degree ray would cover 3750.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.875f, 0.875f)]
    [InlineData(0f, 0f)]
    public void RadialFillCoversItsShareOfTheImage(float fill, float share)
    {
        var tris = new List<UiVertex>();
        var r = new UiRectF(-50, -100, 100, 200);
        UiMeshBuilder.Build(r, new UiImageParams(UiImageType.Filled, UiFillMethod.Radial360, fill, FillOrigin: 2), Color.White, tris);
        Assert.Equal(share * 100 * 200, Area(tris), 1);
        if (fill == 0.25f) // clockwise from the top: the upper right quarter
            Assert.All(tris, v => Assert.True(v.Position.X >= -0.001f && v.Position.Y >= -0.001f));
    }

    [Fact]
    public void LinearFillsCropGeometryAndUv()
    {
        var tris = new List<UiVertex>();
        UiMeshBuilder.Build(new UiRectF(0, 0, 200, 50), new UiImageParams(UiImageType.Filled, UiFillMethod.Horizontal, 0.3f), Color.White, tris);
        Assert.Equal(60, tris.Max(v => v.Position.X), 3);
        Assert.Equal(0.3f, tris.Max(v => v.Uv.X), 3);
        // The list is used for both builds, so it is emptied to keep the first mesh out of the
        // second measurement.
        tris.Clear();
        // Origin 1 fills from the top: 0.4 * 50 = 20 units, so the lowest vertex is at y = 30. V
        // runs from 0 at the top to 0.4 there.
        UiMeshBuilder.Build(new UiRectF(0, 0, 200, 50), new UiImageParams(UiImageType.Filled, UiFillMethod.Vertical, 0.4f, FillOrigin: 1), Color.White, tris);
        Assert.Equal(30, tris.Min(v => v.Position.Y), 3);
        Assert.Equal(0.4f, tris.Max(v => v.Uv.Y), 3);
    }

    [Fact]
    public void NineSliceKeepsCornersAndShrinksBordersThatDoNotFit()
    {
        using var f = new UiFixture();
        var image = f.Rect("frame", new Vector2(300, 40)).AddComponent<UiImage>();
        image.Sprite = new Sprite(64, 64);
        image.Type = UiImageType.Sliced;
        image.SliceBorder = new Vector4(16, 30, 16, 30);
        var tris = new List<UiVertex>();
        UiMeshBuilder.Build(new UiRectF(0, 0, 300, 40), image.Params, Color.White, tris);
        // Three columns by two rows give six quads of six vertices each.
        Assert.Equal(6 * 6, tris.Count); // the middle row has no height left, so only corners and edges remain
        var xs = tris.Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        var ys = tris.Select(v => v.Position.Y).Distinct().OrderBy(y => y).ToArray();
        Assert.Equal(new[] { 0f, 16f, 284f, 300f }, xs);
        Assert.Equal(new[] { 0f, 20f, 40f }, ys); // 30 + 30 > 40: both borders shrink to 20
        // The first slice line is 16 of the sprite's 64 pixels, hence U = 0.25; the filter drops
        // the zeros of the left edge.
        Assert.Equal(0.25f, tris.Select(v => v.Uv.X).Where(u => u > 0).Min(), 4);
    }

    [Fact]
    public void NativeSizeAndPreserveAspectFollowTheSprite()
    {
        using var f = new UiFixture();
        var image = f.Rect("drop", new Vector2(300, 300)).AddComponent<UiImage>();
        image.Sprite = new Sprite(120, 60);
        image.PreserveAspect = true;
        // The 2:1 sprite keeps the full width of 300 and takes half of it as height, centred on
        // the pivot. Only the drawn rectangle shrinks; the widget's own size changes with
        // SetNativeSize below.
        Assert.Equal(new UiRectF(-150, -75, 300, 150), image.DrawRect(image.Rect.Rect));
        image.SetNativeSize();
        Assert.Equal(new Vector2(120, 60), image.Rect.Size);
    }

    [Fact]
    public void ImageShadowAndOutlineDrawUnderTheImage()
    {
        using var f = new UiFixture();
        var image = f.Rect("icon", new Vector2(100, 100)).AddComponent<UiImage>();
        image.Shadow = new UiShadow(new Color(0, 0, 0, 0.5f), new Vector2(4, -4));
        image.Outline = new UiOutline(Color.Black, 2);
        var p = new RecordingPainter();
        UiRenderer.Draw(p);
        // One call for the shadow and one for the image leave four for the outline.
        Assert.Equal(6, p.Calls.Count);
        // The unshifted image starts at (490, 910). The offset of (4, -4) has y up, so on screen
        // it adds 4 to both coordinates.
        Assert.Equal(new UiRectF(494, 914, 100, 100), p.Calls[0].ScreenRect); // shadow: right and down on screen
        Assert.Equal(Color.White, p.Calls[5].Color);
    }
}
