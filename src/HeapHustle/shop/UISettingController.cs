using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Shop;

/// <summary>
/// The settings screen: music, sound, vibration and battery-save switches that save and take effect at once,
/// the way to the language list, and the credits.
/// </summary>
public sealed class UISettingController : UISelectableController, IManagedScreen
{
    /// <summary>Shown by the credits button, the same in every language.</summary>
    public const string credits =
        "HEAP HUSTLE\n\n"
        + "Made by the Heap Hustle team\n"
        + "with .NET, raylib, Aether.Physics2D,\n"
        + "SkiaSharp and Noto fonts\n\n"
        + "Thanks for playing!";

    public const int BatterySaveFrameRate = 30, NormalFrameRate = 60;
    /// <summary>The pulse that confirms vibration has been switched on.</summary>
    public const long VibrationConfirmMilliseconds = 50;

    public UiAnimator? anim;
    public UISettingToggle? musicButton;
    public UISettingToggle? soundButton;
    public UISettingToggle? vibrationButton;
    public UISettingToggle? batterySaveButton;
    /// <summary>The window's fullscreen; F11 and Alt+Enter switch it too, so it follows the window.</summary>
    public UISettingToggle? fullscreenButton;
    /// <summary>The current language's own name on the language button.</summary>
    public UiText? languageName;
    /// <summary>The vibrator; a desktop accepts the call and does nothing.</summary>
    public Action<long> vibrate = Vibration.Play;

    UIManager? uiManager;

    public UIManager? Manager => uiManager;

    public void Init(UIManager manager)
    {
        uiManager = manager;
        ShowRecord();
    }

    public override void Show(Action? onShowed)
    {
        base.Show(onShowed);
        // A cloud copy taken meanwhile may have changed the flags; the switches always tell the truth.
        ShowRecord();
        ShowLanguageName();
        SetAnimatorShow(anim, true);
    }

    public override void Hide(Action? onHidden)
    {
        base.Hide(onHidden);
        SetAnimatorShow(anim, false);
    }

    void ShowRecord()
    {
        musicButton?.ToggleButton(SaveData.MusicEnabled);
        soundButton?.ToggleButton(SaveData.SoundEnabled);
        vibrationButton?.ToggleButton(SaveData.Vibration);
        batterySaveButton?.ToggleButton(SaveData.BatterySave);
        fullscreenButton?.ToggleButton(Display.IsFullscreen);
    }

    protected internal override void Update()
    {
        base.Update();
        if (fullscreenButton != null && fullscreenButton.IsOn != Display.IsFullscreen) fullscreenButton.ToggleButton(Display.IsFullscreen);
    }

    void ShowLanguageName()
    {
        if (languageName == null) return;
        var locale = LocalizationService.SelectedLocale;
        languageName.Style = languageName.Style with { Language = locale.Code };
        languageName.Text = UILanguageButton.ScaleFontSize(locale.Code, locale.NativeName, (int)languageName.FontSize);
    }

    public void OnTapMusicButton()
    {
        if (!Tapped()) return;
        SaveData.MusicEnabled = !SaveData.MusicEnabled;
        SaveDataManager.Save(true);
        if (AudioManager.HasInstance) AudioManager.Instance.ToggleBGMVolume(SaveData.MusicEnabled);
        musicButton?.ToggleButton(SaveData.MusicEnabled);
    }

    public void OnTapSoundButton()
    {
        if (!Tapped()) return;
        SaveData.SoundEnabled = !SaveData.SoundEnabled;
        SaveDataManager.Save(true);
        if (AudioManager.HasInstance) AudioManager.Instance.ToggleSEVolume(SaveData.SoundEnabled);
        soundButton?.ToggleButton(SaveData.SoundEnabled);
    }

    public void OnTapVibrationButton()
    {
        if (!Tapped()) return;
        SaveData.Vibration = !SaveData.Vibration;
        SaveDataManager.Save(true);
        vibrationButton?.ToggleButton(SaveData.Vibration);
        if (SaveData.Vibration) vibrate(VibrationConfirmMilliseconds);
    }

    public void OnTapBatterySaveButton()
    {
        if (!Tapped()) return;
        SaveData.BatterySave = !SaveData.BatterySave;
        SaveDataManager.Save(true);
        GameObject.Runtime.Time.TargetFrameRate = SaveData.BatterySave ? BatterySaveFrameRate : NormalFrameRate;
        batterySaveButton?.ToggleButton(SaveData.BatterySave);
    }

    public void OnTapFullscreenButton()
    {
        if (!Tapped()) return;
        Display.ToggleFullscreen();
        fullscreenButton?.ToggleButton(Display.IsFullscreen);
    }

    public void OnTapLanguageButton()
    {
        if (!Tapped()) return;
        HideThen(UIManager.Screen.Language);
    }

    public void OnTapCreditsButton()
    {
        if (!Tapped()) return;
        var dialog = uiManager!.Dialog;
        if (!dialog.Alive()) return;
        dialog.ShowMessage(credits, "", null, true);
        dialog.TwitterButton(UIDialogController.HasSocialPage);
    }

    public void OnTapCloseButton()
    {
        if (uiManager == null) return;
        // The back key with the credits open closes the credits, not the screen under them.
        var dialog = uiManager.Dialog;
        if (dialog.Alive() && dialog.GameObject.ActiveSelf && dialog.IsShown)
        {
            dialog.OnTapNegativeButton();
            return;
        }
        UISound.Play(Audio.Click);
        HideThen(UIManager.Screen.Title);
    }

    bool Tapped()
    {
        if (uiManager == null) return false;
        UISound.Play(Audio.Click);
        return true;
    }

    void HideThen(UIManager.Screen screen) => Hide(() =>
    {
        if (uiManager != null) uiManager.StartRoutine(uiManager.Transiting(screen));
    });
}
