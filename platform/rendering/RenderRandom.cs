namespace Beatkeeper.Platform.Rendering;

/// <summary>
/// A small seeded random generator (SplitMix64) kept by value inside particle systems, so a copied system
/// carries its own sequence and equal seeds give equal particles on every machine.
/// </summary>
internal struct RenderRandom
{
    private ulong _state;

    public RenderRandom(uint seed) => _state = 0x9E3779B97F4A7C15UL ^ ((ulong)seed * 0xBF58476D1CE4E5B9UL);

    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + ((max - min) * NextFloat());
}
