using System.Numerics;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Game.Scenes.Art;

/// <summary>
/// Flat-coloured pieces that the scenery meshes are put together from: quads, boxes, discs and lines on the
/// ground, each in one vertex colour (or a colour per corner), added to a <see cref="MeshBuilder"/>.
/// </summary>
internal static class MeshShapes
{
    public static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>Toward the camera, which looks along +z.</summary>
    public static readonly Vector3 TowardCamera = -Vector3.UnitZ;

    /// <summary>The quad a-b-c-d (corners in order around it) in one colour, facing <paramref name="normal"/>.</summary>
    public static void Quad(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Vector3 normal, Color color) =>
        Quad(b, a, bb, c, d, normal, color, color, color, color);

    /// <summary>The quad a-b-c-d with a colour per corner.</summary>
    public static void Quad(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Vector3 normal, Color ca, Color cb, Color cc, Color cd)
    {
        int i0 = b.AddVertex(a, normal, new Vector2(0, 1), ca);
        int i1 = b.AddVertex(bb, normal, new Vector2(1, 1), cb);
        int i2 = b.AddVertex(c, normal, new Vector2(1, 0), cc);
        int i3 = b.AddVertex(d, normal, new Vector2(0, 0), cd);
        b.AddQuadFacing(i0, i1, i2, i3, normal);
    }

    /// <summary>A quad with texture coordinates: <paramref name="uvMin"/> at a (bottom-left), <paramref name="uvMax"/> at c (top-right).</summary>
    public static void TexturedQuad(MeshBuilder b, Vector3 a, Vector3 bb, Vector3 c, Vector3 d, Vector3 normal, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        int i0 = b.AddVertex(a, normal, new Vector2(uvMin.X, uvMax.Y), color);
        int i1 = b.AddVertex(bb, normal, new Vector2(uvMax.X, uvMax.Y), color);
        int i2 = b.AddVertex(c, normal, new Vector2(uvMax.X, uvMin.Y), color);
        int i3 = b.AddVertex(d, normal, new Vector2(uvMin.X, uvMin.Y), color);
        b.AddQuadFacing(i0, i1, i2, i3, normal);
    }

    /// <summary>An upright rectangle facing the camera (−z), from (x0, y0) to (x1, y1) at depth <paramref name="z"/>.</summary>
    public static void Upright(MeshBuilder b, float x0, float y0, float x1, float y1, float z, Color color) =>
        Quad(b, new(x0, y0, z), new(x1, y0, z), new(x1, y1, z), new(x0, y1, z), TowardCamera, color);

    /// <summary>An upright rectangle facing the camera with a colour at its bottom and another at its top.</summary>
    public static void Upright(MeshBuilder b, float x0, float y0, float x1, float y1, float z, Color bottom, Color top) =>
        Quad(b, new(x0, y0, z), new(x1, y0, z), new(x1, y1, z), new(x0, y1, z), TowardCamera, bottom, bottom, top, top);

    /// <summary>A flat rectangle facing up at height <paramref name="y"/>, from (x0, z0) to (x1, z1).</summary>
    public static void Flat(MeshBuilder b, float x0, float z0, float x1, float z1, float y, Color color) =>
        Quad(b, new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), Up, color);

    /// <summary>A flat rectangle facing up with a colour at its near edge (z0) and another at its far edge (z1).</summary>
    public static void Flat(MeshBuilder b, float x0, float z0, float x1, float z1, float y, Color near, Color far) =>
        Quad(b, new(x0, y, z0), new(x1, y, z0), new(x1, y, z1), new(x0, y, z1), Up, near, near, far, far);

    /// <summary>A box around <paramref name="centre"/> with its six faces lit by their own normals.</summary>
    public static void Box(MeshBuilder b, Vector3 centre, Vector3 size, Color color) => Box(b, centre, size, color, color);

    /// <summary>A box whose top face has its own colour.</summary>
    public static void Box(MeshBuilder b, Vector3 centre, Vector3 size, Color sides, Color top)
    {
        var h = size * 0.5f;
        var lo = centre - h;
        var hi = centre + h;
        Quad(b, new(lo.X, lo.Y, lo.Z), new(hi.X, lo.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(lo.X, hi.Y, lo.Z), -Vector3.UnitZ, sides);
        Quad(b, new(hi.X, lo.Y, hi.Z), new(lo.X, lo.Y, hi.Z), new(lo.X, hi.Y, hi.Z), new(hi.X, hi.Y, hi.Z), Vector3.UnitZ, sides);
        Quad(b, new(lo.X, lo.Y, hi.Z), new(lo.X, lo.Y, lo.Z), new(lo.X, hi.Y, lo.Z), new(lo.X, hi.Y, hi.Z), -Vector3.UnitX, sides);
        Quad(b, new(hi.X, lo.Y, lo.Z), new(hi.X, lo.Y, hi.Z), new(hi.X, hi.Y, hi.Z), new(hi.X, hi.Y, lo.Z), Vector3.UnitX, sides);
        Quad(b, new(lo.X, hi.Y, lo.Z), new(hi.X, hi.Y, lo.Z), new(hi.X, hi.Y, hi.Z), new(lo.X, hi.Y, hi.Z), Vector3.UnitY, top);
        Quad(b, new(lo.X, lo.Y, hi.Z), new(hi.X, lo.Y, hi.Z), new(hi.X, lo.Y, lo.Z), new(lo.X, lo.Y, lo.Z), -Vector3.UnitY, sides);
    }

    /// <summary>A disc facing the camera (−z) around <paramref name="centre"/>, with a colour at its middle and another at its rim.</summary>
    public static void Disc(MeshBuilder b, Vector3 centre, float radius, int segments, Color middle, Color rim)
    {
        int c = b.AddVertex(centre, TowardCamera, new Vector2(0.5f), middle);
        int first = b.VertexCount;
        for (int i = 0; i < segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            b.AddVertex(centre + new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f), TowardCamera, new Vector2(0.5f), rim);
        }

        for (int i = 0; i < segments; i++) b.AddTriangleFacing(c, first + i, first + ((i + 1) % segments), TowardCamera);
    }

    /// <summary>A straight line on the ground, <paramref name="width"/> wide, from (x0, z0) to (x1, z1) at height <paramref name="y"/>.</summary>
    public static void GroundLine(MeshBuilder b, float x0, float z0, float x1, float z1, float width, float y, Color color)
    {
        var d = new Vector2(x1 - x0, z1 - z0);
        float len = d.Length();
        if (len <= 0f) return;
        var n = new Vector2(-d.Y, d.X) / len * (width * 0.5f);
        Quad(b, new(x0 - n.X, y, z0 - n.Y), new(x0 + n.X, y, z0 + n.Y), new(x1 + n.X, y, z1 + n.Y), new(x1 - n.X, y, z1 - n.Y), Up, color);
    }

    /// <summary>
    /// An arc of a circle on the ground around (cx, cz), <paramref name="width"/> wide, from angle <paramref name="from"/>
    /// to <paramref name="to"/> (radians, 0 along +x, π/2 along +z).
    /// </summary>
    public static void GroundArc(MeshBuilder b, float cx, float cz, float radius, float from, float to, float width, float y, Color color, int segments = 48)
    {
        float inner = radius - (width * 0.5f), outer = radius + (width * 0.5f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = from + ((to - from) * i / segments), a1 = from + ((to - from) * (i + 1) / segments);
            var p0 = new Vector3(cx + (MathF.Cos(a0) * inner), y, cz + (MathF.Sin(a0) * inner));
            var p1 = new Vector3(cx + (MathF.Cos(a0) * outer), y, cz + (MathF.Sin(a0) * outer));
            var p2 = new Vector3(cx + (MathF.Cos(a1) * outer), y, cz + (MathF.Sin(a1) * outer));
            var p3 = new Vector3(cx + (MathF.Cos(a1) * inner), y, cz + (MathF.Sin(a1) * inner));
            Quad(b, p0, p1, p2, p3, Up, color);
        }
    }

    /// <summary>A round spot on the ground.</summary>
    public static void GroundSpot(MeshBuilder b, float cx, float cz, float radius, float y, Color color)
    {
        int c = b.AddVertex(new Vector3(cx, y, cz), Up, new Vector2(0.5f), color);
        int first = b.VertexCount;
        const int segments = 16;
        for (int i = 0; i < segments; i++)
        {
            float a = 2f * MathF.PI * i / segments;
            b.AddVertex(new Vector3(cx + (MathF.Cos(a) * radius), y, cz + (MathF.Sin(a) * radius)), Up, new Vector2(0.5f), color);
        }

        for (int i = 0; i < segments; i++) b.AddTriangleFacing(c, first + i, first + ((i + 1) % segments), Up);
    }

    /// <summary>A thin upright bar between two points (for net strings and frames), turned to face <paramref name="facing"/>.</summary>
    public static void Strip(MeshBuilder b, Vector3 from, Vector3 to, float width, Vector3 facing, Color color)
    {
        var along = to - from;
        if (along.LengthSquared() <= 0f) return;
        var side = Vector3.Cross(along, facing);
        if (side.LengthSquared() <= 1e-12f) return;
        side = Vector3.Normalize(side) * (width * 0.5f);
        Quad(b, from - side, from + side, to + side, to - side, facing, color);
    }

    /// <summary>Adds <paramref name="shape"/> moved by <paramref name="transform"/> (row-vector), every vertex in <paramref name="color"/>.</summary>
    public static void Append(MeshBuilder b, Mesh shape, Matrix4x4 transform, Color color)
    {
        int first = b.VertexCount;
        var vertices = shape.Vertices;
        var normals = shape.Normals;
        var uvs = shape.Uvs;
        for (int i = 0; i < shape.VertexCount; i++)
            b.AddVertex(Vector3.Transform(vertices[i], transform), Vector3.TransformNormal(normals[i], transform), uvs[i], color);
        var indices = shape.Indices;
        for (int i = 0; i < indices.Length; i += 3) b.AddTriangle(first + indices[i], first + indices[i + 1], first + indices[i + 2]);
    }

    /// <summary>
    /// A box narrowing from <paramref name="bottomHalf"/> to <paramref name="topHalf"/> (half widths in x and z)
    /// between heights <paramref name="y0"/> and <paramref name="y1"/>, around x = z = 0 plus <paramref name="offset"/>.
    /// </summary>
    public static void Tapered(MeshBuilder b, Vector3 offset, float y0, float y1, Vector2 bottomHalf, Vector2 topHalf, Color color)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        c[0] = offset + new Vector3(-bottomHalf.X, y0, -bottomHalf.Y);
        c[1] = offset + new Vector3(bottomHalf.X, y0, -bottomHalf.Y);
        c[2] = offset + new Vector3(bottomHalf.X, y0, bottomHalf.Y);
        c[3] = offset + new Vector3(-bottomHalf.X, y0, bottomHalf.Y);
        c[4] = offset + new Vector3(-topHalf.X, y1, -topHalf.Y);
        c[5] = offset + new Vector3(topHalf.X, y1, -topHalf.Y);
        c[6] = offset + new Vector3(topHalf.X, y1, topHalf.Y);
        c[7] = offset + new Vector3(-topHalf.X, y1, topHalf.Y);
        var centre = offset + new Vector3(0f, (y0 + y1) / 2f, 0f);
        Side(b, c[0], c[1], c[5], c[4], centre, color);
        Side(b, c[1], c[2], c[6], c[5], centre, color);
        Side(b, c[2], c[3], c[7], c[6], centre, color);
        Side(b, c[3], c[0], c[4], c[7], centre, color);
        Side(b, c[4], c[5], c[6], c[7], centre, color);
        Side(b, c[3], c[2], c[1], c[0], centre, color);
    }

    // A flat side of a solid, facing away from its centre.
    private static void Side(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 centre, Color color)
    {
        var normal = Vector3.Cross(p1 - p0, p3 - p0);
        if (normal.LengthSquared() <= 1e-12f) return;
        normal = Vector3.Normalize(normal);
        if (Vector3.Dot(normal, ((p0 + p2) / 2f) - centre) < 0) normal = -normal;
        Quad(b, p0, p1, p2, p3, normal, color);
    }

    /// <summary>The colour <paramref name="t"/> of the way from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Color Mix(Color a, Color b, float t) => Color.LerpUnclamped(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary><paramref name="c"/> with its red, green and blue scaled by <paramref name="k"/>.</summary>
    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
