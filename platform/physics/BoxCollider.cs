using System.Numerics;

namespace Beatkeeper.Platform.Physics;

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned with the object's world rotation and
/// stretched by its world scale (an oriented box in world space).
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full size along the object's local axes.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeVersion++;
        }
    }

    /// <summary>The centre in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>The box's orientation in world space.</summary>
    public Quaternion WorldRotation => Transform.Rotation;

    /// <summary>Full size in world units along the box's own (rotated) axes.</summary>
    public Vector3 WorldSize => Vector3.Abs(_size * Transform.LossyScale);

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        return WorldShape.Box(t.TransformPoint(Center), t.Rotation, Vector3.Abs(_size * t.LossyScale) * 0.5f);
    }
}
