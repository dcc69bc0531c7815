/*
 * Plays the title, settings, shop and result screens through a PlayFieldHarness with key samples
 * and checks where the focus ring goes and what each press opens. Tests start from AtTitle, reach
 * a control by name with TabTo, and press it with Enter or Space through Key. Screen changes take
 * many frames, so they are awaited with RunUntil and a frame limit before the next key is sent.
 * The focus is read from the UiSystem that belongs to the harness's runtime.
 */
using System.Numerics;
using HeapHustle.Game;
using HeapHustle.Platform;
using HeapHustle.Tests.PlayField;
using HeapHustle.UI;

namespace HeapHustle.Tests.UI;

/// <summary>Every screen driven by keys alone, headless, through the same input samples a script gives.</summary>
public class KeyboardTests
{
    /// <summary>
    /// Advances exactly one frame, so calling it twice in a row moves the focus twice.
    /// </summary>
    internal static void Key(PlayFieldHarness h, InputKeys key) => h.Frame(InputSample.None with { Keys = key });

    internal static UiFocus Focus(PlayFieldHarness h) => UiSystem.For(h.Runtime).Focus;

    /// <summary>Tabs until the control named <paramref name="name"/> has the ring; false after a full round.</summary>
    internal static bool TabTo(PlayFieldHarness h, string name, int max = 60)
    {
        // Looks before it presses, so a control that already has the ring is found without sending
        // a key. The limit ends the search when no control has that name.
        for (int i = 0; i < max; i++)
        {
            // Visibility is checked as well as the name, because the focus can be remembered while
            // the ring is hidden after a mouse press.
            if (Focus(h).Visible && Focus(h).Focused?.GameObject.Name == name) return true;
            Key(h, InputKeys.Tab);
        }
        return false;
    }

    /// <summary>
    /// Starts at the parent, so a scroll view is not its own answer, and returns the nearest one
    /// above. Null means the control lies outside every scroll view, which the pen table test uses
    /// to tell that the focus has left the table.
    /// </summary>
    static UiScrollView? ScrollOf(Component c)
    {
        for (var t = c.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<UiScrollView>() is { } s) return s;
        return null;
    }

    /// <summary>The title with its buttons come to rest.</summary>
    static PlayFieldHarness AtTitle()
    {
        var h = new PlayFieldHarness(launch: null);
        h.Frames(60);
        return h;
    }

    [Fact]
    public void The_ring_shows_only_once_the_keyboard_is_used_and_hides_on_a_press()
    {
        using var h = AtTitle();
        h.Frames(10);
        Assert.False(Focus(h).Visible);
        Key(h, InputKeys.Tab);
        Assert.True(Focus(h).Visible);
        Assert.Equal("Play", Focus(h).Focused!.GameObject.Name);
        // A press of the mouse (here on the empty sky) hides it again; the next key brings it back where it was.
        h.Frame(new InputSample(true, TouchPhase.Began, new Vector2(20, 20), false));
        h.Frame(new InputSample(true, TouchPhase.Ended, new Vector2(20, 20), false));
        Assert.False(Focus(h).Visible);
        Key(h, InputKeys.Down);
        Assert.True(Focus(h).Visible);
        Assert.Equal("Play", Focus(h).Focused!.GameObject.Name);
        Key(h, InputKeys.Down);
        Assert.Equal("TwoPlayers", Focus(h).Focused!.GameObject.Name);
    }

    [Fact]
    public void Tab_goes_round_every_title_button_in_reading_order_and_shift_tab_goes_back()
    {
        using var h = AtTitle();
        var seen = new List<string>();
        // There are six buttons, so the seventh Tab shows the wrap from BestRun back to Play.
        for (int i = 0; i < 7; i++)
        {
            Key(h, InputKeys.Tab);
            seen.Add(Focus(h).Focused!.GameObject.Name);
        }
        Assert.Equal(new[] { "Play", "TwoPlayers", "Shop", "Settings", "Ranking", "BestRun", "Play" }, seen);
        // The focus is on Play after the loop, so two steps back pass BestRun and end on Ranking.
        Key(h, InputKeys.ShiftTab);
        Key(h, InputKeys.ShiftTab);
        Assert.Equal("Ranking", Focus(h).Focused!.GameObject.Name);
        Key(h, InputKeys.Left);
        Assert.Equal("Settings", Focus(h).Focused!.GameObject.Name);
        Key(h, InputKeys.Up);
        Assert.Equal("TwoPlayers", Focus(h).Focused!.GameObject.Name);
    }

    [Theory]
    [InlineData("Play", "GamePlaySingle")]
    [InlineData("TwoPlayers", "GamePlayPvP")]
    [InlineData("Shop", "Shop")]
    [InlineData("Settings", "Setting")]
    [InlineData("Ranking", "leaderboard")]
    [InlineData("BestRun", "notice")]
    public void Every_title_button_is_pressed_with_the_keyboard(string button, string opens)
    {
        using var h = AtTitle();
        Assert.True(TabTo(h, button));
        // Shop is pressed with Space and the others with Enter, so the rows together cover both
        // activation keys.
        Key(h, button == "Shop" ? InputKeys.Space : InputKeys.Enter);
        // The leaderboard and the notice are recognised by their own flags; the remaining rows
        // compare the name of the screen state.
        if (opens == "leaderboard")
            Assert.True(h.RunUntil(() => HeapHustle.Online.Desktop.LeaderboardPanel.IsOpen, 120));
        else if (opens == "notice")
            // No best run kept yet: the title says so.
            Assert.True(h.RunUntil(() => h.Ui.Notice!.Visible && h.Ui.Notice.LastText == HeapHustle.Localization.LanguageManager.GetText("UIReplayNone"), 60));
        else
            Assert.True(h.RunUntil(() => h.Ui.State.ToString() == opens, 180));
    }

    [Fact]
    public void An_open_window_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        using var h = AtTitle();
        Assert.True(TabTo(h, "Settings"));
        // The back key on the title asks to quit: the question's buttons are the only ones the ring can reach.
        h.Back();
        h.Frames(30);
        Assert.True(NativeAlertDialog.IsShowing);
        Key(h, InputKeys.Tab);
        var inDialog = Focus(h).Candidates().Select(c => c.GameObject.Name).ToList();
        Assert.DoesNotContain("Play", inDialog);
        // The count proves that the question's two answers are the whole tab round, not just that
        // Play is missing from it.
        Assert.Equal(2, inDialog.Count);
        Assert.Contains(Focus(h).Focused!, Focus(h).Candidates());
        h.Back();
        h.Frames(30);
        Assert.False(NativeAlertDialog.IsShowing);
        // Closing the question with the back key must not count as agreeing to quit.
        Assert.False(Application.QuitRequested);
        Key(h, InputKeys.Tab);
        Assert.Contains("Play", Focus(h).Candidates().Select(c => c.GameObject.Name));
    }

    [Fact]
    public void Settings_switches_and_shop_tabs_answer_the_keys()
    {
        using var h = AtTitle();
        Assert.True(TabTo(h, "Settings"));
        Key(h, InputKeys.Enter);
        // The state and IsShown are both awaited, so the next key is not sent to a screen that has
        // been chosen but is not yet shown.
        Assert.True(h.RunUntil(() => h.Ui.State == UIManager.Screen.Setting && h.Ui.settingUI!.IsShown, 180));
        // The value is read first, so the test checks that Enter flips the setting whatever it
        // started as.
        bool music = HeapHustle.Persistence.SaveData.MusicEnabled;
        Assert.True(TabTo(h, "Music"));
        Key(h, InputKeys.Enter);
        Assert.Equal(!music, HeapHustle.Persistence.SaveData.MusicEnabled);
        Assert.True(TabTo(h, "Fullscreen"));
        Key(h, InputKeys.Space);
        Assert.True(Display.IsFullscreen);
        // F11 (taken by the host before the frame) turns it off again, and the switch follows.
        h.Frame(Display.HandleKeys(InputSample.None with { Keys = InputKeys.F11 }));
        Assert.False(Display.IsFullscreen);
        Assert.False(h.Runtime.Find("Fullscreen")!.GetComponentInChildren<HeapHustle.Shop.UISettingToggle>()!.IsOn);
        h.Back();
        Assert.True(h.RunUntil(() => h.Ui.State == UIManager.Screen.Title && h.Ui.Title.IsShown, 180));
        h.Frames(40);

        Assert.True(TabTo(h, "Shop"));
        Key(h, InputKeys.Enter);
        Assert.True(h.RunUntil(() => h.Ui.State == UIManager.Screen.Shop && h.Ui.Shop!.IsShown, 180));
        var shop = (HeapHustle.Shop.UIShopController)h.Ui.Shop!;
        Assert.True(TabTo(h, "CoinTab"));
        Key(h, InputKeys.Enter);
        Assert.True(h.RunUntil(() => shop.CurrentTab == HeapHustle.Shop.UIShopController.TabType.Coin, 60));
        // An arrow moves the ring to the neighbouring tab; the page changes when Space presses it.
        Key(h, InputKeys.Left);
        Assert.Equal("PenTab", Focus(h).Focused!.GameObject.Name);
        Key(h, InputKeys.Space);
        Assert.True(h.RunUntil(() => shop.CurrentTab == HeapHustle.Shop.UIShopController.TabType.Pen, 60));
    }

    [Fact]
    public void Title_play_result_retry_title_with_keys_and_strokes()
    {
        using var h = AtTitle();
        Assert.True(TabTo(h, "Play"));
        Key(h, InputKeys.Enter);
        Assert.True(h.RunUntil(() => h.Ui.State == UIManager.Screen.GamePlaySingle && h.Game.dlManager.Enable, 300));
        Assert.True(h.FallIntoSea());
        // The continue offer comes first; the back key closes it, then the ring goes to Retry.
        h.Frames(60);
        // Each round presses back and gives the dialog 30 frames to go. The loop ends as soon as
        // no continue offer is open, runs zero times if there was none, and stops after five
        // rounds so that a stuck dialog fails at TabTo instead of hanging.
        for (int i = 0; i < 5 && h.Ui.Result.continuable && h.Ui.Dialog.IsShown; i++) { h.Back(); h.Frames(30); }
        Assert.True(TabTo(h, "Retry"));
        Key(h, InputKeys.Enter);
        // The title can be current while the transition still covers it, so the cover must be
        // inactive too before the game state is read.
        Assert.True(h.RunUntil(() => h.Ui.State == UIManager.Screen.Title && h.Ui.Title.IsShown && !h.Ui.transition.GameObject.ActiveSelf, 900));
        Assert.Equal(GameManager.GameState.Prepared, h.Game.State);
    }

    [Fact]
    public void The_pen_table_scrolls_to_keep_the_focused_cell_in_view()
    {
        using var h = AtTitle();
        Assert.True(TabTo(h, "Shop"));
        Key(h, InputKeys.Enter);
        Assert.True(h.RunUntil(() => h.Ui.State == UIManager.Screen.Shop && h.Ui.Shop!.IsShown, 180));
        h.Frames(30);
        Assert.True(TabTo(h, "Button"));
        var first = Focus(h).Focused!;
        var scroll = ScrollOf(first)!;
        // The visible window is the viewport if one is set, otherwise the scroll view's own
        // rectangle. It is in screen coordinates like the cell rectangles below, and is read once
        // because scrolling moves the content, not the window.
        var view = (scroll.Viewport ?? scroll.GetComponent<UiRect>()!).ScreenRect;
        // Starting in the first row, eight presses of Down reach the ninth. The two extra frames
        // let the table follow before the cell is measured.
        for (int i = 0; i < 8; i++)
        {
            Key(h, InputKeys.Down);
            h.Frames(2);
            var cell = Focus(h).Focused!;
            Assert.Same(scroll, ScrollOf(cell));
            var r = cell.GetComponent<UiRect>()!.ScreenRect;
            // One unit of slack at each edge absorbs rounding in the scroll position.
            Assert.True(r.Y >= view.Y - 1 && r.YMax <= view.YMax + 1, $"row {i + 1}: the cell at {r} is outside the view {view}");
        }
        // Nine rows of four: the last row is reached with the table scrolled to its end; one more Down leaves it.
        Assert.True(scroll.VerticalNormalizedPosition < 0.05f);
        Key(h, InputKeys.Down);
        Assert.Null(ScrollOf(Focus(h).Focused!));
    }
}
