using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Score;

/// <summary>A marker on the progress bar's object; it has no behaviour of its own.</summary>
public sealed class ProgressBarUpdate : Component
{
}
