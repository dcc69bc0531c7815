using System.Collections;
using HeapHustle.Ads;
using HeapHustle.Game;
using HeapHustle.Localization;
using HeapHustle.Online;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Screens;
using HeapHustle.Sound;

namespace HeapHustle.UI;

/// <summary>
/// Owns every screen and overlay: knows the current top-level screen, switches screens (with their music and
/// banner), covers the field while the game restarts, answers the back key and relays a continue to the game.
/// </summary>
public sealed class UIManager : Component
{
    public enum Screen { Title = 0, Shop = 1, Setting = 2, Language = 3, Result = 4, GamePlaySingle = 5, GamePlayPvP = 6 }

    public GameManager gameManager = null!;
    public Transition transition = null!;
    public UITitleController titleUI = null!;
    /// <summary>The shop, settings and language screens; absent until those screens are part of the game.</summary>
    public UIController? shopUI;
    public UIController? settingUI;
    public UIController? langUI;
    public UIResultController resultUI = null!;
    public UIController? shopUnlockUI;
    public UIDialogController dialogUI = null!;
    public UITouchGuardController? windowTouchGuard;
    public UITouchGuardController dialogTouchGuard = null!;
    public UIHudController hud = null!;
    public UIGameInkBar inkBar = null!;
    public UIGameNextDropBubble dropBubble = null!;
    public UIFloatingTextController floatingText = null!;
    /// <summary>Floating texts over the screens (a reward in the shop); absent in scenes without it.</summary>
    public UIFloatingTextController? screenFloatingText;
    public UIResultOutOfInk outOfInk = null!;
    public UIResultGameClear gameClear = null!;
    public UITutorialController tutorial = null!;
    /// <summary>The short notice at the bottom of the screen (share, screens still to come).</summary>
    public UINotice? notice;
    /// <summary>The pause of a run: the overlay and the HUD's pause button.</summary>
    public UIPauseController? pauseUI;
    Screen state = Screen.Title;

    /// <summary>A run the command line asked for: opened in place of the title once, when start-up ends.</summary>
    public Screen? launchScreen;

    Action? quitAnswer;

    public Screen State => state;
    public UIController? Shop => shopUI;
    public UIResultController Result => resultUI;
    public UIController? ShopUnlockWindow => shopUnlockUI;
    public UIDialogController Dialog => dialogUI;
    public UITouchGuardController? WindowTouchGuard => windowTouchGuard;
    public UITouchGuardController DialogTouchGuard => dialogTouchGuard;
    public UIHudController Hud => hud;
    public UIGameInkBar InkBar => inkBar;
    public UIGameNextDropBubble DropBubble => dropBubble;
    public UIFloatingTextController FloatingText => floatingText;
    public UIFloatingTextController ScreenFloatingText => screenFloatingText.Alive() ? screenFloatingText! : floatingText;
    public UIResultOutOfInk OutOfInk => outOfInk;
    public UIResultGameClear GameClear => gameClear;
    public UITutorialController Tutorial => tutorial;
    public UITitleController Title => titleUI;
    public UINotice? Notice => notice;

    /// <summary>False for a screen this build does not have yet.</summary>
    public bool HasScreen(Screen screen) => screen switch
    {
        Screen.Shop => shopUI != null,
        Screen.Setting => settingUI != null,
        Screen.Language => langUI != null,
        _ => true,
    };

    protected internal override void Awake()
    {
        // The game starts covered.
        if (transition.Alive()) transition.GameObject.SetActive(true);
    }

    public IEnumerator Init()
    {
        transition.Init();
        titleUI.Init(this);
        (shopUI as IManagedScreen)?.Init(this);
        (settingUI as IManagedScreen)?.Init(this);
        (langUI as IManagedScreen)?.Init(this);
        resultUI.Init(this);
        windowTouchGuard?.ForceHide();
        dialogUI.Init(dialogTouchGuard);
        dialogUI.onPageFailed = () => notice?.Show(LanguageManager.GetText("UIOpenPageFailed"));
        floatingText.Init();
        if (screenFloatingText.Alive()) screenFloatingText!.Init();
        hud.Init();
        tutorial.Init(this);
        yield return null;
        yield return null;
        titleUI.ForceHide();
        shopUI?.ForceHide();
        settingUI?.ForceHide();
        langUI?.ForceHide();
        resultUI.ForceHide();
        shopUnlockUI?.ForceHide();
        dialogUI.ForceHide();
        windowTouchGuard?.ForceHide();
        dialogTouchGuard.ForceHide();
        inkBar.ForceHide();
        dropBubble.ForceHide();
        outOfInk.ForceHide();
        gameClear.ForceHide();
        tutorial.ForceHide();
        notice?.ForceHide();
        SaveFailures.StreakStarted += ShowSaveFailedNotice;
        if (SaveFailures.TakePendingNotice()) ShowSaveFailedNotice();
        yield return null;
    }

    protected internal override void OnDestroy() => SaveFailures.StreakStarted -= ShowSaveFailedNotice;

    /// <summary>Once per streak of failed saves: play goes on, and the player knows progress is not on disk yet.</summary>
    void ShowSaveFailedNotice()
    {
        if (notice.Alive()) notice!.Show(LanguageManager.GetText("SystemSaveFailed"), 4f);
    }

    public void TransitTo(Screen screen) => StartRoutine(Transiting(screen));

    public IEnumerator Transiting(Screen screen)
    {
        state = screen;
        var audio = AudioManager.HasInstance ? AudioManager.Instance : null;
        switch (screen)
        {
            case Screen.Title:
                titleUI.Show(null);
                audio?.ChangeBGMVolume(1.0f);
                ShowBanner();
                break;
            case Screen.Shop:
                shopUI?.Show(null);
                audio?.ChangeBGMVolume(0.5f);
                HideBanner();
                break;
            case Screen.Setting:
                settingUI?.Show(null);
                audio?.ChangeBGMVolume(0.5f);
                HideBanner();
                break;
            case Screen.Language:
                langUI?.Show(null);
                HideBanner();
                break;
            case Screen.Result:
                resultUI.Show(null);
                audio?.FadeOutBGM(0.5f);
                ShowBanner();
                break;
            case Screen.GamePlaySingle:
                gameManager.PvPMode = false;
                gameManager.Play();
                hud.Show();
                hud.type = UIHudController.ScoreType.Current;
                hud.Flip();
                audio?.PlayBGM(Audio.BGM2, 0, true);
                HideBanner();
                break;
            case Screen.GamePlayPvP:
                gameManager.PvPMode = true;
                gameManager.Play();
                hud.Hide();
                audio?.PlayBGM(Audio.BGM2, 0, true);
                HideBanner();
                break;
            default:
                yield break;
        }
        yield return null;
    }

    /// <summary>Retry: cover the field, put the result away, restart.</summary>
    public void ShowTransition()
    {
        HideBanner();
        transition.Show(() =>
        {
            if (resultUI.GameObject.ActiveSelf) resultUI.Hide(RestartCovered);
            else RestartCovered();
        });
    }

    void RestartCovered()
    {
        hud.Show();
        hud.type = UIHudController.ScoreType.Best;
        hud.Flip();
        gameManager.Restart();
    }

    /// <summary>Lifts the cover, then opens the title, or starts the tutorial run for a first-time player.</summary>
    public void HideTransition()
    {
        transition.Hide(() =>
        {
            if (!SaveData.TutorialCompleted)
            {
                StartRoutine(Transiting(Screen.GamePlaySingle));
                return;
            }
            if (launchScreen is { } launch)
            {
                launchScreen = null;
                StartRoutine(Transiting(launch));
                return;
            }
            StartRoutine(Transiting(Screen.Title));
            if (AudioManager.HasInstance) AudioManager.Instance.PlayBGM(Audio.BGM1, 0, true);
        });
    }

    /// <summary>Covers the field, closes every open screen without its callbacks and restarts.</summary>
    public void ForceRestart()
    {
        HideBanner();
        transition.Show(() =>
        {
            bool resultOpen = resultUI.GameObject.ActiveSelf;
            ForceHideIfActive(titleUI);
            ForceHideIfActive(shopUI);
            ForceHideIfActive(settingUI);
            ForceHideIfActive(langUI);
            ForceHideIfActive(resultUI);
            ForceHideIfActive(shopUnlockUI);
            ForceHideIfActive(dialogUI);
            ForceHideIfActive(windowTouchGuard);
            ForceHideIfActive(dialogTouchGuard);
            ForceHideIfActive(tutorial);
            if (inkBar.GameObject.ActiveSelf) inkBar.ForceHide();
            if (dropBubble.GameObject.ActiveSelf) dropBubble.ForceHide();
            ForceHideIfActive(outOfInk);
            ForceHideIfActive(gameClear);
            if (resultOpen) resultUI.ResetVars();
            hud.UpdateScore(true);
            hud.UpdateCoin(true);
            hud.Show();
            hud.type = UIHudController.ScoreType.Best;
            hud.Flip();
            gameManager.Restart();
        });
    }

    static void ForceHideIfActive(UIController? screen)
    {
        if (screen.Alive() && screen!.GameObject.ActiveSelf) screen.ForceHide();
    }

    /// <summary>The player paid for a continue: the result goes and the run goes on where it stopped.</summary>
    /// <summary>The continue offer was answered; the run goes on from the start of the next frame, where a replay
    /// applies the same answer.</summary>
    public void ContinueGame(bool watchedAd) => ContinueGame(watchedAd ? Replays.ReplayEventKind.ContinueAfterVideo : Replays.ReplayEventKind.ContinueForCoins);

    internal void ContinueGame(Replays.ReplayEventKind answer)
    {
        if (!Replays.ReplaySession.Post(answer)) return;
        if (!Replays.ReplaySession.Recording) Replays.ReplaySession.Apply(answer, gameManager);
    }

    internal void ContinueGameNow(bool watchedAd)
    {
        SaveData.ContinueCount = SaveData.SaturatingAdd(SaveData.ContinueCount, 1);
        SaveDataManager.Save(true);
        if (SaveData.ContinueCount >= 100) SocialServiceHelper.UpdateAchievement(SocialServiceHelper.Achievement.Never);
        resultUI.Hide(() =>
        {
            if (watchedAd) resultUI.WatchedAd();
            resultUI.SetContinuable(false);
            // The screen is a run again: the back key does what it does in any run.
            state = gameManager.IsPvPMode ? Screen.GamePlayPvP : Screen.GamePlaySingle;
            gameManager.Continue();
            if (AudioManager.HasInstance)
            {
                AudioManager.Instance.PlayBGM(Audio.BGM2, 0, true);
                AudioManager.Instance.FadeInBGM(1.0f);
            }
            HideBanner();
        });
    }

    public void MoveToCoinShop()
    {
        if (state == Screen.Shop && shopUI is ICoinShopScreen shop) shop.ChangeTabToCoin();
    }

    public void ShowBanner()
    {
        if (!SaveData.NoAds) AdManager.ShowBannerAd();
    }

    public void HideBanner() => AdManager.HideBannerAd();

    public void ShowQuitConfirmNativeDialog()
    {
        quitAnswer ??= Application.Quit;
        NativeAlertDialog.SetLabel(LanguageManager.GetText("UICommonButtonYes"), LanguageManager.GetText("UICommonButtonNo"));
        NativeAlertDialog.Show(LanguageManager.GetText("SystemAppQuitMessage"), NativeDialogType.OKCancel, quitAnswer);
    }

    protected internal override void Update()
    {
        var input = GameObject.Runtime.Input;
        // An open window of its own (the alert, the leaderboard panel) answers the back key first.
        if (!input.BackPressed || NativeAlertDialog.IsShowing || Online.Desktop.LeaderboardPanel.IsOpen) return;
        OnBackKey();
    }

    /// <summary>What the back key does on the current screen.</summary>
    public void OnBackKey()
    {
        switch (state)
        {
            case Screen.Title:
            case Screen.Result:
                ShowQuitConfirmNativeDialog();
                break;
            case Screen.Shop:
                (shopUI as IManagedScreen)?.OnTapCloseButton();
                break;
            case Screen.Setting:
                (settingUI as IManagedScreen)?.OnTapCloseButton();
                break;
            case Screen.Language:
                (langUI as IManagedScreen)?.OnTapCloseButton();
                break;
            case Screen.GamePlaySingle:
            case Screen.GamePlayPvP:
                // A desktop pauses where the phone did nothing.
                pauseUI?.Pause();
                break;
        }
    }
}
