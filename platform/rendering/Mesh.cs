using System.Numerics;
using Beatkeeper.Platform.Physics;

namespace Beatkeeper.Platform.Rendering;

/// <summary>
/// Triangles to draw: vertex positions, normals, texture coordinates, optional vertex colours and 16-bit
/// indices, in the object's local space. A mesh is an immutable shared asset (copies of objects share it);
/// build one with <see cref="MeshBuilder"/>, or take a built-in shape from <see cref="Primitive"/>.
/// </summary>
/// <remarks>
/// <para><b>Winding.</b> Seen from its front on screen, every triangle (i0, i1, i2) runs counter-clockwise.
/// In the left-handed world that means <c>Vector3.Cross(p1 − p0, p2 − p0)</c> points INTO the surface, against
/// its normal. Drawn through <see cref="Camera"/>'s matrices, or mirrored in z into Raylib's right-handed space,
/// these are the front faces that OpenGL's default culling keeps.</para>
/// <para><b>Texture coordinates.</b> (0, 0) is the top-left pixel of the texture's bitmap, u grows to the right
/// and v downward, like the bitmap's rows (and Raylib's texture coordinates).</para>
/// <para>At most 65 535 vertices, so that the indices fit 16 bits.</para>
/// </remarks>
public sealed class Mesh
{
    private static readonly Mesh?[] Primitives = new Mesh?[Enum.GetValues<PrimitiveMesh>().Length];
    private static readonly object PrimitiveLock = new();

    private readonly Vector3[] _vertices;
    private readonly Vector3[] _normals;
    private readonly Vector2[] _uvs;
    private readonly Color[] _colors;
    private readonly ushort[] _indices;

    /// <summary>Makes a mesh from copies of the arrays.</summary>
    /// <param name="colors">Per-vertex colours (multiplied with the material's colour), or null for white.</param>
    public Mesh(string name, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<ushort> indices, ReadOnlySpan<Color> colors = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        int n = vertices.Length;
        if (n > ushort.MaxValue) throw new ArgumentException($"Mesh '{name}' has {n} vertices; at most {ushort.MaxValue} fit 16-bit indices.", nameof(vertices));
        if (normals.Length != n) throw new ArgumentException($"Mesh '{name}' has {n} vertices but {normals.Length} normals.", nameof(normals));
        if (uvs.Length != n) throw new ArgumentException($"Mesh '{name}' has {n} vertices but {uvs.Length} texture coordinates.", nameof(uvs));
        if (colors.Length != 0 && colors.Length != n) throw new ArgumentException($"Mesh '{name}' has {n} vertices but {colors.Length} colours.", nameof(colors));
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices, not a multiple of 3.", nameof(indices));
        foreach (var i in indices)
        {
            if (i >= n) throw new ArgumentException($"Mesh '{name}' has index {i} but only {n} vertices.", nameof(indices));
        }

        Name = name;
        _vertices = vertices.ToArray();
        _normals = normals.ToArray();
        _uvs = uvs.ToArray();
        _colors = colors.ToArray();
        _indices = indices.ToArray();
        if (n > 0)
        {
            Vector3 lo = _vertices[0], hi = _vertices[0];
            foreach (var v in _vertices)
            {
                lo = Vector3.Min(lo, v);
                hi = Vector3.Max(hi, v);
            }

            Bounds = Bounds.FromMinMax(lo, hi);
        }
    }

    public string Name { get; }

    public int VertexCount => _vertices.Length;

    public int TriangleCount => _indices.Length / 3;

    public ReadOnlySpan<Vector3> Vertices => _vertices;

    /// <summary>Unit normals, one per vertex, pointing out of the front face.</summary>
    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<Vector2> Uvs => _uvs;

    /// <summary>Per-vertex colours, or empty when the mesh has none (white).</summary>
    public ReadOnlySpan<Color> Colors => _colors;

    public bool HasColors => _colors.Length != 0;

    public ReadOnlySpan<ushort> Indices => _indices;

    /// <summary>The box around the vertices, in local space.</summary>
    public Bounds Bounds { get; }

    /// <summary>The shared built-in mesh of a shape (built once, on first use).</summary>
    public static Mesh Primitive(PrimitiveMesh kind)
    {
        int i = (int)kind;
        if ((uint)i >= (uint)Primitives.Length) throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown primitive.");
        var mesh = Volatile.Read(ref Primitives[i]);
        if (mesh is not null) return mesh;
        lock (PrimitiveLock)
        {
            mesh = Primitives[i];
            if (mesh is null)
            {
                mesh = kind switch
                {
                    PrimitiveMesh.Sphere => MeshBuilder.Sphere(0.5f, 32, 16),
                    PrimitiveMesh.Cube => MeshBuilder.Box(Vector3.One),
                    PrimitiveMesh.Cylinder => MeshBuilder.Cylinder(0.5f, 2f, 32),
                    PrimitiveMesh.Capsule => MeshBuilder.Capsule(0.5f, 2f, 32, 8),
                    PrimitiveMesh.Cone => MeshBuilder.Cone(0.5f, 1f, 32),
                    PrimitiveMesh.Plane => MeshBuilder.Plane(new Vector2(10f, 10f)),
                    _ => MeshBuilder.Quad(Vector2.One),
                };
                Volatile.Write(ref Primitives[i], mesh);
            }
        }

        return mesh;
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
