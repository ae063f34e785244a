namespace Beatkeeper.Platform.Ui;

/// <summary>Where a canvas is drawn. The game uses only interfaces drawn over the whole window.</summary>
public enum CanvasRenderMode
{
    /// <summary>Drawn over the world, covering the window, scaled from the reference resolution.</summary>
    ScreenSpaceOverlay = 0,
}
