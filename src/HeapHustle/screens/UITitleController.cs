using HeapHustle.Localization;
using HeapHustle.Online;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Sound;
using HeapHustle.UI;

namespace HeapHustle.Screens;

/// <summary>The hub between runs: play, two players, shop, settings and the leaderboard.</summary>
public sealed class UITitleController : UISelectableController
{
    public UiAnimator? anim;
    public UiAnimator? rankingAnim;
    UIManager? uiManager;

    /// <summary>Shows the leaderboard; none on the desktop yet, so the title says so.</summary>
    public Action? showLeaderboard;

    public UIManager? Manager => uiManager;

    public void Init(UIManager manager) => uiManager = manager;

    public override void Show(Action? onShowed)
    {
        base.Show(onShowed);
        SetAnimatorShow(anim, true);
        rankingAnim?.SetBool("Show", true);
    }

    public override void Hide(Action? onHidden)
    {
        base.Hide(onHidden);
        SetAnimatorShow(anim, false);
        rankingAnim?.SetBool("Show", false);
    }

    public void OnTapPlayButton() => HideThen(UIManager.Screen.GamePlaySingle);

    public void OnTapPvPButton() => HideThen(UIManager.Screen.GamePlayPvP);

    public void OnTapShopButton() => HideThen(UIManager.Screen.Shop);

    public void OnTapSettingButton() => HideThen(UIManager.Screen.Setting);

    /// <summary>Plays the best run in the replay viewer; a notice when there is none yet or it cannot be played.</summary>
    public void OnTapBestRunButton()
    {
        if (uiManager == null) return;
        UISound.Play(Audio.Click);
        void Notice(string text) => uiManager?.Notice?.Show(text);
        if (!File.Exists(Replays.ReplayStore.BestPath)) Notice(LanguageManager.GetText("UIReplayNone"));
        else Replays.ReplayLauncher.Watch(Replays.ReplayStore.BestPath, Notice);
    }

    public void OnTapRankingButton()
    {
        if (uiManager == null) return;
        UISound.Play(Audio.Click);
        SocialServiceHelper.UpdateLeaderboard(SocialServiceHelper.Leaderboard.Normal, SaveData.BestScore);
        if (showLeaderboard != null) showLeaderboard();
        else uiManager.Notice?.Show(LanguageManager.GetText("UIComingSoon"));
    }

    void HideThen(UIManager.Screen screen)
    {
        var manager = uiManager;
        if (manager == null) return;
        UISound.Play(Audio.Click);
        if (!manager.HasScreen(screen))
        {
            // That screen is not in this build yet: the title stays and says so.
            manager.Notice?.Show(LanguageManager.GetText("UIComingSoon"));
            return;
        }
        Hide(() =>
        {
            if (uiManager != null) uiManager.StartRoutine(uiManager.Transiting(screen));
        });
    }
}
