using Beatkeeper.Platform;
using Beatkeeper.Platform.Logging;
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

    /// <summary>Needs the window's graphics context.</summary>
    public RaylibRenderer(Logger log)
    {
        _world = new WorldRenderer(_textures, _state);
        if (!_world.HasLighting) log.Warning("The lit shader could not be built; world meshes are drawn unlit.");
        _fonts = FontProvider.Load(log);
        _canvas = new CanvasRenderer(_textures, _fonts, _state);
    }

    /// <summary>Makes the interface lay texts out with the fonts drawn here; call before the first scene loads.</summary>
    public void AttachTextMeasurer() => Text.Measurer = _fonts;

    public void Draw(Engine engine)
    {
        _state.Reset();
        var scene = engine.ActiveScene;
        if (scene is null || !_world.Draw(scene)) Raylib.ClearBackground(Color.Black);
        if (scene is not null) _canvas.Draw(scene);
        RenderState.Flush();
        _textures.EndFrame();
    }

    public void Dispose()
    {
        _world.Dispose();
        _textures.Dispose();
        if (ReferenceEquals(Text.Measurer, _fonts)) Text.Measurer = null!;
        _fonts.Dispose();
    }
}
