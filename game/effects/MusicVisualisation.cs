using Beatkeeper.Platform.Scene;

namespace Beatkeeper.Game.Effects;

/// <summary>A marker component with no behaviour.</summary>
public sealed class MusicVisualisation : Component
{
}
