using Beatkeeper.Game.Flow;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Score;

/// <summary>The base of the result screens: they reach the score and the catalogue through the game state machine.</summary>
public class GameFlowScene : Component
{
    [Inject] public GameFlowManager gameFlowManager = null!;
}
