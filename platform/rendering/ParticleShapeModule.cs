using System.Numerics;

namespace Beatkeeper.Platform.Rendering;

/// <summary>Where a particle system's particles start and which way they go (in its local space).</summary>
public struct ParticleShapeModule
{
    public ParticleShapeModule()
    {
    }

    /// <summary>When false particles start at the system's position moving along its +z.</summary>
    public bool Enabled { get; set; } = true;

    public ParticleShapeKind Kind { get; set; } = ParticleShapeKind.Cone;

    /// <summary>Radius of the sphere, cone base or circle.</summary>
    public float Radius { get; set; } = 1f;

    /// <summary>The cone's half-angle in degrees: 0 sends every particle along +z, 90 across the base plane.</summary>
    public float Angle { get; set; } = 25f;

    /// <summary>The box's size.</summary>
    public Vector3 BoxSize { get; set; } = Vector3.One;

    /// <summary>Start on the surface (sphere), rim (cone, circle) or faces (box) instead of anywhere inside.</summary>
    public bool EmitFromShell { get; set; }
}
