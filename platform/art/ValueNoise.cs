namespace Beatkeeper.Platform.Art;

/// <summary>
/// Smooth deterministic value noise: random values on a unit lattice, blended with a smooth step.
/// The same seed and point always give the same value, on every machine.
/// </summary>
public static class ValueNoise
{
    /// <summary>Noise in [0, 1] at (<paramref name="x"/>, <paramref name="y"/>), lattice spacing 1.</summary>
    public static float Sample(float x, float y, int seed)
    {
        float fx = MathF.Floor(x);
        float fy = MathF.Floor(y);
        int ix = (int)fx;
        int iy = (int)fy;
        float tx = Smooth(x - fx);
        float ty = Smooth(y - fy);

        float top = Lerp(Lattice(ix, iy, seed), Lattice(ix + 1, iy, seed), tx);
        float bottom = Lerp(Lattice(ix, iy + 1, seed), Lattice(ix + 1, iy + 1, seed), tx);
        return Lerp(top, bottom, ty);
    }

    /// <summary>
    /// Sum of <paramref name="octaves"/> layers, each twice as fine and half as strong as the one before,
    /// scaled back to [0, 1].
    /// </summary>
    public static float Fractal(float x, float y, int seed, int octaves)
    {
        octaves = Math.Max(1, octaves);
        float sum = 0f;
        float weight = 1f;
        float total = 0f;
        float frequency = 1f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Sample(x * frequency, y * frequency, seed + (i * 1013)) * weight;
            total += weight;
            weight *= 0.5f;
            frequency *= 2f;
        }

        return sum / total;
    }

    private static float Lattice(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u;
            h ^= (uint)y * 0xD8163841u;
            h ^= (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 15;
            h *= 0x2C1B3C6Du;
            h ^= h >> 12;
            h *= 0x297A2D39u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
