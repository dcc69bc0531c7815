namespace HeapHustle.Ads;

/// <summary>
/// The ad network while a recorded run plays back. A replay is a recording of the game, not a session of it:
/// nothing is requested from a network, no banner is ever shown over the recorded picture and no advert can
/// open. Full-screen loads answer at once with a stand-in, so the screens offer what they offer in play (the
/// continue dialog keeps its video button, as in play with a video loaded); showing one fails.
/// </summary>
public sealed class PlaybackAdNetwork : IAdNetwork
{
    public static readonly AdError NotServed = new(0, "No adverts are served while a replay plays.");

    public bool RaiseAdEventsOnMainThread { get; set; } = true;

    public void Initialize(Action onComplete) => onComplete();

    public IBannerView CreateBanner(string adUnitId, AdPosition position) => new EmptyBanner();

    public void LoadInterstitial(string adUnitId, Action<IInterstitialAd?, AdError?> onLoaded) => onLoaded(new StandIn(), null);

    public void LoadRewarded(string adUnitId, Action<IRewardedAd?, AdError?> onLoaded) => onLoaded(new StandIn(), null);

    // Never loads, so the ad manager never has a banner to show: a show or hide is kept as a wish and nothing else.
    sealed class EmptyBanner : IBannerView
    {
        public event Action? OnBannerAdLoaded { add { } remove { } }
        public event Action<AdError>? OnBannerAdLoadFailed { add { } remove { } }
        public void LoadAd() { }
        public void Show() { }
        public void Hide() { }
        public void Destroy() { }
    }

    sealed class StandIn : IInterstitialAd, IRewardedAd
    {
        bool used;
        public event Action? OnAdFullScreenContentClosed { add { } remove { } }
        public event Action<AdError>? OnAdFullScreenContentFailed;
        public bool CanShowAd() => !used;
        public void Destroy() => used = true;
        public void Show() => Fail();
        public void Show(Action<Reward> onUserEarnedReward) => Fail();

        void Fail()
        {
            used = true;
            OnAdFullScreenContentFailed?.Invoke(NotServed);
        }
    }
}
