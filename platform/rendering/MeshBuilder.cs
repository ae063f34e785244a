using System.Numerics;
using System.Runtime.CompilerServices;

namespace Beatkeeper.Platform.Rendering;

/// <summary>
/// Collects vertices and triangles and turns them into a <see cref="Mesh"/>; also builds the shapes the game
/// draws (sphere, box, cylinder, capsule, cone, plane, quad, a panelled football, a star prism, a torus).
/// </summary>
/// <remarks>
/// <see cref="AddTriangleFacing"/> puts a triangle in the winding that <see cref="Mesh"/> expects from the
/// direction its front looks to, so shape code never has to think about handedness.
/// </remarks>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<ushort> _indices = new();
    private bool _hasColors;

    public int VertexCount => _vertices.Count;

    public int TriangleCount => _indices.Count / 3;

    /// <summary>Adds a white vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv) => AddVertex(position, normal, uv, Color.White);

    /// <summary>Adds a vertex with a colour and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        if (_vertices.Count >= ushort.MaxValue) throw new InvalidOperationException($"A mesh holds at most {ushort.MaxValue} vertices.");
        if (color != Color.White) _hasColors = true;
        _vertices.Add(position);
        float len = normal.Length();
        _normals.Add(len > 0f ? normal / len : Vector3.UnitY);
        _uvs.Add(uv);
        _colors.Add(color);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle exactly as given (counter-clockwise on screen when seen from its front).</summary>
    public void AddTriangle(int a, int b, int c)
    {
        CheckIndex(a);
        CheckIndex(b);
        CheckIndex(c);
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>
    /// Adds a triangle whose front looks toward <paramref name="outward"/>, ordering the corners as needed.
    /// Triangles without area are left out.
    /// </summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 outward)
    {
        var pa = _vertices[a];
        var cross = Vector3.Cross(_vertices[b] - pa, _vertices[c] - pa);
        if (cross.LengthSquared() < 1e-14f) return;
        // Left-handed world: counter-clockwise on screen means the cross product points into the surface.
        if (Vector3.Dot(cross, outward) > 0f) AddTriangle(a, c, b);
        else AddTriangle(a, b, c);
    }

    /// <summary>Adds the quad a-b-c-d (corners in order around it) facing <paramref name="outward"/>.</summary>
    public void AddQuadFacing(int a, int b, int c, int d, Vector3 outward)
    {
        AddTriangleFacing(a, b, c, outward);
        AddTriangleFacing(a, c, d, outward);
    }

    /// <summary>Adds every triangle and vertex of <paramref name="mesh"/>, moved by <paramref name="transform"/> (row-vector).</summary>
    public void Append(Mesh mesh, Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int first = VertexCount;
        var colors = mesh.Colors;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            AddVertex(
                Vector3.Transform(mesh.Vertices[i], transform),
                Vector3.TransformNormal(mesh.Normals[i], transform),
                mesh.Uvs[i],
                colors.Length != 0 ? colors[i] : Color.White);
        }

        foreach (var index in mesh.Indices) _indices.Add((ushort)(first + index));
    }

    public Mesh ToMesh(string name)
    {
        var colors = _hasColors ? _colors.ToArray() : Array.Empty<Color>();
        return new Mesh(name, _vertices.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray(), colors);
    }

    // ---- shapes ----

    /// <summary>A sphere of <paramref name="radius"/>: <paramref name="segments"/> around, <paramref name="rings"/> from top to bottom.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16)
    {
        rings = Math.Max(rings, 2);
        var profile = new ProfilePoint[rings + 1];
        for (int k = 0; k <= rings; k++)
        {
            float theta = MathF.PI * k / rings;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            profile[k] = new ProfilePoint(radius * s, radius * c, s, c, (float)k / rings);
        }

        var b = new MeshBuilder();
        b.Lathe(profile, segments);
        return b.ToMesh("Sphere");
    }

    /// <summary>A box of <paramref name="size"/>, each face textured with the whole texture upright.</summary>
    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        var h = size * 0.5f;
        b.BoxFace(Vector3.UnitX, Vector3.UnitY, h);
        b.BoxFace(-Vector3.UnitX, Vector3.UnitY, h);
        b.BoxFace(Vector3.UnitY, Vector3.UnitZ, h);
        b.BoxFace(-Vector3.UnitY, -Vector3.UnitZ, h);
        b.BoxFace(Vector3.UnitZ, Vector3.UnitY, h);
        b.BoxFace(-Vector3.UnitZ, Vector3.UnitY, h);
        return b.ToMesh("Cube");
    }

    /// <summary>A closed cylinder along y, centred.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 32)
    {
        float y = height * 0.5f;
        var b = new MeshBuilder();
        b.Lathe([new ProfilePoint(radius, y, 1f, 0f, 0f), new ProfilePoint(radius, -y, 1f, 0f, 1f)], segments);
        b.Disc(y, radius, 1f, segments);
        b.Disc(-y, radius, -1f, segments);
        return b.ToMesh("Cylinder");
    }

    /// <summary>A capsule along y: total <paramref name="height"/> (at least the diameter), half-sphere ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 32, int capRings = 8)
    {
        capRings = Math.Max(capRings, 1);
        float c = MathF.Max(0f, (height * 0.5f) - radius);
        float top = c + radius;
        float total = 2f * top;
        var profile = new ProfilePoint[(2 * capRings) + 2];
        int n = 0;
        for (int k = 0; k <= capRings; k++)
        {
            float theta = MathF.PI * 0.5f * k / capRings;
            float s = MathF.Sin(theta), co = MathF.Cos(theta);
            float y = c + (radius * co);
            profile[n++] = new ProfilePoint(radius * s, y, s, co, (top - y) / total);
        }

        for (int k = 0; k <= capRings; k++)
        {
            float theta = MathF.PI * 0.5f * (1f + ((float)k / capRings));
            float s = MathF.Sin(theta), co = MathF.Cos(theta);
            float y = -c + (radius * co);
            profile[n++] = new ProfilePoint(radius * s, y, s, co, (top - y) / total);
        }

        var b = new MeshBuilder();
        b.Lathe(profile, segments);
        return b.ToMesh("Capsule");
    }

    /// <summary>A cone along y: base of <paramref name="radius"/> at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 32)
    {
        float y = height * 0.5f;
        float len = MathF.Sqrt((height * height) + (radius * radius));
        float nr = len > 0 ? height / len : 1f, ny = len > 0 ? radius / len : 0f;
        var b = new MeshBuilder();
        b.Lathe([new ProfilePoint(0f, y, nr, ny, 0f), new ProfilePoint(radius, -y, nr, ny, 1f)], segments);
        b.Disc(-y, radius, -1f, segments);
        return b.ToMesh("Cone");
    }

    /// <summary>A flat rectangle in the xz plane facing +y.</summary>
    public static Mesh Plane(Vector2 size)
    {
        var b = new MeshBuilder();
        b.Rectangle(Vector3.Zero, new Vector3(size.X * 0.5f, 0, 0), new Vector3(0, 0, size.Y * 0.5f), Vector3.UnitY);
        return b.ToMesh("Plane");
    }

    /// <summary>A flat rectangle in the xy plane facing −z, toward an unrotated camera in front of it.</summary>
    public static Mesh Quad(Vector2 size)
    {
        var b = new MeshBuilder();
        b.Rectangle(Vector3.Zero, new Vector3(size.X * 0.5f, 0, 0), new Vector3(0, size.Y * 0.5f, 0), -Vector3.UnitZ);
        return b.ToMesh("Quad");
    }

    /// <summary>
    /// A football: the 12 pentagons and 20 hexagons of a truncated icosahedron blown up onto a sphere, each panel
    /// in its own vertex colour with crisp edges. <paramref name="subdivisions"/> splits every panel triangle
    /// that many times per side (4: about 2 700 vertices). Normals are the sphere's, so it shades round.
    /// </summary>
    public static Mesh Football(float radius, int subdivisions, Color hexagonColor, Color pentagonColor)
    {
        int s = Math.Clamp(subdivisions, 1, 10);
        var ico = IcosahedronVertices();
        float edge = Vector3.Distance(ico[0], ico[1]);
        for (int j = 2; j < ico.Length; j++) edge = MathF.Min(edge, Vector3.Distance(ico[0], ico[j]));
        bool Adjacent(int i, int j) => i != j && MathF.Abs(Vector3.Distance(ico[i], ico[j]) - edge) < 1e-3f;
        // Not inlined: the framework's vector interpolation inlined here keeps the ahead-of-time compiler from
        // compiling this method, which the JIT then compiled whole, optimised, on the main thread as the scene is built.
        [MethodImpl(MethodImplOptions.NoInlining)]
        static Vector3 At(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);

        var b = new MeshBuilder();
        Span<Vector3> ring = stackalloc Vector3[6];
        Span<float> angles = stackalloc float[6];

        // A pentagon around every icosahedron corner: the points a third of the way along its five edges.
        for (int v = 0; v < ico.Length; v++)
        {
            var axis = Vector3.Normalize(ico[v]);
            var tangent = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            var bitangent = Vector3.Cross(axis, tangent);
            int count = 0;
            for (int n = 0; n < ico.Length; n++)
            {
                if (!Adjacent(v, n)) continue;
                var p = At(ico[v], ico[n], 1f / 3f);
                var d = p - ico[v];
                float angle = MathF.Atan2(Vector3.Dot(d, bitangent), Vector3.Dot(d, tangent));
                int at = count++;
                while (at > 0 && angles[at - 1] > angle)
                {
                    angles[at] = angles[at - 1];
                    ring[at] = ring[at - 1];
                    at--;
                }

                angles[at] = angle;
                ring[at] = p;
            }

            b.Panel(ring[..count], radius, s, pentagonColor);
        }

        // A hexagon over every icosahedron face: the points at a third and two thirds of its three edges.
        for (int i = 0; i < ico.Length; i++)
        {
            for (int j = i + 1; j < ico.Length; j++)
            {
                if (!Adjacent(i, j)) continue;
                for (int k = j + 1; k < ico.Length; k++)
                {
                    if (!Adjacent(i, k) || !Adjacent(j, k)) continue;
                    ring[0] = At(ico[i], ico[j], 1f / 3f);
                    ring[1] = At(ico[i], ico[j], 2f / 3f);
                    ring[2] = At(ico[j], ico[k], 1f / 3f);
                    ring[3] = At(ico[j], ico[k], 2f / 3f);
                    ring[4] = At(ico[k], ico[i], 1f / 3f);
                    ring[5] = At(ico[k], ico[i], 2f / 3f);
                    b.Panel(ring, radius, s, hexagonColor);
                }
            }
        }

        return b.ToMesh("Football");
    }

    /// <summary>
    /// A star with <paramref name="points"/> tips in the xy plane (one tip straight up), extruded along z by
    /// <paramref name="depth"/>: the front faces −z, the back +z, flat side walls.
    /// </summary>
    public static Mesh StarPrism(int points = 5, float outerRadius = 0.5f, float innerRadius = 0.2f, float depth = 0.2f)
    {
        points = Math.Max(points, 3);
        int n = points * 2;
        var outline = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float angle = (MathF.PI * 0.5f) - (MathF.PI * i / points);
            float r = i % 2 == 0 ? outerRadius : innerRadius;
            outline[i] = new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
        }

        float z = depth * 0.5f;
        float uvScale = outerRadius > 0 ? 0.5f / outerRadius : 1f;
        var b = new MeshBuilder();
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var normal = new Vector3(0, 0, side);
            int centre = b.AddVertex(new Vector3(0, 0, side * z), normal, new Vector2(0.5f, 0.5f));
            int first = b.VertexCount;
            foreach (var p in outline) b.AddVertex(new Vector3(p.X, p.Y, side * z), normal, new Vector2(0.5f + (p.X * uvScale), 0.5f - (p.Y * uvScale)));
            for (int i = 0; i < n; i++) b.AddTriangleFacing(centre, first + i, first + ((i + 1) % n), normal);
        }

        for (int i = 0; i < n; i++)
        {
            var p = outline[i];
            var q = outline[(i + 1) % n];
            var edge = q - p;
            var normal = Vector3.Normalize(new Vector3(edge.Y, -edge.X, 0));
            if (Vector3.Dot(normal, new Vector3(p.X + q.X, p.Y + q.Y, 0)) < 0) normal = -normal;
            int a = b.AddVertex(new Vector3(p.X, p.Y, -z), normal, new Vector2(0, 0));
            int c = b.AddVertex(new Vector3(q.X, q.Y, -z), normal, new Vector2(1, 0));
            int d = b.AddVertex(new Vector3(q.X, q.Y, z), normal, new Vector2(1, 1));
            int e = b.AddVertex(new Vector3(p.X, p.Y, z), normal, new Vector2(0, 1));
            b.AddQuadFacing(a, c, d, e, normal);
        }

        return b.ToMesh("Star");
    }

    /// <summary>A ring around the y axis: the tube's centre line has <paramref name="majorRadius"/>, the tube <paramref name="minorRadius"/>.</summary>
    public static Mesh Torus(float majorRadius = 0.5f, float minorRadius = 0.15f, int majorSegments = 32, int minorSegments = 16)
    {
        majorSegments = Math.Max(majorSegments, 3);
        minorSegments = Math.Max(minorSegments, 3);
        var b = new MeshBuilder();
        for (int i = 0; i <= majorSegments; i++)
        {
            float a = 2f * MathF.PI * i / majorSegments;
            var radial = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int j = 0; j <= minorSegments; j++)
            {
                float t = 2f * MathF.PI * j / minorSegments;
                var normal = (radial * MathF.Cos(t)) + (Vector3.UnitY * MathF.Sin(t));
                b.AddVertex((radial * majorRadius) + (normal * minorRadius), normal, new Vector2((float)i / majorSegments, (float)j / minorSegments));
            }
        }

        int stride = minorSegments + 1;
        for (int i = 0; i < majorSegments; i++)
        {
            for (int j = 0; j < minorSegments; j++)
            {
                int p = (i * stride) + j, q = ((i + 1) * stride) + j;
                var outward = b._normals[p] + b._normals[q + 1];
                b.AddQuadFacing(p, q, q + 1, p + 1, outward);
            }
        }

        return b.ToMesh("Torus");
    }

    // ---- helpers ----

    private readonly record struct ProfilePoint(float Radius, float Y, float NormalRadial, float NormalY, float V);

    /// <summary>Spins a profile (top to bottom) around the y axis; u runs once around, seam at +z.</summary>
    private void Lathe(ReadOnlySpan<ProfilePoint> profile, int segments)
    {
        segments = Math.Max(segments, 3);
        int first = VertexCount;
        int stride = segments + 1;
        foreach (var p in profile)
        {
            for (int j = 0; j <= segments; j++)
            {
                float u = (float)j / segments;
                // u = 0.5 is the side facing an unrotated camera (−z), with u growing toward +x.
                float sin = MathF.Sin(2f * MathF.PI * u), cos = MathF.Cos(2f * MathF.PI * u);
                var dir = new Vector3(-sin, 0, cos);
                AddVertex(new Vector3(dir.X * p.Radius, p.Y, dir.Z * p.Radius), new Vector3(dir.X * p.NormalRadial, p.NormalY, dir.Z * p.NormalRadial), new Vector2(u, p.V));
            }
        }

        for (int k = 0; k + 1 < profile.Length; k++)
        {
            for (int j = 0; j < segments; j++)
            {
                int a = first + (k * stride) + j, c = a + stride;
                var outward = _normals[a] + _normals[a + 1] + _normals[c] + _normals[c + 1];
                AddQuadFacing(a, a + 1, c + 1, c, outward);
            }
        }
    }

    /// <summary>A flat disc at height <paramref name="y"/> facing +y (<paramref name="side"/> 1) or −y (−1).</summary>
    private void Disc(float y, float radius, float side, int segments)
    {
        segments = Math.Max(segments, 3);
        var normal = new Vector3(0, side, 0);
        int centre = AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = VertexCount;
        for (int j = 0; j < segments; j++)
        {
            float a = 2f * MathF.PI * j / segments;
            float x = MathF.Cos(a), z = MathF.Sin(a);
            AddVertex(new Vector3(x * radius, y, z * radius), normal, new Vector2(0.5f + (x * 0.5f), 0.5f - (z * 0.5f)));
        }

        for (int j = 0; j < segments; j++) AddTriangleFacing(centre, first + j, first + ((j + 1) % segments), normal);
    }

    /// <summary>A rectangle centre ± right ± up facing <paramref name="normal"/>; uv (0, 0) at centre − right + up.</summary>
    private void Rectangle(Vector3 centre, Vector3 right, Vector3 up, Vector3 normal)
    {
        int tl = AddVertex(centre - right + up, normal, new Vector2(0, 0));
        int tr = AddVertex(centre + right + up, normal, new Vector2(1, 0));
        int br = AddVertex(centre + right - up, normal, new Vector2(1, 1));
        int bl = AddVertex(centre - right - up, normal, new Vector2(0, 1));
        AddQuadFacing(bl, br, tr, tl, normal);
    }

    private void BoxFace(Vector3 normal, Vector3 up, Vector3 half)
    {
        // Seen from outside (looking along −normal) with "up" up, the viewer's right is up × (−normal).
        var right = Vector3.Cross(up, -normal);
        Rectangle(normal * half, right * half, up * half, normal);
    }

    /// <summary>A flat polygon (corners in order) fanned from its centre, subdivided and pushed out onto the sphere.</summary>
    private void Panel(ReadOnlySpan<Vector3> corners, float radius, int s, Color color)
    {
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= corners.Length;
        var outward = Vector3.Normalize(centre);
        for (int e = 0; e < corners.Length; e++)
        {
            var a = corners[e];
            var bb = corners[(e + 1) % corners.Length];
            int first = VertexCount;
            for (int i = 0; i <= s; i++)
            {
                for (int j = 0; j <= s - i; j++)
                {
                    var p = centre + ((a - centre) * ((float)i / s)) + ((bb - centre) * ((float)j / s));
                    var n = Vector3.Normalize(p);
                    AddVertex(n * radius, n, SphereUv(n), color);
                }
            }

            // Index of grid point (i, j) within this fan triangle.
            int Index(int i, int j) => first + (i * (s + 1)) - (i * (i - 1) / 2) + j;
            for (int i = 0; i < s; i++)
            {
                for (int j = 0; j < s - i; j++)
                {
                    AddTriangleFacing(Index(i, j), Index(i + 1, j), Index(i, j + 1), outward);
                    if (j + 1 < s - i) AddTriangleFacing(Index(i + 1, j), Index(i + 1, j + 1), Index(i, j + 1), outward);
                }
            }
        }
    }

    private static Vector2 SphereUv(Vector3 n)
    {
        // The inverse of the lathe's mapping: the side facing −z sits at u = 0.5.
        float u = MathF.Atan2(-n.X, n.Z) / (2f * MathF.PI);
        if (u < 0) u += 1f;
        float v = MathF.Acos(Math.Clamp(n.Y, -1f, 1f)) / MathF.PI;
        return new Vector2(u, v);
    }

    private static Vector3[] IcosahedronVertices()
    {
        float phi = (1f + MathF.Sqrt(5f)) * 0.5f;
        var list = new List<Vector3>(12);
        foreach (float a in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (float b in (ReadOnlySpan<float>)[-phi, phi])
            {
                list.Add(new Vector3(0, a, b));
                list.Add(new Vector3(a, b, 0));
                list.Add(new Vector3(b, 0, a));
            }
        }

        return list.ToArray();
    }

    private void CheckIndex(int i)
    {
        if ((uint)i >= (uint)_vertices.Count) throw new ArgumentOutOfRangeException(nameof(i), i, $"No vertex {i}; the builder has {_vertices.Count}.");
    }
}
