/*
 * Exercises the switches and exits of the settings screen in the whole running game. Each switch
 * is followed to the places it must reach: the record in memory, the save file read by
 * SettingsTestKit.OnDisk, the button's look, and the effect itself, such as a mixer level or the
 * frame rate. The remaining tests cover a start with changed settings, the ways out of the screen,
 * the credits dialog and the language label. Some tests tap the button on the screen and others
 * call its handler directly.
 */
using HeapHustle.Localization;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Shop;
using HeapHustle.Sound;
using HeapHustle.Tests.PlayField;
using HeapHustle.UI;
using Xunit;

namespace HeapHustle.Tests.Shop;

public sealed class SettingsScreenTests : IDisposable
{
    // The selected language is process-wide and outlives the harness.
    public void Dispose() => LocalizationService.ResetForTests();

    /// <summary>
    /// Reads the level the mixer holds now, in decibels, so the tests see the sound output's state
    /// and not the saved flag.
    /// </summary>
    static float Mixer(string parameter)
    {
        AudioManager.Instance.audioMixer.GetFloat(parameter, out var v);
        return v;
    }

    [Fact]
    public void MusicSwitchMutesAtOnceAndBringsBackTheMenuLevel()
    {
        using var h = new PlayFieldHarness(launch: null);
        var s = h.OpenSettings();
        // In the menu the music plays at half volume, and switching it on again must restore that
        // level rather than full volume. The mixer works in decibels, so 0.5 is converted first.
        var menuLevel = AudioManager.ConvertVolume2dB(0.5f);
        Assert.Equal(menuLevel, Mixer("musicVolume"), 3);

        h.TapButton(s.Button("Music"));
        Assert.False(SaveData.MusicEnabled);
        Assert.False(SettingsTestKit.OnDisk().musicEnabled);
        // -80 dB is the muted level, read straight after the tap with no extra frames, so the
        // switch may not fade out slowly.
        Assert.Equal(-80f, Mixer("musicVolume"));
        Assert.False(s.musicButton!.IsOn);
        Assert.Same(s.musicButton.spriteOff, s.musicButton.targetImg!.Sprite);

        h.TapButton(s.Button("Music"));
        Assert.True(SaveData.MusicEnabled);
        Assert.True(SettingsTestKit.OnDisk().musicEnabled);
        Assert.Equal(menuLevel, Mixer("musicVolume"), 3);
        Assert.Same(s.musicButton.spriteOn, s.musicButton.targetImg.Sprite);
    }

    [Fact]
    public void SoundSwitchSilencesEffectsAndRestoresThem()
    {
        using var h = new PlayFieldHarness(launch: null);
        var s = h.OpenSettings();
        s.OnTapSoundButton();
        Assert.False(SaveData.SoundEnabled);
        Assert.False(SettingsTestKit.OnDisk().soundEnabled);
        Assert.Equal(-80f, Mixer("soundVolume"));
        Assert.False(s.soundButton!.IsOn);

        s.OnTapSoundButton();
        Assert.True(SettingsTestKit.OnDisk().soundEnabled);
        // Effects return to 0 dB, their full level, unlike the music, which returns to the lower
        // menu level.
        Assert.Equal(0f, Mixer("soundVolume"), 3);
        Assert.True(s.soundButton.IsOn);
    }

    [Fact]
    public void VibrationSwitchPulsesOnlyWhenTurnedOn()
    {
        using var h = new PlayFieldHarness(launch: null);
        var s = h.OpenSettings();
        var pulses = new List<long>();
        // Replaces the device call with a recorder of pulse lengths in milliseconds. Switching off
        // must add nothing, and switching on adds one pulse of 50 as a sample of what was enabled.
        s.vibrate = ms => pulses.Add(ms);

        s.OnTapVibrationButton();
        Assert.False(SaveData.Vibration);
        Assert.False(SettingsTestKit.OnDisk().vibration);
        Assert.Empty(pulses);
        Assert.False(s.vibrationButton!.IsOn);

        s.OnTapVibrationButton();
        Assert.True(SettingsTestKit.OnDisk().vibration);
        Assert.Equal(new long[] { 50 }, pulses);
        Assert.True(s.vibrationButton.IsOn);
    }

    [Fact]
    public void BatterySaveSwitchesTheFrameRateAtOnce()
    {
        using var h = new PlayFieldHarness(launch: null);
        var s = h.OpenSettings();
        // Battery saving halves the target from 60 to 30 frames a second, and switching it off
        // must bring back 60 without a restart.
        Assert.Equal(60, h.Runtime.Time.TargetFrameRate);

        h.TapButton(s.Button("BatterySave"));
        Assert.True(SaveData.BatterySave);
        Assert.True(SettingsTestKit.OnDisk().batterySave);
        Assert.Equal(30, h.Runtime.Time.TargetFrameRate);
        Assert.True(s.batterySaveButton!.IsOn);

        s.OnTapBatterySaveButton();
        Assert.False(SettingsTestKit.OnDisk().batterySave);
        Assert.Equal(60, h.Runtime.Time.TargetFrameRate);
        Assert.False(s.batterySaveButton.IsOn);
    }

    [Fact]
    public void SwitchesShowTheSavedRecordAndBatterySaveHoldsAfterARestart()
    {
        using var h = new PlayFieldHarness(launch: null, save: d => d with { musicEnabled = false, vibration = false, batterySave = true });
        // Checked before the settings are opened, so the saved rate must be applied at start-up
        // and not by the screen.
        Assert.Equal(30, h.Runtime.Time.TargetFrameRate);
        var s = h.OpenSettings();
        Assert.False(s.musicButton!.IsOn);
        // Sound is the one switch not set in the record above, and it keeps its default, on.
        Assert.True(s.soundButton!.IsOn);
        Assert.False(s.vibrationButton!.IsOn);
        Assert.True(s.batterySaveButton!.IsOn);
        Assert.Equal(-80f, Mixer("musicVolume"));
    }

    [Fact]
    public void CloseAndBackKeyReturnToTheTitleAndTheLanguageButtonOpensTheList()
    {
        using var h = new PlayFieldHarness(launch: null);
        var s = h.OpenSettings();
        h.TapButton(s.Button("CloseButton"));
        Assert.True(h.Settled(UIManager.Screen.Title, h.Ui.Title));
        Assert.False(s.GameObject.ActiveSelf);

        h.OpenSettings();
        h.Back();
        Assert.True(h.Settled(UIManager.Screen.Title, h.Ui.Title));
        Assert.False(NativeAlertDialog.IsShowing); // the back key left the settings, it did not ask to quit

        // The same settings object is opened a third time, now to leave it forwards to the
        // language list instead of back to the title.
        h.OpenSettings();
        h.TapButton(s.Button("LanguageButton"));
        Assert.True(h.Settled(UIManager.Screen.Language, h.Languages()));
        Assert.False(s.GameObject.ActiveSelf);
    }

    [Fact]
    public void ControlsAreOffWhileTheScreenGoesAway()
    {
        using var h = new PlayFieldHarness(launch: null);
        var s = h.OpenSettings();
        s.OnTapCloseButton();
        var music = SaveData.MusicEnabled;
        // No frame has passed since the close, so the screen is still there to be hit, but the tap
        // must not change the saved music flag.
        h.TapButton(s.Button("Music"));
        Assert.Equal(music, SaveData.MusicEnabled);
    }

    [Fact]
    public void WithNoMakersPageConfiguredTheCreditsShowNoButton()
    {
        // No settings text is passed, so there is no page address and the dialog has to hide its
        // link button.
        using var h = new PlayFieldHarness(launch: null);
        var s = h.OpenSettings();
        h.TapButton(s.Button("CreditsButton"));
        Assert.True(h.Ui.Dialog.IsShown);
        Assert.False(h.Ui.Dialog.twitter!.ActiveSelf);
    }

    [Fact]
    public void CreditsOpenInTheDialogWithTheMakersButtonAndTheBackKeyClosesThemFirst()
    {
        using var h = new PlayFieldHarness(launch: null, settings: """{ "socialPageURL": "https://heaphustle.example/" }""");
        var s = h.OpenSettings();
        string? opened = null;
        var launch = UrlOpener.Launch;
        UrlOpener.Launch = url => opened = url;
        try
        {
            h.TapButton(s.Button("CreditsButton"));
            var dialog = h.Ui.Dialog;
            Assert.True(dialog.IsShown);
            Assert.Equal(UISettingController.credits, dialog.messageText!.Text);
            Assert.True(dialog.twitter!.ActiveSelf);
            Assert.False(dialog.negativeBtn!.ActiveSelf);
            h.Frames(30);
            dialog.OnTapTwitterButton();
            Assert.Equal("https://heaphustle.example/", opened);

            // The dialog lies over the settings, so the back key closes only the dialog, and the
            // settings stay the current, visible screen.
            h.Back();
            h.Frames(40);
            Assert.False(dialog.GameObject.ActiveSelf);
            Assert.Equal(UIManager.Screen.Setting, h.Ui.State);
            Assert.True(s.GameObject.ActiveSelf && s.IsShown);
        }
        finally { UrlOpener.Launch = launch; }
    }

    [Fact]
    public void LanguageButtonNamesTheLanguageInUseInItsOwnScript()
    {
        using var h = new PlayFieldHarness(launch: null, save: d => d with { language = "ko" });
        var s = h.OpenSettings();
        // Korean is among the languages set smaller, so the label carries a size tag; the style's
        // language must match it as well.
        Assert.Equal("<size=41>한국어</size>", s.languageName!.Text);
        Assert.Equal("ko", s.languageName.Style.Language);
        Assert.Equal("설정", LanguageManager.GetText("UISettingsTitle"));
    }
}
