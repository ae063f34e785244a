using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Balls;

/// <summary>The root of a ball's tree: it leads the spawner to the ball's body.</summary>
public sealed class Ball : Component
{
    /// <summary>The body of this ball.</summary>
    public ViewBall ballView = null!;
}
