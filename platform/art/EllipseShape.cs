namespace Beatkeeper.Platform.Art;

/// <summary>An axis-aligned ellipse; its distance is the usual first-order estimate, exact on the edge's normal within a fraction of a pixel.</summary>
internal readonly struct EllipseShape(float cx, float cy, float rx, float ry) : IShapeDistance
{
    public float Distance(float x, float y)
    {
        float px = (x - cx) / rx;
        float py = (y - cy) / ry;
        float k0 = MathF.Sqrt((px * px) + (py * py));
        float qx = px / rx;
        float qy = py / ry;
        float k1 = MathF.Sqrt((qx * qx) + (qy * qy));
        if (k1 < 1e-6f) return -MathF.Min(rx, ry);
        return k0 * (k0 - 1f) / k1;
    }
}
