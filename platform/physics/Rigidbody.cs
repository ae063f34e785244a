using System.Numerics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Physics;

/// <summary>
/// A body that the physics step moves: each step a non-kinematic body gains gravity (when
/// <see cref="UseGravity"/>) and pending forces, loses speed to <see cref="Drag"/>, and moves by its velocity,
/// except along frozen world axes. A kinematic body is left where tweens and transform writes put it.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private RigidbodyConstraints _constraints;

    // Bookkeeping of the world this body is registered with (overwritten on registration; see Collider).
    internal PhysicsWorld? World;
    internal int Slot = -1;
    internal Vector3 PendingForce;

    public bool UseGravity { get; set; } = true;

    /// <summary>A kinematic body is not moved by the physics step.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World angular velocity in radians per second (axis times rate).</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Mass in kilograms (more than 0); it scales how much <see cref="AddForce"/> accelerates the body.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be a positive number.");
            _mass = value;
        }
    }

    /// <summary>Linear damping per second (0 or more): each step the velocity is scaled by 1 − drag × step, at least 0.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), "Drag must be 0 or more.");
            _drag = value;
        }
    }

    /// <summary>Frozen world axes. Freezing an axis also drops the velocity along it.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            Velocity = Frozen(Velocity, value, RigidbodyConstraints.FreezePositionX);
            AngularVelocity = Frozen(AngularVelocity, value, RigidbodyConstraints.FreezeRotationX);
        }
    }

    /// <summary>The world position, as the transform holds it.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Adds a force in newtons that acts through the next physics step.</summary>
    public void AddForce(Vector3 force) => PendingForce += force;

    /// <summary>Stops the body moving and turning.</summary>
    public void Stop()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        PendingForce = Vector3.Zero;
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds under <paramref name="gravity"/>.</summary>
    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic)
        {
            PendingForce = Vector3.Zero;
            return;
        }

        Vector3 v = Velocity;
        Vector3 acceleration = PendingForce / _mass;
        if (UseGravity) acceleration += gravity;
        PendingForce = Vector3.Zero;
        v += acceleration * dt;
        if (_drag > 0f) v *= MathF.Max(0f, 1f - _drag * dt);
        v = Frozen(v, _constraints, RigidbodyConstraints.FreezePositionX);
        Velocity = v;
        if (v != Vector3.Zero)
        {
            var t = Transform;
            t.Position += v * dt;
        }

        Vector3 w = Frozen(AngularVelocity, _constraints, RigidbodyConstraints.FreezeRotationX);
        AngularVelocity = w;
        float rate = w.Length();
        if (rate > 0f)
        {
            var t = Transform;
            t.Rotation = Quaternion.Normalize(Quaternion.Concatenate(t.Rotation, Quaternion.CreateFromAxisAngle(w / rate, rate * dt)));
        }
    }

    /// <summary>Zeroes the components of <paramref name="v"/> whose freeze flag (x flag given, y and z the next two bits) is set.</summary>
    private static Vector3 Frozen(Vector3 v, RigidbodyConstraints constraints, RigidbodyConstraints xFlag)
    {
        int bits = (int)constraints / (int)xFlag;
        if ((bits & 1) != 0) v.X = 0f;
        if ((bits & 2) != 0) v.Y = 0f;
        if ((bits & 4) != 0) v.Z = 0f;
        return v;
    }

    protected internal override void OnEnable() => Scene?.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);
}
