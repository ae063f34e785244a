using Beatkeeper.Platform;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using Raylib_cs;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// Draws the active scene each frame: the world through its cameras, then the interface canvases on
/// top. It draws nothing the scene does not hold: with no camera the window is black.
/// </summary>
public sealed class RaylibRenderer : IDisposable
{
    private readonly RenderState _state = new();
    private readonly TextureCache _textures = new();
    private readonly WorldRenderer _world;
    private readonly FontProvider _fonts;
    private readonly CanvasRenderer _canvas;
    private readonly VertexColourShader _vertexColours = new();
    private readonly Logger _log;
    private Scene? _warmed;

    // What draws the waiting scene's pictures that workers are still painting ahead.
    private readonly List<Component> _painting = new();
    private Engine? _measured;
    private Scene? _shown;
    private long _shownFrames;

    /// <summary>Needs the window's graphics context.</summary>
    public RaylibRenderer(Logger log, Task<(RasterisedFont? Regular, RasterisedFont? Bold)>? fonts = null)
    {
        _log = log;
        _world = new WorldRenderer(_textures, _state);
        if (!_world.HasLighting) log.Warning("The lit shader could not be built; world meshes are drawn unlit.");
        _fonts = FontProvider.Load(log, fonts);
        _canvas = new CanvasRenderer(_textures, _fonts, _state, _vertexColours);
    }

    /// <summary>Called between the world and the interface, once the world's drawing is sent (the window bench times the two apart).</summary>
    public Action? WorldDrawn { get; set; }

    /// <summary>The world's drawing (for benches and tests).</summary>
    public WorldRenderer World => _world;

    /// <summary>Makes the interface of <paramref name="engine"/> lay texts out with the fonts drawn here; call before the first scene loads.</summary>
    public void AttachTextMeasurer(Engine engine)
    {
        engine.TextMeasurer = _fonts;
        _measured = engine;
    }

    public void Draw(Engine engine) => Draw(engine, Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

    /// <summary>Draws the game inside <paramref name="box"/> of the window and black bars around it.</summary>
    public void Draw(Engine engine, Letterbox box)
    {
        int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
        bool bars = box.HasBars(windowWidth, windowHeight);
        _state.Reset();
        if (engine.ActiveScene is { } active) _world.Prepare(active, box.Width, box.Height);
        if (bars) BeginBox(box, windowHeight);
        try
        {
            var scene = engine.ActiveScene;
            if (scene is null || !_world.Draw(scene)) Raylib.ClearBackground(Color.Black);
            if (WorldDrawn is { } worldDrawn)
            {
                RenderState.Flush();
                worldDrawn();
            }

            if (scene is not null) _canvas.Draw(scene);
            RenderState.Flush();
        }
        finally
        {
            if (bars) EndBox(box, windowWidth, windowHeight);
        }

        bool warmed = WarmUp(engine);
        _textures.EndFrame();
        // The waiting scene's pictures are uploaded and have let go of their pixels; what its build and the painting
        // left behind goes too, while the scene still waits (a frame of the loading screen), not in its first seconds.
        if (warmed) ManagedHeap.Compact();
        TrimAfterLoad(engine.ActiveScene);
    }

    /// <summary>Frames after a scene comes in before the memory its load left free is handed back.</summary>
    public const int TrimFrames = 60;

    /// <summary>Frames between the later hand-backs, while the scene stays.</summary>
    public const int TrimEveryFrames = 600;

    /// <summary>True when the C heap's free pages are handed back on the scene's <paramref name="frame"/>-th frame (from 1): once <see cref="TrimFrames"/> in, then every <see cref="TrimEveryFrames"/>.</summary>
    public static bool TrimDue(long frame) => frame >= TrimFrames && (frame - TrimFrames) % TrimEveryFrames == 0;

    // A scene's load (and the drawing of its first frames) leaves much of the C heap free: it goes back once. Then,
    // as the scene goes on, the pages freed since (textures let go, the runtime's compiler done with its work) go back
    // from a worker now and then.
    private void TrimAfterLoad(Scene? scene)
    {
        if (!ReferenceEquals(scene, _shown))
        {
            _shown = scene;
            _shownFrames = 0;
        }

        if (!TrimDue(++_shownFrames)) return;
        if (_shownFrames == TrimFrames) NativeHeap.Trim();
        else NativeHeap.TrimInBackground();
    }

    // A scene built in the background (the game behind the loading screen) has its pictures and meshes uploaded
    // while it waits, so its first frame has nothing to upload. What draws a picture a worker is painting ahead is
    // uploaded in a later frame, once painted; a picture painted only when first needed waits for its first draw.
    // True in the frame that the warm-up finished.
    private bool WarmUp(Engine engine)
    {
        if (engine.WaitingScene is not { } waiting)
        {
            _painting.Clear();
            return false;
        }

        try
        {
            if (!ReferenceEquals(waiting, _warmed))
            {
                _warmed = waiting;
                _painting.Clear();
                foreach (var go in waiting.AllObjects())
                {
                    foreach (var component in go.Components)
                    {
                        if (!WarmUp(component)) _painting.Add(component);
                    }
                }

                return _painting.Count == 0;
            }

            return _painting.Count > 0 && _painting.RemoveAll(WarmUp) > 0 && _painting.Count == 0;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _painting.Clear();
            _log.Debug($"Uploading the waiting scene's pictures ahead failed ({e.Message}); they are uploaded when it comes in.");
            return false;
        }
    }

    // Uploads what the component draws; false while its picture is being painted ahead (try again next frame).
    private bool WarmUp(Component component)
    {
        var sprite = component switch
        {
            Platform.Ui.Image image => image.Sprite,
            Platform.Rendering.SpriteRenderer renderer => renderer.Sprite,
            Platform.Rendering.TrailRenderer trail => trail.Texture,
            Platform.Rendering.MeshRenderer mesh => mesh.Material?.Texture,
            _ => null,
        };
        if (sprite is { Bitmap: { HoldsPixels: false, IsPaintingAhead: true } }) return false;
        switch (component)
        {
            case Platform.Rendering.SpriteRenderer renderer:
                _world.Upload(renderer);
                break;
            case Platform.Rendering.MeshRenderer renderer:
                _world.Upload(renderer);
                break;
            default:
                if (sprite is { Bitmap.HoldsPixels: true }) _textures.Get(sprite);
                break;
        }

        return true;
    }

    // Everything after this draws into the box as if it were the whole window.
    private void BeginBox(Letterbox box, int windowHeight)
    {
        RenderState.Flush();
        Rlgl.Viewport(box.X, windowHeight - box.Y - box.Height, box.Width, box.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, box.Width, box.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        _canvas.Origin = (box.X, box.Y);
    }

    // Back to the whole window; the bars cover whatever the world's clear left outside the box.
    private void EndBox(Letterbox box, int windowWidth, int windowHeight)
    {
        RenderState.Flush();
        _canvas.Origin = (0, 0);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.Viewport(0, 0, windowWidth, windowHeight);
        if (box.X > 0)
        {
            Raylib.DrawRectangle(0, 0, box.X, windowHeight, Color.Black);
            Raylib.DrawRectangle(box.X + box.Width, 0, windowWidth - box.X - box.Width, windowHeight, Color.Black);
        }

        if (box.Y > 0)
        {
            Raylib.DrawRectangle(0, 0, windowWidth, box.Y, Color.Black);
            Raylib.DrawRectangle(0, box.Y + box.Height, windowWidth, windowHeight - box.Y - box.Height, Color.Black);
        }

        RenderState.Flush();
    }

    public void Dispose()
    {
        _world.Dispose();
        _textures.Dispose();
        _vertexColours.Dispose();
        if (_measured is not null && ReferenceEquals(_measured.TextMeasurer, _fonts)) _measured.TextMeasurer = null!;
        _fonts.Dispose();
    }
}
