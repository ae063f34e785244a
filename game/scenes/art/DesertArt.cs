using System.Numerics;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Game.Scenes.Art;

/// <summary>
/// The desert: a sand pitch mottled in warm tones out to the horizon, rows of dunes behind the far goal, rocks
/// and mesas, and a few cacti, all lit by the low evening sun.
/// </summary>
internal static class DesertArt
{
    public static readonly Color SandLight = new(0.93f, 0.74f, 0.48f);
    public static readonly Color SandDark = new(0.8f, 0.58f, 0.36f);
    public static readonly Color Rock = new(0.62f, 0.36f, 0.24f);
    public static readonly Color RockDark = new(0.42f, 0.23f, 0.16f);

    /// <summary>The sand, a grid whose squares take warm tones from smooth noise, fading to the haze of the horizon.</summary>
    public static Mesh Sand(float y, float toZ, Color haze, int seed)
    {
        var b = new MeshBuilder();
        var noise = new Random(seed);
        float phaseA = noise.NextSingle() * 10f, phaseB = noise.NextSingle() * 10f;
        const int columns = 48, rows = 40;
        float x0 = -320f, x1 = 320f, z0 = -PitchArt.BehindGoal;
        int first = b.VertexCount;
        for (int r = 0; r <= rows; r++)
        {
            float t = r / (float)rows;
            float z = z0 + ((toZ - z0) * t * t);
            for (int c = 0; c <= columns; c++)
            {
                float x = x0 + ((x1 - x0) * c / columns);
                float n = 0.5f + (0.25f * MathF.Sin((x * 0.11f) + phaseA + (z * 0.05f))) + (0.25f * MathF.Sin((z * 0.17f) - (x * 0.04f) + phaseB));
                var sand = MeshShapes.Mix(SandDark, SandLight, n);
                b.AddVertex(new Vector3(x, y, z), MeshShapes.Up, Vector2.Zero, MeshShapes.Mix(sand, haze, MathF.Pow(t, 1.5f)));
            }
        }

        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int i = first + (r * (columns + 1)) + c;
                b.AddQuadFacing(i, i + 1, i + columns + 2, i + columns + 1, MeshShapes.Up);
            }
        }

        return b.ToMesh("Sand");
    }

    /// <summary>
    /// A row of dunes across the view at depth <paramref name="z"/>: a smooth ridge line of crests up to
    /// <paramref name="height"/>, with the sunlit face toward the camera; farther rows take more of the haze.
    /// </summary>
    public static Mesh Dunes(float groundY, float z, float height, float depth, Color colour, int seed)
    {
        var random = new Random(seed);
        float p1 = random.NextSingle() * 6f, p2 = random.NextSingle() * 6f, p3 = random.NextSingle() * 6f;
        float f = 1f / MathF.Max(20f, height * 6f);
        var b = new MeshBuilder();
        const int segments = 120;
        float x0 = -700f, x1 = 700f;
        var shadow = MeshShapes.Shade(colour, 0.78f);
        for (int i = 0; i < segments; i++)
        {
            float xa = x0 + ((x1 - x0) * i / segments), xb = x0 + ((x1 - x0) * (i + 1) / segments);
            float ha = Crest(xa), hb = Crest(xb);
            // The face toward the camera runs from the foot (in front) up to the crest.
            var footA = new Vector3(xa, groundY, z - depth);
            var footB = new Vector3(xb, groundY, z - depth);
            var crestA = new Vector3(xa, groundY + ha, z);
            var crestB = new Vector3(xb, groundY + hb, z);
            var normal = Vector3.Normalize(Vector3.Cross(crestA - footA, footB - footA));
            if (normal.Z > 0) normal = -normal;
            float lit = 0.85f + (0.15f * MathF.Sin((xa * f * 3f) + p3));
            MeshShapes.Quad(b, footA, footB, crestB, crestA, normal, MeshShapes.Shade(colour, lit), MeshShapes.Shade(colour, lit), MeshShapes.Shade(colour, lit * 1.08f), MeshShapes.Shade(colour, lit * 1.08f));
            // The lee side, falling away behind the crest, in shadow.
            var backA = new Vector3(xa, groundY, z + (depth * 0.6f));
            var backB = new Vector3(xb, groundY, z + (depth * 0.6f));
            MeshShapes.Quad(b, crestA, crestB, backB, backA, Vector3.UnitY, shadow);
        }

        return b.ToMesh("Dunes");

        float Crest(float x) => height * (0.55f + (0.25f * MathF.Sin((x * f) + p1)) + (0.15f * MathF.Sin((x * f * 2.3f) + p2)) + (0.05f * MathF.Sin((x * f * 5.1f) + p3)));
    }

    /// <summary>Faceted rocks scattered in a band: each a squashed, knobbly ball in its own reddish tone.</summary>
    public static Mesh Rocks(float groundY, ReadOnlySpan<Vector4> rocks, int seed)
    {
        var random = new Random(seed);
        var b = new MeshBuilder();
        foreach (var rock in rocks)
        {
            // x, z, size, squash (height over width)
            Boulder(b, new Vector3(rock.X, groundY, rock.Y), rock.Z, rock.W, random);
        }

        return b.ToMesh("Rocks");
    }

    /// <summary>Flat-topped mesas far off: steep red walls with bands of darker rock.</summary>
    public static Mesh Mesas(float groundY, float z, int seed)
    {
        var random = new Random(seed);
        var b = new MeshBuilder();
        float x = -420f;
        while (x < 420f)
        {
            float w = 30f + (60f * random.NextSingle());
            float h = 12f + (22f * random.NextSingle());
            float gap = 20f + (80f * random.NextSingle());
            if (random.NextSingle() < 0.7f)
            {
                float top = groundY + h;
                // A trapezium: the walls lean in toward the top.
                var n = MeshShapes.TowardCamera;
                MeshShapes.Quad(b, new(x, groundY, z), new(x + w, groundY, z), new(x + w - (w * 0.12f), top, z), new(x + (w * 0.12f), top, z), n, MeshShapes.Shade(Rock, 0.7f), MeshShapes.Shade(Rock, 0.7f), Rock, Rock);
                MeshShapes.Quad(b, new(x + (w * 0.05f), groundY + (h * 0.45f), z - 0.1f), new(x + w - (w * 0.05f), groundY + (h * 0.45f), z - 0.1f), new(x + w - (w * 0.07f), groundY + (h * 0.55f), z - 0.1f), new(x + (w * 0.07f), groundY + (h * 0.55f), z - 0.1f), n, RockDark);
            }

            x += w + gap;
        }

        return b.ToMesh("Mesas");
    }

    /// <summary>Saguaro cacti: a trunk and one or two raised arms each.</summary>
    public static Mesh Cacti(float groundY, ReadOnlySpan<Vector3> cacti)
    {
        var b = new MeshBuilder();
        var capsule = MeshBuilder.Capsule(0.5f, 2f, 12, 4);
        var green = new Color(0.3f, 0.5f, 0.26f);
        foreach (var c in cacti)
        {
            // x, z, height
            float h = c.Z, r = h * 0.09f;
            var at = new Vector3(c.X, groundY, c.Y);
            Piece(b, capsule, at + new Vector3(0f, h / 2f, 0f), new Vector3(2f * r, h / 2f, 2f * r), green);
            Piece(b, capsule, at + new Vector3(-r * 2.4f, h * 0.42f, 0f), new Vector3(1.3f * r, h * 0.09f, 1.3f * r), green, rotateZ: MathF.PI / 2f);
            Piece(b, capsule, at + new Vector3(-r * 3.5f, h * 0.58f, 0f), new Vector3(1.3f * r, h * 0.17f, 1.3f * r), green);
            Piece(b, capsule, at + new Vector3(r * 2.2f, h * 0.55f, 0f), new Vector3(1.2f * r, h * 0.08f, 1.2f * r), green, rotateZ: MathF.PI / 2f);
            Piece(b, capsule, at + new Vector3(r * 3.2f, h * 0.68f, 0f), new Vector3(1.2f * r, h * 0.12f, 1.2f * r), green);
        }

        return b.ToMesh("Cacti");
    }

    private static void Piece(MeshBuilder b, Mesh shape, Vector3 at, Vector3 scale, Color color, float rotateZ = 0f) =>
        MeshShapes.Append(b, shape, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationZ(rotateZ) * Matrix4x4.CreateTranslation(at), color);

    // A low-poly boulder: an octahedron split once, its corners pushed in and out, every face flat.
    private static void Boulder(MeshBuilder b, Vector3 foot, float size, float squash, Random random)
    {
        Span<Vector3> corners = stackalloc Vector3[6];
        corners[0] = Vector3.UnitX;
        corners[1] = -Vector3.UnitX;
        corners[2] = Vector3.UnitY;
        corners[3] = -Vector3.UnitY;
        corners[4] = Vector3.UnitZ;
        corners[5] = -Vector3.UnitZ;
        ReadOnlySpan<int> faces = [0, 2, 4, 4, 2, 1, 1, 2, 5, 5, 2, 0, 0, 4, 3, 4, 1, 3, 1, 5, 3, 5, 0, 3];
        var tone = MeshShapes.Mix(RockDark, Rock, 0.4f + (0.6f * random.NextSingle()));
        var centre = foot + new Vector3(0f, size * squash * 0.6f, 0f);
        for (int f = 0; f < faces.Length; f += 3)
        {
            var a = corners[faces[f]];
            var c = corners[faces[f + 1]];
            var d = corners[faces[f + 2]];
            var ab = Vector3.Normalize(a + c);
            var bc = Vector3.Normalize(c + d);
            var ca = Vector3.Normalize(d + a);
            Facet(b, centre, size, squash, a, ab, ca, tone, random);
            Facet(b, centre, size, squash, ab, c, bc, tone, random);
            Facet(b, centre, size, squash, ca, bc, d, tone, random);
            Facet(b, centre, size, squash, ab, bc, ca, tone, random);
        }
    }

    private static void Facet(MeshBuilder b, Vector3 centre, float size, float squash, Vector3 p, Vector3 q, Vector3 r, Color tone, Random random)
    {
        Vector3 Place(Vector3 v)
        {
            // The same direction is always pushed by the same amount, so neighbouring facets meet.
            float bump = 0.82f + (0.3f * Hash(v));
            return centre + new Vector3(v.X * size * bump, v.Y * size * squash * bump, v.Z * size * bump);
        }

        var a = Place(p);
        var c = Place(q);
        var d = Place(r);
        var normal = Vector3.Normalize(Vector3.Cross(c - a, d - a));
        if (Vector3.Dot(normal, a - centre) < 0) normal = -normal;
        var colour = MeshShapes.Shade(tone, 0.9f + (0.2f * random.NextSingle()));
        int i0 = b.AddVertex(a, normal, Vector2.Zero, colour);
        int i1 = b.AddVertex(c, normal, Vector2.Zero, colour);
        int i2 = b.AddVertex(d, normal, Vector2.Zero, colour);
        b.AddTriangleFacing(i0, i1, i2, normal);
    }

    private static float Hash(Vector3 v)
    {
        float h = MathF.Sin((v.X * 12.9898f) + (v.Y * 78.233f) + (v.Z * 37.719f)) * 43758.5453f;
        return h - MathF.Floor(h);
    }
}
