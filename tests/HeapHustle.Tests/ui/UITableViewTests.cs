/*
 * Tests the recycling table views, which show long lists with a small, fixed set of row objects.
 * Init sizes the content and builds enough rows to cover the view plus two spares; scrolling then
 * moves rows that leave one end to the other and refills them. The rows together hold a window of
 * consecutive indices that begins one before the first visible entry, and a row whose index is
 * outside the list is inactive. TestCell and CountingVerticalTable record fills and hook calls, so
 * the tests can tell a recycled row from an untouched one.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Tests.Platform.Ui;
using HeapHustle.UI;

namespace HeapHustle.Tests.UI;

/// <summary>A row that records what it was asked to show.</summary>
public sealed class TestCell : UITableViewCell
{
    public int Fills;
    public string Shown = "";
    /// <summary>
    /// Shared by the test cells and static, so a test must set it before Init, which already fills
    /// the rows.
    /// </summary>
    public static string[] Data = Array.Empty<string>();

    public override void UpdateContent(int index, bool valid)
    {
        base.UpdateContent(index, valid);
        Fills++;
        // Spare rows can carry an index of −1 or one past the end, so the array is read only for a
        // valid index.
        Shown = valid ? Data[index] : "";
    }
}

public sealed class CountingVerticalTable : UIVerticalTableView
{
    /// <summary>
    /// Updated counts recycled rows only: it is still zero after Init, although the rows have been
    /// filled by then.
    /// </summary>
    public int Created, Updated;
    public override void OnCreateCell(UITableViewCell cell) => Created++;
    public override void OnUpdateCell(UITableViewCell cell) => Updated++;
    /// <summary>
    /// Moves the content and calls OnScroll directly, so a test can reach an exact offset without
    /// drag or inertia. A larger y means further down the list.
    /// </summary>
    public void ScrollContentTo(float y)
    {
        contentContainer!.AnchoredPosition = new Vector2(0, y);
        OnScroll(default);
    }
}

public class UITableViewTests
{
    // A 600 x 1000 view; rows 100 high with 20 between them (pitch 120), 30 of padding.
    const float RowHeight = 100, Spacing = 20, Padding = 30, ViewHeight = 1000;

    /// <summary>
    /// Builds a vertical table of the given length and initialises it. The caller owns the returned
    /// fixture and must dispose of it.
    /// </summary>
    static (UiFixture f, CountingVerticalTable table, UiRect content) Vertical(int count)
    {
        var f = new UiFixture();
        // Enumerable.Range throws on a negative count, so the count is held at zero or above.
        TestCell.Data = Enumerable.Range(0, Math.Max(count, 0)).Select(i => "row " + i).ToArray();
        var view = f.Rect("table", new Vector2(600, ViewHeight));
        var scroll = view.AddComponent<UiScrollView>();
        scroll.Horizontal = false;
        var content = f.Rect("content", new Vector2(0, 0), parent: view.GameObject);
        // Stretched across the top with the pivot on the top edge, so the content grows downwards
        // and its y position equals the distance scrolled.
        content.AnchorMin = new Vector2(0, 1); content.AnchorMax = new Vector2(1, 1); content.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content;
        var table = view.AddComponent<CountingVerticalTable>();
        table.padding = Padding;
        table.spacing = Spacing;
        table.cellTemplate = new Template<UITableViewCell>("row", () =>
        {
            var go = new GameObject("row");
            var r = go.AddComponent<UiRect>();
            r.AnchorMin = new Vector2(0, 1); r.AnchorMax = new Vector2(1, 1);
            // The row is stretched across the content, so −40 makes it 40 narrower than the
            // content, while the height is exactly 100.
            r.SizeDelta = new Vector2(-40, RowHeight);
            return go.AddComponent<TestCell>();
        });
        // Init comes last because it relies on the padding, spacing, template and content set
        // above.
        table.Init(count);
        return (f, table, content);
    }

    /// <summary>
    /// Gives the indices in the order of the Cells list. After recycling that need not be the order
    /// on screen, so tests sort them or take the minimum.
    /// </summary>
    static int[] Indices(UITableView t) => t.Cells.Select(c => c.CurrentIndex).ToArray();

    [Fact]
    public void InitBuildsTwoRowsMoreThanTheViewHoldsAndStartsOneAboveTheFirstEntry()
    {
        var (f, table, content) = Vertical(100);
        using var _ = f;
        int n = 2 + (int)MathF.Ceiling(ViewHeight / (RowHeight + Spacing)); // 11
        Assert.Equal(n, table.Cells.Count);
        Assert.Equal(n, table.Created);
        Assert.Equal(120, table.CellSize);
        // The last entry has no spacing after it: 60 + 12000 − 20 = 12040. Subtracting the view
        // height of 1000 gives the largest scroll value, 11040.
        Assert.Equal(Padding * 2 + 120 * 100 - Spacing, content.Size.Y);
        Assert.Equal(Enumerable.Range(-1, n), Indices(table));
        Assert.False(table.Cells[0].GameObject.ActiveSelf); // index −1
        Assert.True(table.Cells[1].GameObject.ActiveSelf);
        Assert.Equal("row 0", ((TestCell)table.Cells[1]).Shown);
        // Entry 0 sits padding below the top, centred on its row.
        Assert.Equal(-(Padding + RowHeight / 2), table.Cells[1].RectTF.AnchoredPosition.Y);
        Assert.Equal((0f, Padding * 2 + 120 * 100 - Spacing - ViewHeight), (table.MinScrollValue, table.MaxScrollValue));
    }

    [Fact]
    public void ScrollingOneRowMovesTheTopRowToTheBottomAndBackAgain()
    {
        var (f, table, _) = Vertical(100);
        using var __ = f;
        int n = table.Cells.Count;
        var top = table.Cells[0];

        table.ScrollContentTo(119); // not yet a whole row
        Assert.Equal(0, table.Updated);
        table.ScrollContentTo(120);
        // With 11 rows the window moves from −1..9 to 0..10, so the row that held −1 now holds 10.
        Assert.Equal(n - 1, top.CurrentIndex);
        Assert.True(top.GameObject.ActiveSelf);
        Assert.Equal(1, table.Updated); // only the recycled row was touched
        Assert.Equal(-(Padding + 120 * (n - 1) + RowHeight / 2), top.RectTF.AnchoredPosition.Y);

        table.ScrollContentTo(0);
        Assert.Equal(-1, top.CurrentIndex);
        Assert.False(top.GameObject.ActiveSelf);
        // Scrolling back recycles the same row once more, which makes two updates in total.
        Assert.Equal(2, table.Updated);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(500f)]
    [InlineData(3601f)]
    [InlineData(10990f)]
    public void TheRowsAlwaysShowAWindowOfConsecutiveEntriesFromOneAboveTheFirstVisible(float y)
    {
        var (f, table, _) = Vertical(100);
        using var __ = f;
        // Jump there in steps, as a fast fling would, and straight there.
        for (float p = 0; p < y; p += 350) table.ScrollContentTo(p);
        table.ScrollContentTo(y);
        // For 3601 this gives 30, so the 11 rows must hold 29 to 39. For 10990 it gives 91 and the
        // window is 90 to 100, where 100 is past the end and its row must be inactive.
        int t = (int)(y / 120);
        var shown = Indices(table).OrderBy(i => i).ToArray();
        Assert.Equal(Enumerable.Range(t - 1, table.Cells.Count), shown);
        foreach (var c in table.Cells)
        {
            Assert.Equal(table.CheckIndex(c.CurrentIndex), c.GameObject.ActiveSelf);
            Assert.Equal(-(Padding + 120 * c.CurrentIndex + RowHeight / 2), c.RectTF.AnchoredPosition.Y);
        }
    }

    [Fact]
    public void ADragThroughTheScrollViewRecyclesTheRows()
    {
        var (f, table, content) = Vertical(100);
        using var _ = f;
        // Uses real pointer input, unlike ScrollContentTo, so it also covers the link from the
        // scroll view to the table.
        f.Idle();
        var centre = f.Centre(table.GameObject);
        f.Down(centre);
        f.DragTo(centre - new Vector2(0, 800), 20); // content moves up
        f.Up();
        var first = (int)(content.AnchoredPosition.Y / 120);
        // Ensures the list really moved by at least three rows. The expected index is taken from
        // the content's actual position, since a drag need not move it by exactly 800.
        Assert.True(first >= 3, $"scrolled to {content.AnchoredPosition.Y}");
        Assert.Equal(first - 1, Indices(table).Min());
    }

    [Fact]
    public void AListShorterThanTheViewHasNoScrollRangeAndInactiveSpareRows()
    {
        var (f, table, _) = Vertical(3);
        using var __ = f;
        // Three entries need 60 + 360 − 20 = 400, less than the view's 1000, so the range shrinks
        // to zero and does not turn negative.
        Assert.Equal((0f, 0f), (table.MinScrollValue, table.MaxScrollValue));
        Assert.Equal(3, table.Cells.Count(c => c.GameObject.ActiveSelf));
        // Entry 2 would ask for 30 + 240 = 270, but the empty range holds the content at 0.
        table.InstantScroll(2, corner: true);
        Assert.Equal(0, table.ContentContainer!.AnchoredPosition.Y);
    }

    [Fact]
    public void AShortHorizontalListCannotBePushedRightEither()
    {
        using var f = new UiFixture();
        TestCell.Data = new[] { "a", "b" };
        var view = f.Rect("table", new Vector2(1000, 300));
        var scroll = view.AddComponent<UiScrollView>();
        var content = f.Rect("content", Vector2.Zero, parent: view.GameObject);
        content.AnchorMin = Vector2.Zero; content.AnchorMax = new Vector2(0, 1); content.Pivot = new Vector2(0, 0.5f);
        scroll.Content = content;
        var table = view.AddComponent<UIHorizontalTableView>();
        table.cellTemplate = new Template<UITableViewCell>("tab", () =>
        {
            var r = new GameObject("tab").AddComponent<UiRect>();
            r.SizeDelta = new Vector2(200, 200);
            return r.AddComponent<TestCell>();
        });
        table.Init(2);
        // Horizontal scrolling runs towards negative x, with view width minus content width as its
        // lower end. For content narrower than the view that would be positive and push the list
        // right, so it has to be held at zero.
        Assert.Equal((0f, 0f), (table.MinScrollValue, table.MaxScrollValue));
        table.InstantScroll(1, true);
        Assert.Equal(0, content.AnchoredPosition.X);
    }

    /// <summary>
    /// The target is index times 120, plus the padding of 30 when corner is true: entry 5 gives 600
    /// or 630. Entry 99 would give 11880 and is cut to the maximum of 11040.
    /// </summary>
    [Theory]
    [InlineData(5, false, 600f)]
    [InlineData(5, true, 630f)]
    [InlineData(99, false, 11040f)] // the end of the range, not blank space
    [InlineData(0, false, 0f)]
    [InlineData(100, false, -1f)] // not an entry: nothing happens
    [InlineData(-1, false, -1f)]
    public void InstantScrollPutsTheEntryAtTheTopWithinTheRange(int index, bool corner, float expected)
    {
        var (f, table, content) = Vertical(100);
        using var _ = f;
        // Starts at −1, a value no valid scroll produces, so an ignored index can be told from a
        // scroll to 0.
        content.AnchoredPosition = new Vector2(0, -1);
        table.InstantScroll(index, corner);
        Assert.Equal(expected, content.AnchoredPosition.Y, 3);
        if (expected < 0) return;
        Assert.Equal(11040f, table.MaxScrollValue);
        int t = (int)(expected / 120);
        Assert.Equal(t - 1, Indices(table).Min());
    }

    [Fact]
    public void RefreshRefillsTheRowsWithTheirCurrentIndices()
    {
        var (f, table, _) = Vertical(100);
        using var __ = f;
        table.ScrollContentTo(1200);
        var before = Indices(table);
        // Replaces the array without telling the table; the rows keep their old text until Refresh
        // is called.
        TestCell.Data = TestCell.Data.Select(s => s + "!").ToArray();
        table.Refresh();
        Assert.Equal(before, Indices(table));
        foreach (TestCell c in table.Cells)
            Assert.Equal(table.CheckIndex(c.CurrentIndex) ? $"row {c.CurrentIndex}!" : "", c.Shown);
        // Refresh must reuse the existing rows, so no more have been created than the table holds.
        Assert.Equal(table.Created, table.Cells.Count);
    }

    [Fact]
    public void ShowAndHideSwitchTheTableObject()
    {
        var (f, table, _) = Vertical(10);
        using var __ = f;
        table.Hide();
        Assert.False(table.GameObject.ActiveSelf);
        table.Show();
        Assert.True(table.GameObject.ActiveSelf);
    }
}

public class UIHorizontalTableViewTests
{
    [Fact]
    public void TheHorizontalTableMirrorsTheVerticalOneOnX()
    {
        using var f = new UiFixture();
        TestCell.Data = Enumerable.Range(0, 20).Select(i => "tab " + i).ToArray();
        var view = f.Rect("table", new Vector2(1000, 300));
        var scroll = view.AddComponent<UiScrollView>();
        scroll.Vertical = false;
        var content = f.Rect("content", Vector2.Zero, parent: view.GameObject);
        content.AnchorMin = new Vector2(0, 0); content.AnchorMax = new Vector2(0, 1); content.Pivot = new Vector2(0, 0.5f);
        scroll.Content = content;
        var table = view.AddComponent<UIHorizontalTableView>();
        table.padding = 10;
        table.spacing = 50;
        table.cellTemplate = new Template<UITableViewCell>("tab", () =>
        {
            var r = new GameObject("tab").AddComponent<UiRect>();
            r.AnchorMin = new Vector2(0, 0.5f); r.AnchorMax = new Vector2(0, 0.5f);
            r.SizeDelta = new Vector2(200, 200);
            return r.AddComponent<TestCell>();
        });
        table.Init(20);

        Assert.Equal(2 + 4, table.Cells.Count); // pitch 250 in a 1000 view
        // Same sum as the vertical table: 20 + 5000 − 50 = 4970. The scroll range is negative
        // because the content moves left to show later tabs.
        Assert.Equal(10 * 2 + 250 * 20 - 50, content.Size.X);
        Assert.Equal((1000 - 4970f, 0f), (table.MinScrollValue, table.MaxScrollValue));
        Assert.Equal(10 + 250 * 0 + 100, table.Cells[1].RectTF.AnchoredPosition.X);

        table.InstantScroll(19, false);
        Assert.Equal(1000 - 4970f, content.AnchoredPosition.X);
        // Tab 19 would need 4750 but is limited to 3970, and 3970 / 250 cuts down to 15. The six
        // cells therefore hold 14 to 19, ending on the last tab.
        var t = (int)(3970 / 250f);
        Assert.Equal(Enumerable.Range(t - 1, 6), table.Cells.Select(c => c.CurrentIndex).OrderBy(i => i));
        table.InstantScroll(4, true);
        // Tab 4 with corner set: 4 × 250 plus the padding of 10, negated.
        Assert.Equal(-1010, content.AnchoredPosition.X);
    }
}
