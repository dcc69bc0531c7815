using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Tests.Platform.Ui;
using HeapHustle.UI;

namespace HeapHustle.Tests.UI;

public class SnapScrollRectTests
{
    // Three pages side by side: a 600-wide view over 1800 of content, so one page is 0.5 of the normalized range.
    static (UiFixture f, SnapScrollRect snap, UiRect content) Pages(float weight = 0.3f)
    {
        var f = new UiFixture();
        var view = f.Rect("pages", new Vector2(600, 400));
        var snap = view.AddComponent<SnapScrollRect>();
        snap.Vertical = false;
        snap.Inertia = false;
        snap.minScrollWeight = weight;
        var content = f.Rect("content", new Vector2(1800, 0), parent: view.GameObject);
        content.AnchorMin = new Vector2(0, 0); content.AnchorMax = new Vector2(0, 1); content.Pivot = new Vector2(0, 0.5f);
        snap.Content = content;
        f.Idle();
        return (f, snap, content);
    }

    [Theory]
    // normalized, start page, weight → page, changed
    [InlineData(1 / 6f, 0, 0.3f, 1, true)]   // a third of a page turns it …
    [InlineData(1 / 6f, 0, 0.4f, 0, false)]  // … unless the weight asks for more
    [InlineData(0.25f, 0, 0.6f, 0, false)]   // exactly half way rounds to the even page, 0
    [InlineData(0.25f, 0, 0.3f, 1, true)]
    [InlineData(0.75f, 1, 0.3f, 2, true)]    // 1.5 rounds to 2
    [InlineData(0.4f, 1, 0.3f, 1, false)]    // 0.2 of a page back: springs back
    [InlineData(0.3f, 1, 0.3f, 0, true)]     // 0.4 of a page back: one page back
    [InlineData(0.5f, 0, 0.3f, 1, true)]     // landed on another page
    [InlineData(1.25f, 2, 0.3f, 2, false)]   // past the last page: stays on it
    [InlineData(-0.1f, 0, 0.3f, 0, false)]   // pulled before the first
    public void ThePageRule(float normalized, int page, float weight, int expected, bool changed)
    {
        var (f, snap, _) = Pages(weight);
        using var _ = f;
        Assert.Equal(changed, snap.UpdatePage(normalized, 0.5f, 3, ref page));
        Assert.Equal(expected, page);
    }

    [Theory]
    [InlineData(0.3f, 1, 0.5f)]
    [InlineData(0.4f, 0, 0f)]
    public void ADragOfAThirdOfAPageTurnsItOrSpringsBack(float weight, int page, float settled)
    {
        var (f, snap, content) = Pages(weight);
        using var _ = f;
        int changes = 0;
        snap.Init(3, 1, () => changes++);
        var start = f.Centre(snap.GameObject);
        f.Down(start);
        // Past the drag threshold first, then exactly a third of a page (200 units) more.
        f.MoveTo(start - new Vector2(20, 0));
        f.DragTo(start - new Vector2(220, 0), 10);
        Assert.Equal(-200, content.AnchoredPosition.X, 1);
        f.Up();
        Assert.Equal(page, snap.HIndex);
        Assert.Equal(page, changes);
        f.Idle(40);
        Assert.Equal(settled, snap.HorizontalNormalizedPosition, 3);
        Assert.Equal(-1200 * settled, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void BeforeInitNothingMovesAtAll()
    {
        var (f, snap, content) = Pages();
        using var _ = f;
        var start = f.Centre(snap.GameObject);
        f.Down(start);
        f.DragTo(start - new Vector2(300, 0), 10);
        f.Up();
        Assert.Equal(0, content.AnchoredPosition.X);
        snap.ScrollTo(2, 0, true);
        snap.MoveToNext(SnapScrollRect.Type.Horizontal);
        f.Idle(30);
        Assert.Equal(0, content.AnchoredPosition.X);
        Assert.Equal(0, snap.HIndex);
    }

    [Fact]
    public void ScrollToAndStepsClampAndSettleWithoutReportingAPageChange()
    {
        var (f, snap, content) = Pages();
        using var _ = f;
        int changes = 0;
        snap.Init(3, 1, () => changes++);
        Assert.Equal((2, 0), (snap.HMaxIndex, snap.VMaxIndex));

        snap.ScrollTo(5, 0, instant: true);
        Assert.Equal(2, snap.HIndex);
        f.Idle();
        Assert.Equal(-1200, content.AnchoredPosition.X, 2); // at once

        snap.MoveToPrev(SnapScrollRect.Type.Horizontal);
        Assert.Equal(1, snap.HIndex);
        f.Idle(3);
        var x = content.AnchoredPosition.X;
        Assert.True(x > -1200 && x < -600, $"on its way: {x}");
        f.Idle(30);
        Assert.Equal(-600, content.AnchoredPosition.X, 2);

        snap.MoveToNext(SnapScrollRect.Type.Horizontal);
        snap.MoveToNext(SnapScrollRect.Type.Horizontal);
        f.Idle(30);
        Assert.Equal(2, snap.HIndex);
        Assert.Equal(0, changes);
    }
}
