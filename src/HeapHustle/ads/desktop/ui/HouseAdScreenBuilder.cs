/*
 * Creates the whole full-screen advert once, hidden, and hands the parts that change to a
 * HouseAdScreen, which then only switches, recolours and poses them. Build makes the backdrop,
 * then one page per advert format, then the top bar both formats share. The interstitial page
 * holds a ready-made group per creative, and the rewarded page holds the masked reel with its
 * reward badges. Everything the view reads in Show and Refresh has to be assigned here, since
 * those methods use the fields without null checks.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scene;

namespace HeapHustle.Ads.Desktop;

/// <summary>Lays out the full-screen advert: backdrop, top bar, the three interstitial creatives and the video.</summary>
internal static class HouseAdScreenBuilder
{
    static readonly Vector2 TopLeft = new(0, 1), TopRight = new(1, 1);
    /// <summary>
    /// The outer size, frame included: taking a 20-unit bezel off each side leaves a 920 by 1140
    /// picture.
    /// </summary>
    static readonly Vector2 VideoSize = new(960, 1180);
    const float Bezel = 20;

    public static HouseAdScreen Build(Canvas canvas)
    {
        // The component goes on the canvas and not on the root it controls, so hiding the root
        // leaves its Update free to notice the next advert.
        var view = canvas.AddComponent<HouseAdScreen>();
        var root = Ui.Stretch(canvas, "FullScreenAd");
        view.root = root.GameObject;
        view.fade = root.AddComponent<UiGroup>();
        // The backdrop is the touch guard: every tap that misses the close button ends here.
        view.backdrop = AdLook.Fill(root, "Backdrop", AdLook.Night, blocks: true);

        view.interstitial = Interstitial(root, view).GameObject;
        view.rewarded = Rewarded(root, view).GameObject;
        TopBar(root, view);
        // The view starts with no advert shown and calls Show only on a change, so a root left
        // active here would stay on screen until an advert had opened and closed.
        root.GameObject.SetActive(false);
        return view;
    }

    static UiRect Interstitial(UiRect root, HouseAdScreen view)
    {
        var page = Ui.Stretch(root, "Interstitial");
        // Each enum value needs its entry in the view's creatives, because Refresh indexes that
        // dictionary directly and throws on a missing key. A value without its own case still gets
        // a group, with the SkyHigh picture and headline.
        foreach (var c in HouseCreatives.All)
        {
            var group = Ui.Stretch(page, c.ToString());
            var motion = InterstitialArt.Build(group, c);
            var mark = Ui.Label(group, "Wordmark", "Heap Hustle", 124, AdLook.Top, new Vector2(980, 170), new Vector2(0, -270), color: Ui.Gold);
            mark.Style = mark.Style with { Outline = new UiOutline(Ui.TealDark, 8), Shadow = Ui.SoftShadow };
            // The wordmark joins the motion that the art has already filled, so one Pose call
            // moves both.
            motion.pulsers.Add(mark.Rect);
            var headline = Ui.Label(group, "Headline", "", 84, AdLook.Bottom, new Vector2(980, 140), new Vector2(0, 400));
            headline.Style = headline.Style with { Outline = new UiOutline(Ui.TealDark, 7) };
            Ui.Localized(headline, HouseCreatives.HeadlineKey(c));
            var body = Ui.Label(group, "Body", "", 46, AdLook.Bottom, new Vector2(940, 170), new Vector2(0, 250));
            body.Style = body.Style with { Outline = new UiOutline(Ui.TealDark, 5) };
            Ui.Localized(body, HouseCreatives.BodyKey(c));
            view.creatives[c] = (group.GameObject, motion);
        }
        return page;
    }

    static UiRect Rewarded(UiRect root, HouseAdScreen view)
    {
        var page = Ui.Stretch(root, "Rewarded");
        var bezel = Ui.Panel(page, "Video", AdLook.Centre, VideoSize, new Vector2(0, 100), Color.Html("#0B3D49"), 44);
        bezel.Outline = new UiOutline(Color.Html("#041D24"), 6);
        bezel.RaycastTarget = false;
        var screen = Ui.Rect(bezel, "Screen", AdLook.Centre, VideoSize - new Vector2(Bezel * 2, Bezel * 2));
        // Clips the picture: waiting drops are parked above its top edge and clouds wrap round
        // beyond its sides.
        screen.AddComponent<UiMask>();
        // The size must equal that of the masked rectangle, since the reel works out from it how
        // high a drop has to wait to be out of sight.
        view.reel = RewardedVideoReel.Build(screen, VideoSize - new Vector2(Bezel * 2, Bezel * 2));

        // Under the picture: a tip for the game and its name, as a trailer would end.
        var tip = Ui.Label(page, "Tip", "", 44, AdLook.Bottom, new Vector2(960, 120), new Vector2(0, 320));
        Ui.Localized(tip, "UIAdHouseVideo");
        Ui.Label(page, "Wordmark", "Heap Hustle", 64, AdLook.Bottom, new Vector2(700, 90), new Vector2(0, 160), color: Ui.Gold);

        var pending = Ui.Panel(page, "RewardPending", AdLook.Top, new Vector2(480, 96), new Vector2(0, -205), Ui.TealDark, 48, shadow: false);
        pending.Outline = new UiOutline(Ui.Gold, 5);
        pending.RaycastTarget = false;
        AdLook.Art(pending, "Coin", "Textures/Coins/coin_field", new Vector2(0, 0.5f), new Vector2(62, 62), new Vector2(52, 0));
        // Refresh fills in this text's argument with the seconds left, rounded up, so 2.1 seconds
        // reads as 3.
        view.rewardCountdown = Ui.Localized(
            Ui.Label(pending, "Countdown", "", 44, AdLook.Centre, new Vector2(370, 80), new Vector2(30, 0), color: Ui.Gold), "UIAdReward");
        view.rewardPending = pending.GameObject;

        // Has the same anchor, size and offset as the pending badge, so the two swap in place when
        // the reward is earned.
        var earned = Ui.Panel(page, "RewardEarned", AdLook.Top, new Vector2(480, 96), new Vector2(0, -205), Ui.Green, 48);
        earned.RaycastTarget = false;
        AdLook.Art(earned, "Coins", "Textures/Coins/coin_img_stack", new Vector2(0, 0.5f), new Vector2(84, 84), new Vector2(52, 4));
        var earnedText = Ui.Label(earned, "Text", "", 46, AdLook.Centre, new Vector2(350, 80), new Vector2(48, 0));
        earnedText.Style = earnedText.Style with { Outline = new UiOutline(Ui.Darker(Ui.Green), 5) };
        Ui.Localized(earnedText, "UIAdRewardReady");
        view.rewardEarned = earned.GameObject;
        earned.GameObject.SetActive(false);

        var warning = Ui.Label(page, "NoRewardWarning", "", 40, AdLook.Bottom, new Vector2(980, 64), new Vector2(0, 430), color: Color.Html("#FFB3BA"));
        warning.Style = warning.Style with { Outline = new UiOutline(Color.Html("#5A0F16"), 5) };
        Ui.Localized(warning, "UIAdRewardNoReward");
        view.noRewardWarning = warning.GameObject;
        return page;
    }

    static void TopBar(UiRect root, HouseAdScreen view)
    {
        AdLook.Badge(root, TopLeft, new Vector2(95, -95), 60);

        // Before the interstitial may be closed: a ring running down round the seconds left.
        var countdown = Ui.Rect(root, "CloseCountdown", TopRight, new Vector2(110, 110), new Vector2(-95, -95));
        var disc = countdown.AddComponent<UiPanel>();
        disc.Color = new Color(0, 0, 0, 0.35f);
        disc.CornerRadius = 55;
        disc.RaycastTarget = false;
        // Refresh sets the fill to the seconds left divided by the delay at opening: with 2 of 5
        // seconds left the ring is 0.4 full.
        var ring = AdLook.Art(countdown, "Ring", "Textures/Ads/ad_ring", AdLook.Centre, new Vector2(110, 110));
        ring.Type = UiImageType.Filled;
        ring.FillMethod = UiFillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.FillClockwise = false;
        view.closeRing = ring;
        view.closeNumber = Ui.Label(countdown, "Seconds", "", 52, AdLook.Centre, new Vector2(90, 80));
        view.closeCountdown = countdown.GameObject;

        // CloseShown checks CanClose again, so a press before closing is allowed does nothing. An
        // interstitial shows this button only once the countdown ends, a rewarded advert from the
        // start.
        var close = Ui.Button(root, "CloseButton", "UICommonButtonClose", TopRight, new Vector2(250, 100), new Vector2(-165, -95), Ui.TealDark, view.CloseShown);
        view.closeButton = close;
        view.closeFace = close.GetComponent<UiPanel>()!;
        close.GameObject.SetActive(false);
    }
}
