using HeapHustle.Ads;
using HeapHustle.Ads.Desktop;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Shop;
using HeapHustle.Tests.PlayField;
using HeapHustle.UI;

namespace HeapHustle.Tests.Shop;

/// <summary>The whole game opened on the shop, with a save record of the test's choosing.</summary>
internal sealed class ShopHarness : IDisposable
{
    /// <summary>Adverts load at once and a video can be closed at once; a failing network loads none.</summary>
    public static string AdSettings(bool videoAvailable) => videoAvailable
        ? """{ "adLoadDelay": 0, "adInterstitialCloseDelay": 0, "adRewardSeconds": 0 }"""
        : """{ "adLoadDelay": 0, "adForceLoadFailure": true }""";

    public readonly PlayFieldHarness H;

    public ShopHarness(int coins = 0, int[]? owned = null, int currentPen = 1, bool video = true, string? settings = null)
    {
        H = new PlayFieldHarness(launch: null, settings: settings ?? AdSettings(video), save: d =>
        {
            foreach (var id in owned ?? Array.Empty<int>()) d.pens![id] = true;
            return d with { coin = coins, currentPen = currentPen };
        });
        H.Ui.StartRoutine(H.Ui.Transiting(UIManager.Screen.Shop));
        if (!H.RunUntil(() => Shop.IsShown && !Shop.anim!.IsPlaying, 120)) throw new InvalidOperationException("the shop did not open");
    }

    public UIManager Ui => H.Ui;
    public UIShopController Shop => (UIShopController)H.Ui.Shop!;
    public UIShopUnlockWindow Window => (UIShopUnlockWindow)H.Ui.ShopUnlockWindow!;
    public static HouseAdNetwork Network => (HouseAdNetwork)AdManager.Network;

    /// <summary>The slot showing pen <paramref name="id"/> (the first rows are on screen at the start).</summary>
    public UIShopPen Slot(int id) => Shop.penTable.Cells.OfType<UIShopPenCell>()
        .Where(c => c.GameObject.ActiveSelf).SelectMany(c => c.pens).First(p => p != null && p.Id == id)!;

    public UIShopCoinCell CoinCell => Shop.coinTable.Cells.OfType<UIShopCoinCell>().First(c => c.GameObject.ActiveSelf);

    public void Tap(UIShopPen slot) => H.TapButton(slot.button!);

    /// <summary>Taps any control (a tab's toggle) where it is on the screen.</summary>
    public void TapControl(UiSelectable control)
    {
        var p = control.GetComponent<UiRect>()!.ScreenRect.Center;
        H.Frame(new InputSample(true, TouchPhase.Began, p, false));
        H.Frame(new InputSample(true, TouchPhase.Ended, p, false));
    }


    /// <summary>Re-reads the record from disk, so a test sees what was saved rather than what is in memory.</summary>
    public static void ReloadFromDisk() => SaveDataManager.Load();

    public void Dispose() => H.Dispose();
}
