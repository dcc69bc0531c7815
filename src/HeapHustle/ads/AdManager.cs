using HeapHustle.Platform;

namespace HeapHustle.Ads;

/// <summary>The three ad unit ids, in the order banner, interstitial, rewarded.</summary>
public sealed record AdMobConfig(string BannerId, string InterstitialId, string RewardedId);

/// <summary>Adverts: banner, interstitial and rewarded video.</summary>
public static class AdManager
{
    public enum Status { None = 0, Success = 1, Failed = 2 }

    public static bool initialized;
    public static AdMobConfig? Config { get; private set; }
    public static bool BannerShown { get; private set; }

    public static void Init(AdMobConfig config)
    {
        Config = config;
        initialized = true;
    }

    public static void ShowBannerAd() => BannerShown = true;
    public static void HideBannerAd() => BannerShown = false;
}

/// <summary>The user-consent flow that runs before adverts load.</summary>
public static class UmpManager
{
    public static bool Initialized { get; private set; }
    public static void Init() => Initialized = true;
}
