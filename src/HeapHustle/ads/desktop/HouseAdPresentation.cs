namespace HeapHustle.Ads.Desktop;

public enum HouseAdFormat { Interstitial, Rewarded }

/// <summary>
/// A full-screen in-house advert on screen, for the drawing side to draw over everything and to close.
/// An interstitial offers its close button after a short delay. A rewarded "video" counts down and earns
/// its reward when the countdown ends; it can be closed at any time, but closing before the end forfeits
/// the reward.
/// </summary>
public sealed class HouseAdPresentation
{
    readonly HouseFullScreenAd ad;
    readonly Action<Reward>? onReward;

    internal HouseAdPresentation(HouseFullScreenAd ad, HouseAdFormat format, Action<Reward>? onReward)
    {
        this.ad = ad;
        this.onReward = onReward;
        Format = format;
        IsOpen = true;
        if (format == HouseAdFormat.Rewarded) RewardSecondsLeft = HouseAdSettings.RewardCountdown;
        else CloseSecondsLeft = HouseAdSettings.InterstitialCloseAfter;
        ad.network.Clock.Ticked += Advance;
    }

    public HouseAdFormat Format { get; }
    public string AdUnitId => ad.AdUnitId;
    public HouseAdCreative Creative => ad.Creative;
    public bool IsOpen { get; private set; }
    /// <summary>Unscaled seconds the advert has been on screen.</summary>
    public float SecondsShown { get; private set; }
    /// <summary>Rewarded: seconds until the reward is earned; 0 for an interstitial.</summary>
    public float RewardSecondsLeft { get; private set; }
    public bool RewardEarned { get; private set; }
    /// <summary>Interstitial: seconds until the close button appears; a rewarded advert can always be closed.</summary>
    public float CloseSecondsLeft { get; private set; }
    public bool CanClose => IsOpen && CloseSecondsLeft <= 0;

    /// <summary>The close button. Ignored while <see cref="CanClose"/> is false.</summary>
    public void Close()
    {
        if (!CanClose) return;
        IsOpen = false;
        ad.network.Clock.Ticked -= Advance;
        ad.network.Closed(this);
        ad.RaiseClosed();
    }

    /// <summary>Ends the countdown and the close delay now (tests, a developer in a hurry).</summary>
    public void SkipCountdown()
    {
        if (!IsOpen) return;
        CloseSecondsLeft = 0;
        RewardSecondsLeft = 0;
        if (Format == HouseAdFormat.Rewarded) Earn();
    }

    void Advance(float seconds)
    {
        if (!IsOpen) return;
        SecondsShown += seconds;
        CloseSecondsLeft = CloseSecondsLeft - seconds <= 1e-5f ? 0 : CloseSecondsLeft - seconds;
        if (Format != HouseAdFormat.Rewarded) return;
        // A tolerance keeps float steps of 1/60 s from needing one frame more than the countdown.
        RewardSecondsLeft = RewardSecondsLeft - seconds <= 1e-5f ? 0 : RewardSecondsLeft - seconds;
        if (RewardSecondsLeft == 0) Earn();
    }

    void Earn()
    {
        if (RewardEarned) return;
        RewardEarned = true;
        onReward?.Invoke(new Reward("coins", 1));
    }
}
