namespace HeapHustle.Sound.Synth;

/// <summary>SplitMix64: small, fast and the same on every machine, so a recipe always renders the same clip.</summary>
internal struct Rng
{
    ulong state;

    public Rng(ulong seed) => state = seed ^ 0x9E3779B97F4A7C15UL;

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextBipolar() => NextFloat() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>A child generator for one voice, so adding a voice never shifts the others' randomness.</summary>
    public Rng Fork(int salt) => new(NextULong() ^ ((ulong)salt * 0xD1B54A32D192ED03UL));
}
