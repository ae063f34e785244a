using System.Numerics;
using Raylib_cs;
using GameMesh = Beatkeeper.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// The GPU copies of the engine's meshes (which never change once built): uploaded on first use, freed
/// when a mesh has not been drawn for a while (so meshes built at run time do not pile up). Only the buffers
/// are kept, not Raylib's CPU copies of them.
/// </summary>
public sealed class MeshCache : IDisposable
{
    /// <summary>Frames a mesh stays uploaded without being drawn.</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<GameMesh, Entry> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameMesh> _idle = new();
    private int _frame;

    public int Count => _uploaded.Count;

    public RlMesh Get(GameMesh mesh)
    {
        if (!_uploaded.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Gpu = Upload(mesh) };
            _uploaded.Add(mesh, entry);
        }

        entry.LastUsed = _frame;
        return entry.Gpu;
    }

    /// <summary>Ends a frame: frees meshes not drawn for <see cref="IdleFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (mesh, entry) in _uploaded)
        {
            if (_frame - entry.LastUsed > IdleFrames) _idle.Add(mesh);
        }

        foreach (var mesh in _idle)
        {
            Raylib.UnloadMesh(_uploaded[mesh].Gpu);
            _uploaded.Remove(mesh);
        }

        _idle.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _uploaded.Values) Raylib.UnloadMesh(entry.Gpu);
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
        DropCopies(ref gpu);
        return gpu;
    }

    /// <summary>
    /// Frees the copies of an uploaded mesh's vertices that Raylib keeps beside its buffers: drawing reads the
    /// buffers alone, and of the copies only whether there are indices (which stay, the smallest of them).
    /// </summary>
    public static unsafe void DropCopies(ref RlMesh gpu)
    {
        // Nothing went up (no vertex buffer): the copies are all there is.
        if (gpu.VboId == null || gpu.VboId[0] == 0) return;
        Raylib.MemFree(gpu.Vertices);
        Raylib.MemFree(gpu.Normals);
        Raylib.MemFree(gpu.TexCoords);
        Raylib.MemFree(gpu.Colors);
        gpu.Vertices = null;
        gpu.Normals = null;
        gpu.TexCoords = null;
        gpu.Colors = null;
    }

    private sealed class Entry
    {
        public RlMesh Gpu;
        public int LastUsed;
    }
}
