using System.Numerics;
using HeapHustle.Game;
using HeapHustle.Online.Desktop;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Tests.PlayField;
using HeapHustle.UI;
using Xunit;

namespace HeapHustle.Tests.Game;

/// <summary>
/// A screen at rest allocates nothing: every idle screen, the result screen once its count-up is over, the pause
/// overlay and a settled pile between strokes, headless with the draw pass through the null back end, as the
/// headless host runs it, and with the run recorded for its replay. Counted by the runtime's own frame
/// statistics over its 600-frame window.
/// </summary>
public class SteadyAllocationTests
{
    public enum Rest { Title, Result, ResultWithRecord, ShopPens, ShopCoins, Settings, Language, Ranking, TwoPlayerVerdict, Pause, SettledPile }

    public static TheoryData<Rest> Screens => new(Enum.GetValues<Rest>());

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_at_rest_allocates_nothing(Rest rest)
    {
        var launch = rest switch
        {
            Rest.Result or Rest.ResultWithRecord or Rest.Pause or Rest.SettledPile => UIManager.Screen.GamePlaySingle,
            Rest.TwoPlayerVerdict => UIManager.Screen.GamePlayPvP,
            _ => (UIManager.Screen?)null,
        };
        // The run's seed is fixed, so the item that lands on the pile is the same one every time.
        using var h = new PlayFieldHarness(launch, beforeStart: _ => HeapHustle.Replays.ReplaySession.SeedRuns(1));
        new SceneRenderer(new NullBackend()).Attach(h.Runtime);
        var ui = h.Ui;
        switch (rest)
        {
            case Rest.Title:
                Assert.Equal(UIManager.Screen.Title, ui.State);
                break;
            case Rest.Result:
                Assert.True(h.FallIntoSea());
                Assert.False(ui.Result.newRecord);
                break;
            case Rest.ResultWithRecord:
                SettlePile(h);
                Assert.True(h.FallIntoSea());
                Assert.True(ui.Result.newRecord);
                break;
            case Rest.ShopPens:
            case Rest.ShopCoins:
                ui.TransitTo(UIManager.Screen.Shop);
                Assert.True(h.RunUntil(() => ui.State == UIManager.Screen.Shop && ui.Shop!.IsShown && !ui.transition.GameObject.ActiveSelf, 180));
                if (rest == Rest.ShopCoins) ((ICoinShopScreen)ui.shopUI!).ChangeTabToCoin();
                break;
            case Rest.Settings:
                ui.TransitTo(UIManager.Screen.Setting);
                Assert.True(h.RunUntil(() => ui.State == UIManager.Screen.Setting && ui.settingUI!.IsShown && !ui.transition.GameObject.ActiveSelf, 180));
                break;
            case Rest.Language:
                ui.TransitTo(UIManager.Screen.Language);
                Assert.True(h.RunUntil(() => ui.State == UIManager.Screen.Language && ui.langUI!.IsShown && !ui.transition.GameObject.ActiveSelf, 180));
                break;
            case Rest.Ranking:
                ui.titleUI.showLeaderboard!();
                Assert.True(h.RunUntil(() => LeaderboardPanel.IsOpen, 60));
                break;
            case Rest.TwoPlayerVerdict:
                // The two-player description comes first; a tap closes it. Player one's stroke falls into the sea.
                Assert.True(h.RunUntil(() => ui.Dialog.IsShown, 60));
                h.Tap(new Vector2(0, 4));
                Assert.True(h.RunUntil(() => !ui.Dialog.GameObject.ActiveSelf && !ui.dialogTouchGuard.GameObject.ActiveSelf, 120));
                Assert.True(h.FallIntoSea());
                Assert.NotEqual(0, ui.Result.pvpWinner);
                break;
            case Rest.Pause:
                SettlePile(h);
                h.Back();
                Assert.True(h.RunUntil(() => GamePause.IsPaused && ui.pauseUI!.overlay.ActiveSelf, 30));
                break;
            case Rest.SettledPile:
                SettlePile(h);
                break;
        }
        h.Frames(120); // the first second of a screen may load and rasterise
        h.Frames(FrameStats.Window);

        var stats = h.Runtime.Stats;
        Assert.Equal(FrameStats.Window, stats.FramesKept);
        Assert.Equal(0, stats.BytesAllocated);
        Assert.Equal(0, stats.Gen0Collections);
        if (launch != null) Assert.True(HeapHustle.Replays.ReplaySession.Recording);
    }

    /// <summary>A flat stroke on the island; the item it earns lands on it, and the pile waits for the next stroke.</summary>
    static void SettlePile(PlayFieldHarness h)
    {
        var gm = h.Game;
        var y = gm.startPoint.Position.Y + 0.6f;
        h.Stroke(new Vector2(-1.6f, y), new Vector2(1.6f, y));
        Assert.True(h.RunUntil(() => !gm.dlManager.IsChecking, 400));
        Assert.True(h.RunUntil(() => gm.dropManager.DroppedObjects.Count == 1 && gm.dropManager.DroppedObjects[0].IsLanded, 600));
        Assert.True(h.RunUntil(() => gm.dlManager.Enable, 120));
        // Settled: every body of the pile has gone to sleep.
        Assert.True(h.RunUntil(() => AllAsleep(h.Runtime), 600));
        Assert.Equal(UIManager.Screen.GamePlaySingle, h.Ui.State);
    }

    static bool AllAsleep(Runtime runtime)
    {
        foreach (var rb in runtime.EachObjectOfType<Rigidbody2D>())
            if (rb.BodyType == RigidbodyType2D.Dynamic && !rb.IsSleeping) return false;
        return true;
    }
}
