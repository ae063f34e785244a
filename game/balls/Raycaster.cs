using System.Numerics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Balls;

/// <summary>Keeps a glow sprite on the ground below its object, fading out with the height above the ground.</summary>
public sealed class Raycaster : Component
{
    /// <summary>The tag of the colliders that count as ground.</summary>
    public const string GroundTag = "Ground";

    /// <summary>The glow's height above the hit point.</summary>
    public const float Lift = 0.01f;

    public const float MaxAlpha = 0.5f;

    public Transform glowT = null!;
    public SpriteRenderer glowSR = null!;

    /// <summary>The hit distance at and beyond which the glow is fully transparent.</summary>
    public float distance = 5f;

    /// <summary>Alpha gained per unit of hit distance below <see cref="distance"/>.</summary>
    public float colorFallOff = 0.3f;

    protected override void Update()
    {
        var down = Transform.TransformDirection(-Vector3.UnitY);
        if (!Physics.Raycast(Transform.Position, down, out var hit)) return;
        if (hit.Collider.GameObject.Tag != GroundTag) return;
        glowT.Position = hit.Point + new Vector3(0f, Lift, 0f);
        var color = glowSR.Color;
        glowSR.Color = new Color(color.R, color.G, color.B, MathF.Min(colorFallOff * (distance - hit.Distance), MaxAlpha));
    }
}
