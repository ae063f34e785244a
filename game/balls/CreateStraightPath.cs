using System.Numerics;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Balls;

/// <summary>
/// Builds a ball's flight when the spawner activates it: three waypoints (a point well in front of the
/// goal, the target in the goal mouth, an exit behind the goal line) and a 3.6-s path tween through them
/// at constant speed, named "SetPath" + the ball's id so that a catcher can stop it. The first three songs
/// of the catalogue aim around the target object and its markers; every later song aims anywhere in the
/// goal mouth. A ball that is never caught is removed when its path ends, behind the goal.
/// </summary>
public sealed class CreateStraightPath : Component
{
    /// <summary>The prefix of every path tween's identifier.</summary>
    public const string PathTweenPrefix = "SetPath";

    /// <summary>The flight's duration, whatever the song.</summary>
    public const float FlightSeconds = 3.6f;

    public const int PathResolution = 10;

    /// <summary>The target point's place among the three waypoints (between, target, exit).</summary>
    public const int TargetWaypoint = 1;

    /// <summary>Songs from this catalogue index on aim anywhere in the goal mouth.</summary>
    public const int FirstGoalAreaSong = 3;

    /// <summary>The between and exit points of the fixed five-target mode, by marker.</summary>
    internal static readonly Vector3[] FixedBetween =
    [
        new(-6f, -1f, 15f), new(0f, -1f, 15f), new(6f, -1f, 15f), new(-3f, -4f, 15f), new(3f, -4f, 15f),
    ];

    internal static readonly Vector3[] FixedExit =
    [
        new(6f, GoalFrame.ExitY, GoalFrame.ExitZ), new(0f, GoalFrame.ExitY, GoalFrame.ExitZ), new(-6f, GoalFrame.ExitY, GoalFrame.ExitZ),
        new(6f, GoalFrame.ExitY, GoalFrame.ExitZ), new(-6f, GoalFrame.ExitY, GoalFrame.ExitZ),
    ];

    [Inject] public BallTarget ballTarget = null!;
    [Inject] public BallSpawner ballSpawner = null!;
    [Inject] public MusicManager musicManager = null!;
    [Inject] public LevelDifficultyManager difficultyManager = null!;

    /// <summary>A marker object moved to each new ball's target point.</summary>
    public Transform ballDestination = null!;

    public List<Vector3> waypoints = new();
    public Transform target = null!;
    public Vector3 positionBeforeTarget;
    public ViewBall ballView = null!;
    public ChangeBallSkin changeBallSkin = null!;
    public WaypointsCreator waypointsCreator = null!;
    public bool randomized;

    /// <summary>The first songs' fixed five-target mode.</summary>
    public bool test01;

    internal Random random = Random.Shared;

    /// <summary>The identifier of a ball's path tween.</summary>
    public static string PathTweenId(string ballId) => PathTweenPrefix + ballId;

    protected override void OnEnable()
    {
        target = ballTarget.Transform;
        bool goalArea = musicManager.GetCurrentSongId() >= FirstGoalAreaSong;
        if (goalArea) GoalAreaLayout();
        else MarkerLayout();

        ballView.pathTweenId = PathTweenId(ballView.id);
        // The flight keeps its curve and its length, and passes the target exactly at the ball's beat: the speed
        // before the target and after it follows from where the target lies on the curve.
        var path = Tweens.Path(Transform, waypoints, FlightSeconds, PathResolution)
            .SetEase(Ease.Linear)
            .SetWaypointTime(TargetWaypoint, BallSpawner.BeatDelay);
        if (!double.IsNaN(ballView.spawnTime)) path.SetStartTime(ballView.spawnTime);
        path
            .SetId(ballView.pathTweenId)
            .OnWaypoint(WaypointReached)
            .OnComplete(PathEnded);

        if (goalArea)
        {
            var spinner = changeBallSkin.GetObjectRotateOfSkin();
            if (spinner is not null)
            {
                var spin = waypointsCreator.GetBallRotation();
                spinner.ChangeObjectRotation(spin.X, spin.Y, spin.Z);
            }
        }
    }

    /// <summary>Reports each waypoint reached; nothing happens there.</summary>
    public void WaypointReached(int waypointIndex)
    {
    }

    private void GoalAreaLayout()
    {
        ballDestination.Position = ballSpawner.pathMemory.NextGoalTarget(musicManager.GetCurrentSongData().ballOffsetCooldown, waypointsCreator.RandomizeTargetPosition);
        waypoints.Add(waypointsCreator.GetWaypointBetween());
        waypoints.Add(waypointsCreator.GetBallTargetPosition());
        waypoints.Add(waypointsCreator.GetLastWaypoint());
    }

    private void MarkerLayout()
    {
        var memory = ballSpawner.pathMemory;
        var markers = ballTarget.ballTargets;

        // A new marker once the song's cooldown is over, always a different one.
        int chosen = memory.NextMarker(musicManager.GetCurrentSongData().ballOffsetCooldown, markers.Length, random);
        Vector3 between;
        if (test01) between = chosen <= 4 ? FixedBetween[chosen] : new Vector3(0f, 0f, 15f);
        else
        {
            float bx = BallRandom.Range(random, -6f, 6f);
            float by = BallRandom.Range(random, 0f, 6f);
            between = new Vector3(bx, by, 15f);
        }

        float offsetX, offsetY;
        if (!memory.CooledDown(ballSpawner.recordedSpawner.ballOffsetCooldown))
        {
            (offsetX, offsetY) = randomized ? (0f, 0f) : memory.LastOffset;
            if (!test01)
            {
                offsetX = Math.Clamp(offsetX, -GoalFrame.AimHalfWidth, GoalFrame.AimHalfWidth);
                offsetY = Math.Clamp(offsetY, 0f, GoalFrame.AimHeight);
            }
        }
        else
        {
            randomized = true;
            if (test01)
            {
                var marker = markers[chosen].Position;
                offsetX = marker.X;
                offsetY = marker.Y;
            }
            else
            {
                offsetX = BallRandom.Range(random, -GoalFrame.AimHalfWidth, GoalFrame.AimHalfWidth);
                offsetY = BallRandom.Range(random, 0f, GoalFrame.AimHeight);
            }
        }

        memory.Laid(offsetX, offsetY);
        var targetPoint = test01
            ? new Vector3(offsetX, offsetY, target.Position.Z)
            : target.Position + new Vector3(offsetX, offsetY, 0f);
        positionBeforeTarget = targetPoint;
        ballDestination.Position = targetPoint;

        Vector3 exit;
        if (test01) exit = chosen <= 4 ? FixedExit[chosen] : Vector3.Zero;
        else exit = new Vector3(-positionBeforeTarget.X, GoalFrame.ExitMirrorY - positionBeforeTarget.Y, GoalFrame.ExitZ);

        waypoints.Add(between);
        waypoints.Add(targetPoint);
        waypoints.Add(exit);

        var spinner = changeBallSkin.GetObjectRotateOfSkin();
        if (spinner is not null)
        {
            var marker = markers[chosen].Position;
            spinner.ChangeObjectRotation(marker.Y * 1.2f, marker.X * 2f, 0f);
        }
    }

    // A ball that was never caught has flown past the goal and rests out of sight: it goes.
    private void PathEnded()
    {
        if (!ballView.ball.IsDestroyed) Destroy(ballView.ball);
    }
}
