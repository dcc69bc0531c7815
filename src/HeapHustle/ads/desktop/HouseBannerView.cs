namespace HeapHustle.Ads.Desktop;

/// <summary>
/// The in-house banner strip across the full width of the window. Like a network banner it shows by itself
/// once loaded unless hidden, and refreshes now and then; a failed refresh keeps the advert it had.
/// </summary>
public sealed class HouseBannerView : IBannerView
{
    readonly HouseAdNetwork network;
    int generation;
    bool shown = true;

    internal HouseBannerView(HouseAdNetwork network, string adUnitId, AdPosition position)
    {
        this.network = network;
        AdUnitId = adUnitId;
        Position = position;
    }

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;

    public string AdUnitId { get; }
    public AdPosition Position { get; }
    /// <summary>An advert has been loaded into the strip.</summary>
    public bool HasAd { get; private set; }
    public HouseAdCreative Creative { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>The drawing side draws the strip exactly while this is true.</summary>
    public bool IsVisible => shown && HasAd && !IsDestroyed;

    public void LoadAd()
    {
        if (IsDestroyed) return;
        var ticket = ++generation;
        network.Clock.After(HouseAdSettings.LoadDelaySeconds, () => Answer(ticket));
    }

    public void Show() => shown = true;
    public void Hide() => shown = false;

    public void Destroy()
    {
        IsDestroyed = true;
        generation++;
        network.BannerDestroyed(this);
    }

    void Answer(int ticket)
    {
        if (IsDestroyed || ticket != generation) return;
        var error = network.DecideLoad(AdUnitId);
        if (error == null)
        {
            HasAd = true;
            Creative = network.PickCreative();
        }
        // Only a banner that has shown an advert keeps refreshing, as network banners do.
        if (HasAd) ScheduleRefresh();
        if (error == null) OnBannerAdLoaded?.Invoke();
        else OnBannerAdLoadFailed?.Invoke(error);
    }

    void ScheduleRefresh()
    {
        var every = HouseAdSettings.BannerRefresh;
        if (every <= 0) return;
        var ticket = ++generation;
        network.Clock.After(every, () => Answer(ticket));
    }
}
