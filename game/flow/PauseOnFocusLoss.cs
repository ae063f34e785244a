using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Flow;

/// <summary>
/// Pauses a song in play when the window loses the input focus (the player switched to another window),
/// as players expect: the pause screen waits for them when they come back. Only the moment the focus goes
/// counts, so a window that never had the focus (a virtual display) plays on.
/// </summary>
public sealed class PauseOnFocusLoss : Component
{
    [Inject] public GameFlowManager gameFlowManager = null!;

    /// <summary>Whether the window had the focus at the last frame.</summary>
    public bool hadFocus = true;

    protected override void Start()
    {
        hadFocus = Screen.HasFocus;
    }

    protected override void Update()
    {
        bool focus = Screen.HasFocus;
        bool lost = hadFocus && !focus;
        hadFocus = focus;
        if (!lost) return;
        if (gameFlowManager.gameState is GameFlowManager.GameState.Playing or GameFlowManager.GameState.None)
        {
            Log.Info("The window lost the focus: pausing.");
            gameFlowManager.ChangeScene(GameFlowManager.GameState.Pause);
        }
    }
}
