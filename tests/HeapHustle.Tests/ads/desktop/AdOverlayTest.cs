using System.Numerics;
using HeapHustle.Ads;
using HeapHustle.Ads.Desktop;
using HeapHustle.Platform;
using HeapHustle.Scene;

namespace HeapHustle.Tests.Ads.Desktop;

/// <summary>
/// The ad and consent layers built as the game builds them, on a 1080 x 1920 screen in English, over the
/// in-house network; taps and the back key go through the real input routing.
/// </summary>
public abstract class AdOverlayTest : AdsTest
{
    protected readonly HouseAdNetwork House = new(new Random(3));
    protected readonly List<AdManager.Status> Outcomes = new();
    protected readonly HouseBannerStrip Strip;
    protected readonly HouseAdScreen Screen;
    protected readonly ConsentFormView Consent;

    protected AdOverlayTest()
    {
        LocalizationService.ResetForTests();
        LocalizationService.SystemLanguage = () => "en_US.UTF-8";
        // Texts are there on the first frame, whatever else the machine is doing.
        LocalizationService.TableSource = new HeapHustle.Tests.Localization.ImmediateTableSource();
        Runtime.ScreenSize = new Vector2(1080, 1920);
        AdManager.Network = House;
        AdOverlayBuilder.Build();
        Strip = Runtime.FindObjectOfType<HouseBannerStrip>()!;
        Screen = Runtime.FindObjectOfType<HouseAdScreen>()!;
        Consent = Runtime.FindObjectOfType<ConsentFormView>()!;
    }

    /// <summary>Starts the adverts with no load delay and waits until all three have loaded.</summary>
    protected void StartAds(string extra = "")
    {
        WriteSettings("{\"adLoadDelay\":0" + extra + "}");
        AdManager.Init(AdMobConfig.FromSettings());
        Assert.True(RunUntil(() => AdManager.IsInterstitialAdReady() && AdManager.IsRewardedAdReady()
            && AdManager.bannerStatus == AdManager.LoadingStatus.Completed, 30));
    }

    public override void Dispose()
    {
        base.Dispose();
        LocalizationService.ResetForTests();
    }

    protected static Vector2 CentreOf(GameObject go) => go.GetComponent<UiRect>()!.ScreenRect.Center;

    protected void Tap(Vector2 at)
    {
        Runtime.Frame(1 / 60f, new InputSample(true, TouchPhase.Began, at, false));
        Runtime.Frame(1 / 60f, new InputSample(true, TouchPhase.Ended, at, false));
    }

    protected void Back() => Runtime.Frame(1 / 60f, InputSample.None with { BackPressed = true });

    protected void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60));

    /// <summary>Waits for a localized label to show <paramref name="text"/> (tables load off the frame).</summary>
    protected bool Shows(UiText label, string text) => RunUntil(() => label.Text == text, 120);
}

/// <summary>Counts the back presses that reach the game after the overlays had their turn.</summary>
internal sealed class BackWatcher : Component
{
    public int Backs;
    protected internal override void Update() { if (GameObject.Runtime.Input.BackPressed) Backs++; }
}
