using Beatkeeper.Platform.Scene;

namespace Beatkeeper.Game.Effects;

/// <summary>A short-lived effect object: it destroys itself 1 s (scaled time) after it is enabled.</summary>
public sealed class Particle : Component
{
    public const float Lifetime = 1f;

    public void End() => Destroy(GameObject);

    protected override void OnEnable() => Invoke(nameof(End), Lifetime);
}
