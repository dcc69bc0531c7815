/*
 * Checks the shop screen as a whole: how it opens and closes, and how its tabs choose between the
 * pen and coin tables. ShopHarness starts the game with the shop already open, except in the first
 * test, which enters through the title's button. Tabs are changed either by a touch at their place
 * on the screen or by ChangeTabTo, and CurrentTab is compared with which table is active.
 */
using HeapHustle.Ads;
using HeapHustle.Localization;
using HeapHustle.Shop;
using HeapHustle.UI;
using Xunit;

namespace HeapHustle.Tests.Shop;

public sealed class ShopScreenTests
{
    [Fact]
    public void TheTitlesShopButtonOpensTheShop()
    {
        using var h = new HeapHustle.Tests.PlayField.PlayFieldHarness(launch: null);
        h.Ui.Title.OnTapShopButton();
        Assert.True(h.RunUntil(() => h.Ui.State == UIManager.Screen.Shop && h.Ui.Shop!.IsShown, 60));
        Assert.False(h.Ui.Title.GameObject.ActiveSelf);
        // The shop has to open for real, without the "coming soon" notice as the last message.
        Assert.NotEqual(LanguageManager.GetText("UIComingSoon"), h.Ui.Notice!.LastText);
    }

    [Fact]
    public void StartUpOpensOnThePenTable()
    {
        using var s = new ShopHarness();
        Assert.True(s.Shop.Initialized);
        Assert.Equal(UIShopController.TabType.Pen, s.Shop.CurrentTab);
        Assert.True(s.Shop.tabs[0].IsOn);
        Assert.False(s.Shop.tabs[1].IsOn);
        Assert.True(s.Shop.penTable.GameObject.ActiveSelf);
        Assert.False(s.Shop.coinTable.GameObject.ActiveSelf);
    }

    [Fact]
    public void TabsSwitchTablesAndTheShopReopensOnTheLastTab()
    {
        using var s = new ShopHarness();
        s.TapControl(s.Shop.tabs[1]);
        Assert.Equal(UIShopController.TabType.Coin, s.Shop.CurrentTab);
        Assert.True(s.Shop.coinTable.GameObject.ActiveSelf);
        Assert.False(s.Shop.penTable.GameObject.ActiveSelf);

        s.Shop.OnTapCloseButton();
        Assert.True(s.H.RunUntil(() => s.Ui.State == UIManager.Screen.Title && s.Ui.Title.IsShown, 60));
        // The controller outlives the closing and keeps its tab, so the second visit shows the
        // coin table, unlike the first, which starts on the pens.
        s.Ui.StartRoutine(s.Ui.Transiting(UIManager.Screen.Shop));
        s.H.Frames(30);
        Assert.Equal(UIShopController.TabType.Coin, s.Shop.CurrentTab);
        Assert.True(s.Shop.coinTable.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheThemeTabLeavesTheTableShown()
    {
        using var s = new ShopHarness();
        // This tab has no table behind it: the touch only brings up a notice, and the selection
        // falls back to the tab that was on.
        s.TapControl(s.Shop.themeTab!);
        s.H.Frames(2);
        // Only the pen tab looks selected: the theme tab is back to its resting height and colour.
        var stretch = s.Shop.themeTab!.GetComponent<UIStretchTab>()!;
        Assert.Equal(stretch.normalHeight, stretch.rectTransform!.Size.Y, 0.5f);
        Assert.All(stretch.colorImgs, g => Assert.Equal(stretch.normalColor, g.Color));
        var pen = s.Shop.tabs[0].GetComponent<UIStretchTab>()!;
        Assert.Equal(pen.stretchHeight, pen.rectTransform!.Size.Y, 0.5f);
        Assert.Equal(UIShopController.TabType.Pen, s.Shop.CurrentTab);
        Assert.True(s.Shop.penTable.GameObject.ActiveSelf);
        Assert.True(s.Shop.tabs[0].IsOn);
        Assert.False(s.Shop.themeTab!.IsOn);
        Assert.True(s.Ui.Notice!.Visible);
    }

    [Fact]
    public void MoveToCoinShopWorksOnlyInTheShop()
    {
        using var s = new ShopHarness();
        s.Ui.MoveToCoinShop();
        Assert.Equal(UIShopController.TabType.Coin, s.Shop.CurrentTab);
        // Back to the pen tab before leaving, so that a switch made from the title, where the call
        // must do nothing, would show as Coin.
        s.Shop.ChangeTabTo(UIShopController.TabType.Pen);
        s.Shop.OnTapCloseButton();
        Assert.True(s.H.RunUntil(() => s.Ui.State == UIManager.Screen.Title, 60));
        s.Ui.MoveToCoinShop();
        Assert.Equal(UIShopController.TabType.Pen, s.Shop.CurrentTab);
    }

    [Fact]
    public void TheCoinTabAsksForAVideoEachTimeItIsChosen()
    {
        // With the network failing no video is ever ready, so each visit to the coin tab has a
        // reason to ask again.
        using var s = new ShopHarness(video: false);
        int loads = 0;
        for (int i = 0; i < 2; i++)
        {
            // Cleared before each visit, so any other status afterwards shows that choosing the
            // tab started a request. Returning to the pen tab at the end of the round makes the
            // next choice a real change of tab.
            AdManager.rewardedStatus = AdManager.LoadingStatus.None;
            s.Shop.ChangeTabTo(UIShopController.TabType.Coin);
            if (AdManager.rewardedStatus != AdManager.LoadingStatus.None) loads++;
            s.Shop.ChangeTabTo(UIShopController.TabType.Pen);
        }
        Assert.Equal(2, loads);
    }

    [Fact]
    public void TheBackKeyClosesTheShopLikeItsButton()
    {
        using var s = new ShopHarness();
        // With no window or dialog open, a single press leaves the shop and hides it, as the close
        // button does.
        s.H.Back();
        Assert.True(s.H.RunUntil(() => s.Ui.State == UIManager.Screen.Title && s.Ui.Title.IsShown, 60));
        Assert.False(s.Shop.GameObject.ActiveSelf);
    }
}
