using System.Collections;
using HeapHustle.Game;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Screens;
using HeapHustle.Sound;

namespace HeapHustle.UI;

/// <summary>Owns every screen and overlay; switches screens, covers the field during restarts, relays continues.</summary>
public sealed class UIManager : Component
{
    public enum Screen { Title = 0, Shop = 1, Setting = 2, Language = 3, Result = 4, GamePlaySingle = 5, GamePlayPvP = 6 }

    public GameManager gameManager = null!;
    public UIResultController resultUI = null!;
    public UIDialogController dialogUI = null!;
    public UITouchGuardController dialogTouchGuard = null!;
    public UIHudController hud = null!;
    public UIGameInkBar inkBar = null!;
    public UIGameNextDropBubble dropBubble = null!;
    public UIFloatingTextController floatingText = null!;
    public UIResultOutOfInk outOfInk = null!;
    public UIResultGameClear gameClear = null!;
    public UITutorialController tutorial = null!;
    Screen state = Screen.Title;

    /// <summary>The run a launch opens in place of the title: single play unless the command line asked for two players.</summary>
    public Screen launchScreen = Screen.GamePlaySingle;

    public Screen State => state;
    public bool IsRestarting { get; private set; }
    public UIResultController Result => resultUI;
    public UIDialogController Dialog => dialogUI;
    public UIHudController Hud => hud;
    public UIGameInkBar InkBar => inkBar;
    public UIGameNextDropBubble DropBubble => dropBubble;
    public UIFloatingTextController FloatingText => floatingText;
    public UIResultOutOfInk OutOfInk => outOfInk;
    public UIResultGameClear GameClear => gameClear;
    public UITutorialController Tutorial => tutorial;

    public IEnumerator Init()
    {
        dialogUI.Init(dialogTouchGuard);
        floatingText.Init();
        hud.Init();
        tutorial.Init(this);
        yield return null;
        yield return null;
        resultUI.ForceHide();
        dialogUI.ForceHide();
        dialogTouchGuard.ForceHide();
        inkBar.ForceHide();
        dropBubble.ForceHide();
        outOfInk.ForceHide();
        gameClear.ForceHide();
        tutorial.ForceHide();
        yield return null;
    }

    public void TransitTo(Screen screen) => StartRoutine(Transiting(screen));

    public IEnumerator Transiting(Screen screen)
    {
        state = screen;
        var audio = AudioManager.Instance;
        switch (screen)
        {
            case Screen.Result:
                resultUI.Show();
                audio.FadeOutBGM(0.5f);
                break;
            case Screen.GamePlaySingle:
                gameManager.PvPMode = false;
                gameManager.Play();
                hud.Show();
                hud.SetType(UIHudController.Type.Current);
                hud.Flip();
                audio.PlayBGM(Audio.BGM2, 0, true);
                break;
            case Screen.GamePlayPvP:
                gameManager.PvPMode = true;
                gameManager.Play();
                hud.Hide();
                audio.PlayBGM(Audio.BGM2, 0, true);
                break;
        }
        yield return null;
    }

    /// <summary>Retry: cover, hide the result, restart.</summary>
    public void ShowTransition()
    {
        resultUI.ForceHide();
        hud.Show();
        hud.SetType(UIHudController.Type.Best);
        hud.Flip();
        gameManager.Restart();
    }

    public void HideTransition() => StartRoutine(Uncover());

    IEnumerator Uncover()
    {
        // The cover takes a moment to lift; the run starts once it is gone.
        yield return null;
        IsRestarting = false;
        if (!SaveData.TutorialCompleted) StartRoutine(Transiting(Screen.GamePlaySingle));
        else StartRoutine(Transiting(launchScreen));
    }

    public void ForceRestart()
    {
        IsRestarting = true;
        if (resultUI.GameObject.ActiveInHierarchy) resultUI.ResetVars();
        resultUI.ForceHide();
        dialogUI.ForceHide();
        dialogTouchGuard.ForceHide();
        tutorial.ForceHide();
        inkBar.ForceHide();
        dropBubble.ForceHide();
        outOfInk.ForceHide();
        gameClear.ForceHide();
        hud.UpdateScore(true);
        hud.UpdateCoin(true);
        hud.Show();
        hud.SetType(UIHudController.Type.Best);
        gameManager.Restart();
    }

    public void ContinueGame(bool watchedAd)
    {
        SaveData.ContinueCount += 1;
        SaveDataManager.Save(true);
        if (SaveData.ContinueCount >= 100) Online.SocialServiceHelper.UpdateAchievement(Online.SocialServiceHelper.Achievement.Never);
        resultUI.ForceHide();
        if (watchedAd) resultUI.watchedAd = true;
        resultUI.continuable = false;
        gameManager.Continue();
        AudioManager.Instance.PlayBGM(Audio.BGM2, 0, true);
        AudioManager.Instance.FadeInBGM(1.0f);
    }
}
