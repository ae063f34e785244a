using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// Clips everything below its object to its rectangle (on screen, the bounds of the rectangle as
/// drawn): parts outside are neither drawn nor hit by the pointer. A scroll view's viewport carries one.
/// </summary>
public sealed class RectMask2D : Component
{
}
