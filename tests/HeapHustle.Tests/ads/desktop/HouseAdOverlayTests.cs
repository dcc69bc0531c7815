/*
 * Checks the banner strip and the full-screen ad screen against the house network's state, using
 * real taps and back presses. Each test loads the ads with StartAds, shows one through AdManager,
 * then runs a frame before reading the screen, so that the views have caught up.
 * House.Presentation is the open advert and is null once closed, while Outcomes collects the
 * statuses AdManager reports. Extra settings shorten the close delay or the reward time, so a
 * countdown passes in a few seconds of frames.
 */
using System.Numerics;
using HeapHustle.Ads;
using HeapHustle.Ads.Desktop;
using HeapHustle.Platform;
using static HeapHustle.Ads.AdManager;

namespace HeapHustle.Tests.Ads.Desktop;

public class HouseAdOverlayTests : AdOverlayTest
{
    [Fact]
    public void The_banner_strip_is_drawn_exactly_while_the_banner_view_is_visible()
    {
        StartAds();
        Frames(1);
        // A loaded banner stays hidden until ShowBannerAd is called.
        Assert.False(Strip.IsShowing);

        ShowBannerAd();
        Frames(1);
        Assert.True(Strip.IsShowing);
        var rect = Strip.strip.ScreenRect;
        // The strip must reach the screen edge at y = 1920 and span the full 1080 width; the last
        // argument allows for rounding at one decimal.
        Assert.Equal(1920, rect.YMax, 1);
        Assert.Equal(HouseBannerStrip.Height, rect.Height, 1);
        Assert.Equal(1080, rect.Width, 1);
        // The text on show must belong to the creative the network picked, and the next check
        // makes sure no other creative's text is active with it.
        Assert.True(Strip.creatives[House.Banner!.Creative].text.ActiveSelf);
        Assert.Single(Strip.creatives.Values, c => c.text.ActiveSelf);
        // A tap on the strip is the strip's, never a stroke.
        Assert.Same(Strip.strip.GameObject, UiSystem.For(Runtime).Input.Raycast(rect.Center)!.GameObject);

        HideBannerAd();
        Frames(1);
        Assert.False(Strip.IsShowing);
    }

    [Fact]
    public void The_interstitial_offers_its_close_button_only_once_it_may_be_closed()
    {
        // A delay of one second leaves time to test the locked state first; the countdown then
        // starts at "1".
        StartAds(",\"adInterstitialCloseDelay\":1");
        ShowInterstitialAd(Outcomes.Add);
        Frames(1);
        Assert.NotNull(Screen.Shown);
        Assert.True(Screen.interstitial.ActiveInHierarchy);
        Assert.True(Screen.closeCountdown.ActiveSelf);
        Assert.False(Screen.closeButton.GameObject.ActiveSelf);
        Assert.Equal("1", Screen.closeNumber.Text);

        // Where the button will be, a tap does nothing yet.
        var close = CentreOf(Screen.closeButton.GameObject);
        Tap(close);
        Assert.NotNull(House.Presentation);
        Assert.Empty(Outcomes);

        Assert.True(RunUntil(() => House.Presentation!.CanClose, 90));
        // CanClose belongs to the presentation; the screen swaps the countdown for the button in
        // the frame that follows.
        Frames(1);
        Assert.True(Screen.closeButton.GameObject.ActiveSelf);
        Assert.False(Screen.closeCountdown.ActiveSelf);
        Frames(20); // let the button finish popping in
        Tap(CentreOf(Screen.closeButton.GameObject));
        Assert.Equal(new[] { Status.Success }, Outcomes);
        Assert.Null(House.Presentation);
        Assert.False(Screen.root.ActiveSelf);
    }

    [Fact]
    public void The_rewarded_video_counts_down_and_an_early_close_earns_nothing()
    {
        StartAds(",\"adRewardSeconds\":3");
        ShowRewardedAd(Outcomes.Add);
        Frames(1);
        Assert.True(Screen.rewarded.ActiveSelf);
        Assert.False(Screen.interstitial.ActiveSelf);
        // Unlike an interstitial, a rewarded video can be closed from its first frame, at the cost
        // of the reward, hence the warning checked below.
        Assert.True(Screen.closeButton.GameObject.ActiveSelf);
        Assert.True(Shows(Screen.rewardCountdown, "Reward in 3 s"));
        Assert.True(Screen.noRewardWarning.ActiveSelf);
        Assert.True(Shows(Screen.noRewardWarning.GetComponent<UiText>()!, "Closing now gives no reward."));

        // Waits for the count to fall from 3 to 2, so the close below still comes before the
        // reward.
        Assert.True(RunUntil(() => House.Presentation!.RewardSecondsLeft <= 2, 90));
        Assert.True(Shows(Screen.rewardCountdown, "Reward in 2 s"));

        Tap(CentreOf(Screen.closeButton.GameObject));
        // Closing early is reported as Failed, and just once.
        Assert.Equal(new[] { Status.Failed }, Outcomes);
        Assert.Null(House.Presentation);
        Assert.False(Screen.root.ActiveSelf);
    }

    [Fact]
    public void A_rewarded_video_watched_to_the_end_says_so_and_closes_with_the_reward()
    {
        StartAds(",\"adRewardSeconds\":1");
        ShowRewardedAd(Outcomes.Add);
        Frames(1);
        Assert.False(Screen.rewardEarned.ActiveSelf);
        Assert.True(RunUntil(() => House.Presentation!.RewardEarned, 90));
        Frames(1);
        Assert.True(Screen.rewardEarned.ActiveSelf);
        Assert.False(Screen.rewardPending.ActiveSelf);
        Assert.False(Screen.noRewardWarning.ActiveSelf);
        Assert.True(Shows(Screen.rewardEarned.GetComponentInChildren<UiText>()!, "Reward earned!"));

        Tap(CentreOf(Screen.closeButton.GameObject));
        // A single entry: earning the reward and then closing give one report between them.
        Assert.Equal(new[] { Status.Success }, Outcomes);
    }

    [Fact]
    public void The_back_key_closes_an_interstitial_only_once_it_may_be_closed_and_never_reaches_the_game()
    {
        StartAds(",\"adInterstitialCloseDelay\":1");
        var game = new GameObject("game").AddComponent<BackWatcher>();
        ShowInterstitialAd(Outcomes.Add);
        Frames(1);
        Back();
        // The early press is refused by the advert but still used up, so the game's count stays at
        // zero.
        Assert.NotNull(House.Presentation);
        Assert.Equal(0, game.Backs);

        Assert.True(RunUntil(() => House.Presentation!.CanClose, 90));
        Back();
        Assert.Null(House.Presentation);
        Assert.Equal(new[] { Status.Success }, Outcomes);
        // The press that closed the advert must not also count as a back press in the game, though
        // nothing is open any more.
        Assert.Equal(0, game.Backs);

        Back(); // nothing open: the key is the game's again
        Assert.Equal(1, game.Backs);
    }

    [Fact]
    public void The_back_key_closes_a_rewarded_video_at_once_without_the_reward()
    {
        StartAds(",\"adRewardSeconds\":3");
        ShowRewardedAd(Outcomes.Add);
        Frames(2);
        // Three seconds are 180 frames at 60 a second, and this press comes after two, long before
        // the reward.
        Back();
        Assert.Null(House.Presentation);
        Assert.Equal(new[] { Status.Failed }, Outcomes);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void While_a_full_screen_advert_is_open_no_touch_reaches_what_lies_under_it(bool rewarded)
    {
        StartAds();
        var behind = Behind(out var clicks);
        if (rewarded) ShowRewardedAd(Outcomes.Add); else ShowInterstitialAd(Outcomes.Add);
        Frames(1);

        var centre = new Vector2(540, 960);
        // Sent as two frames and not through Tap, so that Blocked can be checked between press and
        // release.
        Runtime.Frame(1 / 60f, new InputSample(true, TouchPhase.Began, centre, false));
        Assert.True(UiInput.Blocked);
        Runtime.Frame(1 / 60f, new InputSample(true, TouchPhase.Ended, centre, false));
        Assert.Equal(0, clicks());
        Assert.NotNull(House.Presentation);

        // An interstitial refuses to close during its countdown, so that is skipped first; the
        // same two calls then serve both kinds.
        House.Presentation!.SkipCountdown();
        House.Presentation.Close();
        Frames(1);
        // The same tap now reaches the button. This proves the button works, so the zero above was
        // the advert's doing.
        Tap(centre);
        Assert.Equal(1, clicks());
        GC.KeepAlive(behind);
    }

    /// <summary>A full-screen button on a layer under the adverts, as the game's screens are.</summary>
    UiButton Behind(out Func<int> clicks)
    {
        var canvas = HeapHustle.Scene.Ui.Canvas("Game", 10);
        var rect = HeapHustle.Scene.Ui.Stretch(canvas, "Everywhere");
        rect.AddComponent<UiImage>();
        var button = rect.AddComponent<UiButton>();
        int n = 0;
        button.onClick.AddListener(() => n++);
        // A function and not a number, so the caller reads the count as it stands at each call; a
        // lambda could not capture the out parameter itself.
        clicks = () => n;
        return button;
    }
}
