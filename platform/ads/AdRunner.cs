using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ads;

/// <summary>The local ad client's helper object in the active scene: it advances the client every frame step and carries its card.</summary>
internal sealed class AdRunner : Component
{
    internal LocalAdClient? Client;

    internal AdCard? Card;

    internal void ShowCard(LocalAdClient client, bool rewarded)
    {
        Card ??= AdCard.Build(Transform, client);
        Card.Show(client, rewarded);
    }

    protected internal override void Update() => Client?.Tick(Time.RealDeltaTime);

    protected internal override void OnDestroy() => Client?.RunnerGone(this);
}
