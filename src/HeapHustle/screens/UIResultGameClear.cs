/*
 * Drives the game-clear panel as a coroutine. Show fills in the texts, activates and animates the
 * panel, waits for the button, then deactivates it, so a routine that yields on Show goes on after
 * the panel has closed.
 */
using System.Collections;
using System.Globalization;
using HeapHustle.Game;
using HeapHustle.Platform;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Screens;

/// <summary>The game-clear panel: the clear bonus and, on the first clear ever, the coin reward; closed by its button.</summary>
public sealed class UIResultGameClear : UIController
{
    public UiAnimator? anim;
    public UiButton? button;
    public UiText? bonusScoreText;
    public UiText? firstTimeRewardText;
    public GameObject? firstTimeReward;

    public bool Visible => GameObject.ActiveSelf;

    /// <summary>
    /// An iterator: calling it does nothing visible until the returned routine is stepped, so it
    /// has to be started or yielded on.
    /// </summary>
    public IEnumerator Show(int bonusScore, bool firstTime)
    {
        if (bonusScoreText != null) bonusScoreText.Text = "+" + bonusScore.ToString(CultureInfo.InvariantCulture);
        firstTimeReward?.SetActive(firstTime);
        if (firstTimeRewardText != null) firstTimeRewardText.Text = "+" + GameConst.FirstTimeClearReward.ToString(CultureInfo.InvariantCulture);
        GameObject.SetActive(true);
        base.Show(null);
        SetAnimatorShow(anim, true);
        if (AudioManager.HasInstance)
        {
            AudioManager.Instance.StopBGM();
            AudioManager.Instance.PlaySE(Audio.GameClear);
        }
        // The using block disposes the wait after the press, or when the enumerator is disposed
        // early.
        using (var wait = new WaitForUIButtons(new[] { button }))
            yield return wait;
        UISound.Play(Audio.Click);
        GameObject.SetActive(false);
    }

    public void Hide() => GameObject.SetActive(false);
}
