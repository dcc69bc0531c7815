using HeapHustle.Platform;

namespace HeapHustle.Ads.Desktop;

/// <summary>
/// The knobs of the in-house ad network in settings.json. They are read at every use, so a test or a
/// developer can change them while the game runs (followed by <see cref="Settings.Reload"/>).
/// </summary>
public static class HouseAdSettings
{
    public const string LoadDelay = "adLoadDelay";
    public const string FillRate = "adFillRate";
    public const string ForceLoadFailure = "adForceLoadFailure";
    public const string ForceShowFailure = "adForceShowFailure";
    public const string RewardSeconds = "adRewardSeconds";
    public const string InterstitialCloseDelay = "adInterstitialCloseDelay";
    public const string BannerRefreshSeconds = "adBannerRefreshSeconds";
    public const string ExpirySeconds = "adExpirySeconds";

    /// <summary>Seconds from a load request to its answer.</summary>
    public static float LoadDelaySeconds => NonNegative(LoadDelay, 1f);

    /// <summary>Share of loads that get an advert, 0 … 1; the others fail with "no fill".</summary>
    public static float Fill => Math.Clamp(NonNegative(FillRate, 1f), 0f, 1f);

    public static bool LoadsFail => Settings.GetBool(ForceLoadFailure, false);
    public static bool ShowsFail => Settings.GetBool(ForceShowFailure, false);

    /// <summary>Length of the rewarded countdown.</summary>
    public static float RewardCountdown => NonNegative(RewardSeconds, 5f);

    /// <summary>Seconds before the interstitial's close button appears.</summary>
    public static float InterstitialCloseAfter => NonNegative(InterstitialCloseDelay, 2f);

    /// <summary>Seconds between banner refreshes; 0 turns refreshing off.</summary>
    public static float BannerRefresh => NonNegative(BannerRefreshSeconds, 60f);

    /// <summary>Seconds a loaded full-screen advert stays showable.</summary>
    public static float Expiry => NonNegative(ExpirySeconds, 3600f);

    static float NonNegative(string name, float fallback)
    {
        var v = Settings.GetFloat(name, fallback);
        return float.IsFinite(v) ? Math.Max(0, v) : fallback;
    }
}
