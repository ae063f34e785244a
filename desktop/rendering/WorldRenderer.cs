using System.Numerics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.Scene;
using Raylib_cs;
using GameScene = Beatkeeper.Platform.Scene.Scene;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// Draws the world through each enabled camera (in ascending depth): opaque meshes first, with depth
/// writes; then, without depth writes and in sorting order, see-through meshes, sprites, trails and
/// particles. The view and projection are the camera's own matrices, so the left-handed world shows as
/// the camera describes it (+x on the screen's right).
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly RenderState _state;
    private readonly MeshCache _meshes = new();
    private readonly LitShader _shader = new();
    private readonly RlMaterial _material;
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _opaque = new();
    private readonly List<WorldItem> _blended = new();
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly Vector2[] _uvs = new Vector2[4];
    private readonly Comparison<WorldItem> _byOrder = WorldItem.Compare;

    public WorldRenderer(TextureCache textures, RenderState state)
    {
        _textures = textures;
        _state = state;
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
    }

    /// <summary>False when the lit shader could not be built (meshes then draw flat).</summary>
    public bool HasLighting => _shader.IsValid;

    /// <summary>Draws every camera of <paramref name="scene"/>; returns false (nothing drawn) when it has none.</summary>
    public bool Draw(GameScene scene)
    {
        CollectCameras(scene);
        if (_cameras.Count == 0) return false;
        foreach (var camera in _cameras)
        {
            if (camera.ClearsBackground) Raylib.ClearBackground(Premultiplied.From(camera.BackgroundColor.WithAlpha(1f)));
            Collect(scene, camera);
            Begin(camera);
            DrawOpaque();
            DrawBlended(camera);
            End();
        }

        return true;
    }

    public void Dispose()
    {
        _meshes.Dispose();
        _shader.Dispose();
        // The material's maps belong to it; its shader is the lit one, unloaded above.
        Raylib.MemFree(_material.Maps);
    }

    private void CollectCameras(GameScene scene)
    {
        _cameras.Clear();
        foreach (var root in scene.RootObjects) CollectCameras(root);
        // Stable: equal depths keep scene order.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }

            _cameras[j + 1] = c;
        }
    }

    private void CollectCameras(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var component in go.Components)
        {
            if (component is Camera camera && camera.IsActiveAndEnabled) _cameras.Add(camera);
        }

        foreach (var child in go.Transform.Children) CollectCameras(child.GameObject);
    }

    private void Collect(GameScene scene, Camera camera)
    {
        _opaque.Clear();
        _blended.Clear();
        foreach (var root in scene.RootObjects) Collect(root, camera);
        _blended.Sort(_byOrder);
    }

    private void Collect(GameObject go, Camera camera)
    {
        if (!go.ActiveSelf) return;
        if (camera.SeesLayer(go.Layer))
        {
            foreach (var component in go.Components)
            {
                if (!component.IsActiveAndEnabled) continue;
                switch (component)
                {
                    case MeshRenderer { Mesh: not null } mesh:
                        if (mesh.Material is { } m && (m.Transparent || m.Additive)) _blended.Add(WorldItem.Of(mesh, _blended.Count, camera));
                        else _opaque.Add(mesh);
                        break;
                    case SpriteRenderer { Sprite: not null } sprite:
                        _blended.Add(WorldItem.Of(sprite, _blended.Count));
                        break;
                }
            }
        }

        foreach (var child in go.Transform.Children) Collect(child.GameObject, camera);
    }

    private static void Begin(Camera camera)
    {
        RenderState.Flush();
        var projection = camera.ProjectionMatrix;
        var view = camera.ViewMatrix;
        // A row-vector System.Numerics matrix laid out in memory is the column-major array OpenGL takes.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
    }

    private void End()
    {
        RenderState.Flush();
        _state.DepthWrite(true);
        _state.Culling(true);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private void DrawOpaque()
    {
        _state.DepthWrite(true);
        foreach (var renderer in _opaque) DrawMesh(renderer);
    }

    private void DrawBlended(Camera camera)
    {
        _state.DepthWrite(false);
        foreach (var item in _blended)
        {
            switch (item.Renderer)
            {
                case MeshRenderer mesh:
                    DrawMesh(mesh);
                    break;
                case SpriteRenderer sprite:
                    DrawSprite(sprite, camera);
                    break;
            }
        }
    }

    private void DrawMesh(MeshRenderer renderer)
    {
        var material = renderer.Material;
        var gpu = _meshes.Get(renderer.Mesh!);
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = material?.Texture is { } texture ? _textures.Get(texture) : DefaultTexture();
        map->Color = Premultiplied.From(material?.Color ?? Platform.Rendering.Color.White);
        var emission = material?.EmissionColor ?? Platform.Rendering.Color.Black;
        _state.Culling(!(material?.DoubleSided ?? false));
        RenderState.Flush();
        _shader.SetSurface(!(material?.Unlit ?? false), new Vector3(emission.R, emission.G, emission.B), material?.Additive ?? false);
        Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix));
    }

    private void DrawSprite(SpriteRenderer renderer, Camera camera)
    {
        var texture = _textures.Get(renderer.Sprite!);
        renderer.GetWorldCorners(_corners, camera);
        renderer.GetUvs(_uvs);
        RlColor color = renderer.Additive ? Premultiplied.Additive(renderer.Color) : Premultiplied.From(renderer.Color);
        _state.Culling(false);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < 4; i++)
        {
            Rlgl.TexCoord2f(_uvs[i].X, _uvs[i].Y);
            Rlgl.Vertex3f(_corners[i].X, _corners[i].Y, _corners[i].Z);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static Texture2D DefaultTexture() => new()
    {
        Id = Rlgl.GetTextureIdDefault(),
        Width = 1,
        Height = 1,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
