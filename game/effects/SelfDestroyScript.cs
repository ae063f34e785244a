using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Effects;

/// <summary>Destroys its object 3 s (scaled time) after its first frame.</summary>
public sealed class SelfDestroyScript : Component
{
    public const float Lifetime = 3f;

    protected override void Start() => Destroy(GameObject, Lifetime);
}
