namespace HeapHustle.Platform;

/// <summary>
/// The game's uniform random source for what a run decides (drops, coins, random pens). Every run reseeds it with
/// the run's own seed, so a replay needs that seed alone; effects draw from <see cref="EffectRandom"/> instead.
/// </summary>
public static class GameRandom
{
    static System.Random rng = new();

    public static void Seed(int seed) => rng = new System.Random(seed);

    /// <summary>An int in min … max − 1.</summary>
    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in min … max, both ends included.</summary>
    public static float Range(float min, float max)
    {
        // Drawing over 2^24 + 1 steps lets both ends come up, as the game's draws require.
        const int steps = 1 << 24;
        var k = rng.Next(steps + 1) / (float)steps;
        return min + (max - min) * k;
    }

    /// <summary>A float in 0 … 1, both ends included.</summary>
    public static float Value => Range(0f, 1f);
}

/// <summary>
/// Random draws of looks only (particles, fireworks, sea creatures): a stream apart from the run's, so an effect
/// that starts on another frame, or only where something is drawn, never shifts what the run decides.
/// </summary>
public static class EffectRandom
{
    static System.Random rng = new(0x5EA);

    public static void Seed(int seed) => rng = new System.Random(seed);

    public static int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    public static float Range(float min, float max) => min + (max - min) * (float)rng.NextDouble();
}
