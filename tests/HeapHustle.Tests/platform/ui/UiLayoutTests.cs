/*
 * Checks the arithmetic that takes anchors, pivots, size deltas and transforms to rectangles on
 * screen. Local rectangles are measured from the pivot with y up, whereas ScreenRect is in pixels
 * from the top left with y down, so expected values change sign between the two. Tests build
 * rectangles through UiFixture, set layout properties and read the result directly without running
 * a frame. A 720 x 1280 screen gives a canvas scale of 2/3, which exposes any step that forgets
 * the scale.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Ui;

public class UiLayoutTests
{
    /// <summary>
    /// Compares the four components with a tolerance, because scaled values such as 20 * 2/3 are
    /// not exact in floating point.
    /// </summary>
    static void Near(UiRectF expected, UiRectF actual, float tol = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tol && MathF.Abs(expected.Y - actual.Y) < tol
            && MathF.Abs(expected.Width - actual.Width) < tol && MathF.Abs(expected.Height - actual.Height) < tol,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// The expected scales equal the geometric mean of width / 1080 and height / 1920. For 1080 x
    /// 1080 that is the root of 1 * 0.5625 = 0.75, and 1080 / 0.75 gives the canvas size of 1440.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1.0, 1080, 1920)]
    [InlineData(720, 1280, 0.666667, 1080, 1920)]
    [InlineData(1920, 1080, 1.0, 1920, 1080)] // wide window: width and height pull equally, the canvas widens
    [InlineData(1080, 1080, 0.75, 1440, 1440)]
    public void CanvasScalesBetweenWidthAndHeight(float w, float h, float scale, float canvasW, float canvasH)
    {
        using var f = new UiFixture(w, h);
        Assert.Equal(scale, f.Canvas.ScaleFactor, 4);
        Assert.Equal(canvasW, f.Canvas.Size.X, 1);
        Assert.Equal(canvasH, f.Canvas.Size.Y, 1);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    public void PointAnchorWithPivotPlacesFromTheCorner(float w, float h)
    {
        using var f = new UiFixture(w, h);
        var r = f.Rect("corner", new Vector2(200, 100));
        // Anchor and pivot are both the top left corner, so the position (20, -30) means 20 to the
        // right and 30 down from the canvas corner.
        r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
        r.Pivot = new Vector2(0, 1);
        r.AnchoredPosition = new Vector2(20, -30);
        var s = f.Canvas.ScaleFactor;
        Near(new UiRectF(20 * s, 30 * s, 200 * s, 100 * s), r.ScreenRect);
        Near(new UiRectF(0, -100, 200, 100), r.Rect);
    }

    [Fact]
    public void StretchAnchorsFollowTheParentMinusTheSizeDelta()
    {
        using var f = new UiFixture(720, 1280);
        // With stretched anchors the size delta is added to the parent's size: 1080 - 40 = 1040
        // and 1920 - 40 = 1880. The centred pivot splits the 40 into a margin of 20 on each side.
        var r = f.Rect("panel", new Vector2(-40, -40));
        r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One;
        Assert.Equal(new Vector2(1040, 1880), r.Size);
        Near(new UiRectF(20 * 2 / 3f, 20 * 2 / 3f, 1040 * 2 / 3f, 1880 * 2 / 3f), r.ScreenRect);
    }

    [Fact]
    public void NestedRectanglesLayOutInsideTheirParent()
    {
        using var f = new UiFixture();
        var parent = f.Rect("parent", new Vector2(400, 400));
        var bar = f.Rect("bar", new Vector2(0, 50), parent: parent.GameObject);
        // Stretched across the parent's top edge and hanging from it by the pivot, so the width
        // delta of 0 means the full 400 and the height is the plain 50.
        bar.AnchorMin = new Vector2(0, 1); bar.AnchorMax = new Vector2(1, 1); bar.Pivot = new Vector2(0.5f, 1);
        Near(new UiRectF(340, 760, 400, 50), bar.ScreenRect);

        // Moving the parent carries the child; its size follows the parent's stretch.
        parent.AnchoredPosition = new Vector2(100, -100);
        // The parent's centre is now at (640, 1060) on screen, and its 600 x 400 size puts the top
        // left corner at (340, 860).
        parent.SizeDelta = new Vector2(600, 400);
        Near(new UiRectF(340, 860, 600, 50), bar.ScreenRect);
    }

    [Fact]
    public void TransformScaleAndRotationApplyAboutThePivot()
    {
        using var f = new UiFixture();
        var parent = f.Rect("parent", new Vector2(400, 200));
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = f.Rect("child", new Vector2(100, 100), new Vector2(200, 0), parent.GameObject);
        // Child centre is 200 units right of the parent's pivot, halved on screen.
        Near(new UiRectF(540 + 100 - 25, 960 - 25, 50, 50), child.ScreenRect);

        parent.Transform.LocalScale = Vector3.One;
        // A quarter turn, in degrees, about the centre (540, 960) swaps the sides: 400 x 200
        // covers 200 x 400.
        parent.Transform.LocalRotation = 90;
        Near(new UiRectF(440, 760, 200, 400), parent.ScreenRect);
    }

    [Fact]
    public void ScreenPointsMapBackToLocalPoints()
    {
        using var f = new UiFixture(720, 1280);
        var r = f.Rect("r", new Vector2(300, 300), new Vector2(-100, 200));
        r.Transform.LocalRotation = 30;
        // A round trip: the local point goes out through scale, rotation and offset, and the
        // inverse has to return the same one.
        var screen = Vector2.Transform(new Vector2(40, -70), r.LocalToScreen);
        Assert.True(r.ScreenPointToLocal(screen, out var local));
        Assert.Equal(40, local.X, 3);
        Assert.Equal(-70, local.Y, 3);
    }

    [Fact]
    public void SafeAreaDefaultsToTheWholeScreenAndCanBeSet()
    {
        using var f = new UiFixture(720, 1280);
        Assert.Equal(new UiRectF(0, 0, 720, 1280), UiScreen.SafeArea);
        // Written through the static UiScreen but read back from this runtime's UiSystem, which
        // shows that both reach the same value.
        UiScreen.SafeArea = new UiRectF(0, 60, 720, 1180);
        Assert.Equal(new UiRectF(0, 60, 720, 1180), UiSystem.For(f.Runtime).SafeArea);
        f.Runtime.ScreenSize = new Vector2(1080, 1920);
        UiSystem.For(f.Runtime).ResetSafeArea();
        Assert.Equal(new UiRectF(0, 0, 1080, 1920), UiScreen.SafeArea);
    }

    [Fact]
    public void SizeWithCurrentAnchorsKeepsStretchedAnchors()
    {
        using var f = new UiFixture();
        var parent = f.Rect("parent", new Vector2(400, 400));
        var r = f.Rect("r", Vector2.Zero, parent: parent.GameObject);
        r.AnchorMin = new Vector2(0, 1); r.AnchorMax = new Vector2(1, 1);
        // The first argument is the axis, 1 for vertical and 0 for horizontal. The vertical
        // anchors coincide, so the delta equals the size of 1200; the horizontal ones span the
        // parent's 400, so a width of 300 needs a delta of -100.
        r.SetSizeWithCurrentAnchors(1, 1200);
        r.SetSizeWithCurrentAnchors(0, 300);
        Assert.Equal(new Vector2(300, 1200), r.Size);
        Assert.Equal(new Vector2(-100, 1200), r.SizeDelta);
    }
}
