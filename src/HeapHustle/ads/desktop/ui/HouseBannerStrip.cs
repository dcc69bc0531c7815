using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scene;

namespace HeapHustle.Ads.Desktop;

/// <summary>
/// Draws the in-house banner: a full-width strip at the banner's edge, shown exactly while the banner view is
/// visible, with the art and headline of its current advert. The strip takes the touches that land on it.
/// </summary>
public sealed class HouseBannerStrip : Component
{
    public const float Height = 150;

    internal UiRect strip = null!;
    internal readonly Dictionary<HouseAdCreative, (GameObject text, GameObject art)> creatives = new();
    internal UiRect icon = null!;

    HouseAdCreative? showing;
    AdPosition? placed;

    /// <summary>The banner view this strip follows: the in-house network's, when that is the one in use.</summary>
    static HouseBannerView? Banner => (AdManager.Network as HouseAdNetwork)?.Banner;

    public bool IsShowing => strip.GameObject.ActiveSelf;

    protected internal override void Update() => Sync();

    internal void Sync()
    {
        var banner = Banner;
        bool visible = banner is { IsVisible: true };
        if (strip.GameObject.ActiveSelf != visible) strip.GameObject.SetActive(visible);
        if (!visible) return;

        if (placed != banner!.Position)
        {
            placed = banner.Position;
            float y = banner.Position == AdPosition.Top ? 1 : 0;
            strip.AnchorMin = new Vector2(0, y);
            strip.AnchorMax = new Vector2(1, y);
            strip.Pivot = new Vector2(0.5f, y);
            strip.SizeDelta = new Vector2(0, Height);
            strip.AnchoredPosition = Vector2.Zero;
        }
        if (showing != banner.Creative)
        {
            showing = banner.Creative;
            foreach (var (c, parts) in creatives)
            {
                parts.text.SetActive(c == banner.Creative);
                parts.art.SetActive(c == banner.Creative);
            }
        }
        // A slow bob of the picture, so the strip reads as an advert and not as part of the game's panels.
        var t = (float)GameObject.Runtime.Time.UnscaledTime;
        icon.AnchoredPosition = new Vector2(icon.AnchoredPosition.X, MathF.Sin(t * 2.4f) * 6);
    }

    public static HouseBannerStrip Build(Canvas canvas)
    {
        var strip = Ui.Rect(canvas, "BannerStrip", AdLook.Bottom, new Vector2(0, Height));
        var face = strip.AddComponent<UiPanel>();
        face.Color = Ui.Teal;
        face.CornerRadius = 0;
        face.Outline = new UiOutline(Ui.TealDark, 6);
        face.Shadow = new UiShadow(new Color(0, 0, 0, 0.25f), Vector2.Zero, 18);
        // Thin gold rules along both long edges, the in-house adverts' frame.
        foreach (var y in new[] { 0f, 1f })
        {
            var rule = Ui.Rect(strip, "Rule", new Vector2(0.5f, y), new Vector2(0, 4), new Vector2(0, y == 0 ? 9 : -9));
            rule.AnchorMin = new Vector2(0, y); rule.AnchorMax = new Vector2(1, y);
            var ruleFace = rule.AddComponent<UiImage>();
            ruleFace.Color = Ui.Gold.WithAlpha(0.7f);
            ruleFace.RaycastTarget = false;
        }

        var tile = Ui.Panel(strip, "IconTile", new Vector2(0, 0.5f), new Vector2(116, 116), new Vector2(90, 0), Color.White, 28, shadow: false);
        tile.Outline = new UiOutline(AdLook.Mist, 5);
        tile.RaycastTarget = false;
        var icon = Ui.Stretch(tile, "Icon");

        // The view lives on the canvas, which stays active while the strip comes and goes.
        var view = canvas.AddComponent<HouseBannerStrip>();
        foreach (var c in HouseCreatives.All)
        {
            var group = Ui.Stretch(strip, c.ToString());
            var art = BannerIcon(icon, c);
            var headline = Ui.Label(group, "Headline", "", 50, new Vector2(0, 0.5f), new Vector2(760, 70), new Vector2(180, 22),
                UiTextAlign.MiddleLeft);
            headline.GetComponent<UiRect>()!.Pivot = new Vector2(0, 0.5f);
            Ui.Localized(headline, HouseCreatives.HeadlineKey(c));
            var sub = Ui.Label(group, "Subline", "", 32, new Vector2(0, 0.5f), new Vector2(760, 46), new Vector2(180, -32),
                UiTextAlign.MiddleLeft, AdLook.Mist, outline: false);
            sub.GetComponent<UiRect>()!.Pivot = new Vector2(0, 0.5f);
            Ui.Localized(sub, "UIAdHouseBanner");
            view.creatives[c] = (group.GameObject, art);
        }
        AdLook.Badge(strip, new Vector2(1, 1), new Vector2(-52, -30), 40);

        view.strip = strip;
        view.icon = icon;
        strip.GameObject.SetActive(false);
        return view;
    }

    // Each advert's picture sits in the icon tile; the view switches it with the headline.
    static GameObject BannerIcon(UiRect tile, HouseAdCreative c)
    {
        var holder = Ui.Stretch(tile, c.ToString());
        switch (c)
        {
            case HouseAdCreative.PenShop:
                AdLook.Art(holder, "Pen", "Textures/Pens/pen_thumb_07", AdLook.Centre, new Vector2(96, 96));
                break;
            case HouseAdCreative.TwoPlayer:
                AdLook.Art(holder, "Blue", "Textures/Pens/pen_thumb_00", AdLook.Centre, new Vector2(78, 78), new Vector2(-14, 10), AdLook.Blue);
                AdLook.Art(holder, "Red", "Textures/Pens/pen_thumb_00", AdLook.Centre, new Vector2(78, 78), new Vector2(14, -10), AdLook.RedPlayer);
                break;
            default:
                AdLook.Art(holder, "Flag", "Textures/Ads/ad_flag", AdLook.Centre, new Vector2(70, 94), new Vector2(4, 4));
                break;
        }
        return holder.GameObject;
    }
}
