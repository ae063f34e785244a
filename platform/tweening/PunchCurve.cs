namespace Beatkeeper.Platform.Tweening;

/// <summary>
/// The shape of a punch: the offset from the rest value, as a fraction of the punch, at progress t.
/// The punch is split into <c>vibrato + 1</c> equal swings, each a half sine. Even swings go toward the punch,
/// odd ones past the rest value the other way, scaled by the elasticity; the swing heights fall linearly to 0.
/// Vibrato 0 is a single out-and-back; elasticity 0 never goes past the rest value.
/// </summary>
internal static class PunchCurve
{
    public static float Evaluate(float t, int vibrato, float elasticity)
    {
        if (!(t > 0f) || t >= 1f) return 0f;
        int swings = Math.Max(0, vibrato) + 1;
        float x = t * swings;
        int k = Math.Min((int)x, swings - 1);
        float u = x - k;
        float height = (swings - k) / (float)swings;
        if ((k & 1) == 1) height *= -Math.Clamp(elasticity, 0f, 1f);
        return height * MathF.Sin(MathF.PI * u);
    }
}
