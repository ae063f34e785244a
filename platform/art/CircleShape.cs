/*
 * Gives the signed distance to a circle's edge: distance from the centre minus the radius.
 */
namespace Beatkeeper.Platform.Art;

internal readonly struct CircleShape(float cx, float cy, float radius) : IShapeDistance
{
    public float Distance(float x, float y)
    {
        float dx = x - cx;
        float dy = y - cy;
        return MathF.Sqrt((dx * dx) + (dy * dy)) - radius;
    }
}
