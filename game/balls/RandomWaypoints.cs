using System.Numerics;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Balls;

/// <summary>
/// The waypoints of the later songs' flight paths: a random target in the goal mouth (kept above the
/// goalkeeper's resting place in the central strip), a point before it on its own side, twice as far
/// out and higher, and an exit point behind the goal on the opposite side.
/// </summary>
public sealed class RandomWaypoints : WaypointsCreator
{
    /// <summary>Targets with x in [−1, 1] stay at or above this height.</summary>
    public const float CentralLowestY = -4f;

    public const float CentralHalfWidth = 1f;

    [Inject] public BallSpawner ballSpawner = null!;

    public float goalMaxX = 3.5f;
    public float goalMinX = -3.5f;
    public float goalMaxY = -1.3f;
    public float goalMinY = GoalFrame.BottomY;
    public float targetRandomX;
    public float targetRandomY;
    public Vector3 targetPosition;

    internal Random random = Random.Shared;

    /// <summary>Draws a new target, stores it here and in the spawner's path memory, and returns it.</summary>
    public override Vector3 RandomizeTargetPosition()
    {
        float x = BallRandom.Range(random, goalMinX, goalMaxX);
        float lowest = x >= -CentralHalfWidth && x <= CentralHalfWidth ? CentralLowestY : goalMinY;
        float y = BallRandom.Range(random, lowest, goalMaxY);
        targetRandomX = x;
        targetRandomY = y;
        targetPosition = new Vector3(x, y, 0f);
        ballSpawner.pathMemory.Aim(targetPosition);
        return targetPosition;
    }

    public override Vector3 GetBallTargetPosition()
    {
        targetPosition = ballSpawner.pathMemory.currentBallTarget;
        return targetPosition;
    }

    public override Vector3 GetWaypointBetween()
    {
        targetPosition = ballSpawner.pathMemory.currentBallTarget;
        return new Vector3(targetPosition.X / goalMaxX * 7f, targetPosition.Y / goalMaxY * -0.8f, 15f);
    }

    public override Vector3 GetLastWaypoint() => new(targetPosition.X / goalMaxX * -10f, GoalFrame.ExitY, GoalFrame.ExitZ);

    public override Vector3 GetBallRotation() => new(targetPosition.Y - 1.5f, targetPosition.X * 1.6f, 0f);
}
