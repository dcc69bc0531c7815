namespace HeapHustle.Ads.Desktop;

/// <summary>Which of the game's own adverts a banner or a full-screen advert shows; the drawing side picks the art.</summary>
public enum HouseAdCreative { PenShop, TwoPlayer, SkyHigh }

/// <summary>
/// The desktop ad network: in-house adverts for the game itself, drawn in the window. Loads answer after
/// the load delay and fill as often as the fill rate says; loads and shows can be made to fail from the
/// settings file. Everything runs on the frame loop.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    internal readonly FrameClock Clock = new("HouseAdNetwork");
    readonly Random random;

    public HouseAdNetwork(Random? random = null) => this.random = random ?? new Random();

    /// <summary>Our adverts are always raised on the main thread; the flag is kept for the manager's sake.</summary>
    public bool RaiseAdEventsOnMainThread { get; set; } = true;

    /// <summary>The full-screen advert on screen, or none. The drawing side draws it over everything.</summary>
    public HouseAdPresentation? Presentation { get; private set; }

    /// <summary>The banner view in use, or none. Draw it while <see cref="HouseBannerView.IsVisible"/>.</summary>
    public HouseBannerView? Banner { get; private set; }

    /// <summary>Raised when a full-screen advert opens or closes.</summary>
    public event Action? PresentationChanged;

    public void Initialize(Action onComplete) => Clock.After(0, onComplete);

    public IBannerView CreateBanner(string adUnitId, AdPosition position)
    {
        var view = new HouseBannerView(this, adUnitId, position);
        Banner = view;
        return view;
    }

    public void LoadInterstitial(string adUnitId, Action<IInterstitialAd?, AdError?> onLoaded) =>
        Load(adUnitId, () => new HouseInterstitialAd(this, adUnitId, PickCreative()), onLoaded);

    public void LoadRewarded(string adUnitId, Action<IRewardedAd?, AdError?> onLoaded) =>
        Load(adUnitId, () => new HouseRewardedAd(this, adUnitId, PickCreative()), onLoaded);

    void Load<T>(string adUnitId, Func<T> make, Action<T?, AdError?> onLoaded) where T : class =>
        Clock.After(HouseAdSettings.LoadDelaySeconds, () =>
        {
            var error = DecideLoad(adUnitId);
            if (error != null) onLoaded(null, error);
            else onLoaded(make(), null);
        });

    /// <summary>The outcome of one load: none when an advert fills it, else why not.</summary>
    internal AdError? DecideLoad(string adUnitId)
    {
        if (string.IsNullOrEmpty(adUnitId)) return new AdError(1, "Invalid request: the ad unit id is empty.");
        if (HouseAdSettings.LoadsFail) return new AdError(0, "Internal error: load failure forced by adForceLoadFailure.");
        var fill = HouseAdSettings.Fill;
        if (fill < 1 && (fill <= 0 || random.NextDouble() >= fill)) return new AdError(3, "No fill.");
        return null;
    }

    /// <summary>Set by the consent flow: the player allowed the adverts to be chosen from their play here.</summary>
    internal Func<bool> PersonalizedAllowed = () => UmpManager.Consent is DesktopConsentService { PersonalizedAdsAllowed: true };

    /// <summary>The play on this device the choice may use: pens owned, best score.</summary>
    internal Func<(int pens, int best)> Play = () => (Persistence.SaveData.PenList.Count, Persistence.SaveData.BestScore);

    /// <summary>With the player's consent, the advert for what they have tried least (few pens: the shop; a low
    /// best: the sky; else the two-player mode); without it, any of the three at random.</summary>
    internal HouseAdCreative PickCreative()
    {
        var all = Enum.GetValues<HouseAdCreative>();
        if (!PersonalizedAllowed()) return all[random.Next(all.Length)];
        var (pens, best) = Play();
        if (pens < 6) return HouseAdCreative.PenShop;
        if (best < 100) return HouseAdCreative.SkyHigh;
        return HouseAdCreative.TwoPlayer;
    }

    internal void Open(HouseAdPresentation presentation)
    {
        Presentation = presentation;
        Clock.EnsureHost();
        PresentationChanged?.Invoke();
    }

    internal void Closed(HouseAdPresentation presentation)
    {
        if (Presentation == presentation) Presentation = null;
        PresentationChanged?.Invoke();
    }

    internal void BannerDestroyed(HouseBannerView view)
    {
        if (Banner == view) Banner = null;
    }
}
