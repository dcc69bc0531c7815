using HeapHustle.UI;

namespace HeapHustle.Shop;

/// <summary>The coin tab's table: one cell per coin reward of the shop.</summary>
public sealed class UIShopCoinTable : UIVerticalTableView
{
    public UIManager? uiManager;

    public void SetUIManager(UIManager manager) => uiManager = manager;

    public override void OnCreateCell(UITableViewCell cell)
    {
        if (cell is UIShopCoinCell coin) coin.uiManager = uiManager;
    }
}
