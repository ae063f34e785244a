using System.Numerics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Balls;

/// <summary>A provider of flight-path waypoints; this base gives the zero vector for everything.</summary>
public class WaypointsCreator : Component
{
    public virtual Vector3 RandomizeTargetPosition() => Vector3.Zero;

    public virtual Vector3 GetBallTargetPosition() => Vector3.Zero;

    public virtual Vector3 GetWaypointBetween() => Vector3.Zero;

    public virtual Vector3 GetBallRotation() => Vector3.Zero;

    public virtual Vector3 GetLastWaypoint() => Vector3.Zero;
}
