/*
 * Runs the ad manager on the in-house advert network, where delays, fill rate and forced failures
 * come from the settings file and time passes through simulated frames. Start writes the settings
 * before Init, and RunUntil then steps frames until the statuses reach the wanted state or a limit
 * is hit. A full-screen advert appears as house.Presentation, which the tests close or skip as a
 * player would, reading the result from the callback. Frames last 1/60 second, so the frame counts
 * in the tests are durations: 60 frames make one second.
 */
using HeapHustle.Ads;
using HeapHustle.Ads.Desktop;
using HeapHustle.Platform;
using static HeapHustle.Ads.AdManager;

namespace HeapHustle.Tests.Ads;

/// <summary>The in-house desktop adverts behind the ad manager, driven by the frame loop and the settings file.</summary>
public class HouseAdNetworkTests : AdsTest
{
    /// <summary>
    /// The fixed seed makes the fill decisions repeat from run to run.
    /// </summary>
    readonly HouseAdNetwork house = new(new Random(7));
    readonly List<Status> outcomes = new();

    public HouseAdNetworkTests() => AdManager.Network = house;

    /// <summary>
    /// The order matters: FromSettings reads what WriteSettings has just loaded. The defaults
    /// amount to about 15 frames for a load, 120 for the reward and 60 before an interstitial can
    /// close.
    /// </summary>
    void Start(string settings = "{\"adLoadDelay\":0.25,\"adRewardSeconds\":2,\"adInterstitialCloseDelay\":1}")
    {
        WriteSettings(settings);
        Init(AdMobConfig.FromSettings());
    }

    /// <summary>
    /// Covers all three formats, so a test that waits for it can show any of them straight away.
    /// </summary>
    bool AllLoaded() => initialized && bannerStatus == LoadingStatus.Completed
        && interstitialStatus == LoadingStatus.Completed && rewardedStatus == LoadingStatus.Completed;

    [Fact]
    public void Everything_loads_after_the_delay_even_with_the_game_paused()
    {
        Start("{\"adLoadDelay\":0.5,\"adUnitRewarded\":\"my-rewarded\"}");
        // With game time stopped, the loads can finish only if the advert timers ignore TimeScale.
        // The delay of 0.5 s is about 30 frames: two frames are enough to initialise but not to
        // load.
        Runtime.Time.TimeScale = 0;
        Frames(2);
        Assert.True(initialized);
        Assert.False(IsRewardedAdReady());

        Assert.True(RunUntil(AllLoaded, 60));
        Assert.True(IsInterstitialAdReady());
        Assert.True(IsRewardedAdReady());
        Assert.Equal("my-rewarded", ((HouseRewardedAd)rewardedAd!).AdUnitId);
        // The settings name only the rewarded id, so the banner falls back to its default.
        Assert.Equal("house-banner", house.Banner!.AdUnitId);
        Assert.Equal(AdPosition.Bottom, house.Banner.Position);
        Assert.False(house.Banner.IsVisible);

        ShowBannerAd();
        Assert.True(house.Banner.IsVisible);
        HideBannerAd();
        Assert.False(house.Banner.IsVisible);
    }

    [Theory]
    [InlineData("{\"adLoadDelay\":0.1,\"adFillRate\":0}", "No fill.")]
    [InlineData("{\"adLoadDelay\":0.1,\"adForceLoadFailure\":true}", "adForceLoadFailure")]
    public void Loads_that_do_not_fill_take_the_failure_path(string settings, string reason)
    {
        Start(settings);
        Assert.True(RunUntil(() => rewardedStatus == LoadingStatus.Failed && interstitialStatus == LoadingStatus.Failed
            && bannerStatus == LoadingStatus.Failed, 60));
        Assert.Contains(Lines(Log.Level.Error), l => l.StartsWith("[AdManager] LoadRewardedAd failed. error:") && l.Contains(reason));
        Assert.Contains(Lines(Log.Level.Error), l => l.StartsWith("[AdManager] LoadInterstitial failed. error:"));
        Assert.Contains(Lines(Log.Level.Error), l => l.StartsWith("[AdManager] OnBannerAdLoadFailed error:"));

        // Showing after a failed load requests another one, which fails under the same settings.
        // The answer is Failed and no advert ever opens.
        ShowRewardedAd(outcomes.Add);
        Assert.True(RunUntil(() => outcomes.Count > 0, 60));
        Assert.Equal(new[] { Status.Failed }, outcomes);
        Assert.Null(house.Presentation);
    }

    [Fact]
    public void A_partial_fill_rate_fills_some_loads_and_not_others()
    {
        WriteSettings("{\"adFillRate\":0.5}");
        int filled = 0;
        // DecideLoad returns null for a fill and a reason otherwise. At a rate of 0.5, about 100
        // of 200 calls should fill; the wide band checks for a mix, not for an exact share.
        for (int i = 0; i < 200; i++) if (house.DecideLoad("x") == null) filled++;
        Assert.InRange(filled, 60, 140);
    }

    [Fact]
    public void A_rewarded_video_grants_only_once_its_countdown_has_ended()
    {
        Start();
        Assert.True(RunUntil(AllLoaded, 60));

        ShowRewardedAd(outcomes.Add);
        var p = house.Presentation!;
        Assert.Equal(HouseAdFormat.Rewarded, p.Format);
        Assert.True(p.IsOpen);
        Assert.Equal(2f, p.RewardSecondsLeft);
        // A rewarded video can be closed from the start, at the cost of the reward, while an
        // interstitial makes the player wait.
        Assert.True(p.CanClose);

        Frames(60);
        Assert.False(p.RewardEarned);
        // Sixty frames take about 1 s off the 2 s countdown. The margin allows for rounding in the
        // summed frame times, as does the limit of 70 frames for the remaining 60.
        Assert.InRange(p.RewardSecondsLeft, 0.9f, 1.1f);
        Assert.True(RunUntil(() => p.RewardEarned, 70));
        Assert.Equal(0f, p.RewardSecondsLeft);
        // Earning the reward does not answer the caller; the answer comes with the close.
        Assert.Empty(outcomes);

        p.Close();
        Assert.False(p.IsOpen);
        Assert.Null(house.Presentation);
        Assert.Equal(new[] { Status.Success }, outcomes);
        Assert.Equal(LoadingStatus.Loading, rewardedStatus);
    }

    [Fact]
    public void A_rewarded_video_closed_early_reports_failed_and_loads_the_next()
    {
        Start();
        Assert.True(RunUntil(AllLoaded, 60));
        ShowRewardedAd(outcomes.Add);
        // Half a second into a two-second countdown, so the reward is not yet earned.
        Frames(30);
        house.Presentation!.Close();

        Assert.Equal(new[] { Status.Failed }, outcomes);
        Assert.True(RunUntil(IsRewardedAdReady, 60));

        ShowRewardedAd(outcomes.Add);
        // Skipping ends the countdown at once and counts as earned, as the Success after the close
        // shows.
        house.Presentation!.SkipCountdown();
        house.Presentation!.Close();
        Assert.Equal(new[] { Status.Failed, Status.Success }, outcomes);
    }

    [Fact]
    public void The_interstitial_closes_only_once_its_close_button_is_offered()
    {
        Start();
        Assert.True(RunUntil(AllLoaded, 60));
        ShowInterstitialAd(outcomes.Add);
        var p = house.Presentation!;
        Assert.Equal(HouseAdFormat.Interstitial, p.Format);
        Assert.False(p.CanClose);

        // Closing too early is ignored rather than treated as a failure: the advert stays open and
        // no answer is sent.
        p.Close();
        Assert.True(p.IsOpen);
        Assert.True(RunUntil(() => p.CanClose, 70));
        p.Close();
        Assert.Equal(new[] { Status.Success }, outcomes);
        Assert.Equal(LoadingStatus.Loading, interstitialStatus);
    }

    [Fact]
    public void A_forced_show_failure_reports_failed_and_loads_again()
    {
        Start("{\"adLoadDelay\":0.1,\"adForceShowFailure\":true}");
        Assert.True(RunUntil(AllLoaded, 60));
        ShowInterstitialAd(outcomes.Add);
        Assert.Empty(outcomes); // the failure arrives on a later frame, not inside the show call
        Assert.Null(house.Presentation);

        Frames(1);
        Assert.Equal(new[] { Status.Failed }, outcomes);
        Assert.Equal(LoadingStatus.Loading, interstitialStatus);
    }

    [Fact]
    public void A_second_full_screen_advert_cannot_show_over_the_first()
    {
        Start();
        Assert.True(RunUntil(AllLoaded, 60));
        var results = new List<(string, Status)>();
        ShowRewardedAd(s => results.Add(("rewarded", s)));
        ShowInterstitialAd(s => results.Add(("interstitial", s)));
        // The refusal reaches the second caller on a later frame. The first advert stays open and
        // has not answered yet, so the list holds just the interstitial's entry.
        Frames(1);

        Assert.Equal(new[] { ("interstitial", Status.Failed) }, results);
        Assert.Equal(HouseAdFormat.Rewarded, house.Presentation!.Format);
    }

    [Fact]
    public void An_expired_advert_fails_to_show_and_a_fresh_one_loads()
    {
        Start("{\"adLoadDelay\":0.1,\"adExpirySeconds\":0.5}");
        Assert.True(RunUntil(AllLoaded, 60));
        // Forty frames are about 0.67 s, past the 0.5 s expiry. Expiry changes readiness but not
        // the status, which stays Completed, so no replacement loads until a show has failed.
        Frames(40);
        Assert.Equal(LoadingStatus.Completed, rewardedStatus);
        Assert.False(IsRewardedAdReady());

        ShowRewardedAd(outcomes.Add);
        Assert.True(RunUntil(() => outcomes.Count > 0, 10));
        Assert.Equal(new[] { Status.Failed }, outcomes);
        Assert.Equal(LoadingStatus.Loading, rewardedStatus);
    }

    [Fact]
    public void A_failed_banner_refresh_keeps_the_old_advert_until_hidden()
    {
        Start("{\"adLoadDelay\":0.1,\"adBannerRefreshSeconds\":0.5}");
        Assert.True(RunUntil(AllLoaded, 60));
        ShowBannerAd();
        var banner = house.Banner!;
        Assert.True(banner.IsVisible);

        // Rewriting the settings in mid-run affects the next refresh, due within half a second,
        // without a new Init.
        WriteSettings("{\"adLoadDelay\":0.1,\"adBannerRefreshSeconds\":0.5,\"adFillRate\":0}");
        Assert.True(RunUntil(() => bannerStatus == LoadingStatus.Failed, 60));
        Assert.True(banner.IsVisible);

        HideBannerAd();
        Assert.False(banner.IsVisible);

        WriteSettings("{\"adLoadDelay\":0.1,\"adBannerRefreshSeconds\":0.5}");
        Assert.True(RunUntil(() => bannerStatus == LoadingStatus.Completed, 60));
        // The banner was hidden while its refresh was failing, so the good refresh must not bring
        // it back on screen.
        Assert.False(banner.IsVisible);
    }

    [Fact]
    public void The_ad_unit_ids_come_from_the_settings_in_banner_interstitial_rewarded_order()
    {
        WriteSettings("{\"adUnitBanner\":\"B\",\"adUnitInterstitial\":\"I\",\"adUnitRewarded\":\"R\"}");
        // The configurations are compared by value, and three different ids make a swapped pair
        // show up.
        Assert.Equal(new AdMobConfig("B", "I", "R"), AdMobConfig.FromSettings());
        WriteSettings("{}");
        Assert.Equal(new AdMobConfig("house-banner", "house-interstitial", "house-rewarded"), AdMobConfig.FromSettings());
    }
}
