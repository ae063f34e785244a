using System.Numerics;

namespace Beatkeeper.Platform.Art;

/// <summary>
/// A closed polygon, convex or not, self-crossing allowed: a point is inside when the outline winds
/// around it (non-zero rule). The distance is to the nearest edge.
/// </summary>
internal readonly struct PolygonShape(Vector2[] points) : IShapeDistance
{
    public float Distance(float x, float y)
    {
        float best = float.MaxValue;
        int winding = 0;
        Vector2 previous = points[^1];
        foreach (Vector2 current in points)
        {
            best = MathF.Min(best, Segments.Distance(x, y, previous, current));
            float cross = ((current.X - previous.X) * (y - previous.Y)) - ((x - previous.X) * (current.Y - previous.Y));
            if (previous.Y <= y)
            {
                if (current.Y > y && cross > 0f) winding++;
            }
            else if (current.Y <= y && cross < 0f)
            {
                winding--;
            }

            previous = current;
        }

        return winding != 0 ? -best : best;
    }
}
