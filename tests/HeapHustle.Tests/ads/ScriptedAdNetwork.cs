/*
 * Plays the part of an ad SDK whose every answer waits for the test. Requests to initialize or
 * load are queued with their callbacks, and the test answers them through CompleteInit, or through
 * Fill and Fail on the PendingLoad it picks from Loads or Last. Fill hands out a FakeAd, which
 * serves as either kind of full-screen ad. The fake ads and banners only count calls and flip
 * flags, and their events fire when the test calls Close, FailShow, Loaded or Failed.
 */
using HeapHustle.Ads;

namespace HeapHustle.Tests.Ads;

/// <summary>An ad network that answers only when the test says so, and records what it was asked.</summary>
sealed class ScriptedAdNetwork : IAdNetwork
{
    public bool RaiseAdEventsOnMainThread { get; set; }
    public readonly List<Action> PendingInits = new();
    public readonly List<FakeBanner> Banners = new();
    public readonly Dictionary<AdKind, List<PendingLoad>> Loads = new()
    {
        [AdKind.Interstitial] = new(),
        [AdKind.Rewarded] = new(),
    };

    public void Initialize(Action onComplete) => PendingInits.Add(onComplete);

    public void CompleteInit()
    {
        // Copied and cleared before the calls, so a callback that calls Initialize again is queued
        // for the next CompleteInit instead of changing the list during the loop.
        var inits = PendingInits.ToArray();
        PendingInits.Clear();
        foreach (var i in inits) i();
    }

    public IBannerView CreateBanner(string adUnitId, AdPosition position)
    {
        var b = new FakeBanner(adUnitId);
        Banners.Add(b);
        return b;
    }

    public void LoadInterstitial(string adUnitId, Action<IInterstitialAd?, AdError?> onLoaded) =>
        Loads[AdKind.Interstitial].Add(new PendingLoad(adUnitId, (ad, e) => onLoaded(ad, e)));

    public void LoadRewarded(string adUnitId, Action<IRewardedAd?, AdError?> onLoaded) =>
        Loads[AdKind.Rewarded].Add(new PendingLoad(adUnitId, (ad, e) => onLoaded(ad, e)));

    /// <summary>The latest load of a kind.</summary>
    public PendingLoad Last(AdKind kind) => Loads[kind][^1];
}

public enum AdKind { Interstitial, Rewarded }

sealed class PendingLoad(string adUnitId, Action<FakeAd?, AdError?> answer)
{
    public string AdUnitId { get; } = adUnitId;
    public bool Answered { get; private set; }

    public FakeAd Fill()
    {
        var ad = new FakeAd();
        // Set before the callback runs, so code that reacts by loading again already sees this
        // request as answered.
        Answered = true;
        answer(ad, null);
        return ad;
    }

    public void Fail(string message)
    {
        Answered = true;
        answer(null, new AdError(3, message));
    }
}

sealed class FakeAd : IInterstitialAd, IRewardedAd
{
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public bool Showable = true;
    public bool Destroyed;
    public int Shows;
    public Action<Reward>? RewardHandler;

    /// <summary>
    /// An ad can be shown once: after the first Show, Shows is 1 and this is false even while
    /// Showable is true.
    /// </summary>
    public bool CanShowAd() => Showable && !Destroyed && Shows == 0;
    public void Destroy() => Destroyed = true;
    public void Show() => Shows++;
    /// <summary>
    /// The handler is only stored; no reward is given until the test calls EarnReward.
    /// </summary>
    public void Show(Action<Reward> onUserEarnedReward) { Shows++; RewardHandler = onUserEarnedReward; }

    public void EarnReward() => RewardHandler?.Invoke(new Reward("coins", 1));
    public void Close() => OnAdFullScreenContentClosed?.Invoke();
    public void FailShow() => OnAdFullScreenContentFailed?.Invoke(new AdError(1, "stale"));
}

sealed class FakeBanner(string adUnitId) : IBannerView
{
    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public string AdUnitId { get; } = adUnitId;
    public int LoadRequests;
    public bool Visible = true;
    public bool Destroyed;

    /// <summary>
    /// Only counted. The outcome comes when the test calls Loaded or Failed.
    /// </summary>
    public void LoadAd() => LoadRequests++;
    public void Show() => Visible = true;
    public void Hide() => Visible = false;
    public void Destroy() => Destroyed = true;

    public void Loaded() => OnBannerAdLoaded?.Invoke();
    public void Failed(string message) => OnBannerAdLoadFailed?.Invoke(new AdError(3, message));
}
