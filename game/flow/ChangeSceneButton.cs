using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Flow;

/// <summary>A screen button that requests its designer-chosen state.</summary>
public sealed class ChangeSceneButton : Component
{
    public GameFlowManager.GameState gameState;
    [Inject] public GameFlowManager gameFlowManager = null!;

    public void OnClick() => gameFlowManager.ChangeScene(gameState);
}
