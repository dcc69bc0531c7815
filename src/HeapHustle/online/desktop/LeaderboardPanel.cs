/*
 * Builds, fills and shows one leaderboard window that is kept and reused between openings. Open
 * takes the panel that Current accepts or has Build make one, then Fill copies the profile's
 * scores and achievement states into prebuilt rows, and ShowTab chooses between local scores and
 * the world board. Build creates the rows once and stores them in lists; Fill only changes their
 * texts, colours and visibility. The window's active flag is the open state, which Update and
 * Close both go by. Profile changes made while the panel is open appear at the next Open, since
 * nothing else calls Fill.
 */
using System.Globalization;
using System.Numerics;
using HeapHustle.Localization;
using HeapHustle.Online.World;
using HeapHustle.Platform;
using HeapHustle.Scene;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Online.Desktop;

/// <summary>
/// The leaderboard screen of the desktop game services: a modal panel in the window listing the best scores
/// of one leaderboard, and under them the achievements with their state. The close button, a tap beside the
/// panel or Escape closes it.
/// </summary>
public sealed class LeaderboardPanel : Component
{
    public const int CanvasOrder = 45;
    /// <summary>
    /// Build makes this many rows and Fill hides those beyond the number of achievements; an
    /// achievement past the last row is not listed.
    /// </summary>
    const int AchievementRows = 5;

    /// <summary>
    /// May point to a destroyed panel or to one from an earlier runtime, so code that wants a
    /// usable panel goes through Current, which checks both.
    /// </summary>
    static LeaderboardPanel? current;

    /// <summary>
    /// A child of the canvas that carries this component, so hiding the window leaves the
    /// component's own object active.
    /// </summary>
    internal GameObject window = null!;
    internal UiText emptyText = null!;
    internal UiButton closeButton = null!;
    internal UiText title = null!;
    internal UiButton localTab = null!, worldTab = null!;
    internal WorldBoardView world = null!;
    internal GameObject localScores = null!;
    /// <summary>
    /// The index is the rank minus one: row 0 takes the best score.
    /// </summary>
    internal readonly List<(GameObject row, UiText rank, UiText score, UiText date)> scoreRows = new();
    internal readonly List<(GameObject row, UiText name, UiText desc, UiText state)> achievementRows = new();
    /// <summary>
    /// Runs parallel to achievementRows: Build adds to both in the same pass, and Fill reads both
    /// with one index.
    /// </summary>
    internal readonly List<(UiImage icon, UiImage bar, UiPanel track)> achievementLooks = new();

    /// <summary>The leaderboard the open panel shows.</summary>
    public string LeaderboardId { get; private set; } = "";

    /// <summary>
    /// The life check comes first, so the active flag is not read from a window that is gone.
    /// </summary>
    public bool IsShowing => window.Alive() && window.ActiveSelf;

    /// <summary>True while the World tab is the one shown.</summary>
    public bool ShowsWorld => world.GameObject.ActiveSelf;

    /// <summary>True while the panel is on screen; the screens leave the back key to it then.</summary>
    public static bool IsOpen => current.Alive() && current!.IsShowing;

    /// <summary>The panel of the current scene, if one was made.</summary>
    internal static LeaderboardPanel? Current => current.Alive() && current!.GameObject.Runtime == Runtime.Current ? current : null;

    /// <summary>
    /// Only forgets the panel, without destroying it; the next Open then builds a new one.
    /// </summary>
    internal static void ResetForTests() => current = null;

    /// <summary>Opens the panel; with a world server set it opens on the World tab.</summary>
    public static LeaderboardPanel Open(LocalProfile profile, string leaderboardId)
    {
        var panel = Current ?? (current = Build());
        // Filling comes before the window is activated, so a reused panel does not come up with
        // the rows of its last opening.
        panel.Fill(profile, leaderboardId);
        panel.window.SetActive(true);
        panel.ShowTab(WorldService.Current != null);
        return panel;
    }

    /// <summary>Switches between the local scores and the world board (only offered with a world server set).</summary>
    public void ShowTab(bool showWorld)
    {
        bool worldSet = WorldService.Current != null;
        // Without a world server a request for the world board falls back to local scores:
        // ShowTab(true) then shows the title, hides both tabs and leaves the local list visible.
        showWorld &= worldSet;
        title.GameObject.SetActive(!worldSet);
        localTab.GameObject.SetActive(worldSet);
        worldTab.GameObject.SetActive(worldSet);
        localTab.GetComponent<UiPanel>()!.Color = showWorld ? Ui.Grey : Ui.Green;
        worldTab.GetComponent<UiPanel>()!.Color = showWorld ? Ui.Green : Ui.Grey;
        localScores.SetActive(!showWorld);
        world.GameObject.SetActive(showWorld);
        // Refreshes each time the world board is chosen, including a second tap on a World tab
        // that is already showing.
        if (showWorld) world.Refresh();
    }

    /// <summary>
    /// The tab buttons come through here for the click sound; Open calls ShowTab directly and so
    /// makes none.
    /// </summary>
    void Tab(bool showWorld)
    {
        UISound.Play(Audio.Click);
        ShowTab(showWorld);
    }

    public void Close()
    {
        // A call on a closed panel does nothing, so it plays no stray click.
        if (!IsShowing) return;
        UISound.Play(Audio.Click);
        window.SetActive(false);
    }

    protected internal override void Update()
    {
        var input = GameObject.Runtime.Input;
        if (!IsShowing || !input.BackPressed) return;
        // The press is consumed before closing, because once IsOpen turns false other screens may
        // take the back key as theirs in the same frame.
        input.ConsumeBack();
        Close();
    }

    void Fill(LocalProfile profile, string leaderboardId)
    {
        LeaderboardId = leaderboardId;
        var scores = profile.Scores(leaderboardId);
        emptyText.GameObject.SetActive(scores.Count == 0);
        for (int i = 0; i < scoreRows.Count; i++)
        {
            var (row, rank, score, date) = scoreRows[i];
            // With 3 scores, rows 0 to 2 show and the rest are hidden; hidden rows keep their old
            // text, which is overwritten before they show again.
            row.SetActive(i < scores.Count);
            if (i >= scores.Count) continue;
            rank.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            score.Text = scores[i].Score.ToString(CultureInfo.InvariantCulture);
            // Scores are stamped in UTC but shown by the local calendar: 23:30 UTC reads as the
            // next day on a machine two hours ahead.
            date.Text = scores[i].TimeUtc.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        }
        // The values come sorted by their numbers, and that order decides which achievement lands
        // in which row.
        var all = Enum.GetValues<SocialServiceHelper.Achievement>();
        for (int i = 0; i < achievementRows.Count; i++)
        {
            var (row, name, desc, state) = achievementRows[i];
            row.SetActive(i < all.Length);
            if (i >= all.Length) continue;
            var a = all[i];
            var s = profile.Achievement(SocialServiceHelper.GetAchievementID(a));
            // The text key is built from the enum member's name, such as "UIAchievementArtist" and
            // "UIAchievementArtistDesc", so renaming a member also needs new language keys.
            name.Text = LanguageManager.GetText("UIAchievement" + a);
            desc.Text = LanguageManager.GetText("UIAchievement" + a + "Desc");
            var (have, goal) = Progress(a, s);
            state.Text = s.Unlocked ? "\u2713" : have.ToString(CultureInfo.InvariantCulture) + " / " + goal.ToString(CultureInfo.InvariantCulture);
            state.Color = s.Unlocked ? Ui.Green : Color.White;
            name.Color = s.Unlocked ? Color.White : new Color(1, 1, 1, 0.7f);
            if (i < achievementLooks.Count)
            {
                var (icon, bar, _) = achievementLooks[i];
                icon.Color = s.Unlocked ? Color.White : new Color(1, 1, 1, 0.45f);
                // The cast keeps the division from being a whole-number one: 3 of 6 pens fills 0.5
                // of the bar, where integers would give 0.
                bar.FillAmount = goal > 0 ? Math.Clamp(have / (float)goal, 0, 1) : 0;
                bar.Color = s.Unlocked ? Ui.Green : Ui.Gold;
            }
        }
    }

    /// <summary>How far the player is: pens owned and continues counted by the game, the others done or not.</summary>
    static (int have, int goal) Progress(SocialServiceHelper.Achievement a, AchievementState s)
    {
        const int artistPens = 6, neverContinues = 100;
        // Counts come from the save data, not from the stored progress, and are capped at the
        // goal: 8 pens read as 6 / 6. Once unlocked, the full goal is returned whatever the save
        // now holds, so the bar stays full.
        return a switch
        {
            SocialServiceHelper.Achievement.Artist => (s.Unlocked ? artistPens : Math.Min(Persistence.SaveData.PenList.Count, artistPens), artistPens),
            SocialServiceHelper.Achievement.Never => (s.Unlocked ? neverContinues : Math.Min(Persistence.SaveData.ContinueCount, neverContinues), neverContinues),
            _ => (s.Unlocked ? 1 : 0, 1),
        };
    }

    /// <summary>
    /// Matched to achievements by row index alone, so the order here must follow the sorted enum
    /// values that Fill walks through.
    /// </summary>
    static readonly string[] AchievementIcons = { "ach_dolphin", "ach_whale", "ach_artist", "ach_never", "ach_space" };

    static LeaderboardPanel Build()
    {
        var rt = Runtime.Current;
        // Paired with EndConstruction in the finally block, so an exception halfway through
        // building still ends the construction.
        rt.BeginConstruction();
        try
        {
            var canvas = Ui.Canvas("LeaderboardPanel", CanvasOrder);
            // Keeps the canvas across scene loads, which lets Current hand out the same panel
            // again.
            canvas.GameObject.DontDestroyOnLoad();
            var view = canvas.AddComponent<LeaderboardPanel>();

            var window = Ui.Stretch(canvas, "Window");
            // The scrim takes every touch behind the panel; a tap on it closes, as beside any window of the game.
            var scrim = window.AddComponent<UiImage>();
            scrim.Color = new Color(0, 0, 0, 0.5f);
            var scrimButton = window.AddComponent<UiButton>();
            scrimButton.PressScale = 1;
            scrimButton.TargetGraphic = null;
            scrimButton.onClick.AddListener(view.Close);

            var panel = Ui.Panel(window, "Panel", new Vector2(0.5f, 0.5f), new Vector2(920, 1560), Vector2.Zero, Ui.Teal);
            // The panel itself takes touches so a tap on it does not reach the scrim.
            var block = panel.AddComponent<UiButton>();
            block.PressScale = 1;
            block.TargetGraphic = null;

            view.title = Ui.Localized(Ui.Label(panel, "Title", "", 64, new Vector2(0.5f, 1), new Vector2(820, 100), new Vector2(0, -90)), "UIRankingTitle");
            // With a world server the title's place holds two tabs: this device's scores and the world's.
            view.localTab = Ui.Button(panel, "LocalTab", "UIRankingLocal", new Vector2(0.5f, 1), new Vector2(390, 96), new Vector2(-205, -90), Ui.Green, () => view.Tab(false));
            view.worldTab = Ui.Button(panel, "WorldTab", "UIRankingWorld", new Vector2(0.5f, 1), new Vector2(390, 96), new Vector2(205, -90), Ui.Grey, () => view.Tab(true));
            // One parent for the score rows and the empty notice, so ShowTab hides them all with a
            // single call.
            view.localScores = Ui.Stretch(panel, "LocalScores").GameObject;
            var local = view.localScores.GetComponent<UiRect>()!;
            view.emptyText = Ui.Localized(Ui.Label(local, "Empty", "", 40, new Vector2(0.5f, 1), new Vector2(820, 80), new Vector2(0, -260)), "UIRankingEmpty");

            for (int i = 0; i < LocalProfile.LeaderboardSize; i++)
            {
                // Rows 60 high every 64 units leave gaps of 4; the tenth sits at -190 - 9 * 64 =
                // -766, above the achievements title at -870.
                var row = Ui.Rect(local, "Score" + (i + 1), new Vector2(0.5f, 1), new Vector2(820, 60), new Vector2(0, -190 - i * 64));
                Ui.RowBand(row, i);
                var rank = Ui.Label(row, "Rank", "", 38, new Vector2(0, 0.5f), new Vector2(110, 56), new Vector2(70, 0), color: i == 0 ? Ui.Gold : Color.White);
                var score = Ui.Label(row, "Score", "", 42, new Vector2(0.5f, 0.5f), new Vector2(320, 56), new Vector2(-40, 0), UiTextAlign.MiddleRight);
                var date = Ui.Label(row, "Date", "", 30, new Vector2(1, 0.5f), new Vector2(260, 56), new Vector2(-150, 0), UiTextAlign.MiddleRight, outline: false);
                view.scoreRows.Add((row.GameObject, rank, score, date));
            }

            view.world = WorldBoardView.Build(panel, WorldService.BoardRows + 1);

            Ui.Localized(Ui.Label(panel, "AchievementsTitle", "", 46, new Vector2(0.5f, 1), new Vector2(820, 70), new Vector2(0, -870)), "UIRankingAchievements");
            for (int i = 0; i < AchievementRows; i++)
            {
                // The fifth row sits at -1360. A sixth would land at -1460, on the close button,
                // which is 90 above the bottom of the 1560 high panel, so more rows need a new
                // layout.
                var row = Ui.Rect(panel, "Achievement" + (i + 1), new Vector2(0.5f, 1), new Vector2(820, 96), new Vector2(0, -960 - i * 100));
                var icon = Ui.Image(row, "Icon", Sprites.Load("Textures/Achievements/" + AchievementIcons[i % AchievementIcons.Length]),
                    new Vector2(0, 0.5f), new Vector2(84, 84), new Vector2(46, 0));
                var name = Ui.Label(row, "Name", "", 36, new Vector2(0, 1), new Vector2(500, 48), new Vector2(350, -26), UiTextAlign.MiddleLeft);
                var desc = Ui.Label(row, "Desc", "", 26, new Vector2(0, 0), new Vector2(500, 44), new Vector2(350, 24), UiTextAlign.MiddleLeft, outline: false);
                // Progress: the count over the goal, and a bar under it.
                var state = Ui.Label(row, "State", "", 34, new Vector2(1, 0.5f), new Vector2(180, 48), new Vector2(-95, 16), color: Ui.Green);
                var track = Ui.Panel(row, "Track", new Vector2(1, 0.5f), new Vector2(170, 20), new Vector2(-95, -26), Ui.TealDark, 10, shadow: false);
                track.RaycastTarget = false;
                // 164 by 14 inside a track of 170 by 20 leaves an edge of 3 all round.
                var bar = Ui.Image(track, "Bar", null, new Vector2(0.5f, 0.5f), new Vector2(164, 14));
                bar.Type = UiImageType.Filled;
                bar.FillMethod = UiFillMethod.Horizontal;
                bar.RaycastTarget = false;
                view.achievementRows.Add((row.GameObject, name, desc, state));
                view.achievementLooks.Add((icon, bar, track));
            }

            // One size for every achievement's name, and one for the descriptions.
            panel.AddComponent<UiUniformTextSize>().labels = view.achievementRows.Select(r => r.name).ToArray();
            // The labels are copied into an array here, so this must come after the loop that
            // creates the rows.
            panel.AddComponent<UiUniformTextSize>().labels = view.achievementRows.Select(r => r.desc).ToArray();
            view.closeButton = Ui.Button(panel, "CloseButton", "UICommonButtonClose", new Vector2(0.5f, 0), new Vector2(420, 110), new Vector2(0, 90), Ui.Red, view.Close);
            view.window = window.GameObject;
            // Starts hidden; Open shows it once it has been filled.
            window.GameObject.SetActive(false);
            return view;
        }
        finally { rt.EndConstruction(); }
    }
}
