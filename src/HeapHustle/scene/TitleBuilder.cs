/*
 * Assembles the title screen's widget tree and hands it to a UITitleController. Build creates the
 * controller before the buttons, because their click handlers are methods of that instance, and
 * afterwards gives it the animators and the list of selectable buttons. Most widgets sit in a
 * stretched content rectangle, while the ranking button has a slot of its own under the root so
 * that it can be animated separately. WordMark and Word draw the name, which keeps gently
 * squashing while it is active.
 */
using System.Numerics;
using HeapHustle.Platform;
using HeapHustle.Screens;
using HeapHustle.UI;

namespace HeapHustle.Scene;

/// <summary>The title screen: the word mark, play and two-player buttons, and the round shop, settings and ranking buttons.</summary>
public static class TitleBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static UITitleController Build(Canvas canvas)
    {
        var root = Ui.Stretch(canvas, "Title");
        var content = Ui.Stretch(root, "Content");
        WordMark(content);

        var title = root.AddComponent<UITitleController>();
        // The controller gets the leaderboard call as a delegate, so the link to the online
        // service is made here.
        title.showLeaderboard = () => Online.SocialServiceHelper.ShowLeaderboard();
        var play = Ui.IconButton(content, "Play", "UITitlePlay", "icon_play", Centre, new Vector2(600, 180), new Vector2(0, 140), Ui.Green, title.OnTapPlayButton);
        var pvp = Ui.IconButton(content, "TwoPlayers", "UITitleTwoPlayers", "icon_pvp", Centre, new Vector2(600, 150), new Vector2(0, -60), Ui.Blue, title.OnTapPvPButton);
        // Shop, settings and ranking form one row at y = -250, with centres at x = -250, 0 and
        // 250. At a diameter of 150 that leaves 100 units between neighbours; move the ranking
        // slot along with the other two.
        var shop = Ui.RoundButton(content, "Shop", "UITitleShop", "icon_shop", Centre, 150, new Vector2(-250, -250), Ui.Gold, title.OnTapShopButton);
        var settings = Ui.RoundButton(content, "Settings", "UITitleSettings", "icon_settings", Centre, 150, new Vector2(0, -250), Ui.Teal, title.OnTapSettingButton);
        var best = Ui.IconButton(content, "BestRun", "UIReplayBest", "icon_replay", Centre, new Vector2(420, 110), new Vector2(0, -478), Ui.Teal, title.OnTapBestRunButton);

        // The ranking button comes in on its own, a beat after the rest.
        var rankingRoot = Ui.Rect(root, "RankingSlot", Centre, new Vector2(150, 150), new Vector2(250, -250));
        // The offset is zero because the slot already holds the position. The show and hide clips
        // scale and fade the slot, and the button follows as its child.
        var ranking = Ui.RoundButton(rankingRoot, "Ranking", "UITitleRanking", "icon_ranking", Centre, 150, Vector2.Zero, Color.Html("#9B59D0"), title.OnTapRankingButton);
        // Showing waits 0.18 s, then scales for 0.3 s and so ends at 0.48 s, while the fade is
        // done at 0.33 s. Hiding has no delay and takes ScreenHideTime for both tracks.
        var rankingAnim = UIClips.AddShowHide(rankingRoot.GameObject,
            new UiClip(UIController.ShowClip)
                .Add(UiTrack.Scale("", 0f, 1f, 0.3f, delay: 0.18f, ease: Ease.OutBack))
                .Add(UiTrack.Alpha("", 0f, 1f, 0.15f, delay: 0.18f)),
            new UiClip(UIController.HideClip)
                .Add(UiTrack.Scale("", 1f, 0.6f, UIClips.ScreenHideTime, ease: Ease.InCubic))
                .Add(UiTrack.Alpha("", 1f, 0f, UIClips.ScreenHideTime)));

        title.anim = UIController.AddScreenAnimator(root.GameObject);
        title.rankingAnim = rankingAnim;
        // The buttons are listed here by hand, so a new title button has to be added for the
        // controller to know of it.
        title.selectables = new UiSelectable[] { play, pvp, shop, settings, ranking, best };
        return title;
    }

    /// <summary>The game's name in two tilted, stacked words.</summary>
    static void WordMark(UiRect parent)
    {
        var mark = Ui.Rect(parent, "WordMark", new Vector2(0.5f, 1), new Vector2(900, 420), new Vector2(0, -500));
        mark.AddComponent<UI.Report.UiReportArt>();
        var heap = Word(mark, "Heap", "HEAP", new Vector2(-60, 90), Color.White, 190);
        heap.Transform.LocalRotation = 4;
        var hustle = Word(mark, "Hustle", "HUSTLE", new Vector2(40, -80), Ui.Gold, 200);
        hustle.Transform.LocalRotation = 4;
        // The mark widens by 3% while it flattens by 3%, then returns. The second track starts
        // from the values where the first ends, which keeps the loop free of jumps; one round
        // takes 2.2 s.
        Ui.PingPong(mark.GameObject, UiTrack.Scale("", new Vector3(1, 1, 1), new Vector3(1.03f, 0.97f, 1), 1.1f, ease: Ease.OutSine),
            UiTrack.Scale("", new Vector3(1.03f, 0.97f, 1), new Vector3(1, 1, 1), 1.1f, ease: Ease.OutSine));
    }

    /// <summary>
    /// Ui.Label supplies the base style and the copy made below replaces parts of it. Best fit and
    /// wrapping are turned off so that the word keeps its exact size of 190 or 200 on one line, and
    /// the standard outline is skipped in favour of a thicker teal one.
    /// </summary>
    static UiText Word(UiRect parent, string name, string text, Vector2 position, Color color, float size)
    {
        var label = Ui.Label(parent, name, text, size, new Vector2(0.5f, 0.5f), new Vector2(900, 210), position, outline: false);
        label.Style = label.Style with
        {
            FontWeight = 900,
            Color = color,
            BestFit = false,
            Wrap = false,
            Outline = new UiOutline(Ui.Teal, 14),
            Shadow = new UiShadow(new Color(0.03f, 0.2f, 0.25f, 0.45f), new Vector2(0, -16), 6),
        };
        return label;
    }
}
