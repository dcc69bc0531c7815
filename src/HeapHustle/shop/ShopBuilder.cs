/*
 * Assembles the shop screen and the unlock pop-up in code and wires their parts to the
 * controllers. Build makes the tab row, the panel with one scroll list per table and the close
 * button, then fills in the UIShopController and returns it. PenTable and CoinTable give their
 * tables a Template wrapping PenRow or CoinRow; each call of those builds one new row. Controllers
 * are added before the buttons and tabs whose callbacks are bound to them. UnlockWindow is a
 * separate call that Build does not make, so whoever sets up the shop has to call both.
 */
using System.Numerics;
using HeapHustle.Game;
using HeapHustle.Platform;
using HeapHustle.Scene;
using HeapHustle.UI;

namespace HeapHustle.Shop;

/// <summary>
/// The shop in the game's look: tabs over a teal panel holding the pen grid or the coin offer, a close button
/// under it, and the pen unlock pop-up with its guard. The top of the screen stays clear for the HUD's coins.
/// </summary>
public static class ShopBuilder
{
    /// <summary>
    /// Anchors as fractions of the parent, with y = 1 at the top. Offsets from Top are therefore
    /// negative to go down, and offsets from Bottom positive to go up.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0);

    /// <summary>Panel placement in canvas units: its top edge below the screen's top, its size.</summary>
    public const float PanelTop = 330, PanelWidth = 1000, PanelHeight = 1330;
    /// <summary>
    /// The pitch is the distance between slot centres, so 230 against a width of 220 leaves a gap
    /// of 10. Keep the pitch above the width or neighbouring slots overlap.
    /// </summary>
    public const float PenRowHeight = 290, PenSlotWidth = 220, PenSlotPitch = 230;
    public const float CoinRowHeight = 320;
    public static readonly Color SlotColor = Color.Html("#176C80");
    public static readonly Color SlotOutline = Color.Html("#0A4553");
    public static readonly Color CellOutline = Color.Html("#3FA6BD");
    public static readonly Color Cream = Color.Html("#BFE6EE");

    public static IUiSprite? Art(string name) => Sprites.Load("Textures/Shop/" + name);

    public static UIShopController Build(Canvas canvas)
    {
        var root = Ui.Stretch(canvas, "Shop");
        var shop = root.AddComponent<UIShopController>();

        var tabRow = Ui.Rect(root, "Tabs", Top, new Vector2(PanelWidth, 10), new Vector2(0, -PanelTop));
        var group = tabRow.AddComponent<UiToggleGroup>();
        var penTab = Tab(tabRow, "PenTab", "UIShopPens", "icon_pens", -318, shop.OnTapPenTab);
        var coinTab = Tab(tabRow, "CoinTab", "UIShopCoins", "icon_coins", 0, shop.OnTapCoinTab);
        var themeTab = Tab(tabRow, "ThemeTab", "UIShopThemes", "icon_theme", 318, shop.OnTapThemeTab);
        // The pen and coin tabs share the toggle group and go into shop.tabs. The theme tab is in
        // neither: it has its own field and joins the others just in selectables.
        penTab.Group = group;
        coinTab.Group = group;

        // The offset places the panel's centre, hence the half height: -330 - 665 = -995 puts its
        // top edge at 330 below the screen's top. The panel is made after the tab row so that it
        // covers the tabs' feet.
        var panel = Ui.Panel(root, "Panel", Top, new Vector2(PanelWidth, PanelHeight), new Vector2(0, -PanelTop - PanelHeight / 2), Ui.Teal, 44);
        shop.penTable = PenTable(panel);
        shop.coinTable = CoinTable(panel);

        var close = Ui.Button(root, "CloseButton", "UICommonButtonClose", Bottom, new Vector2(440, 130), new Vector2(0, 125), Ui.Red, shop.OnTapCloseButton);
        // Takes the label as the button's last child, so this must run before the icon is added
        // below; afterwards the last child would be the icon.
        var closeLabel = close.Transform.Children[^1].GameObject.GetComponent<UiRect>()!;
        closeLabel.SizeDelta = new Vector2(280, 110);
        // Narrowed and moved right to leave the button's left end to the icon.
        closeLabel.AnchoredPosition = new Vector2(34, 0);
        Ui.Image(close, "Icon", Art("icon_close"), new Vector2(0, 0.5f), new Vector2(62, 62), new Vector2(78, 0));

        shop.tabs = new[] { penTab, coinTab };
        shop.themeTab = themeTab;
        shop.anim = UIController.AddScreenAnimator(root.GameObject);
        shop.selectables = new UiSelectable[] { penTab, coinTab, themeTab, close };
        return shop;
    }

    /// <summary>A tab that rises out of the panel's top edge; its foot hides under the panel.</summary>
    static UiToggle Tab(UiRect row, string name, string labelKey, string icon, float x, Action<bool> onChanged)
    {
        // The part of the tab that lies below the row. Heights are measured from the tab's bottom,
        // so it is added to each: 40 + 96 = 136 at rest and 40 + 126 = 166 when stretched.
        // Changing it moves the foot without changing how much of the tab shows.
        const float foot = 40;
        var face = Ui.Rect(row, name, Bottom, new Vector2(300, 130), new Vector2(x, -foot), pivot: new Vector2(0.5f, 0));
        var look = face.AddComponent<UiPanel>();
        look.CornerRadius = 34;
        look.Outline = new UiOutline(Ui.TealDark.WithAlpha(0.6f), 4);
        var toggle = face.AddComponent<UiToggle>();
        toggle.TargetGraphic = look;
        // The listener belongs to a shop whose tables are still unset at this point in Build, so
        // the toggles should not be switched until Build has finished.
        toggle.onValueChanged.AddListener(onChanged);
        var stretch = face.AddComponent<UIStretchTab>();
        stretch.rectTransform = face;
        stretch.normalHeight = foot + 96;
        stretch.stretchHeight = foot + 126;
        stretch.normalColor = Color.Html("#3C7F8F");
        stretch.stretchColor = Ui.Teal;
        stretch.colorImgs = new UiGraphic[] { look };
        // Icon and label are anchored to the bottom at foot + 48, the middle of the 96 units that
        // show at rest. They keep that height when the tab stretches upwards.
        Ui.Image(face, "Icon", Art(icon), Bottom, new Vector2(54, 54), new Vector2(-88, foot + 48));
        var label = Ui.Label(face, "Label", "", 42, Bottom, new Vector2(190, 70), new Vector2(30, foot + 48));
        Ui.Localized(label, labelKey);
        return toggle;
    }

    static UiScrollView ScrollArea(UiPanel panel, string name)
    {
        var view = Ui.Stretch(panel, name);
        // On a stretched rect the size is relative to the parent: 36 narrower and 48 lower, so a
        // 1000 x 1330 panel gives a view of 964 x 1282.
        view.SizeDelta = new Vector2(-36, -48);
        var scroll = view.AddComponent<UiScrollView>();
        scroll.Horizontal = false;
        scroll.MovementType = UiScrollMovement.Elastic;
        // Spans the view's width and hangs from its top edge with the pivot there, so added height
        // extends downwards. The height starts at zero.
        var content = Ui.Rect(view, "Content", Top, Vector2.Zero, Vector2.Zero, pivot: new Vector2(0.5f, 1));
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        scroll.Content = content;
        return scroll;
    }

    static UIShopPenTable PenTable(UiPanel panel)
    {
        var scroll = ScrollArea(panel, "PenTable");
        var table = scroll.AddComponent<UIShopPenTable>();
        table.padding = 12;
        table.spacing = 14;
        // Passes the method itself, not a finished row.
        table.cellTemplate = new Template<UITableViewCell>("PenRow", PenRow);
        return table;
    }

    static UIShopPenCell PenRow()
    {
        var go = new GameObject("PenRow");
        var r = go.AddComponent<UiRect>();
        // Anchored across the parent's top edge: the zero width below means the parent's full
        // width, while the height is absolute.
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.SizeDelta = new Vector2(0, PenRowHeight);
        var cell = go.AddComponent<UIShopPenCell>();
        cell.pens = new UIShopPen?[GameConst.PenPerCell];
        // Centres the slots on the row. With four per row, for example, the first would sit at
        // -230 * 3 / 2 = -345 and the rest at -115, 115 and 345.
        float first = -PenSlotPitch * (GameConst.PenPerCell - 1) / 2f;
        for (int i = 0; i < GameConst.PenPerCell; i++) cell.pens[i] = PenSlot(r, "Pen" + i, first + PenSlotPitch * i);
        return cell;
    }

    static UIShopPen PenSlot(UiRect row, string name, float x)
    {
        var slotRoot = Ui.Rect(row, name, Centre, new Vector2(PenSlotWidth, PenRowHeight), new Vector2(x, 0));
        var pen = slotRoot.AddComponent<UIShopPen>();

        var frame = Ui.Panel(slotRoot, "Button", Centre, new Vector2(PenSlotWidth, PenRowHeight - 10), Vector2.Zero, SlotColor, 30, shadow: false);
        frame.Outline = new UiOutline(SlotOutline, 5);
        frame.Shadow = new UiShadow(new Color(0, 0, 0, 0.22f), new Vector2(0, -6), 8);
        var button = frame.AddComponent<UiButton>();
        button.TargetGraphic = frame;
        // An in-use pen's button is off; it should not look dimmed for it.
        button.Colors = UiColorBlock.Default with { Disabled = Color.White };
        button.onClick.AddListener(pen.OnTapButton);

        var thumb = Ui.Image(frame, "Thumb", null, Top, new Vector2(176, 176), new Vector2(0, -100));
        var gradient = thumb.AddComponent<GradientImage>();
        gradient.axis = GradientImage.Axis.Vertical;
        // Off until a pen needs it; PenLook.Apply switches it on for a plain pen with two
        // different colours and off for the others.
        gradient.Enabled = false;
        // Shares the thumbnail's centre but is 20 units larger, so it covers the picture with a
        // margin of 10 on each side.
        var locked = Ui.Image(frame, "Locked", Art("shop_lock"), Top, new Vector2(196, 196), new Vector2(0, -100));
        var selected = Ui.Image(frame, "Selected", Art("shop_check"), new Vector2(1, 1), new Vector2(70, 70), new Vector2(-20, -20));

        // The cost and the name below occupy the same strip at height 46, so they would overlap if
        // both were visible with text.
        var cost = Ui.Label(frame, "Cost", "0", 46, Bottom, new Vector2(120, 64), new Vector2(26, 46));
        cost.Style = cost.Style with { Color = Ui.Gold, Outline = new UiOutline(Color.Html("#6B4A00"), 5) };
        // A child of the cost label, so it moves and hides together with the number.
        Ui.Image(cost, "Coin", Sprites.Load("Textures/Coins/coin_field"), new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(-22, 0));
        var nameText = Ui.Label(frame, "Name", "", 36, Bottom, new Vector2(200, 70), new Vector2(0, 46));

        pen.button = button;
        pen.frame = frame;
        // Repeats the outline given to the frame above; change both together to keep them equal.
        pen.frameOutline = new UiOutline(SlotOutline, 5);
        pen.thumb = thumb;
        pen.thumbGradient = gradient;
        pen.locked = locked;
        pen.selected = selected;
        pen.costText = cost;
        pen.nameText = nameText;
        return pen;
    }

    static UIShopCoinTable CoinTable(UiPanel panel)
    {
        var scroll = ScrollArea(panel, "CoinTable");
        var table = scroll.AddComponent<UIShopCoinTable>();
        table.padding = 16;
        table.spacing = 20;
        table.cellTemplate = new Template<UITableViewCell>("CoinRow", CoinRow);
        return table;
    }

    static UIShopCoinCell CoinRow()
    {
        var go = new GameObject("CoinRow");
        var r = go.AddComponent<UiRect>();
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(1, 1);
        r.SizeDelta = new Vector2(0, CoinRowHeight);
        var cell = go.AddComponent<UIShopCoinCell>();

        var bg = Ui.Stretch(r, "Background");
        bg.SizeDelta = new Vector2(-16, -12);
        var background = bg.AddComponent<UiPanel>();
        background.CornerRadius = 36;
        background.Outline = new UiOutline(CellOutline, 5);
        background.Shadow = new UiShadow(new Color(0, 0, 0, 0.25f), new Vector2(0, -8), 10);
        background.RaycastTarget = false;

        var picture = Ui.Image(bg, "Picture", null, new Vector2(0, 0.5f), new Vector2(220, 220), new Vector2(150, 0));
        // Overlaps the picture's upper right corner: from the card's left edge the picture spans
        // 40 to 260 and the badge 155 to 305. It is created after the picture so that it lies on
        // top.
        var badge = Ui.Panel(bg, "BonusBadge", new Vector2(0, 1), new Vector2(150, 64), new Vector2(230, -40), Ui.Red, 32, shadow: false);
        badge.RaycastTarget = false;
        var bonus = Ui.Label(badge, "Bonus", "", 38, Centre, new Vector2(140, 56));

        var coin = Ui.Image(bg, "Unit", Sprites.Load("Textures/Coins/coin_field"), new Vector2(0, 0.5f), new Vector2(84, 84), new Vector2(330, 48));
        // The offset is to the box's centre, so the text starts at 500 - 120 = 380, just right of
        // the coin, which ends at 330 + 42 = 372. A wider box needs a larger offset to keep that
        // start.
        var amount = Ui.Label(bg, "Amount", "0", 100, new Vector2(0, 0.5f), new Vector2(240, 120), new Vector2(500, 48), align: UiTextAlign.MiddleLeft);
        amount.Style = amount.Style with { Outline = new UiOutline(Ui.TealDark, 7) };
        var desc = Ui.Label(bg, "Description", "", 38, new Vector2(0, 0.5f), new Vector2(440, 110), new Vector2(510, -70), align: UiTextAlign.MiddleLeft);

        // A corner radius of half the side turns the square panel into a circle; resize both
        // together.
        var buttonPanel = Ui.Panel(bg, "WatchButton", new Vector2(1, 0.5f), new Vector2(200, 200), new Vector2(-130, 0), Ui.Green, 100);
        var button = buttonPanel.AddComponent<UiButton>();
        button.TargetGraphic = buttonPanel;
        button.Colors = UiColorBlock.Default with { Disabled = Color.White };
        button.onClick.AddListener(cell.OnTapButton);
        var video = Ui.Image(buttonPanel, "Video", Sprites.Load("Textures/UI/icon_video"), Centre, new Vector2(110, 110));

        cell.background = background;
        cell.itemImg = picture;
        cell.bonusBadge = badge;
        cell.bonusText = bonus;
        cell.unitIcon = coin;
        cell.itemName = amount;
        cell.itemDesc = desc;
        cell.button = button;
        cell.watchAdImg = video;
        cell.switchingImages = new UiGraphic[] { picture, coin, video };
        return cell;
    }

    /// <summary>The unlock pop-up and the guard behind it, on <paramref name="canvas"/>.</summary>
    public static (UIShopUnlockWindow window, UITouchGuardController guard) UnlockWindow(Canvas canvas)
    {
        // Built before the window on the same canvas so that it lies behind it.
        var guard = UITouchGuardController.Build(canvas.Transform, "WindowTouchGuard");
        var panel = Ui.Panel(canvas, "ShopUnlockWindow", Centre, new Vector2(820, 1000), new Vector2(0, 80), Ui.Teal, 48);
        panel.Outline = new UiOutline(Ui.Gold, 8);
        panel.Shadow = UIDialogLook.SoftShadow;
        var w = panel.AddComponent<UIShopUnlockWindow>();

        w.message = Ui.Label(panel, "Message", "", 62, Top, new Vector2(740, 110), new Vector2(0, -90));
        var penGroup = Ui.Panel(panel, "Pen", Top, new Vector2(330, 330), new Vector2(0, -335), SlotColor, 60, shadow: false);
        penGroup.Outline = new UiOutline(SlotOutline, 6);
        penGroup.RaycastTarget = false;
        w.penThumb = Ui.Image(penGroup, "Thumb", null, Centre, new Vector2(270, 270));
        w.penThumbGradient = w.penThumb.AddComponent<GradientImage>();
        w.penThumbGradient.Enabled = false;
        // The whole framed group, so deactivating it hides the frame together with the thumbnail.
        w.pen = penGroup.GameObject;

        w.itemName = Ui.Label(panel, "Name", "", 64, Top, new Vector2(740, 96), new Vector2(0, -570));
        var priceRow = Ui.Panel(panel, "PriceTag", Top, new Vector2(330, 100), new Vector2(0, -680), Ui.TealDark, 50, shadow: false);
        priceRow.RaycastTarget = false;
        Ui.Image(priceRow, "Coin", Sprites.Load("Textures/Coins/coin_field"), new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(56, 0));
        w.price = Ui.Label(priceRow, "Price", "0", 62, Centre, new Vector2(220, 84), new Vector2(36, 0));

        // Two buttons 340 wide at -190 and 190 leave 40 between them and 50 to each side of the
        // 820 wide window.
        w.closeButton = Ui.Button(panel, "CancelButton", "UICommonButtonCancel", Bottom, new Vector2(340, 130), new Vector2(-190, 110), Ui.Grey, w.OnTapCloseButton);
        w.unlockButton = Ui.Button(panel, "UnlockButton", "UIShopUnlock", Bottom, new Vector2(340, 130), new Vector2(190, 110), Ui.Green, w.OnTapUnlockButton);
        // Animates the window panel alone; the guard is a sibling, not a child. Nothing here links
        // the two, so the caller receives both.
        w.anim = UIController.AddWindowAnimator(panel.GameObject);
        return (w, guard);
    }
}
