using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Balls;

/// <summary>
/// The target object of the first songs' flight paths: its position is the origin of their random
/// targets, and its markers choose each ball's spin (and, in the fixed five-target mode, the targets).
/// </summary>
public sealed class BallTarget : Component
{
    /// <summary>The target markers; at least two, and the fixed mode uses the first five.</summary>
    public Transform[] ballTargets = [];
}
