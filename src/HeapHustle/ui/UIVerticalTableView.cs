using System.Numerics;
using HeapHustle.Platform;

namespace HeapHustle.UI;

/// <summary>A recycling list laid out top to bottom; the content moves up (its y grows) as the list scrolls on.</summary>
public class UIVerticalTableView : UITableView
{
    public override void Init(int count)
    {
        base.Init(count);
        cellCount = count;
        // The pitch comes from the first row built from the template.
        if (cells.Count == 0) CreateCell();
        cellSize = RowLength(cells[0]) + spacing;
        float contentHeight = padding * 2 + cellSize * cellCount - spacing;
        contentContainer!.SetSizeWithCurrentAnchors(1, contentHeight);

        float h = ViewRect.Size.Y;
        CreateRows(h);
        // A list shorter than the view cannot scroll at all: the range is 0 … 0, never pushed below the top.
        float d = contentHeight - h;
        minScrollValue = 0;
        maxScrollValue = MathF.Max(0, d);
        SetCells();
    }

    public override void SetCells() => LayoutFromTop();

    public override void OnScroll(Vector2 normalizedPos)
    {
        if (contentContainer == null || cellSize <= 0) return;
        float p = contentContainer.AnchoredPosition.Y;
        Recycle((int)MathF.Truncate(p / cellSize));
    }

    public override void InstantScroll(int index, bool corner)
    {
        if (!CheckIndex(index) || contentContainer == null) return;
        float target = cellSize * index + (corner ? padding : 0);
        target = Math.Clamp(target, minScrollValue, maxScrollValue);
        ScrollView.StopMovement();
        contentContainer.AnchoredPosition = contentContainer.AnchoredPosition with { Y = target };
        OnScroll(default);
    }

    protected override void Place(UITableViewCell cell, int index)
    {
        var r = cell.RectTF;
        r.AnchorMin.Y = r.AnchorMax.Y = 1;
        r.Pivot.Y = 0.5f;
        r.AnchoredPosition = new Vector2(0, -(padding + cellSize * index + RowLength(cell) * 0.5f));
    }

    protected override float RowLength(UITableViewCell cell)
    {
        var r = cell.RectTF;
        // A row anchored at one height has its size delta as its height; no layout walk needed.
        return r.AnchorMin.Y == r.AnchorMax.Y ? r.SizeDelta.Y : r.Size.Y;
    }
}
