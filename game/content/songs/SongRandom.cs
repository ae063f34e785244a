namespace Beatkeeper.Game.Content.Songs;

/// <summary>A small seeded random source of our own, so that a song composes the same on every machine and runtime.</summary>
internal sealed class SongRandom
{
    private ulong state;

    public SongRandom(uint seed) => state = 0x9E3779B97F4A7C15UL ^ seed;

    public ulong Next()
    {
        // SplitMix64.
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (Next() >> 40) * (1f / (1 << 24));

    /// <summary>An integer in [0, <paramref name="count"/>).</summary>
    public int NextInt(int count) => (int)(Next() % (ulong)count);

    public bool Chance(double probability) => NextFloat() < probability;
}
