/*
 * Lays the recycled rows out along x and turns the content's offset into a number of whole rows
 * scrolled past. Init has to run first: it measures a row, sizes the content and sets the limits
 * InstantScroll clamps to. OnScroll then passes the row count to Recycle, which moves only rows
 * whose index changed.
 */
using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>A recycling list laid out left to right; the content moves left (its x falls) as the list scrolls on.</summary>
public class UIHorizontalTableView : UITableView
{
    public override void Init(int count)
    {
        base.Init(count);
        cellCount = count;
        // One row must exist before the pitch can be measured, and CreateRows divides by that
        // pitch.
        if (cells.Count == 0) CreateCell();
        cellSize = RowLength(cells[0]) + spacing;
        // No gap follows the last row: 3 rows of 100, spacing 10 and padding 5 give 330.
        float contentWidth = padding * 2 + cellSize * cellCount - spacing;
        contentContainer!.SetSizeWithCurrentAnchors(0, contentWidth);

        float w = ViewRect.Size.X;
        CreateRows(w);
        // The range is negative (content moves left); a list narrower than the view stays at 0 … 0.
        float d = w - contentWidth;
        minScrollValue = MathF.Min(0, d);
        maxScrollValue = 0;
        SetCells();
    }

    public override void SetCells() => LayoutFromTop();

    public override void OnScroll(Vector2 normalizedPos)
    {
        if (contentContainer == null || cellSize <= 0) return;
        float p = contentContainer.AnchoredPosition.X;
        // At x = -250 with a pitch of 100, this passes 2.
        Recycle(-(int)MathF.Truncate(p / cellSize));
    }

    public override void InstantScroll(int index, bool corner)
    {
        if (!CheckIndex(index) || contentContainer == null) return;
        float target = -cellSize * index - (corner ? padding : 0);
        target = Math.Clamp(target, minScrollValue, maxScrollValue);
        ScrollView.StopMovement();
        contentContainer.AnchoredPosition = contentContainer.AnchoredPosition with { X = target };
        // Recycles rows at once for the new position.
        OnScroll(default);
    }

    protected override void Place(UITableViewCell cell, int index)
    {
        var r = cell.RectTF;
        r.AnchorMin.X = r.AnchorMax.X = 0;
        r.Pivot.X = 0.5f;
        r.AnchoredPosition = new Vector2(padding + cellSize * index + RowLength(cell) * 0.5f, 0);
    }

    protected override float RowLength(UITableViewCell cell)
    {
        var r = cell.RectTF;
        return r.AnchorMin.X == r.AnchorMax.X ? r.SizeDelta.X : r.Size.X;
    }
}
