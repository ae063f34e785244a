using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// Clips everything below its object to its rectangle, like <see cref="RectMask2D"/>; the object's own
/// graphic is drawn only when <see cref="ShowMaskGraphic"/> is set. (Clipping is by the rectangle, not
/// by the shape of the graphic's sprite.)
/// </summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;
}
