using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Effects;

/// <summary>A short-lived effect object: it destroys itself 1 s (scaled time) after it is enabled (a copy from the scene's pool is switched off for reuse instead).</summary>
public sealed class Particle : Component
{
    public const float Lifetime = 1f;

    /// <summary>Ends the effect: a copy from the scene's pool goes back to it, any other object is destroyed.</summary>
    public void End()
    {
        if (Scene?.Pool.Release(GameObject) == true) return;
        Destroy(GameObject);
    }

    protected override void OnEnable() => Invoke(nameof(End), Lifetime);
}
