using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Scene;

namespace HeapHustle.Ads.Desktop;

/// <summary>
/// Draws the in-house full-screen advert while one is open: the interstitial with its close countdown, or the
/// rewarded "video" with its reward countdown. The backdrop takes every touch, so nothing reaches the game, and
/// the back key closes the advert where its close button would.
/// </summary>
public sealed class HouseAdScreen : Component
{
    internal GameObject root = null!;
    internal UiGroup fade = null!;
    internal UiImage backdrop = null!;

    internal GameObject interstitial = null!;
    internal readonly Dictionary<HouseAdCreative, (GameObject group, InterstitialMotion motion)> creatives = new();
    internal GameObject closeCountdown = null!;
    internal UiImage closeRing = null!;
    internal UiText closeNumber = null!;

    internal GameObject rewarded = null!;
    internal RewardedVideoReel reel = null!;
    internal GameObject rewardPending = null!;
    internal UiText rewardCountdown = null!;
    internal GameObject rewardEarned = null!;
    internal GameObject noRewardWarning = null!;

    internal UiButton closeButton = null!;
    internal UiPanel closeFace = null!;

    HouseAdPresentation? shown;
    float closeDelay;
    int closeShown = -1;
    bool earnedShown;
    float earnedAt;

    /// <summary>The advert on screen as this view draws it; none while hidden.</summary>
    public HouseAdPresentation? Shown => shown;

    static HouseAdPresentation? Open => (AdManager.Network as HouseAdNetwork)?.Presentation is { IsOpen: true } p ? p : null;

    protected internal override void Update()
    {
        var now = Open;
        if (now != shown) Show(now);
        if (shown == null) return;
        Refresh(shown);
        var input = GameObject.Runtime.Input;
        if (!input.BackPressed) return;
        // The key is the advert's while it is on screen, even before it may be closed.
        input.ConsumeBack();
        if (shown.CanClose) CloseShown();
    }

    /// <summary>The close button and the back key.</summary>
    internal void CloseShown()
    {
        var p = shown;
        if (p == null || !p.CanClose) return;
        p.Close();
        if (!p.IsOpen) Show(Open);
    }

    void Show(HouseAdPresentation? p)
    {
        shown = p;
        root.SetActive(p != null);
        if (p == null) return;
        bool isVideo = p.Format == HouseAdFormat.Rewarded;
        interstitial.SetActive(!isVideo);
        rewarded.SetActive(isVideo);
        backdrop.Color = isVideo ? AdLook.Night : InterstitialArt.Backdrop(p.Creative);
        foreach (var (c, parts) in creatives) parts.group.SetActive(c == p.Creative);
        closeDelay = Math.Max(p.CloseSecondsLeft, 0.001f);
        closeShown = -1;
        earnedShown = !p.RewardEarned;
        SetActive(closeCountdown, !isVideo && !p.CanClose);
        SetActive(closeButton.GameObject, isVideo || p.CanClose);
        closeFace.Color = Ui.TealDark;
        closeFace.Outline = new UiOutline(Color.White.WithAlpha(0.6f), 5);
        AdLook.Scale(closeButton.GetComponent<UiRect>()!, 1);
        fade.Alpha = 0;
        Refresh(p);
    }

    void Refresh(HouseAdPresentation p)
    {
        float t = p.SecondsShown;
        fade.Alpha = Math.Clamp(t / 0.2f, 0, 1);

        if (p.Format == HouseAdFormat.Interstitial)
        {
            creatives[p.Creative].motion.Pose(t);
            bool closable = p.CanClose;
            SetActive(closeCountdown, !closable);
            SetActive(closeButton.GameObject, closable);
            if (!closable)
            {
                closeRing.FillAmount = p.CloseSecondsLeft / closeDelay;
                int n = (int)MathF.Ceiling(p.CloseSecondsLeft);
                if (n != closeShown)
                {
                    closeShown = n;
                    closeNumber.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
            }
            else PopIn(closeButton.GetComponent<UiRect>()!, t - closeDelay);
            return;
        }

        reel.Pose(t);
        float total = t + p.RewardSecondsLeft;
        reel.Progress.FillAmount = p.RewardEarned || total <= 0 ? 1 : t / total;
        SetActive(closeButton.GameObject, true);
        if (p.RewardEarned != earnedShown)
        {
            earnedShown = p.RewardEarned;
            earnedAt = t;
            SetActive(rewardPending, !earnedShown);
            SetActive(rewardEarned, earnedShown);
            SetActive(noRewardWarning, !earnedShown);
            // Once the reward is in, the close button turns to go-green: closing now is the right thing.
            closeFace.Color = earnedShown ? Ui.Green : Ui.TealDark;
            closeFace.Outline = new UiOutline(earnedShown ? Ui.Darker(Ui.Green) : Color.White.WithAlpha(0.6f), 5);
        }
        if (earnedShown) PopIn(rewardEarned.GetComponent<UiRect>()!, t - earnedAt);
        else rewardCountdown.SetArgument((int)MathF.Ceiling(p.RewardSecondsLeft));
    }

    static void PopIn(UiRect rect, float since) => AdLook.Scale(rect, since >= 0.3f ? 1 : 0.6f + 0.4f * AdLook.Pop(Math.Max(0, since) / 0.3f));

    static void SetActive(GameObject go, bool on)
    {
        if (go.ActiveSelf != on) go.SetActive(on);
    }
}
