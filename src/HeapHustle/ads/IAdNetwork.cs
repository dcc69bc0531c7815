namespace HeapHustle.Ads;

/// <summary>Where the banner strip sits on the screen.</summary>
public enum AdPosition { Top, Bottom }

/// <summary>Why a load or a show did not happen, as the ad network reports it.</summary>
public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"{Message} (code {Code})";
}

/// <summary>What a rewarded advert hands out when it has been watched to its reward point.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>
/// The ad network as the ad manager sees it: initialisation, one banner view, and loads of full-screen adverts.
/// Every answer arrives on the main thread, from the frame loop.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Asks the network to raise its events on the main thread, between frames.</summary>
    bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>Starts the network; <paramref name="onComplete"/> runs once it is ready.</summary>
    void Initialize(Action onComplete);

    /// <summary>Creates a banner view of the full screen width at <paramref name="position"/>; it loads on <see cref="IBannerView.LoadAd"/>.</summary>
    IBannerView CreateBanner(string adUnitId, AdPosition position);

    /// <summary>Loads an interstitial; the answer is an advert, or none and an error.</summary>
    void LoadInterstitial(string adUnitId, Action<IInterstitialAd?, AdError?> onLoaded);

    /// <summary>Loads a rewarded advert; the answer is an advert, or none and an error.</summary>
    void LoadRewarded(string adUnitId, Action<IRewardedAd?, AdError?> onLoaded);
}

/// <summary>A banner view. Once loaded it shows unless hidden, and the network refreshes it now and then.</summary>
public interface IBannerView
{
    /// <summary>Raised on every successful load, refreshes included.</summary>
    event Action? OnBannerAdLoaded;
    /// <summary>Raised on every failed load, refreshes included.</summary>
    event Action<AdError>? OnBannerAdLoadFailed;

    void LoadAd();
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>The part shared by interstitial and rewarded adverts: each can be shown once.</summary>
public interface IFullScreenAd
{
    /// <summary>The advert was shown and the player closed it.</summary>
    event Action? OnAdFullScreenContentClosed;
    /// <summary>The advert could not be shown.</summary>
    event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>True while the advert is loaded, unused and not expired.</summary>
    bool CanShowAd();
    void Destroy();
}

public interface IInterstitialAd : IFullScreenAd
{
    void Show();
}

public interface IRewardedAd : IFullScreenAd
{
    /// <summary>Shows the advert; <paramref name="onUserEarnedReward"/> runs when the player reaches the reward point.</summary>
    void Show(Action<Reward> onUserEarnedReward);
}
