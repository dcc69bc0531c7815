/*
 * Checks what pauses a run, what stands still meanwhile and what brings it back. Most tests start
 * from RunWithFallingDrop, send a key, a tap or an unfocused frame, and then read the static
 * GamePause and AudioDevice state. In a run the input only raises a request, which takes effect at
 * the start of the next frame, so the tests step a frame before they look at IsPaused. The last
 * test records such a run and has the replay verifier play it again.
 */
using System.Numerics;
using HeapHustle.Game;
using HeapHustle.Platform;
using HeapHustle.Tests.PlayField;
using HeapHustle.Tests.UI;
using HeapHustle.UI;

namespace HeapHustle.Tests.Screens;

public class PauseTests
{
    /// <summary>
    /// Describes a single frame. It has to be passed to each Frame call for as long as the window
    /// should count as being in the background.
    /// </summary>
    static InputSample Unfocused => InputSample.None with { Unfocused = true };

    /// <summary>A run with a drop in the air: something that moves every frame unless the run is paused.</summary>
    static PlayFieldHarness RunWithFallingDrop()
    {
        var h = new PlayFieldHarness();
        var y = h.Game.startPoint.Position.Y + 0.6f;
        // Draws a level line from x -1.6 to 1.6, 0.6 above the start point, and waits up to 400
        // frames for the drop. The three extra frames let it start moving before a test samples
        // its position.
        h.Stroke(new Vector2(-1.6f, y), new Vector2(1.6f, y));
        Assert.True(h.RunUntil(() => h.Game.dropManager.DroppedObjects.Count == 1, 400));
        h.Frames(3);
        return h;
    }

    /// <summary>
    /// The names are matched by the switch in the test below, where "button" has no case of its own
    /// and falls to the default. A new name without a case would therefore tap the pause button.
    /// </summary>
    public static TheoryData<string> Triggers => new() { "focus", "P", "Escape", "button" };

    [Theory]
    [MemberData(nameof(Triggers))]
    public void A_run_pauses_and_a_paused_frame_steps_nothing(string trigger)
    {
        using var h = RunWithFallingDrop();
        var pause = h.Ui.pauseUI!;
        Assert.True(pause.pauseButton!.ActiveSelf);
        var changes = new List<bool>();
        GamePause.Changed += changes.Add;
        switch (trigger)
        {
            case "focus": h.Frame(Unfocused); break;
            case "P": KeyboardTests.Key(h, InputKeys.P); break;
            case "Escape": h.Back(); break;
            default: h.TapButton(pause.pauseButton.GetComponent<UiButton>()!); break;
        }
        // The run is recorded: the pause takes effect at the start of the next frame, as it will in its replay.
        Assert.True(GamePause.IsRequested);
        // After a focus loss the following frames stay unfocused too, so the pause is checked with
        // the window still in the background.
        h.Frame(trigger == "focus" ? Unfocused : null);
        Assert.True(GamePause.IsPaused);
        Assert.True(AudioDevice.Current.Paused);
        Assert.True(pause.overlay.ActiveSelf);
        Assert.False(pause.pauseButton.ActiveSelf);

        var drop = h.Game.dropManager.DroppedObjects[0];
        var at = drop.Transform.Position;
        var time = h.Runtime.Time.GameTime;
        // Two seconds' worth of frames at 60 a second would move a falling drop far; both its
        // position and the game clock must match exactly.
        for (int i = 0; i < 120; i++) h.Frame(trigger == "focus" ? Unfocused : null);
        Assert.Equal(at, drop.Transform.Position);
        Assert.Equal(time, h.Runtime.Time.GameTime);
        Assert.True(GamePause.IsPaused);

        // Escape on the overlay resumes, and the drop falls on.
        h.Back();
        // Back only asks for the resume, just as the triggers only ask for the pause, so one more
        // frame is needed before IsPaused turns false.
        h.Frame();
        Assert.False(GamePause.IsPaused);
        Assert.False(AudioDevice.Current.Paused);
        h.Frames(5);
        Assert.False(pause.overlay.ActiveSelf);
        Assert.NotEqual(at, drop.Transform.Position);
        // Exactly one change each way: the 120 further frames, unfocused or not, must not raise
        // the event again.
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void The_overlay_takes_the_keyboard_and_its_title_button_gives_the_run_up()
    {
        using var h = RunWithFallingDrop();
        KeyboardTests.Key(h, InputKeys.P);
        // The pause requested by P is in force by the time Tab has been handled, and Tab then puts
        // the focus on the overlay's first button.
        KeyboardTests.Key(h, InputKeys.Tab);
        Assert.True(GamePause.IsPaused);
        Assert.Equal("ResumeButton", KeyboardTests.Focus(h).Focused!.GameObject.Name);
        // Two candidates mean that just the overlay's own buttons can be reached, and none of the
        // screen beneath it.
        Assert.Equal(2, KeyboardTests.Focus(h).Candidates().Count);
        KeyboardTests.Key(h, InputKeys.Down);
        Assert.Equal("TitleButton", KeyboardTests.Focus(h).Focused!.GameObject.Name);
        KeyboardTests.Key(h, InputKeys.Enter);
        h.Frame();
        Assert.False(GamePause.IsPaused);
        // Waits for the title to be shown and the transition to be gone as well as for the state,
        // so the checks below see a settled screen.
        Assert.True(h.RunUntil(() => h.Ui.State == UIManager.Screen.Title && h.Ui.Title.IsShown && !h.Ui.transition.GameObject.ActiveSelf, 900));
        Assert.Empty(h.Game.dropManager.DroppedObjects);
        Assert.False(h.Ui.pauseUI!.pauseButton!.ActiveSelf);
    }

    [Fact]
    public void Menus_do_not_pause_but_go_quiet_while_the_window_is_in_the_background()
    {
        using var h = new PlayFieldHarness(launch: null);
        h.Frame(Unfocused);
        Assert.False(GamePause.IsPaused);
        Assert.True(AudioDevice.Current.Muted);
        // The key is sent with the window focused again, which lifts the mute. With no run going,
        // P must not even leave a request behind.
        KeyboardTests.Key(h, InputKeys.P);
        h.Frame();
        Assert.False(GamePause.IsPaused || GamePause.IsRequested);
        Assert.False(AudioDevice.Current.Muted);
    }

    [Fact]
    public void The_mute_in_the_background_is_a_setting()
    {
        using var h = new PlayFieldHarness(launch: null, settings: """{"muteWhenUnfocused": false}""");
        h.Frame(Unfocused);
        Assert.False(AudioDevice.Current.Muted);
    }

    [Fact]
    public void After_a_continue_the_back_key_pauses_the_run_instead_of_asking_to_quit()
    {
        // With advert loading forced to fail, the continue offer is left with its coin button,
        // which the test reaches by keyboard below.
        using var h = new PlayFieldHarness(launch: null, settings: """{ "adLoadDelay": 0, "adForceLoadFailure": true }""");
        h.Ui.Title.OnTapPlayButton();
        Assert.True(h.RunUntil(() => h.Game.State == GameManager.GameState.Playing, 120));
        Assert.True(h.FallIntoSea());
        h.Frames(30);
        // The continue offer, answered with the keyboard.
        Assert.True(KeyboardTests.TabTo(h, "CoinButton"));
        KeyboardTests.Key(h, InputKeys.Enter);
        Assert.True(h.RunUntil(() => h.Game.State == GameManager.GameState.Playing && h.Game.dlManager.Enable, 300));
        // The screen state has to return to the run after a continue, or the back key would be
        // handled as on another screen.
        Assert.Equal(UIManager.Screen.GamePlaySingle, h.Ui.State);
        h.Back();
        h.Frame();
        Assert.True(GamePause.IsPaused);
        h.Frames(10);
        // Ten frames are allowed for a quit question to turn up late; none may show beside the
        // pause.
        Assert.False(NativeAlertDialog.IsShowing);
        h.Back();
        h.Frame();
        Assert.False(GamePause.IsPaused);
    }

    [Fact]
    public void A_paused_run_replays_to_the_same_state_with_its_pause_at_the_same_frames()
    {
        HeapHustle.Replays.Replay replay;
        string dump;
        using (var h = RunWithFallingDrop())
        {
            KeyboardTests.Key(h, InputKeys.P);
            // The window stays in the background during the pause. That must add no second pause
            // event, which the list of kinds below confirms.
            for (int i = 0; i < 45; i++) h.Frame(Unfocused);
            h.Back();
            h.Frames(150);
            Assert.False(GamePause.IsPaused);
            // Captured after the resume and before EndRun closes the recording, so the dump
            // describes the run while it is still live.
            dump = StateDump.Capture(h.Game).ToJsonString();
            HeapHustle.Replays.ReplaySession.EndRun(HeapHustle.Replays.ReplayEnd.Quit);
            replay = HeapHustle.Replays.ReplaySession.LastRun!;
        }
        var kinds = replay.Events.Select(e => e.Kind).ToList();
        Assert.Equal(new[] { HeapHustle.Replays.ReplayEventKind.Pause, HeapHustle.Replays.ReplayEventKind.Resume }, kinds);
        // Paused frames are counted in the recording, so the two events lie at least the 45
        // stepped frames apart.
        Assert.True(replay.Events[1].Frame - replay.Events[0].Frame >= 45);
        // Goes through the written format rather than the object in memory, so a pause event lost
        // in writing or reading would also break the match.
        var verdict = HeapHustle.Replays.ReplayVerifier.Verify(HeapHustle.Replays.ReplayFormat.Write(replay), HeapHustle.Replays.Replay.MaxFrames, CancellationToken.None);
        Assert.Equal("matched", verdict.Status);
        Assert.Equal(replay.Frames.Count, verdict.Frames);
        Assert.Contains("\"paused\":false", dump);
    }
}
