using System.Numerics;

namespace Beatkeeper.Platform.Physics;

/// <summary>
/// A sphere around <see cref="Collider.Center"/>. Its world radius is <see cref="Radius"/> times the largest
/// absolute axis of the object's world scale, so it stays a sphere under uneven scaling.
/// </summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeVersion++;
        }
    }

    /// <summary>The centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>The radius in world units.</summary>
    public float WorldRadius => MathF.Abs(_radius) * MaxAbs(Transform.LossyScale);

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        return WorldShape.Sphere(t.TransformPoint(Center), MathF.Abs(_radius) * MaxAbs(t.LossyScale));
    }

    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
