/*
 * Carries a loaded full-screen advert from its load to its one show, for both the interstitial and
 * the rewarded kind. Each kind's Show goes through Present, which either reports a failure on a
 * later frame or hands the network a new HouseAdPresentation. That presentation then runs the
 * countdown and the closing, and calls back through RaiseClosed.
 */
namespace HeapHustle.Ads.Desktop;

/// <summary>A loaded in-house full-screen advert: shown once, expires after a while, may be made to fail.</summary>
public abstract class HouseFullScreenAd : IFullScreenAd
{
    internal readonly HouseAdNetwork network;
    readonly double loadedAt;
    bool used;

    private protected HouseFullScreenAd(HouseAdNetwork network, string adUnitId, HouseAdCreative creative)
    {
        this.network = network;
        AdUnitId = adUnitId;
        Creative = creative;
        loadedAt = network.Clock.Now;
    }

    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public string AdUnitId { get; }
    public HouseAdCreative Creative { get; }
    public bool IsDestroyed { get; private set; }
    /// <summary>
    /// Measured on the network's clock in unscaled seconds, with the limit read afresh each time:
    /// at 3600, an advert loaded at 10 expires at 3610. A limit of 0 expires it at once.
    /// </summary>
    bool Expired => network.Clock.Now - loadedAt >= HouseAdSettings.Expiry;

    /// <summary>
    /// True does not promise a show: Present also refuses when failure is forced or another advert
    /// is up.
    /// </summary>
    public bool CanShowAd() => !used && !IsDestroyed && !Expired;

    /// <summary>Releases the advert. One already on screen stays there and still reports its close.</summary>
    public void Destroy() => IsDestroyed = true;

    private protected void Present(HouseAdFormat format, Action<Reward>? onReward)
    {
        // The first match wins, so a used advert that was also destroyed reports code 1.
        var error = used ? new AdError(1, "The ad has already been shown.")
            : IsDestroyed ? new AdError(2, "The ad has been destroyed.")
            : Expired ? new AdError(2, "The ad has expired.")
            : HouseAdSettings.ShowsFail ? new AdError(0, "Internal error: show failure forced by adForceShowFailure.")
            : network.Presentation != null ? new AdError(3, "Another full-screen ad is already showing.")
            : null;
        // Set only after the checks, which read it; a refused show uses the advert up too.
        used = true;
        if (error != null)
        {
            // Networks answer a failed show asynchronously; callers must not be re-entered from Show.
            network.Clock.After(0, () => OnAdFullScreenContentFailed?.Invoke(error));
            return;
        }
        network.Open(new HouseAdPresentation(this, format, onReward));
    }

    /// <summary>
    /// Runs after the network has cleared its Presentation, so a handler can show another advert
    /// straight away.
    /// </summary>
    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
}

public sealed class HouseInterstitialAd : HouseFullScreenAd, IInterstitialAd
{
    internal HouseInterstitialAd(HouseAdNetwork network, string adUnitId, HouseAdCreative creative)
        : base(network, adUnitId, creative) { }

    public void Show() => Present(HouseAdFormat.Interstitial, null);
}

public sealed class HouseRewardedAd : HouseFullScreenAd, IRewardedAd
{
    internal HouseRewardedAd(HouseAdNetwork network, string adUnitId, HouseAdCreative creative)
        : base(network, adUnitId, creative) { }

    public void Show(Action<Reward> onUserEarnedReward) => Present(HouseAdFormat.Rewarded, onUserEarnedReward);
}
