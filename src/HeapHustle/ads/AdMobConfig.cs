using HeapHustle.Platform;

namespace HeapHustle.Ads;

/// <summary>The three ad unit ids of the app, in the order banner, interstitial, rewarded.</summary>
public sealed record AdMobConfig(string? BannerAdUnitId, string? InterstitialAdUnitId, string? RewardedAdUnitId)
{
    public const string BannerSetting = "adUnitBanner";
    public const string InterstitialSetting = "adUnitInterstitial";
    public const string RewardedSetting = "adUnitRewarded";

    /// <summary>The ids from the settings file, with the in-house units as defaults.</summary>
    public static AdMobConfig FromSettings() => new(
        Settings.GetString(BannerSetting, "house-banner"),
        Settings.GetString(InterstitialSetting, "house-interstitial"),
        Settings.GetString(RewardedSetting, "house-rewarded"));
}
