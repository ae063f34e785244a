using System.Numerics;

namespace Beatkeeper.Platform.Physics;

/// <summary>
/// A collider placed in the world: a sphere (centre, radius) or an oriented box (centre, three unit axes,
/// half size along each), with the half size of the world-aligned box around it.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public float Radius;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfSize;
    public Vector3 Extents;

    public static WorldShape Sphere(Vector3 center, float radius) => new()
    {
        Kind = ShapeKind.Sphere,
        Center = center,
        Radius = radius,
        AxisX = Vector3.UnitX,
        AxisY = Vector3.UnitY,
        AxisZ = Vector3.UnitZ,
        HalfSize = new Vector3(radius),
        Extents = new Vector3(radius),
    };

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfSize)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            HalfSize = halfSize,
            Extents = Vector3.Abs(ax) * halfSize.X + Vector3.Abs(ay) * halfSize.Y + Vector3.Abs(az) * halfSize.Z,
        };
    }

    public readonly Bounds Bounds => new(Center, Extents * 2f);

    /// <summary>World offset <paramref name="v"/> expressed along the box's axes.</summary>
    public readonly Vector3 ToLocal(Vector3 v) => new(Vector3.Dot(v, AxisX), Vector3.Dot(v, AxisY), Vector3.Dot(v, AxisZ));

    public readonly Vector3 ToWorld(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;
}
