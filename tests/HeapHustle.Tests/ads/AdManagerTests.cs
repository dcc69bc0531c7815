/*
 * Drives the static ad manager through loading, showing, failing and closing, with a scripted
 * network that finishes a step only when the test tells it to. Most tests call Start, which leaves
 * a banner and one advert of each full-screen kind loading, then fill or fail those loads and read
 * the status, the log and the answers in outcomes. A show that finds no ready advert is finished
 * by a routine that needs frames, so such tests call Frames before they look for the result. The
 * small helpers choose between the interstitial and rewarded members, which lets one theory cover
 * both kinds.
 */
using HeapHustle.Ads;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using static HeapHustle.Ads.AdManager;

namespace HeapHustle.Tests.Ads;

/// <summary>The ad manager's state machine against a network that answers when the test says so.</summary>
public class AdManagerTests : AdsTest
{
    readonly ScriptedAdNetwork net = new();
    /// <summary>
    /// Answers in order of arrival. Tests compare the whole list, so a callback that fires twice
    /// fails just as one that never fires does.
    /// </summary>
    readonly List<Status> outcomes = new();

    /// <summary>
    /// The base constructor has already run and reset the manager, so the network set here is not
    /// wiped by that reset.
    /// </summary>
    public AdManagerTests() => AdManager.Network = net;

    /// <summary>
    /// Init alone leaves the manager uninitialised; CompleteInit is what sets off the first loads.
    /// With the default ids, each full-screen kind therefore has one request in flight on return,
    /// and later counts start from 1.
    /// </summary>
    void Start(AdMobConfig? config = null)
    {
        Init(config ?? new AdMobConfig("b", "i", "r"));
        net.CompleteInit();
    }

    static void Load(AdKind k) { if (k == AdKind.Interstitial) LoadInterstitialAd(); else LoadRewardedAd(); }
    static bool Ready(AdKind k) => k == AdKind.Interstitial ? IsInterstitialAdReady() : IsRewardedAdReady();
    static LoadingStatus StatusOf(AdKind k) => k == AdKind.Interstitial ? interstitialStatus : rewardedStatus;

    /// <summary>
    /// Passing null is a case of its own: without a callback, the end of an advert does not start
    /// the next load.
    /// </summary>
    void Show(AdKind k, bool withCallback = true)
    {
        Action<Status>? cb = withCallback ? outcomes.Add : null;
        if (k == AdKind.Interstitial) ShowInterstitialAd(cb); else ShowRewardedAd(cb);
    }

    static string NotReadyLine(AdKind k) => k == AdKind.Interstitial
        ? "[AdManager] InterstitialAd is not ready. loading..."
        : "[AdManager] RewardedAd is not ready. loading...";

    [Fact]
    public void Initialisation_loads_a_hidden_banner_and_one_advert_of_each_kind()
    {
        Init(new AdMobConfig("b", "i", "r"));
        Assert.False(initialized);
        // Checked before CompleteInit, since the option has to be in place before the network can
        // raise its first event.
        Assert.True(net.RaiseAdEventsOnMainThread);
        Assert.Empty(net.Banners);

        net.CompleteInit();

        Assert.True(isInitialized);
        var banner = Assert.Single(net.Banners);
        Assert.Equal("b", banner.AdUnitId);
        Assert.Equal(1, banner.LoadRequests);
        Assert.False(showBanner);
        Assert.Equal("i", Assert.Single(net.Loads[AdKind.Interstitial]).AdUnitId);
        Assert.Equal("r", Assert.Single(net.Loads[AdKind.Rewarded]).AdUnitId);
        Assert.Equal(LoadingStatus.Loading, bannerStatus);

        banner.Loaded();
        Assert.Equal(LoadingStatus.Completed, bannerStatus);
        Assert.False(banner.Visible);

        // A second Init after completion swaps the configuration but asks the network for no new
        // initialisation.
        Init(new AdMobConfig("b2", "i2", "r2"));
        Assert.Empty(net.PendingInits);
        Assert.Equal("b2", config!.BannerAdUnitId);
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    public void Before_initialisation_nothing_loads_and_a_show_answers_failed(AdKind kind)
    {
        // CompleteInit is left out on purpose, so everything below meets a manager that is still
        // waiting for its network.
        Init(new AdMobConfig("b", "i", "r"));
        Load(kind);
        ShowBannerAd();
        Assert.False(Ready(kind));
        Show(kind);

        Assert.Empty(net.Loads[kind]);
        // The early banner request is dropped, not kept for later.
        Assert.False(showBanner);
        // The retry on the result screen waits for this answer.
        Assert.Equal(new[] { Status.Failed }, outcomes);
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    public void Loads_start_only_from_none_or_failed(AdKind kind)
    {
        Start();
        // Start has already requested this kind, so these two calls come while it is Loading and
        // the count must stay at 1. The call after Fill tests the same for Completed.
        Load(kind);
        Load(kind);
        Assert.Single(net.Loads[kind]);
        Assert.Equal(LoadingStatus.Loading, StatusOf(kind));

        var first = net.Last(kind).Fill();
        Load(kind);
        Assert.Single(net.Loads[kind]);
        Assert.Equal(LoadingStatus.Completed, StatusOf(kind));
        Assert.True(Ready(kind));

        // Readiness asks the advert as well as the status: a load that completed is not ready once
        // its advert can no longer be shown.
        first.Showable = false;
        Assert.False(Ready(kind));
    }

    [Theory]
    [InlineData(AdKind.Interstitial, "[AdManager] LoadInterstitial failed. error:")]
    [InlineData(AdKind.Rewarded, "[AdManager] LoadRewardedAd failed. error:")]
    public void A_failed_load_is_logged_and_only_the_next_call_loads_again(AdKind kind, string line)
    {
        Start();
        net.Last(kind).Fail("No fill.");

        Assert.Equal(LoadingStatus.Failed, StatusOf(kind));
        var error = Assert.Single(Lines(Log.Level.Error));
        Assert.StartsWith(line, error);
        Assert.Contains("No fill.", error);
        // These frames would expose a retry driven by the frame loop; the count stays at 1 until
        // Load is called by hand.
        Frames(5);
        Assert.Single(net.Loads[kind]);

        Load(kind);
        Assert.Equal(2, net.Loads[kind].Count);
        Assert.Equal(LoadingStatus.Loading, StatusOf(kind));
    }

    [Theory]
    [InlineData(AdKind.Interstitial, "AdManager.InitでAdMobConfig(InterstitialAdUnitId)を設定してください")]
    [InlineData(AdKind.Rewarded, "AdManager.InitでAdMobConfig(VideoAdUnitId)を設定してください")]
    public void A_missing_id_is_logged_leaves_the_kind_at_none_and_a_show_fails(AdKind kind, string line)
    {
        // One kind gets an empty id and the other null, so both forms of a missing id are covered.
        Start(kind == AdKind.Interstitial ? new AdMobConfig("b", "", "r") : new AdMobConfig("b", "i", null));

        Assert.Contains(line, Lines(Log.Level.Error));
        Assert.Empty(net.Loads[kind]);
        Assert.Equal(LoadingStatus.None, StatusOf(kind));

        Show(kind);
        // The extra frames give a leftover waiting routine the chance to answer a second time,
        // which the one-entry list would catch.
        Frames(2);
        Assert.Equal(new[] { Status.Failed }, outcomes);
    }

    [Fact]
    public void A_missing_banner_id_is_logged_and_creates_no_banner()
    {
        Start(new AdMobConfig(null, "i", "r"));
        Assert.Contains("AdManager.InitでAdMobConfig(BannerAdUnitId)を設定してください", Lines(Log.Level.Error));
        Assert.Empty(net.Banners);
        // With no banner created, showing and hiding must both pass quietly and leave the status
        // at None.
        ShowBannerAd();
        HideBannerAd();
        Assert.Equal(LoadingStatus.None, bannerStatus);
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    public void A_show_before_the_load_waits_and_shows_when_it_completes(AdKind kind)
    {
        Start();
        Show(kind);
        Assert.Contains(NotReadyLine(kind), Lines(Log.Level.Info));
        // The show joins the load that Start began instead of requesting another.
        Assert.Single(net.Loads[kind]);
        Frames(3);
        Assert.Empty(outcomes);

        var ad = net.Last(kind).Fill();
        // Filling the load does not itself show the advert; the waiting routine notices the
        // completed status on the next frame.
        Frames(1);

        Assert.Equal(1, ad.Shows);
        Assert.Equal(LoadingStatus.None, StatusOf(kind));
        // Both kinds get the reward event because a rewarded video closed without it reports
        // Failed; the interstitial reports Success on its close.
        ad.EarnReward();
        ad.Close();
        Assert.Equal(new[] { Status.Success }, outcomes);
        Assert.Equal(LoadingStatus.Loading, StatusOf(kind));
        Assert.Equal(2, net.Loads[kind].Count);
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    public void A_show_whose_load_fails_answers_failed_and_resets_the_kind(AdKind kind)
    {
        Start();
        net.Last(kind).Fail("offline");
        Show(kind);
        // The first load had failed, so the show itself requests the second one and waits for it.
        Assert.Equal(2, net.Loads[kind].Count);

        net.Last(kind).Fail("still offline");
        Frames(1);

        Assert.Equal(new[] { Status.Failed }, outcomes);
        // A load that fails with no show waiting stays at Failed, but here the waiting show clears
        // it to None. Either state allows the next load.
        Assert.Equal(LoadingStatus.None, StatusOf(kind));
    }

    [Theory]
    [InlineData(AdKind.Interstitial, true, Status.Success)]
    [InlineData(AdKind.Interstitial, false, Status.Failed)]
    [InlineData(AdKind.Rewarded, true, Status.Success)]
    [InlineData(AdKind.Rewarded, false, Status.Failed)]
    public void A_shown_advert_with_a_callback_reports_its_end_and_starts_the_next_load(AdKind kind, bool closes, Status expected)
    {
        Start();
        var ad = net.Last(kind).Fill();
        Show(kind);
        Assert.Equal(1, ad.Shows);
        // The status returns to None as soon as the advert is on screen, and the next load is held
        // back until it ends: the count goes from 1 during the show to 2 after it.
        Assert.Equal(LoadingStatus.None, StatusOf(kind));
        Assert.Single(net.Loads[kind]);

        if (closes) { ad.EarnReward(); ad.Close(); }
        else ad.FailShow();

        Assert.Equal(new[] { expected }, outcomes);
        Assert.Equal(LoadingStatus.Loading, StatusOf(kind));
        Assert.Equal(2, net.Loads[kind].Count);
        // Holds for both endings, so a failed show must release its advert just as a closed one
        // does.
        Assert.True(ad.Destroyed);
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    public void A_shown_advert_without_a_callback_leaves_the_kind_at_none_until_asked(AdKind kind)
    {
        Start();
        var ad = net.Last(kind).Fill();
        Show(kind, withCallback: false);
        ad.Close();

        Assert.Equal(LoadingStatus.None, StatusOf(kind));
        Assert.Single(net.Loads[kind]);
        Assert.False(Ready(kind));

        // Nothing was loaded after the close, so this show has to request the advert itself,
        // taking the count from 1 to 2.
        Show(kind);
        Assert.Equal(2, net.Loads[kind].Count);
    }

    [Theory]
    [InlineData(AdKind.Interstitial)]
    [InlineData(AdKind.Rewarded)]
    public void An_expired_advert_is_shown_by_the_waiting_routine_and_its_failure_loads_a_new_one(AdKind kind)
    {
        Start();
        var stale = net.Last(kind).Fill();
        // The status stays Completed while the advert turns unshowable. Show then finds it not
        // ready and starts the waiting routine, but no load begins, as Completed blocks one. A
        // frame later the routine sees Completed and shows the stale advert anyway; its failure is
        // what brings in a fresh load.
        stale.Showable = false;

        Show(kind);
        Assert.Contains(NotReadyLine(kind), Lines(Log.Level.Info));
        Assert.Single(net.Loads[kind]);
        Frames(1);
        Assert.Equal(1, stale.Shows);

        stale.FailShow();
        Assert.Equal(new[] { Status.Failed }, outcomes);
        Assert.Equal(LoadingStatus.Loading, StatusOf(kind));
    }

    [Fact]
    public void A_rewarded_video_closed_before_its_reward_point_grants_nothing()
    {
        Start();
        var ad = net.Last(AdKind.Rewarded).Fill();
        ShowRewardedAd(outcomes.Add);
        ad.Close();
        Assert.Equal(new[] { Status.Failed }, outcomes);

        // The next video starts unearned even though the first one was earned.
        var next = net.Last(AdKind.Rewarded).Fill();
        ShowRewardedAd(outcomes.Add);
        next.EarnReward();
        next.Close();
        // The second video was earned and this one is not. A reward flag carried over from one
        // video to the next would turn the last answer into Success.
        var third = net.Last(AdKind.Rewarded).Fill();
        ShowRewardedAd(outcomes.Add);
        third.Close();
        Assert.Equal(new[] { Status.Failed, Status.Success, Status.Failed }, outcomes);
    }

    [Fact]
    public void Banner_requests_made_while_loading_take_effect_when_it_has_loaded()
    {
        Start();
        var banner = net.Banners[0];
        ShowBannerAd();
        // The request is remembered, but bannerShowed stays false until the banner has loaded and
        // is really visible.
        Assert.False(bannerShowed);
        banner.Loaded();
        Assert.True(banner.Visible);
        Assert.True(bannerShowed);

        HideBannerAd();
        Assert.False(banner.Visible);
        banner.Loaded(); // a refresh keeps it hidden
        Assert.False(banner.Visible);
        Assert.Equal(LoadingStatus.Completed, bannerStatus);
    }

    [Fact]
    public void A_banner_asked_to_hide_before_loading_loads_hidden()
    {
        Start();
        var banner = net.Banners[0];
        ShowBannerAd();
        // The last request before the load finishes wins, so the earlier show leaves no trace.
        HideBannerAd();
        banner.Loaded();
        Assert.False(banner.Visible);
        Assert.False(bannerShowed);
    }

    [Fact]
    public void A_banner_left_visible_by_a_failed_refresh_still_hides()
    {
        Start();
        var banner = net.Banners[0];
        banner.Loaded();
        ShowBannerAd();
        // A failed refresh changes the status but leaves the old banner on screen. Hiding must
        // therefore work without a Completed status, or the player could not get rid of it.
        banner.Failed("No fill.");
        Assert.Equal(LoadingStatus.Failed, bannerStatus);
        Assert.StartsWith("[AdManager] OnBannerAdLoadFailed error:", Lines(Log.Level.Error).Single());

        HideBannerAd();
        Assert.False(banner.Visible);

        // A show while the refresh is failed waits for the next good refresh.
        ShowBannerAd();
        Assert.False(banner.Visible);
        banner.Loaded();
        Assert.True(banner.Visible);
        // The whole sequence reuses one banner object; recovery comes from its next refresh, not
        // from creating another.
        Assert.Single(net.Banners);
    }

    [Fact]
    public void The_no_ads_flag_is_for_the_callers_to_read()
    {
        SaveData.Reset();
        // The flag is static, hence the finally block. The manager shows the banner in spite of
        // it, so code that calls ShowBannerAd has to check the flag first.
        SaveData.NoAds = true;
        try
        {
            Start();
            net.Banners[0].Loaded();
            ShowBannerAd();
            Assert.True(net.Banners[0].Visible);
        }
        finally { SaveData.Reset(); }
    }

    [Fact]
    public void The_routine_runner_is_found_by_name_and_created_once()
    {
        var runner = AdRoutineRunner.GetInstance();
        Assert.Same(runner, AdRoutineRunner.GetInstance());
        Assert.Equal(AdRoutineRunner.ObjectName, runner.GameObject.Name);
        Assert.True(runner.GameObject.IsPersistent);

        int ticks = 0;
        var handle = runner.InvokeRoutine(Count());
        Frames(3);
        runner.StopInvokedRoutine(handle);
        Frames(3);
        // The routine takes its first step inside InvokeRoutine and one more on each of three
        // frames, giving 1 + 3 = 4. The three frames after the stop add nothing.
        Assert.Equal(4, ticks);
        Assert.True(handle.IsDone);

        System.Collections.IEnumerator Count()
        {
            // The loop has no end of its own, so IsDone can become true only through the stop.
            while (true) { ticks++; yield return null; }
        }
    }
}
