/*
 * Gives the signed distance to a rounded rectangle: the distance to a box shrunk by the corner
 * radius, less that radius.
 */
namespace Beatkeeper.Platform.Art;

internal readonly struct RoundedRectShape : IShapeDistance
{
    private readonly float _cx;
    private readonly float _cy;
    private readonly float _innerHalfWidth;
    private readonly float _innerHalfHeight;
    private readonly float _radius;

    public RoundedRectShape(float x, float y, float width, float height, float radius)
    {
        float halfWidth = width / 2f;
        float halfHeight = height / 2f;
        // At most half the shorter side: radius 20 on a 30 by 10 box becomes 5, leaving inner half
        // sizes 10 and 0.
        _radius = Math.Clamp(radius, 0f, MathF.Min(halfWidth, halfHeight));
        _cx = x + halfWidth;
        _cy = y + halfHeight;
        _innerHalfWidth = halfWidth - _radius;
        _innerHalfHeight = halfHeight - _radius;
    }

    public float Distance(float x, float y)
    {
        float qx = MathF.Abs(x - _cx) - _innerHalfWidth;
        float qy = MathF.Abs(y - _cy) - _innerHalfHeight;
        float ox = MathF.Max(qx, 0f);
        float oy = MathF.Max(qy, 0f);
        // Outside the inner box the root counts; inside, it is 0 and the negative second term
        // does.
        return MathF.Sqrt((ox * ox) + (oy * oy)) + MathF.Min(MathF.Max(qx, qy), 0f) - _radius;
    }
}
