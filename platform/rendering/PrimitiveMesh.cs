namespace Beatkeeper.Platform.Rendering;

/// <summary>
/// The built-in shapes of <see cref="Mesh.Primitive"/>, all centred on the object's position:
/// <list type="bullet">
/// <item><see cref="Sphere"/>: diameter 1.</item>
/// <item><see cref="Cube"/>: 1 × 1 × 1.</item>
/// <item><see cref="Cylinder"/>: diameter 1, height 2 along y.</item>
/// <item><see cref="Capsule"/>: diameter 1, height 2 along y (half-sphere ends).</item>
/// <item><see cref="Cone"/>: base diameter 1 at y = −0.5, tip at y = +0.5.</item>
/// <item><see cref="Plane"/>: 10 × 10 in the xz plane, facing +y.</item>
/// <item><see cref="Quad"/>: 1 × 1 in the xy plane, facing −z (toward an unrotated camera behind it).</item>
/// </list>
/// </summary>
public enum PrimitiveMesh
{
    Sphere,
    Cube,
    Cylinder,
    Capsule,
    Cone,
    Plane,
    Quad,
}
