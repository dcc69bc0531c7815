/*
 * Pins GameManager.ScoreFor to gain × (1 + gain / 100) × 10, cut to a whole number: 10 × 1.1 × 10
 * = 110.
 */
using HeapHustle.Game;

namespace HeapHustle.Tests.PlayField;

public class ScoreTests
{
    [Theory]
    [InlineData(10f, 110)]
    [InlineData(0.04f, 0)]
    [InlineData(0.1f, 1)]
    [InlineData(1f, 10)]
    [InlineData(0f, 0)]
    [InlineData(3.7f, 38)] // 3.7 × 1.037 × 10 = 38.369, truncated
    public void Gain_scores_by_the_height_formula(float gain, int expected) =>
        Assert.Equal(expected, GameManager.ScoreFor(gain));
}
