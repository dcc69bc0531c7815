using HeapHustle.UI;

namespace HeapHustle.Shop;

/// <summary>The table a theme tab would show. Themes are not on sale yet, so nothing builds or shows it.</summary>
public sealed class UIShopThemeTable : UIVerticalTableView
{
}
