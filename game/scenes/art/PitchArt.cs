using System.Numerics;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Game.Scenes.Art;

/// <summary>
/// The pitch: mown stripes, the grass around it out to the horizon, the white markings of a whole pitch whose
/// near goal line is the goal mouth (z = 0), and the goal at its far end. Sizes are in metres, like the goal.
/// </summary>
internal static class PitchArt
{
    /// <summary>Half the pitch's width (touchline to touchline).</summary>
    public const float HalfWidth = 26f;

    /// <summary>From the goal line at the goal mouth to the far goal line.</summary>
    public const float Length = 72f;

    /// <summary>How far the mown stripes run on behind the goal, under the camera.</summary>
    public const float BehindGoal = 14f;

    public const float StripeDepth = 6f;

    public const float LineWidth = 0.22f;

    public static readonly Color GrassLight = new(0.2f, 0.5f, 0.22f);
    public static readonly Color GrassDark = new(0.16f, 0.42f, 0.18f);
    public static readonly Color LineWhite = new(0.92f, 0.95f, 0.92f);

    /// <summary>The stripes of the pitch and the margin around it, at height <paramref name="y"/>.</summary>
    public static Mesh Stripes(float y, Color light, Color dark, Color margin)
    {
        var b = new MeshBuilder();
        int band = 0;
        for (float z = -BehindGoal; z < Length + 4f; z += StripeDepth, band++)
        {
            float z1 = MathF.Min(z + StripeDepth, Length + 4f);
            MeshShapes.Flat(b, -HalfWidth - 4f, z, HalfWidth + 4f, z1, y, band % 2 == 0 ? light : dark);
        }

        // The margin outside the touchlines and behind the far goal line.
        MeshShapes.Flat(b, -HalfWidth - 40f, -BehindGoal, -HalfWidth - 4f, Length + 4f, y, margin);
        MeshShapes.Flat(b, HalfWidth + 4f, -BehindGoal, HalfWidth + 40f, Length + 4f, y, margin);
        MeshShapes.Flat(b, -HalfWidth - 40f, Length + 4f, HalfWidth + 40f, Length + 12f, y, margin);
        return b.ToMesh("PitchStripes");
    }

    /// <summary>The land beyond the margin out to the horizon, fading into the sky's colour at its far edge.</summary>
    public static Mesh Land(float y, float fromZ, float toZ, Color near, Color far)
    {
        var b = new MeshBuilder();
        const float steps = 6;
        for (int i = 0; i < steps; i++)
        {
            float t0 = i / steps, t1 = (i + 1) / steps;
            // More of the fade near the horizon, where the land is thin on screen.
            float z0 = fromZ + ((toZ - fromZ) * t0 * t0), z1 = fromZ + ((toZ - fromZ) * t1 * t1);
            MeshShapes.Flat(b, -600f, z0, 600f, z1, y, MeshShapes.Mix(near, far, t0), MeshShapes.Mix(near, far, t1));
        }

        MeshShapes.Flat(b, -600f, -BehindGoal, -HalfWidth - 40f, fromZ, y, near);
        MeshShapes.Flat(b, HalfWidth + 40f, -BehindGoal, 600f, fromZ, y, near);
        return b.ToMesh("Land");
    }

    /// <summary>Touchlines, goal lines, the halfway line and centre circle, both goal areas, penalty areas, spots and arcs, corner arcs.</summary>
    public static Mesh Markings(float y)
    {
        var b = new MeshBuilder();
        float w = LineWidth, hw = HalfWidth, len = Length;
        var c = LineWhite;
        Line(b, -hw, 0f, hw, 0f, w, y, c);
        Line(b, -hw, len, hw, len, w, y, c);
        Line(b, -hw, 0f, -hw, len, w, y, c);
        Line(b, hw, 0f, hw, len, w, y, c);
        Line(b, -hw, len / 2f, hw, len / 2f, w, y, c);
        Arc(b, 0f, len / 2f, 9.15f, 0f, 2f * MathF.PI, w, y, c, 64);
        MeshShapes.GroundSpot(b, 0f, len / 2f, 0.3f, y, c);
        foreach (var (goal, into) in new[] { (0f, 1f), (len, -1f) })
        {
            Box(b, 9.16f, goal, goal + (into * 5.5f), w, y, c);
            Box(b, 20.16f, goal, goal + (into * 16.5f), w, y, c);
            float spot = goal + (into * 11f);
            MeshShapes.GroundSpot(b, 0f, spot, 0.25f, y, c);
            // The part of the penalty arc outside the penalty area.
            float half = MathF.Acos(5.5f / 9.15f);
            float mid = into > 0 ? MathF.PI / 2f : -MathF.PI / 2f;
            Arc(b, 0f, spot, 9.15f, mid - (MathF.PI / 2f - half), mid + (MathF.PI / 2f - half), w, y, c, 32);
        }

        foreach (var (cx, cz, a0) in new[] { (-hw, 0f, 0f), (hw, 0f, MathF.PI / 2f), (-hw, len, -MathF.PI / 2f), (hw, len, MathF.PI) })
        {
            Arc(b, cx, cz, 1f, a0, a0 + (MathF.PI / 2f), w, y, c, 8);
        }

        return b.ToMesh("PitchMarkings");
    }

    /// <summary>A goal's frame on the goal line at <paramref name="z"/>: two round posts and a round crossbar.</summary>
    public static Mesh GoalFrame(float groundY, float halfWidth, float crossbarY, float z, float thickness)
    {
        var b = new MeshBuilder();
        var post = Mesh.Primitive(PrimitiveMesh.Cylinder);
        float height = crossbarY - groundY;
        foreach (float x in new[] { -halfWidth, halfWidth })
        {
            b.Append(post, Matrix4x4.CreateScale(thickness, (height + (thickness / 2f)) / 2f, thickness) * Matrix4x4.CreateTranslation(x, groundY + ((height + (thickness / 2f)) / 2f), z));
        }

        b.Append(post, Matrix4x4.CreateScale(thickness, (2f * halfWidth) / 2f, thickness) * Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, crossbarY, z));
        return b.ToMesh("GoalFrame");
    }

    /// <summary>The camera's distance behind the goal line, from which lines far away are seen at a grazing angle.</summary>
    public const float CameraDistance = 12f;

    /// <summary>
    /// How much thicker a line across the view is drawn at depth <paramref name="z"/>: seen at a grazing angle a
    /// far line would be thinner than a pixel and break up, so its depth grows with its distance.
    /// </summary>
    public static float DepthThickening(float z) => MathF.Max(1f, (z + CameraDistance) / 16f);

    // A straight line on the ground whose extent along z grows with its distance.
    private static void Line(MeshBuilder b, float x0, float z0, float x1, float z1, float w, float y, Color c)
    {
        var d = new Vector2(x1 - x0, z1 - z0);
        float len = d.Length();
        if (len <= 0f) return;
        var n = new Vector2(-d.Y, d.X) / len * (w * 0.5f);
        float k0 = DepthThickening(z0), k1 = DepthThickening(z1);
        MeshShapes.Quad(b, new(x0 - n.X, y, z0 - (n.Y * k0)), new(x0 + n.X, y, z0 + (n.Y * k0)), new(x1 + n.X, y, z1 + (n.Y * k1)), new(x1 - n.X, y, z1 - (n.Y * k1)), MeshShapes.Up, c);
    }

    // An arc of a circle on the ground, thickened like the lines.
    private static void Arc(MeshBuilder b, float cx, float cz, float radius, float from, float to, float w, float y, Color c, int segments)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = from + ((to - from) * i / segments), a1 = from + ((to - from) * (i + 1) / segments);
            Line(b, cx + (MathF.Cos(a0) * radius), cz + (MathF.Sin(a0) * radius), cx + (MathF.Cos(a1) * radius), cz + (MathF.Sin(a1) * radius), w, y, c);
        }
    }

    // The two lines out from the goal line and the one across, of an area of half-width hw between z0 and z1.
    private static void Box(MeshBuilder b, float hw, float z0, float z1, float w, float y, Color c)
    {
        Line(b, -hw, z0, -hw, z1, w, y, c);
        Line(b, hw, z0, hw, z1, w, y, c);
        Line(b, -hw - (w / 2f), z1, hw + (w / 2f), z1, w, y, c);
    }
}
