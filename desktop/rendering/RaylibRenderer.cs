using Beatkeeper.Platform;
using Beatkeeper.Platform.Logging;
using Raylib_cs;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>Draws the active scene: the world through its camera, then the interface canvases on top.</summary>
public sealed class RaylibRenderer : IDisposable
{
    private readonly Logger _log;

    public RaylibRenderer(Logger log) => _log = log;

    /// <summary>Hooks what the engine needs from the renderer (text measuring) before the first scene loads.</summary>
    public void Attach(Engine engine)
    {
    }

    public void Draw(Engine engine)
    {
        Raylib.ClearBackground(new Color(16, 20, 32, 255));
        Raylib.DrawRectangle(20, 20, 100, 100, Color.Red);
    }

    public void Dispose()
    {
    }
}
