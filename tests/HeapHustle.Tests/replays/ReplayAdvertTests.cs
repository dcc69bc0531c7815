/*
 * Checks that playing a recording back causes none of the advert or analytics side effects of live
 * play. The first test records a run up to its result screen with the banner up, prepares that
 * replay for viewing and ticks the viewer to the end, watching the banner strip, the ad network
 * and the analytics file. The second asks the playback network directly for full-screen adverts.
 * Both work on process-wide state such as AdManager, Device.PersistentDataPath and ReplaySession,
 * so they clean up in a finally block and depend on setup being done before the scene runs.
 */
using HeapHustle.Ads;
using HeapHustle.Ads.Desktop;
using HeapHustle.Game;
using HeapHustle.Online;
using HeapHustle.Platform;
using HeapHustle.Replays;
using HeapHustle.Scene;
using HeapHustle.Tests.PlayField;
using HeapHustle.UI;

namespace HeapHustle.Tests.Replays;

/// <summary>A replay is a recording of the game: played back, it serves no adverts and counts no events.</summary>
public sealed class ReplayAdvertTests
{
    /// <summary>A run by the built-in player that lingers on the result screen, recorded with its banner showing.</summary>
    static Replay RecordToResultScreen(int seed, out int analyticsEvents)
    {
        using var h = new PlayFieldHarness(UIManager.Screen.GamePlaySingle, seed: seed, settings: "{\"adLoadDelay\":0}");
        var player = new GameObject("AutoPlayer").AddComponent<AutoPlayer>();
        player.gameManager = h.Game;
        player.random = new System.Random(seed);
        // Far above the 6000 frames allowed below, so the player does not leave the result screen
        // before the banner is seen.
        player.lookFrames = 100_000;
        player.continueRuns = false;
        var strip = h.Runtime.FindObjectOfType<HouseBannerStrip>()!;
        // Screen and banner must hold in the same frame. The limit makes a run that never gets
        // there fail instead of hang.
        Assert.True(h.RunUntil(() => h.Ui.State == UIManager.Screen.Result && strip.IsShowing, 6000), "the result screen shows its banner in play");
        h.Frames(60);
        // Counted while the harness and its data folder are still in use. A missing file throws
        // here and fails the test.
        analyticsEvents = File.ReadAllLines(Path.Combine(h.DataDir, "analytics.jsonl")).Length;
        ReplaySession.EndRun(ReplayEnd.Quit);
        return ReplaySession.LastRun!;
    }

    [Fact]
    public void Played_back_the_result_screen_shows_no_banner_under_the_bar_and_nothing_asks_the_ad_network()
    {
        var replay = RecordToResultScreen(31, out var recordedEvents);
        // Without events in live play, the zero count after playback would prove nothing.
        Assert.True(recordedEvents > 0, "the run counted its events when it was played");

        var savedData = Device.PersistentDataPath;
        // The network the game would use: a replay must not ask it for anything.
        var house = new HouseAdNetwork();
        // Installed before PrepareViewing, so the later checks can show that playback replaced
        // this instance and left it untouched.
        AdManager.Network = house;
        var folder = ReplayCommands.PrepareViewing(replay);
        var runtime = new Runtime { ScreenSize = new(replay.Screens[0].Width, replay.Screens[0].Height) };
        try
        {
            var playback = ReplaySession.Playback!;
            var driver = new ReplayViewerDriver(playback);
            runtime.BeginConstruction();
            var gm = StageBuilder.Build(UIManager.Screen.GamePlaySingle);
            driver.Viewer = ReplayViewerBuilder.Build();
            runtime.EndConstruction();
            var strip = runtime.FindObjectOfType<HouseBannerStrip>()!;

            bool sawResult = false;
            // The bound turns a playback that never finishes into a failed Finished check below
            // instead of an endless loop.
            for (int i = 0; i < 20_000 && !playback.Finished; i++)
            {
                driver.Tick(runtime, InputSample.None, 1 / 60f, _ => false);
                Assert.False(strip.IsShowing, $"a banner at viewer frame {i}");
                Assert.False(AdManager.bannerShowed);
                // Shows that the no-banner checks also covered the one screen where the recorded
                // run had its banner; a replay ending earlier would pass them for nothing.
                if (gm.uiManager.State == UIManager.Screen.Result && gm.uiManager.Result.IsShown) sawResult = true;
            }
            driver.Tick(runtime, InputSample.None, 1 / 60f, _ => false);
            Assert.True(playback.Finished);
            Assert.Null(playback.MismatchFrame);
            Assert.True(sawResult, "the replay reached the result screen, which asks for the banner in play");
            // showBanner holds the request and bannerShowed the result: here the first is true
            // while the second stayed false throughout the loop.
            Assert.True(AdManager.showBanner, "the screen asked for the banner as it does in play");
            Assert.False(strip.IsShowing);
            Assert.True(driver.Viewer.statusPanel!.ActiveSelf, "the end-of-replay line is up");

            Assert.IsType<PlaybackAdNetwork>(AdManager.Network);
            Assert.Null(house.Banner);
            Assert.Null(house.Presentation);
            Assert.Equal(0, house.Clock.Now); // never started, so it never loaded anything
            // The continue offer looks as in play: a video is offered, though none could be shown.
            Assert.True(AdManager.IsRewardedAdReady());

            var analytics = Path.Combine(folder, "analytics.jsonl");
            Assert.True(!File.Exists(analytics) || File.ReadAllLines(analytics).Length == 0, "a replay counts no events");
        }
        finally
        {
            // The runtime goes down first, then the statics and the data path are put back, and
            // only then is the viewing folder deleted.
            runtime.Shutdown();
            GameStatics.Reset();
            Device.PersistentDataPath = savedData;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        Assert.False(AnalyticsService.Muted, "events count again once the replay is over");
    }

    public enum Kind { Interstitial, Rewarded }

    [Theory]
    [InlineData(Kind.Interstitial)]
    [InlineData(Kind.Rewarded)]
    public void A_full_screen_advert_asked_for_during_playback_fails_at_once_and_opens_nothing(Kind kind)
    {
        // AdManager is static, so state from an earlier test is cleared first, and the network is
        // set before Init.
        AdManager.ResetForTests();
        AdManager.Network = new PlaybackAdNetwork();
        var runtime = new Runtime();
        try
        {
            AdManager.Init(new AdMobConfig("banner", "interstitial", "rewarded"));
            Assert.True(AdManager.initialized);
            var outcomes = new List<AdManager.Status>();
            if (kind == Kind.Interstitial) AdManager.ShowInterstitialAd(outcomes.Add);
            else AdManager.ShowRewardedAd(outcomes.Add);
            // No frame runs between the request and this check, so the callback must have come
            // during the call itself, and exactly once.
            Assert.Equal(new[] { AdManager.Status.Failed }, outcomes);
            // The next one stands ready again, so a screen that asks later finds the same offer.
            Assert.True(kind == Kind.Interstitial ? AdManager.IsInterstitialAdReady() : AdManager.IsRewardedAdReady());
            AdManager.ShowBannerAd();
            Assert.False(AdManager.bannerShowed);
            Assert.Equal(AdManager.LoadingStatus.Loading, AdManager.bannerStatus);
        }
        finally
        {
            runtime.Shutdown();
            AdManager.ResetForTests();
        }
    }
}
