/*
 * Ends, continues and restarts a run. Update calls CheckGameOver during play; once the run is
 * decided and no stroke is pending, it shuts off drawing and starts the GameOver routine, which
 * settles winner or score and rewards, then moves to the result screen. Continue resumes the same
 * run with its score and remaining pens, while Restart resets the field to Prepared, where it
 * waits for Play.
 */
using System.Collections;
using HeapHustle.Localization;
using HeapHustle.Online;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Scenery;
using HeapHustle.UI;

namespace HeapHustle.Game;

public sealed partial class GameManager
{
    public void CheckGameOver()
    {
        if (!GameOverFlag && !gameClearFlag && penLife > 0) return;
        // The last stroke brings penLife to 0 as soon as it is drawn, so the run waits until
        // dlManager has finished with that line; its height may still count.
        if (dlManager.IsDrawing || dlManager.IsChecking) return;
        uiManager.InkBar.Hide();
        uiManager.DropBubble.Hide();
        dlManager.SetEnable(false, true);
        StartRoutine(GameOver());
    }

    public IEnumerator GameOver()
    {
        if (!SaveData.TutorialCompleted) yield break;
        // Leaving Playing stops Update from calling CheckGameOver, which would otherwise start
        // this routine again.
        gameState = GameState.GameOver;
        yield return new WaitForSeconds(0.5f);
        int winner = 0;
        var result = uiManager.Result;
        if (pvpMode)
        {
            // OnFinishDraw has already passed the turn on, so currentPlayer is the opponent of
            // whoever drew last: player 1 draws, the turn becomes 2, the run is lost, and 2 wins.
            if (GameOverFlag) winner = currentPlayer;
            else if (gameClearFlag) winner = 0;
            else winner = penLife > 0 ? currentPlayer : 0;
        }
        else
        {
            int bonus = 0;
            bool firstTime = false;
            if (gameClearFlag)
            {
                // With 10 pens left the bonus is 5 × 11 = 55; a clear on the last pen still earns
                // 5. It is added before the best-score test below, so it counts towards a record.
                bonus = GameConst.ClearBonusScore * (penLife + 1);
                SaveData.AddScore(bonus);
                if (SaveData.ClearCount == 0)
                {
                    SaveData.AddCoin(GameConst.FirstTimeClearReward);
                    SaveData.ClearCount += 1;
                    firstTime = true;
                }
            }
            if (SaveData.CurrentScore > SaveData.BestScore)
            {
                SaveData.BestScore = SaveData.CurrentScore;
                SocialServiceHelper.UpdateLeaderboard(SocialServiceHelper.Leaderboard.Normal, SaveData.BestScore);
                result.SetNewRecord(true);
                if (highestPoint >= 45.0f) SocialServiceHelper.UpdateAchievement(SocialServiceHelper.Achievement.Space);
            }
            // Saving comes before the panels and waits, because Restart can stop this routine
            // during them.
            SaveDataManager.Save(true);

            if (gameClearFlag)
            {
                bgManager.Fireworks.Play(highestPoint);
                uiManager.GameClear.Show(null);
                uiManager.Hud.UpdateScore(false);
                uiManager.Hud.UpdateCoin(false);
                yield return uiManager.GameClear.StartRoutine(uiManager.GameClear.Show(bonus, firstTime));
                bgManager.Fireworks.Stop();
                uiManager.Dialog.ShowMessage(LanguageManager.GetText("ResultGameClear"), "", null, true);
            }
            else if (penLife > 0)
            {
                // Pens remain, so the run was lost through GameOverFlag. The offer comes once per
                // run, as Continue sets the flag tested here.
                if (!continued) result.SetContinuable(true);
            }
            else
            {
                uiManager.OutOfInk.Show();
                yield return new WaitForSeconds(1.2f);
                uiManager.Dialog.ShowMessage(LanguageManager.GetText("ResultOutOfInk"), "", null, true);
            }
        }
        // One line per run, so a soak run's log shows how many runs it played.
        Log.Info(pvpMode ? $"[GameManager] Run over: two players, winner {winner}" : $"[GameManager] Run over: score {SaveData.CurrentScore}, coins {SaveData.Coin}");
        cameraManager.ShowWholeTower();
        uiManager.InkBar.ForceHide();
        uiManager.DropBubble.ForceHide();
        result.SetPvPMode(winner, pvpMode);
        StartRoutine(uiManager.Transiting(UIManager.Screen.Result));
    }

    public void Continue()
    {
        // Pens, score and highestPoint stay as they were, so only height above the old maximum
        // scores again. GameOverFlag must be cleared, or the next Update would end the run at
        // once.
        gameState = GameState.Playing;
        GameOverFlag = false;
        continued = true;
        bgManager.ResetAll();
        var hit = CheckHighestPoint();
        currentPoint = hit ? hit.Point.Y : 0;
        cameraManager.UpdatePosition(currentPoint);
        dlManager.SetEnable(true, true);
        uiManager.InkBar.Show(penLife, false);
        uiManager.DropBubble.ForceShow();
    }

    public void Restart()
    {
        Replays.ReplaySession.EndRun(Replays.ReplayEnd.Restart);
        // Nothing of the old run goes on: its game-over wait, clear panel and out-of-ink routines end here.
        // (Before start-up has ended the only routine is start-up itself, which must go on.)
        if (Initialized) StopAllRoutines();
        // These two panels run routines of their own, which stopping the controller's routines
        // does not reach.
        uiManager.GameClear.StopAllRoutines();
        uiManager.OutOfInk.StopAllRoutines();
        GameOverFlag = false;
        gameState = GameState.Prepared;
        dlManager.ResetAll();
        dropManager.ResetAll();
        coinManager.ResetAll();
        bgManager.ResetAll();
        cameraManager.ResetAll();
        // InitVars does not touch pvpMode, so the chosen mode outlasts a restart.
        InitVars();
        uiManager.HideTransition();
    }

    public void ForceRestart() => uiManager.ForceRestart();
}
