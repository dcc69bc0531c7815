/*
 * Brings the full game scene to one chosen stage of a turn, forces a restart there and checks that
 * nothing of the old run is left. Each stage asserts that it was really reached, so a failed
 * set-up cannot pass as a clean restart. The test then waits for the title, lets many more frames
 * pass so that late routines can show themselves, and inspects managers, live objects, screens and
 * camera. Finally it starts a new run from the title.
 */
using System.Numerics;
using HeapHustle.Game;
using HeapHustle.Platform;
using HeapHustle.PlayField;
using HeapHustle.UI;

namespace HeapHustle.Tests.PlayField;

/// <summary>
/// The cloud copy taken with "Yes" restarts the game at once, whatever the run was doing. At every stage of a
/// turn the restart must leave a clean title: no stroke, drop or coin, no routine or tween of the old run.
/// </summary>
public class ForcedRestartTests
{
    public enum Stage { HalfDrawnStroke, BalanceCheck, DropFalling, NextDropAnnounced, CoinsOnTheField, GameOverWait, ResultScreen }

    [Theory]
    [InlineData(Stage.HalfDrawnStroke)]
    [InlineData(Stage.BalanceCheck)]
    [InlineData(Stage.DropFalling)]
    [InlineData(Stage.NextDropAnnounced)]
    [InlineData(Stage.CoinsOnTheField)]
    [InlineData(Stage.GameOverWait)]
    [InlineData(Stage.ResultScreen)]
    public void A_forced_restart_leaves_a_clean_title(Stage stage)
    {
        using var h = new PlayFieldHarness();
        var gm = h.Game;
        // Taken before any stroke, so that the end of the test can compare the camera with its
        // untouched position and size.
        var restingCamera = gm.cameraManager.Transform.Position;
        var restingSize = gm.cameraManager.camera.OrthographicSize;
        var y = gm.startPoint.Position.Y + 0.6f;
        // Frames to play right after the restart call; it stays null for stages in which no finger
        // is down.
        Action? fingerAfter = null;

        switch (stage)
        {
            case Stage.HalfDrawnStroke:
            {
                var from = h.Camera.WorldToScreen(new Vector3(-1.6f, y, 0));
                var to = h.Camera.WorldToScreen(new Vector3(1.6f, y, 0));
                h.Frame(new InputSample(true, TouchPhase.Began, from, false));
                // Six of sixteen steps take the pen from x −1.6 to −0.4, with no Ended sample, so
                // the stroke is still open when the restart comes.
                for (int i = 1; i <= 6; i++) h.Frame(new InputSample(true, TouchPhase.Moved, Vector2.Lerp(from, to, i / 16f), false));
                Assert.True(gm.dlManager.IsDrawing);
                // The finger goes on drawing and lifts while the cover closes.
                fingerAfter = () =>
                {
                    for (int i = 7; i <= 16; i++) h.Frame(new InputSample(true, i == 16 ? TouchPhase.Ended : TouchPhase.Moved, Vector2.Lerp(from, to, i / 16f), false));
                };
                break;
            }
            case Stage.BalanceCheck:
                h.Stroke(new Vector2(-1.6f, y), new Vector2(1.6f, y));
                Assert.True(gm.dlManager.IsChecking);
                break;
            case Stage.DropFalling:
                h.Stroke(new Vector2(-1.6f, y), new Vector2(1.6f, y));
                // Stops at the first frame with a drop, so that it is still in the air; the assert
                // below makes sure of it.
                Assert.True(h.RunUntil(() => gm.dropManager.DroppedObjects.Count == 1, 600));
                Assert.False(gm.dropManager.DroppedObjects[0].IsLanded);
                break;
            case Stage.NextDropAnnounced:
                h.Stroke(new Vector2(-1.6f, y), new Vector2(1.6f, y));
                // Waiting for Enable as well as the drop takes the turn on to where the player may
                // draw again.
                Assert.True(h.RunUntil(() => gm.dropManager.DroppedObjects.Count == 1 && gm.dlManager.Enable, 900));
                Assert.True(gm.uiManager.DropBubble.GameObject.ActiveSelf);
                break;
            case Stage.CoinsOnTheField:
                h.Stroke(new Vector2(-1.6f, y), new Vector2(1.6f, y));
                Assert.True(h.RunUntil(() => gm.dlManager.Enable, 900));
                // Made directly, so the stage does not depend on when the game itself would hand
                // out coins.
                gm.coinManager.CreateCoins(gm.startPoint.Position.Y + 2);
                Assert.NotEmpty(Live<Coin>(h));
                break;
            case Stage.GameOverWait:
                // Drawn beside the island, the line falls into the sea. Waiting only for the
                // GameOver state stops before the result screen, whereas the next stage waits
                // until that screen has finished its animation.
                h.Stroke(new Vector2(3.6f, 1.5f), new Vector2(4.6f, 1.5f), 8);
                Assert.True(h.RunUntil(() => gm.State == GameManager.GameState.GameOver, 900));
                break;
            case Stage.ResultScreen:
                Assert.True(h.FallIntoSea());
                break;
        }

        gm.ForceRestart();
        fingerAfter?.Invoke();
        // The title can be the current screen while the cover is still closing or opening, so the
        // cover must be inactive too.
        Assert.True(h.RunUntil(() => h.Ui.State == UIManager.Screen.Title && h.Ui.Title.IsShown && !h.Ui.transition.GameObject.ActiveSelf, 900));
        // Long enough for any wait of the old run (balance check, landing, game-over wait) to have come due.
        h.Frames(600);

        Assert.Equal(UIManager.Screen.Title, h.Ui.State);
        Assert.Equal(GameManager.GameState.Prepared, gm.State);
        Assert.False(GameManager.GameOverFlag);
        Assert.False(gm.dlManager.Enable);
        Assert.False(gm.dlManager.IsDrawing);
        Assert.False(gm.dlManager.IsChecking);
        Assert.Equal(0, gm.dlManager.DrawnCount);
        Assert.Empty(Live<DrawnObject>(h));
        Assert.Empty(Live<DropObject>(h));
        Assert.Empty(Live<Coin>(h));
        Assert.False(gm.uiManager.InkBar.GameObject.ActiveSelf);
        Assert.False(gm.uiManager.DropBubble.GameObject.ActiveSelf);
        Assert.False(h.Ui.Result.GameObject.ActiveSelf);
        // A camera tween left running would go on moving the view behind the title. The position
        // and size below are compared exactly, without a tolerance.
        Assert.False(h.Runtime.Tweens.IsTweening(gm.cameraManager));
        Assert.Equal(restingCamera, gm.cameraManager.Transform.Position);
        Assert.Equal(restingSize, gm.cameraManager.camera.OrthographicSize);

        // And the next run plays as a first one would.
        h.Ui.Title.OnTapPlayButton();
        Assert.True(h.RunUntil(() => gm.State == GameManager.GameState.Playing && gm.dlManager.Enable, 600));
        // A full pen life and no drawn line show that the old run's counts were not carried over.
        Assert.Equal(99, gm.PenLife);
        Assert.Equal(0, gm.dlManager.DrawnCount);
    }

    /// <summary>
    /// Searches the runtime's objects instead of the managers' lists, so an object that a manager
    /// has forgotten but not destroyed is still found. Dead objects are filtered out, as only
    /// living ones count as left over.
    /// </summary>
    static List<GameObject> Live<T>(PlayFieldHarness h) where T : Component =>
        h.Runtime.Objects.Where(o => o.IsAlive && o.GetComponent<T>() != null).ToList();
}
