namespace Beatkeeper.Platform.Rendering;

/// <summary>The volume particles start in, and the direction they start moving (all in the system's local space).</summary>
public enum ParticleShapeKind
{
    /// <summary>Inside a ball of the shape's radius, moving straight out from its centre.</summary>
    Sphere,

    /// <summary>From a disc of the shape's radius in the xy plane, moving along +z spread by up to the shape's angle.</summary>
    Cone,

    /// <summary>Inside a box of the shape's size, moving along +z.</summary>
    Box,

    /// <summary>From a disc of the shape's radius in the xy plane, moving outward within that plane.</summary>
    Circle,
}
