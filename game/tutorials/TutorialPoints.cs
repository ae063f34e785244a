using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Tutorials;

/// <summary>Opens the chain of guided points by activating the first one.</summary>
public sealed class TutorialPoints : Component
{
    public GameObject point = null!;

    protected override void Start() => point.SetActive(true);
}
