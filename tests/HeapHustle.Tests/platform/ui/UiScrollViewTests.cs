/*
 * Exercises a vertical scroll view by dragging a scripted finger over it and reading the content's
 * position, the velocity and the events. Build sets up the same scene for each test and hands over
 * the fixture, which the caller must dispose. AnchoredPosition.Y of the content is 0 at the top
 * and grows as the finger moves up, to content height minus view height, here 2000 − 800 = 1200.
 * Touch y grows down the screen, so a falling y is an upward drag.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Ui;

public class UiScrollViewTests
{
    // A 600 x 800 view at the screen centre (x 240 … 840, y 560 … 1360) over a content strip anchored to its top.
    static (UiFixture f, UiScrollView view, UiRect content) Build(float contentHeight = 2000)
    {
        var f = new UiFixture();
        var rect = f.Rect("scroll", new Vector2(600, 800));
        var view = rect.AddComponent<UiScrollView>();
        var content = f.Rect("content", new Vector2(0, contentHeight), parent: rect.GameObject);
        // Stretched anchors with a width of 0 give the content the view's full width. The pivot on
        // the top edge makes AnchoredPosition.Y the scrolled distance itself.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        view.Content = content;
        view.Horizontal = false;
        f.Idle();
        return (f, view, content);
    }

    [Fact]
    public void DragMovesTheContentWithTheFingerAfterTheThreshold()
    {
        var (f, view, content) = Build();
        using var _ = f;
        int begins = 0, ends = 0, changes = 0;
        view.onBeginDrag.AddListener(_ => begins++);
        view.onEndDrag.AddListener(_ => ends++);
        view.onValueChanged.AddListener(_ => changes++);

        f.Down(new Vector2(540, 1200));
        f.MoveTo(new Vector2(540, 1195)); // under the threshold: nothing moves
        Assert.Equal(0, content.AnchoredPosition.Y);
        f.MoveTo(new Vector2(540, 1185)); // the drag starts here
        Assert.True(view.IsDragging);
        // The content follows from where the drag began, not from where the finger went down: 1185
        // − 885 = 300, although the finger is 315 px from the press at 1200.
        f.DragTo(new Vector2(540, 885), 30); // slow, 300 px up
        Assert.Equal(300, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, content.AnchoredPosition.X);
        f.Up();
        Assert.Equal((1, 1), (begins, ends));
        Assert.True(changes > 0);
    }

    /// <summary>
    /// Leaves MovementType as Build made it, so it also pins down clamping as the default. The
    /// finger travels far more than the 1200 px there are, and the content must stop exactly at the
    /// end with no speed left.
    /// </summary>
    [Fact]
    public void ClampedMovementStopsAtBothEnds()
    {
        var (f, view, content) = Build();
        using var _ = f;
        f.Down(new Vector2(540, 700));
        f.DragTo(new Vector2(540, 1300), 10); // pulling the top down: stays at the top
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        f.DragTo(new Vector2(540, 100), 5);
        f.Down(new Vector2(540, 1300));
        f.DragTo(new Vector2(540, 0), 5);
        f.DragTo(new Vector2(540, -2000), 5);
        f.Up();
        f.Idle(120);
        Assert.Equal(1200, content.AnchoredPosition.Y, 2); // 2000 content − 800 view
        Assert.Equal(0, view.VerticalNormalizedPosition, 3);
        Assert.Equal(Vector2.Zero, view.Velocity);
    }

    [Fact]
    public void InertiaKeepsTheContentGoingAndDecaysAtTheDecelerationRate()
    {
        // Content this tall keeps the glide away from its end, where clamping would cut the
        // velocity and spoil the ratio below.
        var (f, view, content) = Build(contentHeight: 100000);
        using var _ = f;
        f.Down(new Vector2(540, 1300));
        f.MoveTo(new Vector2(540, 1280));
        for (int i = 0; i < 10; i++) f.MoveTo(new Vector2(540, 1280 - 20 * (i + 1))); // 1200 px/s
        f.Up();
        var v0 = view.Velocity.Y;
        Assert.True(v0 > 800, $"release velocity {v0}");
        var y0 = content.AnchoredPosition.Y;
        f.Idle(60);
        // At a release speed of 800 px/s, a decay to 0.135 in one second covers about 0.43 × 800 =
        // 345 px, so 100 is a loose lower bound.
        Assert.True(content.AnchoredPosition.Y > y0 + 100);
        // One second later the velocity is the deceleration rate of what it was.
        Assert.Equal(0.135f, view.Velocity.Y / v0, 2);
        view.StopMovement();
        var y1 = content.AnchoredPosition.Y;
        f.Idle(5);
        Assert.Equal(y1, content.AnchoredPosition.Y);
    }

    [Fact]
    public void ElasticMovementOverstretchesAndSpringsBack()
    {
        var (f, view, content) = Build();
        using var _ = f;
        view.MovementType = UiScrollMovement.Elastic;
        f.Down(new Vector2(540, 700));
        f.DragTo(new Vector2(540, 1100), 10);
        var pulled = content.AnchoredPosition.Y;
        // A finger pull of 400 px would give −400 if the content followed it fully. Between −10
        // and −390 means it went past the edge, but against resistance.
        Assert.True(pulled < -10 && pulled > -390, $"pulled to {pulled}");
        f.Up();
        f.Idle(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
    }

    /// <summary>
    /// The content position is (1 − normalized) × 1200, so 0.25 gives 0.75 × 1200 = 900. Setting
    /// the value must move the content, and reading it back must give the same number through both
    /// properties.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1200f)]
    [InlineData(0.5f, 600f)]
    [InlineData(0.25f, 900f)]
    public void NormalizedPositionRunsFromTopToBottom(float normalized, float contentY)
    {
        var (f, view, content) = Build();
        using var _ = f;
        view.VerticalNormalizedPosition = normalized;
        Assert.Equal(contentY, content.AnchoredPosition.Y, 2);
        Assert.Equal(normalized, view.VerticalNormalizedPosition, 4);
        Assert.Equal(normalized, view.NormalizedPosition.Y, 4);
    }

    [Fact]
    public void ButtonInsideLetsTheScrollViewTakeTheDrag()
    {
        var (f, view, content) = Build();
        using var _ = f;
        var button = f.Button("row", new Vector2(500, 100), new Vector2(0, -100), content.GameObject);
        var rowRect = button.GetComponent<UiRect>()!;
        // Anchored to the content's top edge, the row is centred 100 px below y 560, at 660, where
        // the taps land.
        rowRect.AnchorMin = rowRect.AnchorMax = new Vector2(0.5f, 1);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        f.Tap(new Vector2(540, 660));
        Assert.Equal(1, clicks);

        f.Down(new Vector2(540, 660));
        // 5 px is under the drag threshold, so the button still holds the press. The next move
        // passes it, and the scroll view takes the touch over for good, so the release over the
        // button adds no click.
        f.MoveTo(new Vector2(540, 655));
        Assert.True(button.IsPressed);
        f.DragTo(new Vector2(540, 600), 5);
        Assert.False(button.IsPressed);
        Assert.True(view.IsDragging);
        f.DragTo(new Vector2(540, 660), 5); // back over the button: still the scroll view's drag
        f.Up();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ContentDrawsInsideTheViewportClip()
    {
        var (f, view, content) = Build();
        using var _ = f;
        var row = f.Rect("row", new Vector2(500, 100), new Vector2(0, -100), content.GameObject).AddComponent<UiImage>();
        var painter = new RecordingPainter();
        UiRenderer.Draw(painter);
        var call = Assert.Single(painter.Calls);
        // The clip is the view's rectangle as x, y, width and height. A final depth of 0 shows
        // that each clip pushed while drawing was popped again.
        Assert.Equal(new UiRectF(240, 560, 600, 800), call.Clip);
        Assert.Equal(0, painter.ClipDepth);
    }
}
