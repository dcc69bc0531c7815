/*
 * Runs each advert kind through a small load state held in static fields: a load moves it to
 * Loading, the network's answer to Completed or Failed, and showing a full-screen advert back to
 * None. Init starts the network, and its completion sets the flag that the loading and showing
 * methods check first. A show request presents a ready advert at once, or starts a load and leaves
 * a routine on AdRoutineRunner to wait for the outcome. The event handlers then answer the caller
 * and load the next advert. The banner differs: it stays up, and a separate wish flag decides
 * whether a finished load shows it.
 */
using System.Collections;
using HeapHustle.Ads.Desktop;
using HeapHustle.Foundation;
using HeapHustle.Platform;

namespace HeapHustle.Ads;

/// <summary>
/// The one gateway to the ad network: keeps one banner, one interstitial and one rewarded advert loaded,
/// shows them on request and tells the caller how a full-screen advert ended. Whether adverts are wanted
/// at all (the no-ads flag) is the callers' decision; this class never reads the save record.
/// </summary>
public static class AdManager
{
    /// <summary>How a full-screen advert ended for its caller.</summary>
    public enum Status { None = 0, Success = 1, Failed = 2 }

    /// <summary>Load state of one advert kind.</summary>
    public enum LoadingStatus { None = 0, Loading = 1, Completed = 2, Failed = 3 }

    /// <summary>
    /// The three messages ask, in Japanese, for the unit id to be set in the config given to Init;
    /// each is logged when its id is null or empty.
    /// </summary>
    const string BannerIdMissing = "AdManager.InitでAdMobConfig(BannerAdUnitId)を設定してください";
    const string InterstitialIdMissing = "AdManager.InitでAdMobConfig(InterstitialAdUnitId)を設定してください";
    const string RewardedIdMissing = "AdManager.InitでAdMobConfig(VideoAdUnitId)を設定してください";

    static IAdNetwork? network;

    /// <summary>The ad network behind the manager: the in-house adverts unless something else is set.</summary>
    public static IAdNetwork Network
    {
        // Created on first read, so a network assigned before that means the default is never
        // built. Assigning null brings the default back on the next read.
        get => network ??= new HouseAdNetwork();
        set => network = value;
    }

    public static AdMobConfig? config;
    public static bool initialized;
    public static bool bannerShowed;
    /// <summary>
    /// The wish, as opposed to bannerShowed, which records what was last asked of the view. The two
    /// differ while a load is pending.
    /// </summary>
    public static bool showBanner;
    public static IBannerView? bannerAd;
    public static IInterstitialAd? interstitialAd;
    public static IRewardedAd? rewardedAd;
    public static LoadingStatus bannerStatus;
    public static LoadingStatus interstitialStatus;
    public static LoadingStatus rewardedStatus;

    // Set by the reward handler of the rewarded advert on screen; only one full-screen advert shows at a time.
    static bool rewardEarned;

    public static bool isInitialized => initialized;

    public static void Init(AdMobConfig adMobConfig)
    {
        // Stored before the early return, so a later Init still replaces the ids, and the loads
        // that follow use them.
        config = adMobConfig;
        Network.RaiseAdEventsOnMainThread = true;
        if (initialized) return;
        Network.Initialize(() =>
        {
            // Must come before the three calls below, since each returns at once while the flag is
            // false.
            initialized = true;
            CreateBannerAd(false, AdPosition.Bottom);
            LoadInterstitialAd();
            LoadRewardedAd();
        });
    }

    // ---- banner ----

    public static void CreateBannerAd(bool show = true, AdPosition pos = AdPosition.Bottom)
    {
        if (!initialized) return;
        var id = config?.BannerAdUnitId;
        if (string.IsNullOrEmpty(id))
        {
            Log.Error(BannerIdMissing);
            return;
        }
        // The wish is stored before the state check, so a call made while a banner is loading
        // still decides whether that banner appears.
        showBanner = show;
        if (bannerStatus is LoadingStatus.Loading or LoadingStatus.Completed) return;

        bannerStatus = LoadingStatus.Loading;
        bannerAd?.Destroy();
        bannerShowed = false;
        var view = Network.CreateBanner(id, pos);
        // Assigned before the handlers and LoadAd, because the handlers compare against this field
        // and an answer could arrive inside LoadAd. The comparison drops late events from a view
        // that has since been replaced.
        bannerAd = view;
        view.OnBannerAdLoaded += () => { if (bannerAd == view) OnBannerAdLoaded(); };
        view.OnBannerAdLoadFailed += error => { if (bannerAd == view) OnBannerAdLoadFailed(error); };
        view.LoadAd();
    }

    static void OnBannerAdLoaded()
    {
        // Set before the calls below, which act on the Completed state. On a refresh of a visible
        // banner, ShowBannerAd finds bannerShowed already true and does nothing. The explicit hide
        // is needed because a loaded view shows unless hidden.
        bannerStatus = LoadingStatus.Completed;
        if (showBanner) ShowBannerAd();
        else HideBannerAd();
    }

    static void OnBannerAdLoadFailed(AdError error)
    {
        Log.Error($"[AdManager] OnBannerAdLoadFailed error: {error}");
        // bannerShowed is left alone: after a failed refresh the old banner may still be on
        // screen, and HideBannerAd relies on the flag to remove it.
        bannerStatus = LoadingStatus.Failed;
    }

    public static void ShowBannerAd()
    {
        if (!initialized) return;
        // Without a loaded banner only the wish is kept, and OnBannerAdLoaded carries it out.
        showBanner = true;
        if (bannerStatus == LoadingStatus.Completed && !bannerShowed)
        {
            bannerAd?.Show();
            bannerShowed = true;
        }
    }

    public static void HideBannerAd()
    {
        if (!initialized) return;
        showBanner = false;
        // A banner left on screen by a failed refresh is hidden too; otherwise it would sit over the play
        // field until the next successful refresh.
        if (bannerStatus == LoadingStatus.Completed || bannerShowed)
        {
            bannerAd?.Hide();
            bannerShowed = false;
        }
    }

    // ---- interstitial ----

    public static void LoadInterstitialAd()
    {
        if (!initialized) return;
        var id = config?.InterstitialAdUnitId;
        if (string.IsNullOrEmpty(id))
        {
            Log.Error(InterstitialIdMissing);
            return;
        }
        // One load at a time, and none while a loaded advert waits. None and Failed both let a new
        // load start.
        if (interstitialStatus is LoadingStatus.Loading or LoadingStatus.Completed) return;

        // Set before the request, because a network may answer inside the call, as
        // PlaybackAdNetwork does; set afterwards, it would overwrite Completed with Loading.
        interstitialStatus = LoadingStatus.Loading;
        interstitialAd?.Destroy();
        interstitialAd = null;
        Network.LoadInterstitial(id, (ad, error) =>
        {
            if (ad == null || error != null)
            {
                Log.Error($"[AdManager] LoadInterstitial failed. error: {error?.ToString() ?? "no advert"}");
                // Nothing retries on its own; the next load or show request does.
                interstitialStatus = LoadingStatus.Failed;
                return;
            }
            interstitialAd = ad;
            interstitialStatus = LoadingStatus.Completed;
        });
    }

    public static bool IsInterstitialAdReady() => initialized && interstitialAd != null && interstitialAd.CanShowAd();

    public static void ShowInterstitialAd(Action<Status>? callback = null)
    {
        if (!initialized)
        {
            NotInitialized(callback);
            return;
        }
        if (IsInterstitialAdReady())
        {
            PresentInterstitial(callback);
            return;
        }
        Log.Info("[AdManager] InterstitialAd is not ready. loading...");
        // Returns at once if a load is already running, and the routine below then waits for that
        // one.
        LoadInterstitialAd();
        AdRoutineRunner.GetInstance().InvokeRoutine(WaitAndShowInterstitialAd(callback));
    }

    static IEnumerator WaitAndShowInterstitialAd(Action<Status>? callback)
    {
        // The id check keeps the wait from hanging: with an empty id the load returns early and
        // the status stays None, so neither of the other two conditions would come true.
        yield return new WaitUntil(() => interstitialStatus is LoadingStatus.Completed or LoadingStatus.Failed
            || string.IsNullOrEmpty(config?.InterstitialAdUnitId));
        // A failed load and a missing id both end here, and the caller hears Failed.
        if (interstitialStatus != LoadingStatus.Completed || interstitialAd == null)
        {
            interstitialStatus = LoadingStatus.None;
            ExDelegate.Call(callback, Status.Failed);
            yield break;
        }
        PresentInterstitial(callback);
    }

    static void PresentInterstitial(Action<Status>? callback)
    {
        var ad = interstitialAd!;
        // Attached before Show, since a failure may be raised inside that call. Without a callback
        // no handlers are attached, and the reload lives in them.
        if (callback != null) RegisterEventHandlers(ad, callback);
        // Cleared before Show so that the handlers can reload. Were it still Completed,
        // LoadInterstitialAd would return early and keep the used advert.
        interstitialStatus = LoadingStatus.None;
        ad.Show();
    }

    static void RegisterEventHandlers(IInterstitialAd ad, Action<Status> callback)
    {
        ad.OnAdFullScreenContentClosed += () =>
        {
            // The caller is answered before the reload. If the callback asks for another advert
            // and so starts a load, the call below finds Loading and does nothing.
            ExDelegate.Call(callback, Status.Success);
            LoadInterstitialAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error($"[AdManager] InterstitialAd failed to show. error: {error}");
            ExDelegate.Call(callback, Status.Failed);
            LoadInterstitialAd();
        };
    }

    // ---- rewarded ----

    public static void LoadRewardedAd()
    {
        if (!initialized) return;
        var id = config?.RewardedAdUnitId;
        if (string.IsNullOrEmpty(id))
        {
            Log.Error(RewardedIdMissing);
            return;
        }
        if (rewardedStatus is LoadingStatus.Loading or LoadingStatus.Completed) return;

        // Same order as for the interstitial: the state first, then the old advert dropped, then
        // the request, which may answer immediately.
        rewardedStatus = LoadingStatus.Loading;
        rewardedAd?.Destroy();
        rewardedAd = null;
        Network.LoadRewarded(id, (ad, error) =>
        {
            if (ad == null || error != null)
            {
                Log.Error($"[AdManager] LoadRewardedAd failed. error: {error?.ToString() ?? "no advert"}");
                rewardedStatus = LoadingStatus.Failed;
                return;
            }
            rewardedAd = ad;
            rewardedStatus = LoadingStatus.Completed;
        });
    }

    public static bool IsRewardedAdReady() => initialized && rewardedAd != null && rewardedAd.CanShowAd();

    public static void ShowRewardedAd(Action<Status>? callback = null)
    {
        if (!initialized)
        {
            NotInitialized(callback);
            return;
        }
        if (IsRewardedAdReady())
        {
            PresentRewarded(callback);
            return;
        }
        Log.Info("[AdManager] RewardedAd is not ready. loading...");
        LoadRewardedAd();
        AdRoutineRunner.GetInstance().InvokeRoutine(WaitAndShowRewardedAd(callback));
    }

    static IEnumerator WaitAndShowRewardedAd(Action<Status>? callback)
    {
        // Ends on a finished load or on a missing id, which never leaves a load to wait for.
        yield return new WaitUntil(() => rewardedStatus is LoadingStatus.Completed or LoadingStatus.Failed
            || string.IsNullOrEmpty(config?.RewardedAdUnitId));
        if (rewardedStatus != LoadingStatus.Completed || rewardedAd == null)
        {
            rewardedStatus = LoadingStatus.None;
            ExDelegate.Call(callback, Status.Failed);
            yield break;
        }
        PresentRewarded(callback);
    }

    static void PresentRewarded(Action<Status>? callback)
    {
        var ad = rewardedAd!;
        if (callback != null) RegisterEventHandlers(ad, callback);
        // Back to None before Show, so that the reload in the handlers is not refused.
        rewardedStatus = LoadingStatus.None;
        // Cleared for each showing. Otherwise a reward earned in one video would turn the next
        // one, closed early, into a Success.
        rewardEarned = false;
        ad.Show(OnUserEarnedReward);
    }

    /// <summary>
    /// Only notes the reward; the caller is told when the advert closes, so the game does not
    /// resume underneath it.
    /// </summary>
    static void OnUserEarnedReward(Reward reward) => rewardEarned = true;

    static void RegisterEventHandlers(IRewardedAd ad, Action<Status> callback)
    {
        // Reads the flag at closing time, so the reward must have been reported before the close
        // event.
        ad.OnAdFullScreenContentClosed += () =>
        {
            // Closing before the reward point is a skipped video: the caller grants nothing.
            ExDelegate.Call(callback, rewardEarned ? Status.Success : Status.Failed);
            LoadRewardedAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Log.Error($"[AdManager] RewardedAd failed to show. error: {error}");
            // A failed showing reports Failed without looking at the reward flag.
            ExDelegate.Call(callback, Status.Failed);
            LoadRewardedAd();
        };
    }

    // The retry on the result screen waits for this callback, so a call made too early must still answer.
    static void NotInitialized(Action<Status>? callback)
    {
        Log.Warning("[AdManager] Not initialized yet; no advert shown.");
        ExDelegate.Call(callback, Status.Failed);
    }

    /// <summary>Back to the state of a fresh process, with the default network (tests).</summary>
    internal static void ResetForTests()
    {
        // Static state outlives a single test, so each field is put back by hand, and a new static
        // field needs a line here. A test with its own network must assign it after this call.
        network = null;
        config = null;
        initialized = bannerShowed = showBanner = rewardEarned = false;
        bannerAd = null;
        interstitialAd = null;
        rewardedAd = null;
        bannerStatus = interstitialStatus = rewardedStatus = LoadingStatus.None;
    }
}
