namespace HeapHustle.Platform;

/// <summary>The game's uniform random source; seeded by --seed so runs can be replayed.</summary>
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
