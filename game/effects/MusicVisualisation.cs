using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Effects;

/// <summary>A marker component with no behaviour.</summary>
public sealed class MusicVisualisation : Component
{
}
