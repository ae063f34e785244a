using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Flow;

/// <summary>A screen button that requests its designer-chosen state.</summary>
public sealed class SwitchSceneButton : Component
{
    [Inject] public GameFlowManager gameFlowManager = null!;
    public GameFlowManager.GameState switchToScene;

    public void OnClick() => gameFlowManager.ChangeScene(switchToScene);
}
