using HeapHustle.Game;
using HeapHustle.Localization;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.UI;

namespace HeapHustle.Screens;

/// <summary>The result screen after a run: score, best, the two-player verdict, continue and retry.</summary>
public sealed class UIResultController : Component
{
    public bool newRecord;
    public bool continuable;
    public bool pvpMode;
    public int pvpWinner;
    public bool watchedAd;
    public int retryCount;

    public UIManager? manager;
    public UiText? scoreText, bestText, recordText, verdictText;
    public UiButton? continueButton;

    public bool Visible => GameObject.ActiveSelf;

    public void Show()
    {
        GameObject.SetActive(true);
        if (scoreText != null) scoreText.Text = pvpMode ? "" : $"{LanguageManager.GetText("UIResultScore")}  {SaveData.CurrentScore}";
        if (bestText != null) bestText.Text = pvpMode ? "" : $"{LanguageManager.GetText("UIResultBest")}  {SaveData.BestScore}";
        if (recordText != null) recordText.GameObject.SetActive(newRecord && !pvpMode);
        if (verdictText != null)
        {
            verdictText.GameObject.SetActive(pvpMode);
            (verdictText.Text, verdictText.Color) = pvpWinner switch
            {
                1 => ("BLUE WINS!", ColorManager.pvpResultColor1),
                2 => ("RED WINS!", ColorManager.pvpResultColor2),
                _ => ("DRAW", ColorManager.commonText),
            };
        }
        continueButton?.GameObject.SetActive(continuable && !pvpMode);
    }

    public void ForceHide() => GameObject.SetActive(false);

    public void ResetVars() { newRecord = false; continuable = false; pvpMode = false; pvpWinner = 0; watchedAd = false; }

    public void OnTapRetryButton()
    {
        retryCount++;
        ResetVars();
        manager?.ShowTransition();
    }

    public void OnTapContinueButton()
    {
        if (!continuable || SaveData.Coin < GameConst.ContinueCost) return;
        SaveData.Coin -= GameConst.ContinueCost;
        manager?.ContinueGame(false);
        manager?.Hud.UpdateCoin(false);
    }
}

/// <summary>The game-clear panel.</summary>
public sealed class UIResultGameClear : Component
{
    public UiText? bonusText;
    public bool Visible => GameObject.ActiveSelf;
    public void Show() => GameObject.SetActive(true);
    public void ForceHide() => GameObject.SetActive(false);

    public System.Collections.IEnumerator Show(int bonus, bool firstTime)
    {
        GameObject.SetActive(true);
        if (bonusText != null)
            bonusText.Text = "+" + bonus + (firstTime ? $"\n+{GameConst.FirstTimeClearReward} ●" : "");
        yield return new WaitForSeconds(2.5f);
        GameObject.SetActive(false);
    }
}

/// <summary>The out-of-ink pop-up.</summary>
public sealed class UIResultOutOfInk : Component
{
    public bool Visible => GameObject.ActiveSelf;
    public void Show() => GameObject.SetActive(true);
    public void ForceHide() => GameObject.SetActive(false);
}
