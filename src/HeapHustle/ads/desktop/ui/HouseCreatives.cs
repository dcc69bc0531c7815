namespace HeapHustle.Ads.Desktop;

/// <summary>The texts of each in-house advert.</summary>
internal static class HouseCreatives
{
    public static readonly HouseAdCreative[] All = Enum.GetValues<HouseAdCreative>();

    /// <summary>The headline: the banner's only line and the full-screen advert's title.</summary>
    public static string HeadlineKey(HouseAdCreative c) => c switch
    {
        HouseAdCreative.PenShop => "UIAdHousePenShop",
        HouseAdCreative.TwoPlayer => "UIAdHouseTwoPlayer",
        _ => "UIAdHouseSkyHigh",
    };

    /// <summary>The line under the headline on the full-screen advert.</summary>
    public static string BodyKey(HouseAdCreative c) => HeadlineKey(c) + "Text";
}
