using System.Globalization;
using HeapHustle.Ads;
using HeapHustle.Foundation;
using HeapHustle.Game;
using HeapHustle.Localization;
using HeapHustle.Online;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Screens;

/// <summary>The offer on the result screen to go on with the run, for coins or for watching a video.</summary>
public sealed class UIResultContinueDialog : UISelectableController
{
    public UiAnimator? anim;
    public UiText? message;
    public UiText? price;
    public GameObject? coinButton;
    public GameObject? watchAdButton;
    UIManager? uiManager;

    /// <summary>What the offer shows for the given situation; null when there is nothing to offer.</summary>
    public static (string key, bool coin, bool video)? Offer(bool adReady, bool coinsEnough) => (adReady, coinsEnough) switch
    {
        (true, true) => ("ResultContinue", true, true),
        (true, false) => ("ResultContinueNoCoin", false, true),
        (false, true) => ("ResultContinueNoAd", true, false),
        _ => null,
    };

    /// <summary>
    /// True while the offer stands in front at full size and fully opaque, so that whatever lies wholly behind
    /// its panel is hidden: not while it grows in or fades, nor while its screen does.
    /// </summary>
    public bool HidesWhatIsBehind
    {
        get
        {
            if (!IsShown || !GameObject.ActiveInHierarchy) return false;
            var scale = Transform.LocalScale;
            if (scale.X < 0.999f || scale.Y < 0.999f) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<UiGroup>() is { } g && g.Alpha < 0.999f) return false;
            return true;
        }
    }

    public void Init(UIManager manager)
    {
        uiManager = manager;
        if (price != null) price.Text = GameConst.ContinueCost.ToString(CultureInfo.InvariantCulture);
    }

    public override void Show(Action? onShowed)
    {
        var offer = Offer(AdManager.IsRewardedAdReady(), SaveData.Coin >= GameConst.ContinueCost);
        if (offer is not { } o) return;
        coinButton?.SetActive(o.coin);
        watchAdButton?.SetActive(o.video);
        if (message != null)
        {
            var text = LanguageManager.GetText(o.key, GameConst.ContinueCost);
            message.Text = Utility.ScaleFontSize(text, (int)message.FontSize, 0.9f);
        }
        base.Show(onShowed);
        SetAnimatorShow(anim, true);
    }

    public override void Hide(Action? onHidden)
    {
        if (state != State.Show) return;
        base.Hide(onHidden);
        SetAnimatorShow(anim, false);
    }

    public void OnTapSpendCoinButton()
    {
        if (uiManager == null) return;
        UISound.Play(Audio.Click);
        if (SaveData.Coin < GameConst.ContinueCost) return;
        // The coins are paid where the answer takes effect, so a replay pays them at the same frame.
        uiManager.ContinueGame(false);
        Disable();
    }

    public void OnTapWatchAdButton()
    {
        if (uiManager == null) return;
        UISound.Play(Audio.Click);
        var audio = AudioManager.HasInstance ? AudioManager.Instance : null;
        audio?.ToggleBGMVolume(false);
        AdManager.ShowRewardedAd(status =>
        {
            if (status == AdManager.Status.Success)
            {
                uiManager?.ContinueGame(true);
                Disable();
                AnalyticsService.WatchAdResult();
            }
            if (SaveData.MusicEnabled) audio?.ToggleBGMVolume(true);
        });
    }
}
