using System.Numerics;

namespace Beatkeeper.Platform.Rendering;

/// <summary>
/// One live particle as the host draws it (a camera-facing square of <see cref="Size"/> turned by
/// <see cref="Rotation"/>, tinted <see cref="Color"/>). From <see cref="ParticleSystem.GetParticles"/> the
/// position is in world space whatever the simulation space.
/// </summary>
public struct ParticleData
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since birth.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    public float StartSize;

    /// <summary>The current size (start size × size over lifetime).</summary>
    public float Size;

    /// <summary>Degrees of turn on screen.</summary>
    public float Rotation;

    public Color StartColor;

    /// <summary>The current colour (start colour × colour over lifetime).</summary>
    public Color Color;

    public readonly float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
