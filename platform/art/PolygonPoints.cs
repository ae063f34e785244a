using System.Numerics;

namespace Beatkeeper.Platform.Art;

/// <summary>The corners of regular shapes, for <see cref="Bitmap.FillPolygon"/>; angles in degrees, y growing downward (−90 is straight up).</summary>
public static class PolygonPoints
{
    /// <summary>A regular polygon of <paramref name="corners"/> corners, the first at <paramref name="startDegrees"/>.</summary>
    public static Vector2[] Regular(Vector2 centre, float radius, int corners, float startDegrees = -90f)
    {
        var points = new Vector2[corners];
        for (int k = 0; k < corners; k++)
        {
            float angle = (startDegrees + (k * 360f / corners)) * MathF.PI / 180f;
            points[k] = centre + new Vector2(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
        }

        return points;
    }

    /// <summary>A star of <paramref name="tips"/> tips, the first straight up, its corners alternating between the two radii.</summary>
    public static Vector2[] Star(Vector2 centre, float outer, float inner, int tips = 5)
    {
        var points = new Vector2[tips * 2];
        for (int k = 0; k < points.Length; k++)
        {
            float angle = (-90f + (k * 180f / tips)) * MathF.PI / 180f;
            float radius = k % 2 == 0 ? outer : inner;
            points[k] = centre + new Vector2(radius * MathF.Cos(angle), radius * MathF.Sin(angle));
        }

        return points;
    }
}
