/*
 * Checks how the score and coin counters and the floating numbers move from an old value to a new
 * one. Each test builds a PlayFieldHarness, sets SaveData, calls the HUD or the floating text
 * directly and steps frames to see the label midway and at rest. SaveData is static and the HUD
 * reads its targets from it, so it has to be set before UpdateScore or UpdateCoin is called.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using HeapHustle.Persistence;
using HeapHustle.Platform;
using HeapHustle.Screens;
using HeapHustle.Tests.PlayField;
using Xunit;

namespace HeapHustle.Tests.Screens;

public sealed class HudAndFloatingTextTests
{
    /// <summary>
    /// Tags are stripped first because a colour code holds digits: "&lt;color=#F26B7F&gt;40" would
    /// otherwise give 26 instead of 40. The first run of digits is what counts, so a grouped
    /// "1,000" would read as 1.
    /// </summary>
    static int Shown(UiText? label) => int.Parse(Regex.Match(Regex.Replace(label!.Text, "<[^>]*>", ""), @"-?\d+").Value);

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(-3, false)]
    [InlineData(-4, true)]
    public void ScoreJumpsUpToThreeAndCountsBeyond(int change, bool counts)
    {
        using var h = new PlayFieldHarness();
        var hud = h.Ui.Hud;
        Assert.Equal(UIHudController.ScoreType.Current, hud.type);
        SaveData.CurrentScore = 100;
        // Passing true sets the counter to 100 without counting, which gives the next update a
        // known start.
        hud.UpdateScore(true);
        SaveData.CurrentScore = 100 + change;
        hud.UpdateScore(false);
        h.Frame();
        if (counts)
        {
            // While a count runs, currentScore keeps the old value and takes the new one at the
            // end, so one frame after the change it is still 100.
            Assert.Equal(100, hud.currentScore);
            Assert.NotEqual(100 + change, Shown(hud.scoreText));
        }
        else Assert.Equal(100 + change, hud.currentScore);
        h.Frames(20); // past 0.3 s
        Assert.Equal(100 + change, hud.currentScore);
        Assert.Equal(100 + change, Shown(hud.scoreText));
    }

    [Fact]
    public void CoinsCountTheSameWay()
    {
        using var h = new PlayFieldHarness();
        var hud = h.Ui.Hud;
        SaveData.Coin = hud.currentCoin + 30;
        hud.UpdateCoin(false);
        h.Frames(3);
        // The bounds lean on currentCoin still holding the old amount during the count. The upper
        // one stops at 29 of the 30 added coins, so a label that jumped straight to the target
        // would fail.
        Assert.InRange(Shown(hud.coinText), hud.currentCoin, hud.currentCoin + 29);
        h.Frames(20);
        Assert.Equal(SaveData.Coin, Shown(hud.coinText));
    }

    [Fact]
    public void BestFaceUpdatesTheBestScoreNotTheRunScore()
    {
        // With launch null no run starts and the HUD shows its best-score face; the default
        // harness starts on the current-score face instead.
        using var h = new PlayFieldHarness(launch: null);
        var hud = h.Ui.Hud;
        Assert.Equal(UIHudController.ScoreType.Best, hud.type);
        SaveData.BestScore = 40;
        SaveData.CurrentScore = 7;
        hud.UpdateScore(true);
        Assert.Equal(40, Shown(hud.scoreText));
        Assert.Contains("<color=#F26B7F>", hud.scoreText!.Text);
    }

    [Fact]
    public void FlipShowsTheOtherScoreOnlyOnceTheFaceIsEdgeOn()
    {
        using var h = new PlayFieldHarness(launch: null);
        var hud = h.Ui.Hud;
        SaveData.BestScore = 40;
        SaveData.CurrentScore = 7;
        hud.UpdateScore(true);
        hud.ShowCurrentScore();
        // Checked before any frame has run: the flip has begun, but the label must still show the
        // best score. By frame 30 the text has changed and the scale is back to one.
        Assert.Equal(40, Shown(hud.scoreText));
        h.Frames(30);
        Assert.Equal(7, Shown(hud.scoreText));
        Assert.Equal(Vector3.One, hud.scoreText!.Transform.LocalScale);
    }

    [Fact]
    public void PoolGrowsWhenEveryTextIsBusyUnlessTold()
    {
        using var h = new PlayFieldHarness();
        var f = h.Ui.FloatingText;
        Assert.Equal(3, f.pooledObjects.Count);
        // Three texts are pooled, so the fourth call in the same frame finds none free and adds
        // one.
        for (int i = 0; i < 4; i++) f.ShowScore(Vector3.Zero, 10);
        Assert.Equal(4, f.pooledObjects.Count);
        Assert.All(f.pooledObjects, t => Assert.True(t.GameObject.ActiveSelf));
        h.Frames(70); // a text is free again a second after it showed
        Assert.All(f.pooledObjects, t => Assert.False(t.GameObject.ActiveSelf));
        // With four idle texts the next score reuses one, so the pool stays at four.
        f.ShowScore(Vector3.Zero, 10);
        Assert.Equal(4, f.pooledObjects.Count);

        f.poolScalable = false;
        // Init brings the pool back to three texts. With growth off, the fourth call has to make
        // do with a busy text, and the count stays at three.
        f.Init();
        for (int i = 0; i < 4; i++) f.ShowScore(Vector3.Zero, 10);
        Assert.Equal(3, f.pooledObjects.Count);
    }

    [Theory]
    [InlineData(5, "+5", "+5")]
    [InlineData(6, "0", "+6")]
    [InlineData(0, "0", "0")]
    [InlineData(-7, "0", "-7")]
    public void NumbersAboveFiveCountUpFromZero(int score, string first, string last)
    {
        using var h = new PlayFieldHarness();
        var f = h.Ui.FloatingText;
        f.ShowScore(Vector3.Zero, score);
        var text = f.pooledObjects[0];
        Assert.Equal(first, text.Text);
        h.Frames(30);
        Assert.Equal(last, text.Text);
    }

    [Fact]
    public void AReusedTextGetsItsLookBack()
    {
        using var h = new PlayFieldHarness();
        var f = h.Ui.FloatingText;
        f.poolScalable = false;
        f.Init();
        f.ShowCoin(Vector3.Zero, 15);
        var coin = f.pooledObjects[0];
        Assert.True(coin.icon!.GameObject.ActiveSelf);
        Assert.Equal(f.coinTextColor, coin.textField!.Color);
        // Spoils the font size by hand, so the last assertion proves that reuse restores it along
        // with the colour and the hidden icon.
        coin.textField.FontSize = 10;
        h.Frames(70);
        f.ShowScore(Vector3.Zero, 3);
        Assert.False(coin.icon.GameObject.ActiveSelf);
        Assert.Equal(f.defaultTextColor, coin.textField.Color);
        Assert.Equal(coin.defaultFontSize, (int)coin.textField.FontSize);
    }
}
