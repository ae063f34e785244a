using System.Numerics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Physics;

/// <summary>
/// Base of sphere and box colliders. An active and enabled collider takes part in its scene's physics: trigger
/// entries (when it or the other collider is a trigger) and ray casts. Sizes are in the object's local units;
/// the object's world scale applies.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    // Bookkeeping of the world this collider is registered with. The cloner copies these fields into a copy
    // of the object; registration overwrites them, and the world checks its own slot before trusting them.
    internal PhysicsWorld? World;
    internal int Slot = -1;
    internal int ProxyId;
    internal int ShapeVersion;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports entries and never stops anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeVersion++;
        }
    }

    /// <summary>The world-aligned box around the collider as it stands now.</summary>
    public Bounds Bounds => ComputeWorldShape().Bounds;

    /// <summary>The rigid body on this object or the nearest ancestor that has one.</summary>
    public Rigidbody? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody>();

    /// <summary>The point of the collider nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => ShapeMath.ClosestPoint(ComputeWorldShape(), point);

    /// <summary>Casts a ray against this collider alone (whether or not it is enabled).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        if (ShapeMath.Raycast(ComputeWorldShape(), ray.Origin, ray.Direction, maxDistance, out float distance, out Vector3 normal))
        {
            hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
            return true;
        }

        hit = default;
        return false;
    }

    /// <summary>The collider placed in the world with its transform's position, rotation and scale.</summary>
    internal abstract WorldShape ComputeWorldShape();

    protected internal sealed override void OnEnable() => Scene?.Physics.Register(this);

    protected internal sealed override void OnDisable() => World?.Unregister(this);
}
