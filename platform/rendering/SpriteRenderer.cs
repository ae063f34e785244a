using System.Numerics;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Rendering;

/// <summary>
/// Draws a sprite in the world as a textured rectangle on its object: in the object's local xy plane, facing
/// local −z (so an unrotated sprite faces an unrotated camera in front of it and reads unmirrored), sized by
/// the sprite's pixels per unit and the object's scale, placed by the sprite's pivot. Or, as a billboard,
/// always turned toward the camera. Sprites are see-through and drawn from both sides.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>The tint, multiplied with the sprite's pixels; its alpha fades the sprite.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the picture left to right about the pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture top to bottom about the pivot.</summary>
    public bool FlipY { get; set; }

    /// <summary>Sprites draw in ascending order, later ones over earlier ones; equal orders keep scene order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Turned to face the camera (using the object's position and scale, not its rotation).</summary>
    public bool Billboard { get; set; }

    /// <summary>Added onto what is behind (glows) instead of blended.</summary>
    public bool Additive { get; set; }

    /// <summary>The sprite's size in world units before the object's scale; zero without a sprite.</summary>
    public Vector2 Size => Sprite?.Size ?? Vector2.Zero;

    /// <summary>
    /// The rectangle's four corners in world space, in the order bottom-left, bottom-right, top-right, top-left
    /// of the picture as seen from the front (counter-clockwise on screen); <paramref name="camera"/> is needed
    /// for a billboard (without it a billboard is placed like a plain sprite).
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners, Camera? camera = null)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var size = Size;
        var pivot = Sprite?.Pivot ?? new Vector2(0.5f);
        float left = -pivot.X * size.X, right = (1f - pivot.X) * size.X;
        float bottom = -pivot.Y * size.Y, top = (1f - pivot.Y) * size.Y;
        if (FlipX) (left, right) = (-right, -left);
        if (FlipY) (bottom, top) = (-top, -bottom);
        var t = Transform;
        if (Billboard && camera is not null)
        {
            var scale = t.LossyScale;
            var centre = t.Position;
            var camRight = camera.Transform.Right * scale.X;
            var camUp = camera.Transform.Up * scale.Y;
            corners[0] = centre + (camRight * left) + (camUp * bottom);
            corners[1] = centre + (camRight * right) + (camUp * bottom);
            corners[2] = centre + (camRight * right) + (camUp * top);
            corners[3] = centre + (camRight * left) + (camUp * top);
            return;
        }

        var m = t.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(left, bottom, 0), m);
        corners[1] = Vector3.Transform(new Vector3(right, bottom, 0), m);
        corners[2] = Vector3.Transform(new Vector3(right, top, 0), m);
        corners[3] = Vector3.Transform(new Vector3(left, top, 0), m);
    }

    /// <summary>
    /// The texture coordinates of the corners of <see cref="GetWorldCorners"/>, in the same order
    /// ((0, 0) is the bitmap's top-left pixel), with the flips applied.
    /// </summary>
    public void GetUvs(Span<Vector2> uvs)
    {
        if (uvs.Length < 4) throw new ArgumentException("Four texture coordinates are needed.", nameof(uvs));
        float u0 = FlipX ? 1f : 0f, u1 = 1f - u0;
        float vBottom = FlipY ? 0f : 1f, vTop = 1f - vBottom;
        uvs[0] = new Vector2(u0, vBottom);
        uvs[1] = new Vector2(u1, vBottom);
        uvs[2] = new Vector2(u1, vTop);
        uvs[3] = new Vector2(u0, vTop);
    }
}
