/*
 * Checks the built-in meshes for winding, size, colour and texture corners, and that Mesh refuses
 * a bad index. Shapes names the meshes and Build turns a name into one, so the winding test covers
 * each listed shape. The quad test repeats the winding check through a camera, which ties the sign
 * rule used on raw vertices to what is seen on screen.
 */
using System.Numerics;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Platform.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Shapes => new() { "Sphere", "Cube", "Cylinder", "Capsule", "Cone", "Plane", "Quad", "Football", "Star", "Torus" };

    /// <summary>
    /// A name without an arm of its own must match a PrimitiveMesh member; Enum.Parse throws for
    /// others.
    /// </summary>
    private static Mesh Build(string name) => name switch
    {
        "Football" => MeshBuilder.Football(0.5f, 3, Color.White, Color.Black),
        "Star" => MeshBuilder.StarPrism(),
        "Torus" => MeshBuilder.Torus(),
        _ => Mesh.Primitive(Enum.Parse<PrimitiveMesh>(name)),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleRunsCounterClockwiseSeenFromItsFront(string name)
    {
        var mesh = Build(name);
        Assert.True(mesh.TriangleCount > 0);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            // Corners (0, 0, 0), (1, 0, 0), (0, 1, 0) with normal (0, 0, -1) give a cross product
            // of (0, 0, 1), so the dot product is negative as required.
            var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // Vertex normals can differ on curved shapes; their sum gives the face's general
            // direction, and only the sign of the dot product matters.
            var normal = n[a] + n[b] + n[c];
            // Left-handed world: counter-clockwise on screen puts the cross product against the normal.
            Assert.True(Vector3.Dot(cross, normal) < 0f, $"{name}: triangle {i / 3} is wound the wrong way");
        }

        foreach (var normal in n) Assert.Equal(1f, normal.Length(), 3);
    }

    [Fact]
    public void AQuadFacingTheCameraIsCounterClockwiseOnScreen()
    {
        var t = new TestEngine();
        t.Engine.Screen.Width = 540;
        t.Engine.Screen.Height = 960;
        var cam = t.Add("cam", typeof(Camera)).GetComponent<Camera>()!;
        cam.Transform.Position = new Vector3(0, 0, -5);
        var quad = Mesh.Primitive(PrimitiveMesh.Quad);
        var idx = quad.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            var a = cam.WorldToScreenPoint(quad.Vertices[idx[i]]);
            var b = cam.WorldToScreenPoint(quad.Vertices[idx[i + 1]]);
            var c = cam.WorldToScreenPoint(quad.Vertices[idx[i + 2]]);
            float signedArea = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X)); // y up: positive is counter-clockwise
            Assert.True(signedArea > 0f);
        }

        // Texture coordinates: the top-left corner seen on screen is uv (0, 0).
        int topLeft = 0;
        for (int i = 1; i < quad.VertexCount; i++)
        {
            var p = quad.Vertices[i];
            // Moves to a vertex that is at least as far left and as high as the best so far; among
            // a quad's four corners that ends on the top-left one in whatever order they come.
            if (p.X <= quad.Vertices[topLeft].X && p.Y >= quad.Vertices[topLeft].Y) topLeft = i;
        }

        Assert.Equal(Vector2.Zero, quad.Uvs[topLeft]);
    }

    [Fact]
    public void FootballHasTwelvePentagonsAndTwentyHexagonsOnItsSphere()
    {
        const int s = 3;
        var ball = MeshBuilder.Football(0.5f, s, Color.White, Color.Black);
        // 12 pentagons of 5 fan triangles and 20 hexagons of 6, each split into s² triangles.
        Assert.Equal(((12 * 5) + (20 * 6)) * s * s, ball.TriangleCount);
        foreach (var p in ball.Vertices) Assert.Equal(0.5f, p.Length(), 4);
        int black = 0;
        var idx = ball.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            // The colour of the first corner stands for the whole triangle.
            if (ball.Colors[idx[i]] == Color.Black) black++;
        }

        Assert.Equal(12 * 5 * s * s, black);
    }

    [Fact]
    public void PrimitivesAreSharedAndSizedLikeTheirDescription()
    {
        Assert.Same(Mesh.Primitive(PrimitiveMesh.Sphere), Mesh.Primitive(PrimitiveMesh.Sphere));
        Assert.Equal(new Vector3(1, 1, 1), Mesh.Primitive(PrimitiveMesh.Sphere).Bounds.Size, new Vector3Comparer());
        Assert.Equal(new Vector3(1, 2, 1), Mesh.Primitive(PrimitiveMesh.Capsule).Bounds.Size, new Vector3Comparer());
        Assert.Equal(new Vector3(10, 0, 10), Mesh.Primitive(PrimitiveMesh.Plane).Bounds.Size, new Vector3Comparer());
    }

    [Fact]
    public void MeshRejectsIndicesPastItsVertices()
    {
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range, and the message
        // must name it.
        var ex = Assert.Throws<ArgumentException>(() => new Mesh("bad", new Vector3[3], new Vector3[3], new Vector2[3], new ushort[] { 0, 1, 3 }));
        Assert.Contains("index 3", ex.Message);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

        /// <summary>
        /// Vectors within the tolerance count as equal and must share a hash, so a constant is
        /// returned and Equals decides.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
