/*
 * Fills one table row by turning the row index into a run of consecutive MasterData.ShopPen
 * entries, and gives each slot the status that StatusOf reads from the save data.
 */
using HeapHustle.Game;
using HeapHustle.Masterdata;
using HeapHustle.Persistence;
using HeapHustle.UI;

namespace HeapHustle.Shop;

/// <summary>One row of the pen table: <see cref="GameConst.PenPerCell"/> pen slots, left to right.</summary>
public sealed class UIShopPenCell : UITableViewCell
{
    public UIShopPen?[] pens = Array.Empty<UIShopPen?>();
    public int maxIndex;

    public override void UpdateContent(int index, bool valid)
    {
        base.UpdateContent(index, valid);
        if (index < 0 || !valid || index > maxIndex) return;
        for (int i = 0; i < GameConst.PenPerCell; i++)
        {
            // With 3 slots to a row, row 2 would start at entry 6; positions past the list's end
            // take id 0.
            int p = index * GameConst.PenPerCell + i;
            int id = p < MasterData.ShopPen.Count ? MasterData.ShopPen[p] : 0;
            var slot = i < pens.Length ? pens[i] : null;
            if (slot == null) continue;
            if (MasterData.Pen.ContainsKey(id)) slot.SetLayout(id, StatusOf(id));
            else slot.SetDisable();
        }
    }

    /// <summary>
    /// In use is tested before owned, otherwise an owned pen in use would show as Enable.
    /// </summary>
    public static UIShopPen.PenStatus StatusOf(int id) =>
        id == SaveData.CurrentPen ? UIShopPen.PenStatus.Selected
        : SaveData.Pens.GetValueOrDefault(id) ? UIShopPen.PenStatus.Enable
        : UIShopPen.PenStatus.Locked;
}
