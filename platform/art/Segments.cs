/*
 * Projects the point onto the segment, held between its ends, and measures from there.
 */
using System.Numerics;

namespace Beatkeeper.Platform.Art;

internal static class Segments
{
    /// <summary>The distance from (x, y) to the segment from a to b.</summary>
    public static float Distance(float x, float y, Vector2 a, Vector2 b)
    {
        float abx = b.X - a.X;
        float aby = b.Y - a.Y;
        float apx = x - a.X;
        float apy = y - a.Y;
        float lengthSquared = (abx * abx) + (aby * aby);
        // Fraction of the way from a to b; when both ends coincide it stays 0, avoiding a division
        // by zero.
        float t = lengthSquared > 0f ? Math.Clamp(((apx * abx) + (apy * aby)) / lengthSquared, 0f, 1f) : 0f;
        float dx = apx - (abx * t);
        float dy = apy - (aby * t);
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }
}
