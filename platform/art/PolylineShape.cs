/*
 * Measures to the nearest segment between neighbouring points, less the half width, so values
 * inside the stroke are negative.
 */
using System.Numerics;

namespace Beatkeeper.Platform.Art;

/// <summary>A stroke along connected segments, with round joins and caps.</summary>
internal readonly struct PolylineShape(Vector2[] points, float halfWidth) : IShapeDistance
{
    public float Distance(float x, float y)
    {
        float best = float.MaxValue;
        // A single point is measured as a zero-length segment, giving a dot.
        if (points.Length == 1) best = Segments.Distance(x, y, points[0], points[0]);
        for (int i = 1; i < points.Length; i++)
        {
            best = MathF.Min(best, Segments.Distance(x, y, points[i - 1], points[i]));
        }

        return best - halfWidth;
    }
}
