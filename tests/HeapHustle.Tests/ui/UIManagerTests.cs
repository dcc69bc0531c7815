/*
 * Checks how the UI manager moves between title, game and result, and what goes with a screen:
 * music, banner, back key, tutorial and ranking panel. PlayFieldHarness starts the game, at the
 * title when launch is null and the tutorial is done, and the tests then advance it by frames.
 * Screens are changed either by running the Transiting routine directly or by calling the handlers
 * of buttons. Results are read partly from statics such as AdManager, AudioManager, SaveData and
 * NativeAlertDialog, so they reflect the running harness.
 */
using System.Numerics;
using HeapHustle.Ads;
using HeapHustle.Game;
using HeapHustle.Localization;
using HeapHustle.Persistence;
using HeapHustle.Sound;
using HeapHustle.Tests.PlayField;
using HeapHustle.UI;
using Xunit;

namespace HeapHustle.Tests.UI;

public sealed class UIManagerTests
{
    /// <summary>
    /// Sets the ad load delay to zero, because the banner flag is read only one frame after a
    /// screen change.
    /// </summary>
    const string FastAds = """{ "adLoadDelay": 0 }""";

    /// <summary>
    /// Gives null when the source is not playing, even if a clip is still assigned, so a null
    /// result means silence.
    /// </summary>
    static string? Music => AudioManager.Instance.musicSource.IsPlaying ? AudioManager.Instance.musicSource.Clip?.Name : null;

    [Theory]
    [InlineData(UIManager.Screen.Title, true, 1.0f, global::HeapHustle.Sound.Audio.BGM1)]
    [InlineData(UIManager.Screen.Result, true, 1.0f, global::HeapHustle.Sound.Audio.BGM1)]
    [InlineData(UIManager.Screen.GamePlaySingle, false, 1.0f, global::HeapHustle.Sound.Audio.BGM2)]
    [InlineData(UIManager.Screen.GamePlayPvP, false, 1.0f, global::HeapHustle.Sound.Audio.BGM2)]
    public void EachScreenSetsItsMusicAndBanner(UIManager.Screen screen, bool banner, float volume, string music)
    {
        using var h = new PlayFieldHarness(launch: null, settings: FastAds);
        Assert.Equal(global::HeapHustle.Sound.Audio.BGM1, Music);
        // The transition is started directly and not through the title's play button, so the title
        // is taken down by hand first.
        h.Ui.Title.ForceHide();
        h.Ui.StartRoutine(h.Ui.Transiting(screen));
        h.Frame();
        Assert.Equal(screen, h.Ui.State);
        Assert.Equal(banner, AdManager.showBanner);
        // The mixer value is in decibels, so the linear volume is converted before comparing, to
        // three decimals.
        Assert.Equal(AudioManager.ConvertVolume2dB(volume), AudioManager.Instance.MusicVolume, 3);
        Assert.Equal(music, Music);
        // Only the result screen fades its music: BGM1 is still playing after the first frame and
        // must have stopped 40 frames later.
        if (screen == UIManager.Screen.Result)
        {
            h.Frames(40); // the music fades out behind the result
            Assert.Null(Music);
        }
    }

    [Fact]
    public void NoAdsKeepsTheBannerAwayEverywhere()
    {
        using var h = new PlayFieldHarness(launch: null, settings: FastAds, save: d => d with { noAds = true });
        // Checks the title here and the result below, the two screens that show a banner when
        // noAds is not set.
        Assert.False(AdManager.showBanner);
        h.Ui.StartRoutine(h.Ui.Transiting(UIManager.Screen.Result));
        h.Frame();
        Assert.False(AdManager.showBanner);
    }

    [Theory]
    [InlineData(UIManager.Screen.Title, true)]
    [InlineData(UIManager.Screen.Result, true)]
    [InlineData(UIManager.Screen.GamePlaySingle, false)]
    [InlineData(UIManager.Screen.GamePlayPvP, false)]
    public void BackKeyAsksToQuitOnlyOnTitleAndResult(UIManager.Screen screen, bool asks)
    {
        // PvP is launched directly. The other rows start in a single game, and title and result
        // are then reached from it by a transition.
        using var h = new PlayFieldHarness(launch: screen is UIManager.Screen.GamePlayPvP ? screen : UIManager.Screen.GamePlaySingle);
        if (screen is UIManager.Screen.Title or UIManager.Screen.Result) h.Ui.StartRoutine(h.Ui.Transiting(screen));
        h.Frame();
        h.Back();
        Assert.Equal(asks, NativeAlertDialog.IsShowing);
        // In a game the back key must not raise the quit question, so there is nothing more to
        // check for those rows.
        if (!asks) return;
        Assert.Equal(LanguageManager.GetText("SystemAppQuitMessage"), ((DesktopAlertDialog)NativeAlertDialog.Current!).messageText.Text);
        h.Back(); // the back key closes the question without quitting
        Assert.False(NativeAlertDialog.IsShowing);
        Assert.False(HeapHustle.Platform.Application.QuitRequested);
        // Asks again after the dismissal, which shows the question can be reopened and that only
        // the positive button requests the quit.
        h.Back();
        ((DesktopAlertDialog)NativeAlertDialog.Current!).OnTapPositive();
        Assert.True(HeapHustle.Platform.Application.QuitRequested);
    }

    [Fact]
    public void AFirstTimePlayerGoesStraightIntoTheTutorialRun()
    {
        using var h = new PlayFieldHarness(launch: null, tutorialDone: false);
        Assert.Equal(UIManager.Screen.GamePlaySingle, h.Ui.State);
        Assert.False(h.Ui.Title.GameObject.ActiveSelf);
        Assert.Equal(global::HeapHustle.Sound.Audio.BGM2, Music);
        // currentStep counts from one while the steps array counts from zero, so step 1 is
        // steps[0] and step 2 is steps[1].
        Assert.Equal(1, h.Ui.Tutorial.currentStep);
        Assert.True(h.Ui.Tutorial.steps[0].ActiveSelf);

        // A tap without moving keeps the hint; a drag removes it.
        h.Frame(new HeapHustle.Platform.InputSample(true, HeapHustle.Platform.TouchPhase.Began, new Vector2(100, 100), false));
        // The touch ends where it began, so it counts as a tap with no movement.
        h.Frame(new HeapHustle.Platform.InputSample(true, HeapHustle.Platform.TouchPhase.Ended, new Vector2(100, 100), false));
        Assert.True(h.Ui.Tutorial.steps[0].ActiveSelf);
        h.Stroke(new Vector2(-1.5f, -1.4f), new Vector2(1.5f, -1.4f));
        Assert.False(h.Ui.Tutorial.steps[0].ActiveSelf);

        // RunUntil returns whether the condition came true within the given number of frames, so a
        // stuck tutorial fails here instead of looping forever.
        Assert.True(h.RunUntil(() => h.Ui.Tutorial.currentStep == 2, 400));
        Assert.True(h.Ui.Tutorial.steps[1].ActiveSelf);
        // The arrow has to line up horizontally with the drop bubble it points to.
        Assert.Equal(h.Ui.DropBubble.bubble!.AnchoredPosition.X, h.Ui.Tutorial.arrow!.AnchoredPosition.X);
        h.Ui.Tutorial.OnTapOKButton();
        Assert.True(SaveData.TutorialCompleted);
        // Completion must be written to disk at once, not just set in memory; otherwise the
        // tutorial would return after a restart.
        Assert.True(File.Exists(Path.Combine(HeapHustle.Platform.Device.PersistentDataPath, GameConst.SaveDataFileName)));
        Assert.False(h.Ui.Tutorial.GameObject.ActiveSelf);
        // The deferred rest settles the pile and drops the next item.
        Assert.True(h.RunUntil(() => h.Runtime.FindObjectsOfType<HeapHustle.PlayField.DropObject>().Any(), 120));
    }

    [Fact]
    public void AFallDuringTheTutorialSaysSoAndRestartsTheRun()
    {
        using var h = new PlayFieldHarness(launch: null, tutorialDone: false);
        // This stroke, far to the right, is the only input given before the fall that brings up
        // the failure dialog.
        h.Stroke(new Vector2(2.8f, 1.5f), new Vector2(3.35f, 1.5f), 8);
        Assert.True(h.RunUntil(() => h.Ui.Dialog.IsShown, 300));
        Assert.Equal(LanguageManager.GetText("TutorialFailed"), h.Ui.Dialog.messageText!.Text);
        h.Frames(30);
        h.Ui.Dialog.TouchGuard!.OnTapScreen(); // a tap outside does not close it
        h.Frames(30);
        Assert.True(h.Ui.Dialog.IsShown);
        Assert.NotEqual(UIManager.Screen.Result, h.Ui.State);

        h.Ui.Dialog.OnTapPositiveButton();
        // Playing alone does not show that the restart is complete. The transition must also have
        // gone and the drawn count be back at zero before the state below is read.
        Assert.True(h.RunUntil(() => h.Game.State == GameManager.GameState.Playing && !h.Ui.transition.GameObject.ActiveSelf && h.Game.dlManager.DrawnCount == 0, 300));
        Assert.Equal(1, h.Ui.Tutorial.currentStep);
        Assert.True(h.Ui.Tutorial.steps[0].ActiveSelf);
        Assert.Equal(99, h.Game.PenLife);
        // A failed run must not count as a finished tutorial.
        Assert.False(SaveData.TutorialCompleted);
    }

    [Fact]
    public void TheRankingPanelOpensOverTheTitleAndPlayStillStartsARun()
    {
        using var h = new PlayFieldHarness(launch: null);
        h.Ui.Title.OnTapRankingButton();
        Assert.True(h.RunUntil(() => HeapHustle.Online.Desktop.LeaderboardPanel.IsOpen, 60));
        // The panel lies over the title and does not replace it, so the title's play button
        // remains usable after closing.
        Assert.True(h.Ui.Title.GameObject.ActiveSelf);
        h.Frame(new HeapHustle.Platform.InputSample(false, HeapHustle.Platform.TouchPhase.Ended, default, BackPressed: true)); // Escape closes the panel, not the game
        Assert.True(h.RunUntil(() => !HeapHustle.Online.Desktop.LeaderboardPanel.IsOpen, 60));
        Assert.False(HeapHustle.UI.NativeAlertDialog.IsShowing);
        h.Ui.Title.OnTapPlayButton();
        Assert.True(h.RunUntil(() => h.Game.State == GameManager.GameState.Playing, 120));
        Assert.Equal(UIManager.Screen.GamePlaySingle, h.Ui.State);
        Assert.False(h.Ui.Title.GameObject.ActiveSelf);
        Assert.Equal(HeapHustle.Screens.UIHudController.ScoreType.Current, h.Ui.Hud.type);
    }
}
