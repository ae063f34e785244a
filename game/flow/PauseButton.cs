using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Flow;

/// <summary>The pause control of the play screen. The pause action (Escape, a pad's Start) presses it while a song is being played.</summary>
public sealed class PauseButton : Component
{
    [Inject] public GameFlowManager gameFlowManager = null!;

    protected override void Update()
    {
        if (!Actions.Pressed(InputAction.Pause)) return;
        var state = gameFlowManager.gameState;
        if (state != GameFlowManager.GameState.Playing && state != GameFlowManager.GameState.None) return;
        Actions.Consume(InputAction.Pause);
        OnClick();
    }

    public void OnClick() => gameFlowManager.ChangeScene(GameFlowManager.GameState.Pause);
}
