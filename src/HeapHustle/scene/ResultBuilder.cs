/*
 * Builds the interface shown after a run and wires it to its controllers, which decide later what
 * is seen and when. Result lays out the score panel and its buttons, then calls ContinueDialog to
 * put the continue offer on the same root, in front of that panel. GameClear and OutOfInk each
 * build a separate panel straight on the canvas. In Result and ContinueDialog the controller is
 * added before the buttons, because the buttons are given its methods as tap handlers. The
 * animators made here only describe states; they wait for the "Rainbow" bool or the "NewRecord"
 * trigger.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Screens;
using HeapHustle.UI;

namespace HeapHustle.Scene;

/// <summary>What follows a run: the result screen with its continue offer, the game-clear panel and the out-of-ink pop-up.</summary>
public static class ResultBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y running upwards, so offsets from Top are negative
    /// to go down: the title at -95 lies just under the panel's upper edge.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1);

    /// <summary>Moments of the result's show animation: the content appears, then the continue offer.</summary>
    public const float ContentTime = 0.18f, ContinueTime = 0.42f;

    /// <summary>
    /// Creates the whole result screen under the canvas and returns its controller with its
    /// references filled in. The root itself is left active here, and only the continue offer
    /// starts switched off.
    /// </summary>
    public static UIResultController Result(Canvas canvas)
    {
        var root = Ui.Stretch(canvas, "Result");
        // Added before any button, since the buttons below take its methods as handlers.
        var r = root.AddComponent<UIResultController>();

        var panel = Ui.Panel(root, "Panel", Centre, new Vector2(860, 780), new Vector2(0, 200), Ui.Teal, 48);
        Ui.Localized(Ui.Label(panel, "Title", "", 90, Top, new Vector2(780, 130), new Vector2(0, -95)), "UIResultTitle");

        // Fills the panel, so children anchored to Top line up as if they sat on the panel itself.
        // Keeping the score labels and the badge under one object lets the controller switch them
        // together through r.scores.
        var scores = Ui.Stretch(panel, "Scores");
        var scoreBlock = scores.AddComponent<UIResultScoreController>();
        Ui.Localized(Ui.Label(scores, "ScoreCaption", "", 50, Top, new Vector2(700, 70), new Vector2(0, -205), color: Color.Html("#BFE6EE")), "UIResultScore");
        var current = Ui.Label(scores, "Score", "0", 150, Top, new Vector2(760, 170), new Vector2(0, -326));
        Ui.Localized(Ui.Label(scores, "BestCaption", "", 46, Top, new Vector2(700, 64), new Vector2(0, -445), color: Color.Html("#BFE6EE")), "UIResultBest");
        var best = Ui.Label(scores, "Best", "0", 96, Top, new Vector2(700, 120), new Vector2(0, -530));
        // The corner radius of 48 is half the height of 96, which gives the badge fully round
        // ends; change both together.
        var badge = Ui.Panel(scores, "NewRecord", Top, new Vector2(460, 96), new Vector2(0, -670), Ui.Gold, 48);
        badge.RaycastTarget = false;
        var badgeText = Ui.Label(badge, "Text", "", 50, Centre, new Vector2(420, 80));
        // The style is replaced by a changed copy, so the size and colour set by the label call
        // are kept and only the outline differs.
        badgeText.Style = badgeText.Style with { Outline = new UiOutline(Color.Html("#B8860B"), 5) };
        Ui.Localized(badgeText, "UIResultNewRecord");
        // The second track starts at 1.08 where the first ends and returns to 1, so the pulse
        // repeats without a jump, one full beat taking 0.9 seconds.
        Ui.PingPong(badge.GameObject, UiTrack.Scale("", 1f, 1.08f, 0.45f, ease: Ease.OutSine), UiTrack.Scale("", 1.08f, 1f, 0.45f, ease: Ease.OutSine));
        scoreBlock.currentScore = current;
        scoreBlock.bestScore = best;
        // The pop scales the whole block while the pulse above scales only the badge inside it.
        // They act on different objects, so neither overwrites the other's scale.
        scoreBlock.anim = PopAnimator(scores.GameObject);

        // A child of the panel, not of the scores, because it covers the same area: its middle is
        // 430 units below the panel's top, among the score labels. The controller receives both
        // separately and can show one without the other.
        var verdict = Ui.Label(panel, "PvPResult", "", 140, Centre, new Vector2(800, 260), new Vector2(0, -40));
        verdict.Style = verdict.Style with { FontWeight = 900, Outline = new UiOutline(Ui.TealDark, 10) };

        var retry = Ui.IconButton(root, "Retry", "UIResultRetry", "icon_retry", Centre, new Vector2(520, 160), new Vector2(0, -330), Ui.Green, r.OnTapRetryButton);
        var share = Ui.RoundButton(root, "Share", "UIResultShare", "icon_share", Centre, 140, new Vector2(-370, -330), Ui.Blue, r.OnTapShareButton);
        var rate = Ui.RoundButton(root, "Rate", "UIResultRate", "icon_star", Centre, 140, new Vector2(370, -330), Ui.Gold, r.OnTapRateButton);
        // Narrower than retry and a little lower, so the long "Share" captions (pt, ru) beside it stay clear.
        var watch = Ui.IconButton(root, "WatchReplay", "UIReplayWatch", "icon_replay", Centre, new Vector2(440, 120), new Vector2(0, -500), Ui.Teal, r.OnTapWatchReplayButton);

        // Built after the panel and the buttons so that it becomes the last child of the root and
        // stands in front of them.
        var offer = ContinueDialog(root);
        r.continueDialog = offer;
        // The offer's panel is larger than the result's and opaque: while it stands in front, the result's panel and
        // its labels are not drawn (their shadow is, as it reaches below the offer).
        (panel.GetComponent<UiGroup>() ?? panel.AddComponent<UiGroup>()).Covered = () => offer.HidesWhatIsBehind;

        // The two events fire during the show clip, the content at 0.18 seconds and the offer at
        // 0.42. Keep them in that order, so the offer arrives over content that has already
        // appeared.
        var show = UIClips.ScreenShow(Vector2.Zero).Event(ContentTime, UIResultController.ShowContentEvent).Event(ContinueTime, UIResultController.ShowContinueDialogEvent);
        r.anim = UIClips.AddShowHide(root.GameObject, show, UIClips.ScreenHide(Vector2.Zero));
        r.scores = scores.GameObject;
        // One animator for each score label, so either number can run through the colours without
        // the other. The same two labels are also held by the score block, so both controllers
        // write to the same objects.
        r.scoreAnims = new[] { RainbowAnimator(current.GameObject), RainbowAnimator(best.GameObject) };
        r.currentScore = current;
        r.bestScore = best;
        r.pvpResult = verdict;
        r.newRecordBadge = badge.GameObject;
        // Holds the four buttons of the result only; the offer keeps a list of its own two.
        r.selectables = new UiSelectable[] { retry, share, rate, watch };
        return r;
    }

    /// <summary>
    /// Builds the offer to continue the run for coins or for a video, and returns it switched off.
    /// </summary>
    static UIResultContinueDialog ContinueDialog(UiRect parent)
    {
        // Shares its centre with the result's panel and measures 900 by 800 against 860 by 780, so
        // it reaches 20 units further at each side and 10 above and below. It must stay at least
        // that large, because the panel behind is not drawn while the offer covers it.
        var panel = Ui.Panel(parent, "ContinueDialog", Centre, new Vector2(900, 800), new Vector2(0, 200), Ui.Teal, 48);
        panel.Outline = new UiOutline(Ui.Gold, 8);
        panel.Shadow = UIDialogLook.SoftShadow;
        var d = panel.AddComponent<UIResultContinueDialog>();
        Ui.Localized(Ui.Label(panel, "Title", "", 90, Top, new Vector2(800, 130), new Vector2(0, -95), color: Ui.Gold), "UIResultContinueTitle");
        d.message = Ui.Label(panel, "Message", "", 48, Top, new Vector2(780, 230), new Vector2(0, -290));

        var coin = Ui.Button(panel, "CoinButton", "UIResultContinueCoin", new Vector2(0.5f, 0), new Vector2(700, 140), new Vector2(0, 290), Ui.Green, d.OnTapSpendCoinButton);
        // Takes the button's last child as its caption. This has to happen before the price tag is
        // added, because the tag would then be the last child and be resized in its place.
        var coinLabel = coin.Transform.Children[^1].GameObject.GetComponent<UiRect>()!;
        coinLabel.SizeDelta = new Vector2(380, 120);
        coinLabel.AnchoredPosition = new Vector2(-110, 0);
        var tag = Ui.Panel(coin, "Price", new Vector2(1, 0.5f), new Vector2(210, 100), new Vector2(-125, 0), Ui.TealDark, 50, shadow: false);
        // Lets a tap on the price pass through to the coin button beneath it.
        tag.RaycastTarget = false;
        Ui.Image(tag, "Coin", Sprites.Load("Textures/Coins/coin_field"), new Vector2(0, 0.5f), new Vector2(70, 70), new Vector2(50, 0));
        d.price = Ui.Label(tag, "Amount", "30", 54, Centre, new Vector2(110, 80), new Vector2(40, 0));

        var video = Ui.IconButton(panel, "WatchAdButton", "UIResultContinueVideo", "icon_video", new Vector2(0.5f, 0), new Vector2(700, 140), new Vector2(0, 120), Ui.Blue, d.OnTapWatchAdButton);
        d.coinButton = coin.GameObject;
        d.watchAdButton = video.GameObject;
        d.anim = UIController.AddWindowAnimator(panel.GameObject);
        d.selectables = new UiSelectable[] { coin, video };
        // Switched off only once everything is attached and assigned, so the offer stays hidden
        // until something activates it.
        panel.GameObject.SetActive(false);
        return d;
    }

    /// <summary>Bool "Rainbow": the label runs through the colours of the rainbow; false turns it white again.</summary>
    public static UiAnimator RainbowAnimator(GameObject label)
    {
        string[] hues = { "#FF5E5E", "#FFB347", "#FFF06A", "#7CFC7C", "#5EC8FF", "#C58BFF" };
        var anim = label.AddComponent<UiAnimator>()
            .AddBool("Rainbow")
            .AddState("Plain", new UiClip("Plain").Add(UiTrack.Tint("", Color.White, Color.White, 0)));
        // Makes a ring of six states, each fading from its own colour to the next one's. The
        // remainder closes the ring: for i = 5 the target is hues[0] and the next state is
        // "Rainbow0", so the cycle of 6 × 0.22 = 1.32 seconds has no visible seam.
        for (int i = 0; i < hues.Length; i++)
        {
            var from = Color.Html(hues[i]);
            var to = Color.Html(hues[(i + 1) % hues.Length]);
            anim.AddState("Rainbow" + i, new UiClip("Rainbow" + i).Add(UiTrack.Tint("", from, to, 0.22f)), next: "Rainbow" + (i + 1) % hues.Length);
        }
        anim.AddTransition("Plain", "Rainbow0", UiCondition.IsTrue("Rainbow"));
        // With no source state named, this applies from whichever colour is showing, so clearing
        // the bool need not wait for the ring to finish.
        anim.AddTransition(null, "Plain", UiCondition.IsFalse("Rainbow"));
        return anim;
    }

    /// <summary>Trigger "NewRecord": a quick pop of the score block.</summary>
    static UiAnimator PopAnimator(GameObject target) => target.AddComponent<UiAnimator>()
        .AddTrigger("NewRecord")
        .AddState("Idle")
        .AddState("Pop", new UiClip("Pop").Add(UiTrack.Scale("", 1.15f, 1f, 0.3f, ease: Ease.OutBack)), next: "Idle")
        .AddTransition(null, "Pop", true, UiCondition.Trigger("NewRecord"));

    /// <summary>
    /// Builds the panel for a cleared game: the bonus, a first-time reward and an OK button.
    /// </summary>
    public static UIResultGameClear GameClear(Canvas canvas)
    {
        var panel = Ui.Panel(canvas, "GameClear", Centre, new Vector2(880, 760), new Vector2(0, 180), Ui.Teal, 48);
        panel.Outline = new UiOutline(Ui.Gold, 8);
        var c = panel.AddComponent<UIResultGameClear>();
        var title = Ui.Label(panel, "Title", "", 110, Top, new Vector2(820, 150), new Vector2(0, -110), color: Ui.Gold);
        title.Style = title.Style with { FontWeight = 900, Outline = new UiOutline(Color.Html("#8A5A00"), 8) };
        Ui.Localized(title, "UIGameClearTitle");

        Ui.Localized(Ui.Label(panel, "BonusCaption", "", 48, Top, new Vector2(760, 70), new Vector2(0, -240), color: Color.Html("#BFE6EE")), "UIGameClearBonus");
        c.bonusScoreText = Ui.Label(panel, "Bonus", "+0", 110, Top, new Vector2(760, 130), new Vector2(0, -335));

        // Groups the caption, coin and amount, so the controller can show or hide the reward with
        // a single object.
        var reward = Ui.Rect(panel, "FirstTimeReward", Top, new Vector2(760, 190), new Vector2(0, -505));
        Ui.Localized(Ui.Label(reward, "Caption", "", 44, Top, new Vector2(760, 64), new Vector2(0, -32), color: Color.Html("#BFE6EE")), "UIGameClearFirstReward");
        Ui.Image(reward, "Coin", Sprites.Load("Textures/Coins/coin_field"), Centre, new Vector2(90, 90), new Vector2(-150, -35));
        c.firstTimeRewardText = Ui.Label(reward, "Amount", "+1000", 84, Centre, new Vector2(360, 110), new Vector2(60, -35), color: Color.Html("#FFD23F"));
        c.firstTimeReward = reward.GameObject;

        // The handler passed here does nothing; the component is given the button itself through
        // c.button.
        var ok = Ui.Button(panel, "CloseButton", "UICommonButtonOK", new Vector2(0.5f, 0), new Vector2(360, 130), new Vector2(0, 110), Ui.Green, () => { });
        c.button = ok;
        c.anim = UIController.AddWindowAnimator(panel.GameObject);
        return c;
    }

    /// <summary>
    /// Builds the red out-of-ink banner, whose radius of 110 is half its height of 220 and so
    /// rounds the ends fully. It has no buttons and its panel lets touches through.
    /// </summary>
    public static UIResultOutOfInk OutOfInk(Canvas canvas)
    {
        var panel = Ui.Panel(canvas, "OutOfInk", Centre, new Vector2(820, 220), new Vector2(0, 240), Ui.Red, 110);
        panel.RaycastTarget = false;
        var icon = Ui.Image(panel, "Pen", Sprites.Load("Textures/UI/icon_pen"), new Vector2(0, 0.5f), new Vector2(130, 130), new Vector2(110, 0));
        icon.Color = Color.White.WithAlpha(0.9f);
        var text = Ui.Label(panel, "Title", "", 96, Centre, new Vector2(600, 180), new Vector2(60, 0));
        text.Style = text.Style with { FontWeight = 900, Outline = new UiOutline(Ui.Darker(Ui.Red), 7) };
        Ui.Localized(text, "UIOutOfInkTitle");
        return panel.AddComponent<UIResultOutOfInk>();
    }
}
