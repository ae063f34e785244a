using System.Numerics;
using Raylib_cs;
using GameMesh = Beatkeeper.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>The GPU copies of the engine's meshes (which never change once built), uploaded on first use.</summary>
public sealed class MeshCache : IDisposable
{
    private readonly Dictionary<GameMesh, RlMesh> _uploaded = new(ReferenceEqualityComparer.Instance);

    public int Count => _uploaded.Count;

    public RlMesh Get(GameMesh mesh)
    {
        if (_uploaded.TryGetValue(mesh, out var gpu)) return gpu;
        gpu = Upload(mesh);
        _uploaded.Add(mesh, gpu);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var gpu in _uploaded.Values) Raylib.UnloadMesh(gpu);
        _uploaded.Clear();
    }

    private static RlMesh Upload(GameMesh mesh)
    {
        var gpu = new RlMesh(mesh.VertexCount, mesh.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        mesh.Vertices.CopyTo(gpu.VerticesAs<Vector3>());
        mesh.Normals.CopyTo(gpu.NormalsAs<Vector3>());
        mesh.Uvs.CopyTo(gpu.TexCoordsAs<Vector2>());
        mesh.Indices.CopyTo(gpu.IndicesAs<ushort>());
        if (mesh.HasColors)
        {
            gpu.AllocColors();
            var colors = gpu.ColorsAs<Color>();
            for (int i = 0; i < mesh.VertexCount; i++) colors[i] = Premultiplied.From(mesh.Colors[i]);
        }

        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }
}
