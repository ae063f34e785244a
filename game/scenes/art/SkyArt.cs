using System.Numerics;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Game.Scenes.Art;

/// <summary>
/// The skies behind the scenery, drawn unlit on backdrops far down the pitch: the night sky (a deep blue gradient,
/// stars and a moon) and the warm desert sky (an evening gradient with a low sun and thin clouds).
/// </summary>
internal static class SkyArt
{
    /// <summary>The screen's horizon: the camera looks level, so it is at the camera's height.</summary>
    public const float Horizon = -3.6f;

    public static readonly Color NightTop = new(0.015f, 0.025f, 0.085f);
    public static readonly Color NightHigh = new(0.03f, 0.05f, 0.15f);
    public static readonly Color NightLow = new(0.07f, 0.11f, 0.25f);
    public static readonly Color NightHorizon = new(0.13f, 0.18f, 0.34f);

    public static readonly Color DuskTop = new(0.12f, 0.1f, 0.3f);
    public static readonly Color DuskHigh = new(0.42f, 0.2f, 0.38f);
    public static readonly Color DuskLow = new(0.93f, 0.45f, 0.28f);
    public static readonly Color DuskHorizon = new(1f, 0.74f, 0.38f);

    public static Mesh NightSky(float z) => Gradient("NightSky", z, [(-80f, NightHorizon), (Horizon, NightHorizon), (30f, NightLow), (110f, NightHigh), (420f, NightTop)]);

    public static Mesh DuskSky(float z) => Gradient("DuskSky", z, [(-80f, DuskHorizon), (Horizon, DuskHorizon), (25f, DuskLow), (90f, DuskHigh), (420f, DuskTop)]);

    /// <summary>Stars scattered over the night sky above the horizon's haze: small four-pointed sparkles, a few bright ones.</summary>
    public static Mesh Stars(float z, int count, int seed)
    {
        var random = new Random(seed);
        var b = new MeshBuilder();
        for (int i = 0; i < count; i++)
        {
            float x = -260f + (520f * random.NextSingle());
            // More stars high up, fewer toward the glow of the horizon.
            float y = Horizon + 25f + (400f * MathF.Pow(random.NextSingle(), 0.8f));
            float bright = 0.45f + (0.55f * random.NextSingle());
            float size = (0.7f + (1.3f * random.NextSingle() * random.NextSingle())) * (bright > 0.95f ? 2.2f : 1f);
            var tint = (random.Next(3)) switch
            {
                0 => new Color(1f, 0.92f, 0.8f),
                1 => new Color(0.8f, 0.88f, 1f),
                _ => Color.White,
            };
            Sparkle(b, new Vector3(x, y, z), size, MeshShapes.Shade(tint, bright));
        }

        return b.ToMesh("Stars");
    }

    /// <summary>A pale moon with darker seas, facing the camera.</summary>
    public static Mesh Moon(float radius)
    {
        var b = new MeshBuilder();
        MeshShapes.Disc(b, Vector3.Zero, radius, 48, new Color(0.98f, 0.97f, 0.9f), new Color(0.85f, 0.86f, 0.82f));
        var sea = new Color(0.78f, 0.79f, 0.76f);
        MeshShapes.Disc(b, new Vector3(-0.3f * radius, 0.25f * radius, -0.01f), 0.28f * radius, 20, sea, sea);
        MeshShapes.Disc(b, new Vector3(0.22f * radius, -0.2f * radius, -0.01f), 0.34f * radius, 20, sea, sea);
        MeshShapes.Disc(b, new Vector3(0.35f * radius, 0.38f * radius, -0.01f), 0.16f * radius, 16, sea, sea);
        return b.ToMesh("Moon");
    }

    /// <summary>The low evening sun: a bright core fading into its rim.</summary>
    public static Mesh Sun(float radius)
    {
        var b = new MeshBuilder();
        MeshShapes.Disc(b, Vector3.Zero, radius, 64, new Color(1f, 0.97f, 0.8f), new Color(1f, 0.82f, 0.45f));
        return b.ToMesh("Sun");
    }

    /// <summary>Thin streaks of cloud lit from below by the low sun.</summary>
    public static Mesh Clouds(float z, int seed)
    {
        var random = new Random(seed);
        var b = new MeshBuilder();
        for (int i = 0; i < 9; i++)
        {
            float cx = -220f + (440f * random.NextSingle());
            float cy = Horizon + 40f + (140f * random.NextSingle());
            float w = 40f + (90f * random.NextSingle());
            float h = 2.5f + (4f * random.NextSingle());
            var lit = new Color(1f, 0.62f + (0.2f * random.NextSingle()), 0.5f, 1f);
            var dark = new Color(0.55f, 0.3f, 0.42f, 1f);
            // A lens: pointed ends, lit underside.
            var left = new Vector3(cx - (w * 0.5f), cy, z);
            var right = new Vector3(cx + (w * 0.5f), cy + (h * 0.3f), z);
            var top = new Vector3(cx + (w * 0.1f), cy + h, z);
            var bottom = new Vector3(cx - (w * 0.05f), cy - (h * 0.45f), z);
            int a = b.AddVertex(left, MeshShapes.TowardCamera, Vector2.Zero, dark);
            int c = b.AddVertex(right, MeshShapes.TowardCamera, Vector2.Zero, dark);
            int t = b.AddVertex(top, MeshShapes.TowardCamera, Vector2.Zero, dark);
            int u = b.AddVertex(bottom, MeshShapes.TowardCamera, Vector2.Zero, lit);
            b.AddTriangleFacing(a, u, c, MeshShapes.TowardCamera);
            b.AddTriangleFacing(a, c, t, MeshShapes.TowardCamera);
        }

        return b.ToMesh("Clouds");
    }

    public static Material Unlit(string name) => new(name) { Unlit = true };

    /// <summary>A wide backdrop facing the camera, its colour changing with height through the given stops.</summary>
    private static Mesh Gradient(string name, float z, ReadOnlySpan<(float Y, Color Color)> stops)
    {
        const float halfWidth = 420f;
        var b = new MeshBuilder();
        for (int i = 0; i + 1 < stops.Length; i++)
        {
            var (y0, c0) = stops[i];
            var (y1, c1) = stops[i + 1];
            MeshShapes.Upright(b, -halfWidth, y0, halfWidth, y1, z, c0, c1);
        }

        return b.ToMesh(name);
    }

    private static void Sparkle(MeshBuilder b, Vector3 at, float size, Color color)
    {
        // A diamond with a thinner cross through it reads as a twinkle even a few pixels wide.
        var n = MeshShapes.TowardCamera;
        int c = b.AddVertex(at, n, Vector2.Zero, color);
        int l = b.AddVertex(at + new Vector3(-size, 0, 0), n, Vector2.Zero, color);
        int r = b.AddVertex(at + new Vector3(size, 0, 0), n, Vector2.Zero, color);
        int t = b.AddVertex(at + new Vector3(0, size, 0), n, Vector2.Zero, color);
        int d = b.AddVertex(at + new Vector3(0, -size, 0), n, Vector2.Zero, color);
        float k = size * 0.35f;
        int tl = b.AddVertex(at + new Vector3(-k, k, 0), n, Vector2.Zero, color);
        int tr = b.AddVertex(at + new Vector3(k, k, 0), n, Vector2.Zero, color);
        int bl = b.AddVertex(at + new Vector3(-k, -k, 0), n, Vector2.Zero, color);
        int br = b.AddVertex(at + new Vector3(k, -k, 0), n, Vector2.Zero, color);
        b.AddTriangleFacing(c, l, tl, n);
        b.AddTriangleFacing(c, tl, t, n);
        b.AddTriangleFacing(c, t, tr, n);
        b.AddTriangleFacing(c, tr, r, n);
        b.AddTriangleFacing(c, r, br, n);
        b.AddTriangleFacing(c, br, d, n);
        b.AddTriangleFacing(c, d, bl, n);
        b.AddTriangleFacing(c, bl, l, n);
    }
}
