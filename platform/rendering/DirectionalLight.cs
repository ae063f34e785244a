using System.Numerics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Rendering;

/// <summary>
/// Sun-like light shining along its object's forward axis, with the scene's ambient light. Lit materials are
/// shaded with the first enabled light of the scene; without one the host uses a soft light from above and in
/// front of the goal.
/// </summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface from all sides, added to the direct light.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.4f);

    /// <summary>The unit direction the light travels in (the object's forward axis).</summary>
    public Vector3 Direction => Transform.Forward;
}
