/*
 * Checks the easing curves by value, then the tweens that Runtime.Tweens moves forward as frames
 * run. Tweens read and write a value through a getter and a setter, so the tests use plain local
 * variables and count frames of 1/60 s.
 */
using HeapHustle.Platform;

namespace HeapHustle.Tests.Platform.Core;

public class TweenTests : EngineTest
{
    /// <summary>
    /// Expected values follow from the curves, compared to four decimals: OutCubic at 0.5 is 1 -
    /// 0.5 * 0.5 * 0.5 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    public void Easings(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void OutBack_overshoots_before_settling() =>
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.6f) > 1f);

    [Fact]
    public void Float_tween_reads_its_start_after_the_delay_and_calls_back_once()
    {
        float v = 0; int updates = 0, completes = 0;
        Runtime.Tweens.Float(null, () => v, x => v = x, 10, 0.5f)
            .SetEase(Ease.Linear).SetDelay(0.25f)
            .OnUpdate(() => updates++).OnComplete(() => completes++);
        v = 4; // changed before the delay ends: the tween starts from here
        Frames(15); // 0.25 s
        Assert.Equal(0, updates);
        Frames(15);
        Assert.InRange(v, 6.9f, 7.1f); // halfway from 4 to 10
        // 60 frames make 1 s, past the end at 0.25 + 0.5 = 0.75 s, so a repeated completion call
        // would be counted.
        Frames(30);
        Assert.Equal(10, v);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Completing_a_target_jumps_its_tweens_to_the_end_only()
    {
        var target = new object();
        float a = 0, b = 0;
        Runtime.Tweens.Float(target, () => a, x => a = x, 5, 1);
        Runtime.Tweens.Float(new object(), () => b, x => b = x, 5, 1);
        Frames(1);
        // Returns how many tweens it completed, and the value is at its end without another frame.
        Assert.Equal(1, Runtime.Tweens.CompleteTarget(target));
        Assert.Equal(5, a);
        Assert.True(b < 5);
        Assert.False(Runtime.Tweens.IsTweening(target));
    }
}
