using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Flow;

/// <summary>The restart control: the current song starts again from its beginning.</summary>
public sealed class ContinueButton : Component
{
    [Inject] public GameFlowManager gameFlowManager = null!;

    public void OnClick() => gameFlowManager.ChangeScene(GameFlowManager.GameState.Playing);
}
