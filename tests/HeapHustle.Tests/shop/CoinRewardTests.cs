/*
 * Checks that the shop's coin cell pays for a video watched to its end and for nothing less.
 * OnCoinTab opens the shop on the coin tab with a given balance and advert supply; a test then
 * either calls the cell's end handler directly or taps the button and works the video itself.
 * Results are read from SaveData, from the save on disk and from the analytics log.
 */
using HeapHustle.Ads;
using HeapHustle.Game;
using HeapHustle.Online;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Shop;
using Xunit;

namespace HeapHustle.Tests.Shop;

public sealed class CoinRewardTests
{
    /// <summary>
    /// Counts log lines that hold the event name in its quotes, so a longer name that merely begins
    /// the same is left out. A missing log counts as zero events.
    /// </summary>
    static int WatchAdShopEvents() =>
        File.Exists(Path.Combine(Device.PersistentDataPath, HeapHustle.Online.Desktop.AnalyticsLog.FileName))
            ? File.ReadLines(Path.Combine(Device.PersistentDataPath, HeapHustle.Online.Desktop.AnalyticsLog.FileName)).Count(l => l.Contains("\"WatchAdShop\""))
            : 0;

    static ShopHarness OnCoinTab(int coins, bool video, string? settings = null)
    {
        var s = new ShopHarness(coins: coins, video: video, settings: settings);
        s.Shop.ChangeTabToCoin();
        s.H.Frames(10);
        // The tab starts a load; a refresh shows the cell as the ad manager now stands.
        s.Shop.Refresh(true);
        return s;
    }

    [Theory]
    [InlineData(AdManager.Status.Success, 15, 1)]
    [InlineData(AdManager.Status.Failed, 0, 0)]
    [InlineData(AdManager.Status.None, 0, 0)]
    public void OnlyAVideoWatchedToItsEndPays(AdManager.Status status, int gained, int events)
    {
        using var s = OnCoinTab(40, video: true);
        // Hands the outcome straight to the cell, so each status can be tried without playing a
        // video.
        s.CoinCell.OnVideoEnded(status);
        Assert.Equal(40 + gained, SaveData.Coin);
        Assert.Equal(events, WatchAdShopEvents());
        // Overwrites the balance in memory with an impossible one, so the value after the reload
        // can only have come from disk: 55 after a success, 40 otherwise.
        SaveData.Coin = -1;
        ShopHarness.ReloadFromDisk();
        Assert.Equal(gained == 0 ? 40 : 40 + gained, SaveData.Coin);
    }

    [Fact]
    public void WatchingTheVideoThroughAddsFifteenAndReenablesTheCell()
    {
        using var s = OnCoinTab(3, video: true);
        var cell = s.CoinCell;
        Assert.True(cell.IsEnabled);
        Assert.Equal("15", cell.itemName!.Text);
        Assert.False(cell.bonusBadge!.GameObject.ActiveSelf);
        s.H.TapButton(cell.button!);
        Assert.True(s.H.RunUntil(() => ShopHarness.Network.Presentation is { IsOpen: true }, 60));
        var video = ShopHarness.Network.Presentation!;
        // Skipping the countdown is what earns the reward; the same Close without it pays nothing,
        // as the next test shows.
        video.SkipCountdown();
        video.Close();
        Assert.True(s.H.RunUntil(() => SaveData.Coin == 3 + GameConst.VideoRewardCoin, 60));
        // The "+15" floats over the shop, on a canvas drawn above the screens.
        var shown = new List<HeapHustle.Platform.UiText>();
        s.Ui.ScreenFloatingText.GameObject.GetComponentsInChildren(shown);
        // The child list can hold idle texts as well, so a match has to be active in the hierarchy
        // and have the coin colour.
        Assert.Contains(shown, t => t.GameObject.ActiveInHierarchy && t.Color == s.Ui.ScreenFloatingText.coinTextColor);
        Assert.True(s.Ui.ScreenFloatingText.GetComponent<HeapHustle.Platform.UiRect>()!.RootCanvas!.SortingOrder
            > s.Shop.GetComponent<HeapHustle.Platform.UiRect>()!.RootCanvas!.SortingOrder);
        // The cell may stay off for a while after a video, hence the wait of up to 400 frames.
        Assert.True(s.H.RunUntil(() => cell.IsEnabled, 400));
        Assert.Equal(1, WatchAdShopEvents());
    }

    [Fact]
    public void AVideoClosedEarlyPaysNothing()
    {
        // A countdown long enough that closing the video ends it before the reward point.
        using var s = OnCoinTab(3, video: true, settings: """{ "adLoadDelay": 0, "adRewardSeconds": 30 }""");
        s.H.TapButton(s.CoinCell.button!);
        Assert.True(s.H.RunUntil(() => ShopHarness.Network.Presentation is { IsOpen: true }, 60));
        ShopHarness.Network.Presentation!.Close();
        // Leaves room for a reward that arrives late, so the unchanged balance is not just a
        // matter of looking too soon.
        s.H.Frames(60);
        Assert.False(ShopHarness.Network.Presentation is { IsOpen: true });
        Assert.Equal(3, SaveData.Coin);
        Assert.Equal(0, WatchAdShopEvents());
    }

    [Fact]
    public void WithoutAVideoTheCellIsDimmedAndOff()
    {
        using var s = OnCoinTab(3, video: false);
        var cell = s.CoinCell;
        Assert.False(cell.IsEnabled);
        Assert.Equal(ColorManager.shopUICoinButtonDisabled, cell.button!.TargetGraphic!.Color);
        Assert.Equal(ColorManager.shopUICoinBgDisabled, cell.background!.Color);
        Assert.Equal(ColorManager.commonWhiteUIDisabled, cell.itemName!.Color);
        // Looking dimmed is not enough: a tap must open no video either, which the null
        // Presentation shows.
        s.H.TapButton(cell.button);
        s.H.Frames(30);
        Assert.Null(ShopHarness.Network.Presentation);
        Assert.Equal(3, SaveData.Coin);
    }

    [Theory]
    [InlineData(15, "15")]
    [InlineData(1000, "1,000")]
    public void CoinCountsGroupThousands(int value, string shown) => Assert.Equal(shown, UIShopCoinCell.FormatValue(value));
}
