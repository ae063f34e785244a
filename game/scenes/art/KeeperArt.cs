using System.Numerics;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Game.Scenes.Art;

/// <summary>
/// The goalkeeper as the camera sees it, from behind: legs in shorts, socks and boots on the body, and a shirt
/// with its number, short sleeves, neck and a head of hair on the middle part that tilts with the hands. Both
/// meshes have their origin at the body's centre, in its units (about 1.7 tall), coloured per vertex.
/// </summary>
internal static class KeeperArt
{
    public static readonly Color Skin = new(0.9f, 0.72f, 0.58f);
    public static readonly Color Hair = new(0.2f, 0.13f, 0.08f);
    public static readonly Color Boots = new(0.08f, 0.08f, 0.1f);
    public static readonly Color Trim = new(0.12f, 0.12f, 0.16f);

    // The body's parts are a few dozen pixels across at most: rounder primitives than these only cost triangles
    // (the two meshes have about 40 % of the triangles they would have with the standard primitives).
    private static readonly Lazy<Mesh> Sphere = new(() => MeshBuilder.Sphere(0.5f, 20, 10));
    private static readonly Lazy<Mesh> Capsule = new(() => MeshBuilder.Capsule(0.5f, 2f, 20, 5));

    /// <summary>Shorts, bare knees, socks in the shirt's colour and boots, from 0.7 below the centre to just above it.</summary>
    public static Mesh LowerBody(Color shorts, Color socks)
    {
        var b = new MeshBuilder();
        var capsule = Capsule.Value;
        var sphere = Sphere.Value;
        MeshShapes.Tapered(b, Vector3.Zero, -0.3f, 0.05f, new Vector2(0.24f, 0.12f), new Vector2(0.21f, 0.12f), shorts);
        foreach (float x in new[] { -0.11f, 0.11f })
        {
            // Knee, sock, boot: a capsule each, stacked.
            MeshShapes.Append(b, capsule, Matrix4x4.CreateScale(0.13f, 0.08f, 0.13f) * Matrix4x4.CreateTranslation(x, -0.34f, 0f), Skin);
            MeshShapes.Append(b, capsule, Matrix4x4.CreateScale(0.14f, 0.12f, 0.14f) * Matrix4x4.CreateTranslation(x * 1.05f, -0.52f, 0f), socks);
            MeshShapes.Append(b, sphere, Matrix4x4.CreateScale(0.15f, 0.11f, 0.24f) * Matrix4x4.CreateTranslation(x * 1.1f, -0.66f, 0.04f), Boots);
            MeshShapes.Tapered(b, new Vector3(x * 1.05f, 0f, 0f), -0.47f, -0.44f, new Vector2(0.072f, 0.072f), new Vector2(0.072f, 0.072f), Trim);
        }

        return b.ToMesh("KeeperLegs");
    }

    /// <summary>The shirt with its number on the back, shoulders, short sleeves, neck, head and hair.</summary>
    public static Mesh UpperBody(Color shirt)
    {
        var b = new MeshBuilder();
        var capsule = Capsule.Value;
        var sphere = Sphere.Value;
        var darker = MeshShapes.Shade(shirt, 0.78f);
        MeshShapes.Tapered(b, Vector3.Zero, 0.02f, 0.64f, new Vector2(0.2f, 0.12f), new Vector2(0.26f, 0.13f), shirt);
        MeshShapes.Tapered(b, Vector3.Zero, 0.0f, 0.08f, new Vector2(0.205f, 0.125f), new Vector2(0.205f, 0.125f), darker);
        foreach (float x in new[] { -1f, 1f })
        {
            MeshShapes.Append(b, sphere, Matrix4x4.CreateScale(0.2f) * Matrix4x4.CreateTranslation(x * 0.24f, 0.6f, 0f), shirt);
            // A sleeve hanging out and down from the shoulder, and the forearm below it.
            var sleeve = Matrix4x4.CreateScale(0.13f, 0.13f, 0.13f) * Matrix4x4.CreateRotationZ(x * 0.5f) * Matrix4x4.CreateTranslation(x * 0.32f, 0.48f, 0f);
            MeshShapes.Append(b, capsule, sleeve, shirt);
            var forearm = Matrix4x4.CreateScale(0.1f, 0.12f, 0.1f) * Matrix4x4.CreateRotationZ(x * 0.75f) * Matrix4x4.CreateTranslation(x * 0.41f, 0.3f, 0f);
            MeshShapes.Append(b, capsule, forearm, Skin);
        }

        // The number 1 on the back, which faces the camera, and the collar.
        var ink = Trim;
        float back = -0.135f;
        MeshShapes.Upright(b, -0.02f, 0.2f, 0.035f, 0.5f, back, ink);
        MeshShapes.Quad(b, new(-0.02f, 0.5f, back), new(0.035f, 0.5f, back), new(-0.06f, 0.44f, back), new(-0.085f, 0.455f, back), MeshShapes.TowardCamera, ink);
        MeshShapes.Tapered(b, new Vector3(0f, 0f, 0.01f), 0.62f, 0.67f, new Vector2(0.1f, 0.08f), new Vector2(0.08f, 0.07f), darker);

        MeshShapes.Append(b, capsule, Matrix4x4.CreateScale(0.11f, 0.06f, 0.11f) * Matrix4x4.CreateTranslation(0f, 0.72f, 0f), Skin);
        MeshShapes.Append(b, sphere, Matrix4x4.CreateScale(0.27f, 0.3f, 0.27f) * Matrix4x4.CreateTranslation(0f, 0.88f, 0f), Skin);
        // Hair over the back and top of the head, the ears showing.
        MeshShapes.Append(b, sphere, Matrix4x4.CreateScale(0.285f, 0.29f, 0.27f) * Matrix4x4.CreateTranslation(0f, 0.91f, -0.012f), Hair);
        foreach (float x in new[] { -1f, 1f })
            MeshShapes.Append(b, sphere, Matrix4x4.CreateScale(0.05f, 0.08f, 0.05f) * Matrix4x4.CreateTranslation(x * 0.135f, 0.86f, 0.01f), Skin);
        return b.ToMesh("KeeperUpperBody");
    }
}
