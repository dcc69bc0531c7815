using HeapHustle.Ads.Desktop;
using HeapHustle.Platform;

namespace HeapHustle.Scene;

/// <summary>
/// The layers of the desktop adverts and the consent form, above the game and its screens: the banner strip,
/// the full-screen advert over it, and the consent form over everything of ours (the system alert stays on top).
/// </summary>
public static class AdOverlayBuilder
{
    public const int BannerOrder = 50, FullScreenOrder = 90, ConsentOrder = 95;

    public static void Build()
    {
        var rt = Runtime.Current;
        rt.BeginConstruction();
        try
        {
            HouseBannerStrip.Build(Ui.Canvas("AdLayer Banner", BannerOrder));
            HouseAdScreenBuilder.Build(Ui.Canvas("AdLayer FullScreen", FullScreenOrder));
            ConsentFormView.Build(Ui.Canvas("AdLayer Consent", ConsentOrder));
        }
        finally { rt.EndConstruction(); }
    }
}
