using HeapHustle.Game;
using HeapHustle.UI;

namespace HeapHustle.Shop;

/// <summary>The pen table of the shop: every pen in shop order, <see cref="GameConst.PenPerCell"/> to a row.</summary>
public sealed class UIShopPenTable : UIVerticalTableView
{
    public int maxIndex;
    public UIManager? uiManager;
    Action? refresh;

    /// <summary>Rows needed for <paramref name="count"/> pens: the count divided by the row length, rounded up.</summary>
    public static int RowsFor(int count) => (count + GameConst.PenPerCell - 1) / GameConst.PenPerCell;

    public override void Init(int count)
    {
        int rows = RowsFor(count);
        maxIndex = rows;
        base.Init(rows);
    }

    public override void OnCreateCell(UITableViewCell cell)
    {
        if (cell is not UIShopPenCell row) return;
        row.maxIndex = maxIndex;
        refresh ??= Refresh;
        foreach (var pen in row.pens)
        {
            if (pen == null) continue;
            pen.uiManager = uiManager;
            // Choosing a pen re-fills the whole table: the old pen shows as owned, the new one as in use.
            pen.AddPenChangeListener(refresh);
        }
    }
}
