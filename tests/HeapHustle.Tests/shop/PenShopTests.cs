/*
 * Follows a pen from its slot in the shop table through the unlock window to the save record.
 * ShopHarness opens the game on the shop with chosen coins and pens; a tap on a locked slot opens
 * the window, and a tap on an owned one puts the pen in use. Purchases and animations take several
 * frames, so the tests run frames before they look at SaveData, the slots and the dialog. Where
 * saving matters, the record is reloaded from disk first. The row count and the price format are
 * checked as plain functions.
 */
using HeapHustle.Game;
using HeapHustle.Localization;
using HeapHustle.Masterdata;
using HeapHustle.Online;
using HeapHustle.Persistence;
using HeapHustle.Shop;
using HeapHustle.UI;
using Xunit;

namespace HeapHustle.Tests.Shop;

public sealed class PenShopTests
{
    [Fact]
    public void ThirtySixPensMakeNineFullRowsInShopOrder()
    {
        using var s = new ShopHarness();
        Assert.Equal(9, s.Shop.penTable.CellCount);
        Assert.Equal(9, s.Shop.penTable.maxIndex);
        // Entry row × pens per row + slot of the shop order belongs in each slot. With 36 pens in
        // nine rows that is four to a row, so row 2, slot 1 shows entry 9.
        foreach (var cell in s.Shop.penTable.Cells.OfType<UIShopPenCell>().Where(c => c.GameObject.ActiveSelf))
            for (int i = 0; i < GameConst.PenPerCell; i++)
                Assert.Equal(MasterData.ShopPen[cell.CurrentIndex * GameConst.PenPerCell + i], cell.pens[i]!.Id);
        Assert.Equal(UIShopPen.PenStatus.Selected, s.Slot(1).Status);
        Assert.Equal(UIShopPen.PenStatus.Locked, s.Slot(2).Status);
    }

    /// <summary>
    /// A started row counts as a whole one: 37 pens are nine rows of four and one left over, so 10,
    /// while no pens give no rows.
    /// </summary>
    [Theory]
    [InlineData(36, 9)]
    [InlineData(37, 10)]
    [InlineData(4, 1)]
    [InlineData(0, 0)]
    public void RowsRoundThePenCountUp(int pens, int rows) => Assert.Equal(rows, UIShopPenTable.RowsFor(pens));

    [Fact]
    public void SlotsPastTheLastPenAreEmpty()
    {
        // A tenth row, as a 37th pen would need: every slot of it lies past the table.
        using var s = new ShopHarness();
        var cell = s.Shop.penTable.Cells.OfType<UIShopPenCell>().First(c => c.GameObject.ActiveSelf);
        // Row 9 starts at entry 9 × 4 = 36, one past the last index of a 36-pen table, so none of
        // its slots may look up a pen.
        cell.maxIndex = 10;
        cell.UpdateContent(9, true);
        Assert.All(cell.pens, p =>
        {
            Assert.False(p!.button!.GameObject.ActiveSelf);
            Assert.False(p.costText!.GameObject.ActiveSelf);
            Assert.False(p.nameText!.GameObject.ActiveSelf);
        });
    }

    [Fact]
    public void EnoughCoinsBuyThePenDownToZeroAndSaveIt()
    {
        int cost = MasterData.Pen[2].Cost;
        // Exactly the price, the lowest balance that must still be enough; the next test takes one
        // coin less.
        using var s = new ShopHarness(coins: cost);
        s.Tap(s.Slot(2));
        Assert.True(s.Window.IsShown);
        Assert.Equal(2, s.Window.PenId);
        Assert.Equal(ColorManager.commonText, s.Window.price!.Color);
        s.H.Frames(30);
        s.H.TapButton(s.Window.unlockButton!);
        // The unlock plays over several frames, during which the slot reports Unlocking, so the
        // results are read only after it has had time to end.
        s.H.Frames(90);

        Assert.Equal(0, SaveData.Coin);
        Assert.True(SaveData.Pens[2]);
        Assert.Equal(1, SaveData.CurrentPen); // owned, not yet in use
        Assert.Equal(UIShopPen.PenStatus.Enable, s.Slot(2).Status);
        Assert.False(s.Slot(2).locked!.GameObject.ActiveSelf);
        Assert.True(s.Slot(2).nameText!.GameObject.ActiveSelf);
        Assert.Equal("0", s.Ui.Hud.coinText!.Text);
        // A wrong value in memory proves the reload: if nothing were read from disk, the coins
        // would still be 999.
        SaveData.Coin = 999;
        ShopHarness.ReloadFromDisk();
        Assert.Equal(0, SaveData.Coin);
        Assert.True(SaveData.Pens[2]);
    }

    [Fact]
    public void OneCoinShortOffersTheCoinTabAndSpendsNothing()
    {
        int cost = MasterData.Pen[2].Cost;
        using var s = new ShopHarness(coins: cost - 1);
        s.Tap(s.Slot(2));
        // The price colour already tells the player that the coins fall short, yet the unlock
        // button still answers and leads to the dialog.
        Assert.Equal(ColorManager.commonNotAvailable, s.Window.price!.Color);
        s.H.Frames(30);
        s.H.TapButton(s.Window.unlockButton!);
        Assert.True(s.H.RunUntil(() => s.Ui.Dialog.IsShown, 60));
        Assert.Equal(LanguageManager.GetText("ShopMissingCoinConfirm"), s.Ui.Dialog.messageText!.Text);
        Assert.Equal(cost - 1, SaveData.Coin);
        Assert.False(SaveData.Pens[2]);
        Assert.Equal(UIShopPen.PenStatus.Locked, s.Slot(2).Status);

        // Accepting the dialog switches the open shop to its coin table; the pen stays locked and
        // the coins untouched up to here.
        s.Ui.Dialog.OnTapPositiveButton();
        Assert.True(s.H.RunUntil(() => s.Shop.CurrentTab == UIShopController.TabType.Coin, 60));
        Assert.True(s.Shop.coinTable.GameObject.ActiveSelf);
        Assert.False(s.Shop.penTable.GameObject.ActiveSelf);
    }

    [Fact]
    public void TappingOutsideTheUnlockWindowCancelsIt()
    {
        using var s = new ShopHarness(coins: 1000);
        s.Tap(s.Slot(3));
        s.H.Frames(30);
        // The guard behind the window takes the tap outside it. Both the window and its guard have
        // to go, since a guard left active would still lie over the shop.
        s.Window.TouchGuard!.OnTapScreen();
        Assert.True(s.H.RunUntil(() => !s.Window.GameObject.ActiveSelf && !s.Window.TouchGuard.GameObject.ActiveSelf, 60));
        s.H.Frames(40);
        Assert.Equal(1000, SaveData.Coin);
        Assert.False(SaveData.Pens[3]);
    }

    [Fact]
    public void TheBackKeyClosesTheUnlockWindowBeforeTheShop()
    {
        using var s = new ShopHarness(coins: 1000);
        s.Tap(s.Slot(3));
        s.H.Frames(30);
        // Each press closes one layer: the first only the window, with the shop still the current
        // screen, and the second the shop itself.
        s.H.Back();
        s.H.Frames(40);
        Assert.False(s.Window.GameObject.ActiveSelf);
        Assert.Equal(UIManager.Screen.Shop, s.Ui.State);
        Assert.False(SaveData.Pens[3]);
        s.H.Back();
        Assert.True(s.H.RunUntil(() => s.Ui.State == UIManager.Screen.Title && s.Ui.Title.IsShown, 60));
        Assert.False(s.Shop.GameObject.ActiveSelf);
    }

    [Fact]
    public void ChoosingAnOwnedPenPutsItInUseAndSavesIt()
    {
        using var s = new ShopHarness(owned: new[] { 5 });
        s.Tap(s.Slot(5));
        Assert.Equal(5, SaveData.CurrentPen);
        Assert.Equal(UIShopPen.PenStatus.Selected, s.Slot(5).Status);
        Assert.Equal(UIShopPen.PenStatus.Enable, s.Slot(1).Status);
        // The slot of the pen in use does not respond to taps, so the same pen cannot be chosen
        // twice in a row.
        Assert.False(s.Slot(5).button!.Interactable);
        Assert.False(s.Ui.Dialog.IsShown);
        // Changed in memory only, so the 5 read after the reload must come from the file.
        SaveData.CurrentPen = 1;
        ShopHarness.ReloadFromDisk();
        Assert.Equal(5, SaveData.CurrentPen);
    }

    [Fact]
    public void TheRandomPenSaysWhatItDoesEveryTimeItIsChosen()
    {
        using var s = new ShopHarness(owned: new[] { GameConst.RandomPenId });
        // Slot searches active cells only, so the table jumps to row 8, the last of nine, before
        // this pen is looked up.
        s.Shop.penTable.InstantScroll(8, false);
        for (int round = 0; round < 2; round++)
        {
            s.Tap(s.Slot(GameConst.RandomPenId));
            Assert.Equal(GameConst.RandomPenId, SaveData.CurrentPen);
            Assert.True(s.Ui.Dialog.IsShown);
            Assert.Equal(LanguageManager.GetText("ShopSelectedRandomPen"), s.Ui.Dialog.messageText!.Text);
            s.H.Frames(30);
            s.Ui.Dialog.TouchGuard!.OnTapScreen();
            Assert.True(s.H.RunUntil(() => !s.Ui.Dialog.GameObject.ActiveSelf && !s.Ui.DialogTouchGuard.GameObject.ActiveSelf, 60));
            // Back to pen 1, so the random pen can be chosen again.
            SaveData.CurrentPen = 1;
            // The line above changes the record without the table knowing. Refresh makes the slots
            // read it again; otherwise the random pen's slot would stay selected and ignore the
            // next tap.
            s.Shop.penTable.Refresh();
        }
    }

    [Theory]
    // Pens owned before the purchase (pen 1 is always owned); the random pen never counts.
    [InlineData(new[] { 2, 3, 4 }, false)]
    [InlineData(new[] { 2, 3, 4, 36 }, false)]
    [InlineData(new[] { 2, 3, 4, 5 }, true)]
    public void BuyingTheSixthPenEarnsTheArtistAchievement(int[] owned, bool earned)
    {
        // Pen 7 is the purchase in each case. Pens 1 to 4 and 7 make five, pen 36 adds nothing to
        // that, and only with pen 5 is the count six.
        using var s = new ShopHarness(coins: 1000, owned: owned);
        s.Tap(s.Slot(7));
        s.H.Frames(30);
        s.Window.OnTapUnlockButton();
        s.H.Frames(90);
        Assert.True(SaveData.Pens[7]);
        var artist = SocialServiceHelper.GetAchievementID(SocialServiceHelper.Achievement.Artist);
        // The profile is loaded afresh from the data folder, so the achievement must have been
        // stored and not just reported.
        Assert.Equal(earned, HeapHustle.Online.Desktop.LocalProfile.Load(HeapHustle.Platform.Device.PersistentDataPath).Achievement(artist).Unlocked);
    }

    [Fact]
    public void ASecondTapDuringTheUnlockBuysNothingMore()
    {
        int cost = MasterData.Pen[2].Cost;
        // Coins for three purchases, so a second one could be paid for and lack of money cannot
        // hide it. One purchase leaves cost × 2.
        using var s = new ShopHarness(coins: cost * 3);
        var slot = s.Slot(2);
        s.Tap(slot);
        s.H.Frames(30);
        s.Window.OnTapUnlockButton();
        // The second tap has to land while the unlock is running, so the test waits for that state
        // instead of a fixed number of frames.
        s.H.RunUntil(() => slot.Unlocking, 60);
        slot.OnTapButton();
        s.H.Frames(90);
        Assert.False(s.Window.IsShown);
        Assert.Equal(cost * 2, SaveData.Coin);
    }

    [Theory]
    [InlineData(100, "100")]
    [InlineData(900, "900")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(5, "5")]
    public void WindowPricesGroupThousands(int cost, string shown) => Assert.Equal(shown, UIShopUnlockWindow.FormatPrice(cost));
}
