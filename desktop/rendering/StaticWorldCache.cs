using System.Numerics;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;
using Raylib_cs;
using Mesh = Beatkeeper.Platform.Rendering.Mesh;
using Material = Beatkeeper.Platform.Rendering.Material;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// A picture of the world's still opaque meshes (the pitch, the stands, the crowd, the sky), colour and depth,
/// drawn once and shown again every frame while the camera, the light and those meshes stay as they are. A mesh
/// joins the picture once it has not moved or changed its material for <see cref="StableFrames"/> frames (for
/// <see cref="RestlessStableFrames"/> once it has moved out of the picture before), and leaves it (drawn live
/// again) as soon as it does; the picture is redrawn whenever what it holds changes. The
/// depth comes back with the colour, so live meshes, sprites and particles hide behind the pictured ones
/// exactly as if those were drawn with them. The colour is drawn at twice the size where the game's area is not
/// large and filtered down once into the picture, so edges (the pitch's thin markings) stay as smooth as
/// multisampling made them; that colour is drawn a strip at a time, whose target lives only while the picture is drawn.
/// </summary>
public sealed class StaticWorldCache : IDisposable
{
    /// <summary>Frames a mesh (and the camera) must stay unchanged before it is drawn from the picture.</summary>
    public const int StableFrames = 30;

    /// <summary>
    /// Frames a mesh that has moved out of the picture before must stay unchanged to come back: the goalkeeper
    /// resting between balls would otherwise have the picture redrawn twice per rest, each time a long frame.
    /// </summary>
    public const int RestlessStableFrames = 600;

    /// <summary>Areas up to this many pixels get their colour drawn at twice the size.</summary>
    public const int SupersampledPixels = 1_100_000;

    /// <summary>The strips the twice-size colour is drawn in, one after the other.</summary>
    public const int FineStrips = 4;

    private readonly Dictionary<MeshRenderer, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> _stale = new();
    private readonly List<MeshRenderer> _wanted = new();
    private readonly List<MeshRenderer> _held = new();
    private readonly HashSet<MeshRenderer> _heldSet = new(ReferenceEqualityComparer.Instance);
    private ViewKey _view;
    private long _viewSince;
    private ViewKey _pictured;
    private RenderTexture2D _target;
    private long _frame;
    private bool _failed;

    /// <summary>True when this frame's world starts from the picture.</summary>
    public bool HasPicture { get; private set; }

    /// <summary>How many times the picture was drawn so far.</summary>
    public int Redraws { get; private set; }

    /// <summary>This frame's world is drawn whole, without the picture (several cameras, or none).</summary>
    public void Skip()
    {
        _frame++;
        HasPicture = false;
    }

    /// <summary>True when <paramref name="renderer"/> is in this frame's picture (and is not to be drawn again).</summary>
    public bool Holds(MeshRenderer renderer) => HasPicture && _heldSet.Contains(renderer);

    /// <summary>
    /// Looks at this frame's opaque meshes as <paramref name="camera"/> sees them and decides which come from the
    /// picture; when that set, the view or the light changed, redraws the picture through <paramref name="draw"/>
    /// (which draws the given meshes into the bound render target). Call before anything of the frame is drawn.
    /// </summary>
    public void Prepare(Camera camera, ReadOnlySpan<MeshRenderer> opaque, DirectionalLight? light, int width, int height,
        Action<Camera, IReadOnlyList<MeshRenderer>> draw)
    {
        _frame++;
        HasPicture = false;
        if (_failed || width <= 0 || height <= 0) return;
        var view = new ViewKey(camera.ViewMatrix, camera.ProjectionMatrix, width, height, camera.BackgroundColor, camera.ClearsBackground,
            light?.Direction ?? default, light is null ? default : light.Color * light.Intensity, light?.AmbientColor ?? default);
        if (!view.Equals(_view))
        {
            _view = view;
            _viewSince = _frame;
        }

        _wanted.Clear();
        foreach (var renderer in opaque)
        {
            var key = MeshKey.Of(renderer);
            if (!_tracks.TryGetValue(renderer, out var track))
            {
                _tracks[renderer] = new Track { Key = key, Since = _frame, Seen = _frame };
                continue;
            }

            // A mesh on the move keeps its one record, changed in place: a new one each frame was garbage for every moving mesh.
            if (!track.Key.Equals(key))
            {
                track.Restless |= _heldSet.Contains(renderer);
                track.Key = key;
                track.Since = _frame;
                track.Seen = _frame;
                continue;
            }

            track.Seen = _frame;
            if (_frame - track.Since >= (track.Restless ? RestlessStableFrames : StableFrames)) _wanted.Add(renderer);
        }

        Forget();
        // A camera on the move would have the picture redrawn every frame: then everything is drawn live.
        if (_wanted.Count == 0 || _frame - _viewSince < StableFrames) return;
        if (!SameHeld() || !view.Equals(_pictured) || _target.Id == 0)
        {
            if (!Redraw(camera, view, draw)) return;
        }

        HasPicture = true;
    }

    /// <summary>Draws the picture, colour and depth, over the top-left of the current viewport.</summary>
    public void DrawPicture(DepthBlitShader shader)
    {
        if (!HasPicture) return;
        shader.Draw(_target.Texture, _target.Depth, _target.Texture.Width, _target.Texture.Height);
        RenderState.Flush();
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    private bool Redraw(Camera camera, ViewKey view, Action<Camera, IReadOnlyList<MeshRenderer>> draw)
    {
        if (!EnsureTarget(view.Width, view.Height)) return false;
        _held.Clear();
        _held.AddRange(_wanted);
        _heldSet.Clear();
        foreach (var renderer in _held) _heldSet.Add(renderer);
        RenderState.Flush();
        var background = view.ClearsBackground ? view.Background.WithAlpha(1f) : Platform.Rendering.Color.Black;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Premultiplied.From(background));
        draw(camera, _held);
        EndTarget();
        if (view.Width * view.Height <= SupersampledPixels) DrawFine(camera, background, view.Width, view.Height, draw);
        _pictured = view;
        Redraws++;
        return true;
    }

    // The colour again at twice the size, filtered down over the picture's own (its depth stays the picture's).
    // Each pixel is the mean of the four drawn for it. The twice-size colour is drawn a strip of rows at a time
    // through one small target, let go at once: the whole of it would be 16 MB at 540 × 960, a strip is a quarter.
    private void DrawFine(Camera camera, Platform.Rendering.Color background, int width, int height, Action<Camera, IReadOnlyList<MeshRenderer>> draw)
    {
        int fineWidth = 2 * width, fineHeight = 2 * height;
        int stripRows = FineStripRows(height);
        var strip = CreateTarget(fineWidth, stripRows, TextureFilter.Bilinear);
        if (strip.Id == 0) return;
        try
        {
            // Rows count from the bottom, as a render target's do.
            for (int bottom = 0; bottom < fineHeight; bottom += stripRows)
            {
                int rows = Math.Min(stripRows, fineHeight - bottom);
                Raylib.BeginTextureMode(strip);
                Raylib.ClearBackground(Premultiplied.From(background));
                // The whole twice-size view, moved down so that this strip's rows fall on the target.
                Rlgl.Viewport(0, -bottom, fineWidth, fineHeight);
                draw(camera, _held);
                EndTarget();

                Raylib.BeginTextureMode(_target);
                Rlgl.DisableDepthTest();
                Rlgl.DisableColorBlend();
                // The flipped source copies the strip row for row onto its half as many rows of the picture.
                Raylib.DrawTexturePro(strip.Texture, new Rectangle(0, 0, fineWidth, -rows), new Rectangle(0, height - ((bottom + rows) / 2), width, rows / 2),
                    System.Numerics.Vector2.Zero, 0f, Raylib_cs.Color.White);
                RenderState.Flush();
                Rlgl.EnableColorBlend();
                EndTarget();
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(strip);
        }
    }

    /// <summary>
    /// The rows of a strip of the twice-size colour of a picture <paramref name="height"/> rows high: a quarter of
    /// them, rounded up to an even number, so that every row of the picture comes from two rows of one strip.
    /// </summary>
    public static int FineStripRows(int height) => 2 * ((height + FineStrips - 1) / FineStrips);

    // Each pass into a target is waited for before the next begins. Mesa's software renderer bins a pass into a
    // spare scene while the one before is still being drawn, and a scene holds the targets it drew into (and the
    // pictures it read) until it is used again: only at the next redraw, so a freed strip's 4 MB stayed until then.
    // Waited for, every pass goes through the first scene, which the next frame uses again at once.
    private static void EndTarget()
    {
        Raylib.EndTextureMode();
        GlFinish.Run();
    }

    private bool EnsureTarget(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return true;
        Dispose();
        _target = CreateTarget(width, height, TextureFilter.Point);
        if (_target.Id != 0) return true;

        // A driver without depth textures: the world is drawn whole every frame, as before.
        _failed = true;
        return false;
    }

    private static RenderTexture2D CreateTarget(int width, int height, TextureFilter filter)
    {
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0) return default;

        unsafe
        {
            Rlgl.EnableFramebuffer(framebuffer);
            uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
            uint depth = Rlgl.LoadTextureDepth(width, height, false);
            Rlgl.FramebufferAttach(framebuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            int glFilter = filter == TextureFilter.Point ? Rlgl.TEXTURE_FILTER_NEAREST : Rlgl.TEXTURE_FILTER_LINEAR;
            Rlgl.TextureParameters(color, Rlgl.TEXTURE_MIN_FILTER, glFilter);
            Rlgl.TextureParameters(color, Rlgl.TEXTURE_MAG_FILTER, glFilter);
            Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MIN_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
            Rlgl.TextureParameters(depth, Rlgl.TEXTURE_MAG_FILTER, Rlgl.TEXTURE_FILTER_NEAREST);
            var target = new RenderTexture2D
            {
                Id = framebuffer,
                Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
                Depth = new Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1, Format = (PixelFormat)19 },
            };
            bool complete = Rlgl.FramebufferComplete(framebuffer);
            Rlgl.DisableFramebuffer();
            if (complete && depth != 0 && color != 0) return target;
            Raylib.UnloadRenderTexture(target);
            return default;
        }
    }

    private bool SameHeld()
    {
        if (_held.Count != _wanted.Count) return false;
        for (int i = 0; i < _held.Count; i++)
        {
            if (!ReferenceEquals(_held[i], _wanted[i])) return false;
        }

        return true;
    }

    // Meshes gone from the scene are not followed any longer.
    private void Forget()
    {
        if (_frame % StableFrames != 0) return;
        foreach (var (renderer, track) in _tracks)
        {
            if (track.Seen != _frame) _stale.Add(renderer);
        }

        foreach (var renderer in _stale) _tracks.Remove(renderer);
        _stale.Clear();
    }

    private sealed class Track
    {
        public MeshKey Key;
        public long Since;
        public long Seen;

        /// <summary>True once it has moved or changed while in the picture.</summary>
        public bool Restless;
    }

    /// <summary>Everything about a mesh's drawing that the picture depends on.</summary>
    private readonly record struct MeshKey(Matrix4x4 World, Mesh? Mesh, Material? Material, Platform.Rendering.Color Color,
        Platform.Rendering.Color Emission, Sprite? Texture, int TextureVersion, bool Unlit, bool DoubleSided, int Layer)
    {
        public static MeshKey Of(MeshRenderer renderer)
        {
            var material = renderer.Material;
            return new MeshKey(renderer.Transform.LocalToWorldMatrix, renderer.Mesh, material, material?.Color ?? Platform.Rendering.Color.White,
                material?.EmissionColor ?? Platform.Rendering.Color.Black, material?.Texture, material?.Texture?.Version ?? 0,
                material?.Unlit ?? false, material?.DoubleSided ?? false, renderer.GameObject.Layer);
        }

        public bool Equals(MeshKey other) => World == other.World && ReferenceEquals(Mesh, other.Mesh) && ReferenceEquals(Material, other.Material)
            && Color == other.Color && Emission == other.Emission && ReferenceEquals(Texture, other.Texture) && TextureVersion == other.TextureVersion
            && Unlit == other.Unlit && DoubleSided == other.DoubleSided && Layer == other.Layer;

        public override int GetHashCode() => HashCode.Combine(World, Mesh, Material, Color);
    }

    /// <summary>What the whole picture depends on: the view, the target's size, the background and the light.</summary>
    private readonly record struct ViewKey(Matrix4x4 View, Matrix4x4 Projection, int Width, int Height, Platform.Rendering.Color Background,
        bool ClearsBackground, Vector3 LightDirection, Platform.Rendering.Color LightColor, Platform.Rendering.Color Ambient)
    {
        public bool Equals(ViewKey other) => View == other.View && Projection == other.Projection && Width == other.Width && Height == other.Height
            && Background == other.Background && ClearsBackground == other.ClearsBackground && LightDirection == other.LightDirection
            && LightColor == other.LightColor && Ambient == other.Ambient;

        public override int GetHashCode() => HashCode.Combine(View, Projection, Width, Height);
    }
}
