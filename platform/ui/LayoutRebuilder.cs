namespace Beatkeeper.Platform.Ui;

/// <summary>
/// Runs layout on demand. Canvases lay themselves out at the start of every frame step and before they
/// are drawn; code that changed a layout and needs its sizes within the same frame calls
/// <see cref="ForceRebuild"/>.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="rect"/> and everything below it now (fitters, layout groups, positions).</summary>
    public static void ForceRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.SyncChain();
        LayoutMath.Run(rect.Transform);
    }
}
