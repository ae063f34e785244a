namespace Beatkeeper.Game.Balls;

/// <summary>Uniform draws of the ball and goalkeeper components, from whichever generator a component holds.</summary>
internal static class BallRandom
{
    /// <summary>A uniform float between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static float Range(Random random, float min, float max) => min + ((max - min) * (float)random.NextDouble());

    /// <summary>A uniform integer in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public static int Range(Random random, int min, int max) => random.Next(min, max);
}
