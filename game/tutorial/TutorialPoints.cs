using Beatkeeper.Platform.Scene;

namespace Beatkeeper.Game.Tutorial;

/// <summary>Opens the chain of guided points by activating the first one.</summary>
public sealed class TutorialPoints : Component
{
    public GameObject point = null!;

    protected override void Start() => point.SetActive(true);
}
