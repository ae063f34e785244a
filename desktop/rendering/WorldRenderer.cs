using System.Numerics;
using System.Runtime.InteropServices;
using Beatkeeper.Platform.Rendering;
using Raylib_cs;
using Beatkeeper.Platform.SceneGraph;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// Draws the world through each enabled camera (in ascending depth): opaque meshes first, with depth
/// writes; then, without depth writes, see-through meshes, sprites, trails and particles (see
/// <see cref="WorldItem"/> for their order). The view and projection are the camera's own matrices, so the
/// left-handed world shows as the camera describes it, with world +x on the screen's right.
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    private readonly TextureCache _textures;
    private readonly RenderState _state;
    private readonly SceneRenderList _list = new();
    private readonly MeshCache _meshes = new();
    private readonly LitShader _shader = new();
    private readonly TrailDrawer _trails;
    private readonly ParticleDrawer _particles;
    private RlMaterial _material;
    private readonly List<WorldItem> _blended = new();
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly Vector2[] _uvs = new Vector2[4];
    private readonly Comparison<WorldItem> _byOrder = WorldItem.Compare;
    private readonly StaticWorldCache _still = new();
    private readonly DepthBlitShader _blit = new();
    private readonly List<MeshRenderer> _opaque = new();
    private readonly Action<Camera, IReadOnlyList<MeshRenderer>> _drawStill;
    private readonly CellDrawer _cells = new();
    private bool _prepared;
    private int _width;
    private int _height;

    public WorldRenderer(TextureCache textures, RenderState state)
    {
        _textures = textures;
        _state = state;
        _trails = new TrailDrawer(textures);
        _particles = new ParticleDrawer(textures);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        _drawStill = DrawStill;
    }

    /// <summary>Uploads what <paramref name="renderer"/> draws (its mesh and its material's picture, if painted), ahead of its first frame.</summary>
    public void Upload(MeshRenderer renderer)
    {
        if (renderer.Mesh is { TriangleCount: > 0 } mesh) _meshes.Get(mesh);
        if (renderer.Material?.Texture is { Bitmap.HoldsPixels: true } texture) _textures.Get(texture);
    }

    /// <summary>Uploads <paramref name="renderer"/>'s sprite (if painted) and looks at where it shows, ahead of its first frame.</summary>
    public void Upload(SpriteRenderer renderer)
    {
        if (renderer.Sprite is not { Bitmap.HoldsPixels: true } sprite) return;
        _textures.Get(sprite);
        _cells.Look(sprite);
    }

    /// <summary>The picture of the still meshes that frames start from (for tests and benches).</summary>
    public StaticWorldCache Still => _still;

    /// <summary>
    /// Collects what <paramref name="scene"/> draws this frame and brings the picture of its still meshes up to
    /// date (<paramref name="width"/> × <paramref name="height"/>, the game's area). Call before anything of the
    /// frame is drawn, outside the letterbox; <see cref="Draw"/> then uses what was collected here.
    /// </summary>
    public void Prepare(Scene scene, int width, int height)
    {
        _list.Collect(scene);
        _prepared = true;
        _width = width;
        _height = height;
        if (!_blit.IsValid || _list.Cameras.Length != 1)
        {
            _still.Skip();
            return;
        }

        var camera = _list.Cameras[0];
        _opaque.Clear();
        foreach (var renderer in _list.Meshes)
        {
            if (!IsBlended(renderer.Material) && camera.SeesLayer(renderer.GameObject.Layer) && renderer.Mesh!.TriangleCount > 0) _opaque.Add(renderer);
        }

        ApplyLight(_list.MainLight);
        _still.Prepare(camera, CollectionsMarshal.AsSpan(_opaque), _list.MainLight, width, height, _drawStill);
    }

    /// <summary>False when the lit shader could not be built (meshes then draw flat).</summary>
    public bool HasLighting => _shader.IsValid;

    /// <summary>Draws the world of <paramref name="scene"/>; returns false (nothing drawn) when it has no camera.</summary>
    public bool Draw(Scene scene)
    {
        if (!_prepared)
        {
            _list.Collect(scene);
            _still.Skip();
        }

        _prepared = false;
        if (_list.Cameras.Length == 0) return false;
        ApplyLight(_list.MainLight);
        foreach (var camera in _list.Cameras)
        {
            // The picture covers the whole area, opaque: where it can be written over what is there, colour and depth,
            // nothing need be cleared under it (nor blended with it).
            bool overwrite = _still.HasPicture && GlCalls.HasDepthFunc;
            if (camera.ClearsBackground && !overwrite) Raylib.ClearBackground(Premultiplied.From(camera.BackgroundColor.WithAlpha(1f)));
            if (_still.HasPicture) DrawStillPicture(overwrite);
            Begin(camera);
            try
            {
                DrawOpaque(camera);
                DrawBlended(camera);
            }
            finally
            {
                End();
            }
        }

        _meshes.EndFrame();
        return true;
    }

    public void Dispose()
    {
        _still.Dispose();
        _blit.Dispose();
        _meshes.Dispose();
        _shader.Dispose();
        // The material's map array is its own; its shader is the lit one, unloaded above.
        Raylib.MemFree(_material.Maps);
    }

    private void ApplyLight(DirectionalLight? light)
    {
        if (light is null)
        {
            _shader.SetLight(LitShader.DefaultDirection, LitShader.DefaultColor, LitShader.DefaultAmbient);
            return;
        }

        var c = light.Color * light.Intensity;
        var a = light.AmbientColor;
        _shader.SetLight(light.Direction, new Vector3(c.R, c.G, c.B), new Vector3(a.R, a.G, a.B));
    }

    private static void Begin(Camera camera)
    {
        RenderState.Flush();
        var projection = camera.ProjectionMatrix;
        var view = camera.ViewMatrix;
        // A row-vector System.Numerics matrix, as laid out in memory, is the column-major array OpenGL takes.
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

    private void DrawOpaque(Camera camera)
    {
        _state.DepthWrite(true);
        foreach (var renderer in _list.Meshes)
        {
            if (!IsBlended(renderer.Material) && camera.SeesLayer(renderer.GameObject.Layer) && !_still.Holds(renderer)) DrawMesh(renderer);
        }
    }

    // The still meshes' picture, colour and depth, as the frame's first layer; overwriting: written over whatever
    // the window held, without reading it (no blending, every depth passes).
    private void DrawStillPicture(bool overwrite)
    {
        RenderState.Flush();
        Rlgl.EnableDepthTest();
        _state.DepthWrite(true);
        if (overwrite)
        {
            Rlgl.DisableColorBlend();
            GlCalls.DepthFunc(GlCalls.DepthAlways);
        }

        _still.DrawPicture(_blit);
        if (overwrite)
        {
            GlCalls.DepthFunc(GlCalls.DepthLessOrEqual);
            Rlgl.EnableColorBlend();
        }

        Rlgl.DisableDepthTest();
    }

    // Draws the still meshes into the picture's target (bound by the cache).
    private void DrawStill(Camera camera, IReadOnlyList<MeshRenderer> renderers)
    {
        Begin(camera);
        try
        {
            _state.DepthWrite(true);
            foreach (var renderer in renderers) DrawMesh(renderer);
        }
        finally
        {
            End();
        }
    }

    private void DrawBlended(Camera camera)
    {
        _blended.Clear();
        foreach (var sprite in _list.Sprites)
        {
            // A sprite faded out (a ball's glow until it lights) adds nothing to the picture.
            if (sprite.Color.A > 0f) Add(sprite, sprite.SortingOrder, camera);
        }

        foreach (var mesh in _list.Meshes)
        {
            if (IsBlended(mesh.Material)) Add(mesh, mesh.SortingOrder, camera);
        }

        foreach (var trail in _list.Trails) Add(trail, 0, camera);
        foreach (var system in _list.ParticleSystems) Add(system, system.SortingOrder, camera);
        if (_blended.Count == 0) return;
        _blended.Sort(_byOrder);

        _state.DepthWrite(false);
        foreach (var item in _blended)
        {
            switch (item.Renderer)
            {
                case MeshRenderer mesh:
                    DrawMesh(mesh);
                    break;
                case SpriteRenderer sprite:
                    _state.Culling(false);
                    DrawSprite(sprite, camera);
                    break;
                case TrailRenderer trail:
                    _state.Culling(false);
                    _trails.Draw(trail, camera);
                    break;
                case ParticleSystem system:
                    _state.Culling(false);
                    _particles.Draw(system, camera);
                    break;
            }
        }
    }

    private void Add(Component renderer, int order, Camera camera)
    {
        if (camera.SeesLayer(renderer.GameObject.Layer)) _blended.Add(WorldItem.Of(renderer, order, _blended.Count, camera));
    }

    private static bool IsBlended(Platform.Rendering.Material? material) => material is not null && (material.Transparent || material.Additive);

    private void DrawMesh(MeshRenderer renderer)
    {
        if (renderer.Mesh!.TriangleCount == 0) return;
        var material = renderer.Material;
        var gpu = _meshes.Get(renderer.Mesh);
        var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = material?.Texture is { } texture ? _textures.Get(texture) : DefaultTexture();
        map->Color = Premultiplied.From(material?.Color ?? Platform.Rendering.Color.White);
        var emission = material?.EmissionColor ?? Platform.Rendering.Color.Black;
        _state.Culling(!(material?.DoubleSided ?? false));
        // Meshes draw at once, outside Raylib's batch: what is queued goes first.
        RenderState.Flush();
        _material.Shader = _shader.SetSurface(!(material?.Unlit ?? false), material?.Texture is not null, new Vector3(emission.R, emission.G, emission.B), material?.Additive ?? false);
        Raylib.DrawMesh(gpu, _material, Matrix4x4.Transpose(renderer.Transform.LocalToWorldMatrix));
    }

    private void DrawSprite(SpriteRenderer renderer, Camera camera)
    {
        var texture = _textures.Get(renderer.Sprite!);
        renderer.GetWorldCorners(_corners, camera);
        renderer.GetUvs(_uvs);
        RlColor color = renderer.Additive ? Premultiplied.Additive(renderer.Color) : Premultiplied.From(renderer.Color);
        if (_cells.Draw(texture.Id, renderer.Sprite!, _corners, _uvs, color, camera, _width, _height)) return;
        QuadBatch.Quad(texture.Id, _corners[0], _corners[1], _corners[2], _corners[3], _uvs[0], _uvs[1], _uvs[2], _uvs[3], color);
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
