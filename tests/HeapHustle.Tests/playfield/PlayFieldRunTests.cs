/*
 * Plays turns and whole runs of the game through PlayFieldHarness, which sends strokes and taps
 * and steps frames, and checks what the managers behind h.Game are left with. Each test makes its
 * own harness and disposes it at the end. GameOverFlag and SaveData are reached through their
 * types, not through the harness. The game needs frames to settle, so waits are RunUntil calls
 * with a condition and a limit, and a condition that does not come true in time fails the test.
 * Order matters: a stroke is sent when drawing is open, and values to compare are read before it.
 */
using System.Numerics;
using HeapHustle.Game;
using HeapHustle.Persistence;
using HeapHustle.PlayField;
using HeapHustle.UI;

namespace HeapHustle.Tests.PlayField;

public class PlayFieldRunTests
{
    [Fact]
    public void A_stroke_becomes_a_body_that_rests_then_the_chosen_drop_falls_and_lands()
    {
        using var h = new PlayFieldHarness();
        var gm = h.Game;
        Assert.Equal(GameManager.GameState.Playing, gm.State);
        Assert.True(gm.dlManager.Enable);
        Assert.Equal(99, gm.PenLife);
        // Read before the stroke, because the item that falls later must be the one announced at
        // this point.
        var nextDrop = gm.dropManager.NextDropId;
        Assert.InRange(nextDrop, 1, 6);

        // A level stroke centred on x = 0 and a little above the start point comes down on the
        // island, not in the sea.
        var y = gm.startPoint.Position.Y + 0.6f;
        h.Stroke(new Vector2(-1.6f, y), new Vector2(1.6f, y));
        Assert.Equal(98, gm.PenLife);
        Assert.Equal(1, gm.dlManager.DrawnCount);
        // Drawing is closed while the new body is checked for rest, and is expected open again
        // after the drop has landed.
        Assert.False(gm.dlManager.Enable);
        Assert.True(gm.dlManager.IsChecking);

        var stroke = gm.dlManager.DrawnObjects[0];
        Assert.True(stroke.Rigidbody.Simulated);
        Assert.True(h.RunUntil(() => !gm.dlManager.IsChecking, 400));
        Assert.True(stroke.IsLanded);

        // The balanced event drops the announced item above the pile.
        Assert.Single(gm.dropManager.DroppedObjects);
        var drop = gm.dropManager.DroppedObjects[0];
        Assert.Equal("drop_" + HeapHustle.Masterdata.MasterData.Drop[nextDrop].Texture, drop.GameObject.Name);
        Assert.True(h.RunUntil(() => drop.IsLanded, 600));
        // The wait stops once IsLanded is true; one more frame lets the game act on the landing
        // before drawing is expected to be open.
        h.Frame();
        Assert.True(gm.dlManager.Enable);
        Assert.Equal(gm.dropManager.NextDropId, gm.uiManager.DropBubble.DropId);
        Assert.False(GameManager.GameOverFlag);
    }

    [Fact]
    public void A_tap_without_movement_uses_no_stroke_and_no_ink()
    {
        using var h = new PlayFieldHarness();
        var gm = h.Game;
        h.Tap(new Vector2(0, 2));
        Assert.Equal(99, gm.PenLife);
        // 50 is the full ink level, so the tap has cost nothing.
        Assert.Equal(50, gm.dlManager.InkLevel);
        Assert.True(gm.dlManager.Enable);
        Assert.Equal(0, gm.dlManager.DrawnCount);
        Assert.False(gm.dlManager.IsDrawing);
    }

    [Fact]
    public void A_long_stroke_spends_its_ink_and_finishes_after_fifty_one_points()
    {
        using var h = new PlayFieldHarness();
        var gm = h.Game;
        int draws = 0;
        // Registered before the stroke so that the first point is counted too.
        DrawLineManager.AddDrawListener(_ => draws++);
        var y = 3f;
        // Far longer than fifty pen widths: the ink runs out before the finger lifts.
        h.Stroke(new Vector2(-3f, y), new Vector2(3f, y + 4), steps: 120);
        var stroke = gm.dlManager.DrawnObjects.Single();
        // Ink goes from 50 to 0 over 51 points, so the first point costs none and the other 50
        // cost one each.
        Assert.Equal(51, stroke.LineRenderer.PositionCount);
        Assert.Equal(51, draws);
        Assert.Equal(0, gm.dlManager.InkLevel);
    }

    [Fact]
    public void Something_falling_into_the_sea_ends_the_run_with_the_continue_offer()
    {
        using var h = new PlayFieldHarness();
        var gm = h.Game;
        // A stroke far to the side of the island drops straight into the water.
        h.Stroke(new Vector2(2.9f, 1f), new Vector2(3.3f, 1.2f), steps: 6);
        // The flag comes first and the result screen later, so the two waits have their own
        // limits.
        Assert.True(h.RunUntil(() => GameManager.GameOverFlag, 600));
        Assert.True(h.RunUntil(() => gm.uiManager.State == UIManager.Screen.Result, 300));
        Assert.True(gm.uiManager.Result.continuable);
        // One stroke was used, 99 - 1 = 98; the fall itself takes no further pen life.
        Assert.Equal(98, gm.PenLife);
    }

    [Fact]
    public void Two_player_mode_drops_nothing_and_passes_the_turn_when_a_stroke_is_finished()
    {
        using var h = new PlayFieldHarness(UIManager.Screen.GamePlayPvP);
        var gm = h.Game;
        Assert.True(gm.IsPvPMode);
        Assert.Equal(1, gm.CurrentPlayer);
        // The two-player description comes first; a tap anywhere closes it, and draws nothing.
        Assert.True(h.RunUntil(() => gm.uiManager.Dialog.IsShown, 60));
        h.Tap(new Vector2(0, 4));
        // Both the dialog and its touch guard must be inactive before the stroke is sent.
        Assert.True(h.RunUntil(() => !gm.uiManager.Dialog.GameObject.ActiveSelf && !gm.uiManager.dialogTouchGuard.GameObject.ActiveSelf, 120));
        Assert.Equal(0, gm.dlManager.DrawnCount);
        var blue = gm.dlManager.LineStartColor;
        var y = gm.startPoint.Position.Y + 0.6f;
        h.Stroke(new Vector2(-1.2f, y), new Vector2(1.2f, y));
        // Checked before the wait for Enable: the turn passes when the stroke is finished, not
        // when its body has come to rest.
        Assert.Equal(2, gm.CurrentPlayer);
        Assert.NotEqual(blue, gm.dlManager.LineStartColor);
        Assert.True(h.RunUntil(() => gm.dlManager.Enable, 400));
        Assert.Empty(gm.dropManager.DroppedObjects);
        // 0 means no item is announced; a single-player run has an id from 1 to 6 here.
        Assert.Equal(0, gm.dropManager.NextDropId);
        Assert.Equal(0, SaveData.CurrentScore);
    }
}

public class RunEndTests
{
    [Fact]
    public void Reaching_the_goal_clears_with_a_bonus_per_stroke_left_and_the_first_clear_pays_once()
    {
        using var h = new PlayFieldHarness();
        var gm = h.Game;
        // A goal just above the island: the first stroke that rests reaches it.
        gm.endPoint.Position = new Vector3(0, gm.startPoint.Position.Y + 0.1f, 0);
        // Read before the run, so the reward is checked as a difference and does not depend on the
        // starting balance.
        var coins = SaveData.Coin;
        var y = gm.startPoint.Position.Y + 0.6f;
        h.Stroke(new Vector2(-1.6f, y), new Vector2(1.6f, y));
        Assert.True(h.RunUntil(() => gm.GameClearFlag, 400));
        // Exact equality: the recorded height stops at the goal, even where the stroke reaches
        // above it.
        Assert.Equal(gm.endPoint.Position.Y, gm.HighestPoint);
        // The game-clear panel waits for its button.
        var panel = gm.uiManager.GameClear;
        Assert.True(h.RunUntil(() => panel.GameObject.ActiveSelf, 300));
        h.Frames(60);
        h.TapButton(panel.button!);
        Assert.True(h.RunUntil(() => gm.uiManager.State == UIManager.Screen.Result, 900));
        // 98 strokes left: 5 × (98 + 1).
        var gain = SaveData.CurrentScore - 495;
        Assert.True(gain >= 1);
        Assert.Equal(1, SaveData.ClearCount);
        Assert.Equal(coins + 1000, SaveData.Coin);
        Assert.False(gm.uiManager.Result.continuable);
    }

    [Fact]
    public void In_two_player_mode_the_player_who_did_not_cause_the_fall_wins()
    {
        using var h = new PlayFieldHarness(UIManager.Screen.GamePlayPvP);
        var gm = h.Game;
        Assert.True(h.RunUntil(() => gm.uiManager.Dialog.IsShown, 60));
        h.Tap(new Vector2(0, 4));
        Assert.True(h.RunUntil(() => !gm.uiManager.dialogTouchGuard.GameObject.ActiveSelf, 120));
        var y = gm.startPoint.Position.Y + 0.6f;
        h.Stroke(new Vector2(-1.2f, y), new Vector2(1.2f, y));      // blue, on the island
        // Player 2's stroke has to wait until the first one has settled and drawing is open again.
        Assert.True(h.RunUntil(() => gm.dlManager.Enable, 400));
        Assert.Equal(2, gm.CurrentPlayer);
        h.Stroke(new Vector2(2.9f, 1f), new Vector2(3.3f, 1.2f), 6); // red, into the sea
        Assert.True(h.RunUntil(() => gm.uiManager.State == UIManager.Screen.Result, 900));
        Assert.True(gm.uiManager.Result.pvpMode);
        // Player 2 drew the stroke that fell, so the win goes to player 1.
        Assert.Equal(1, gm.uiManager.Result.pvpWinner);
    }
}
