using System.Collections;
using System.Globalization;
using System.Numerics;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Time;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Music;

/// <summary>
/// Creates the balls: a fresh copy of the template at the spawner for every served beat-track entry
/// (and for the developer key Space), filed under the container, with a marker pulse at the ball's beat.
/// </summary>
public sealed class BallSpawner : Component
{
    /// <summary>Seconds from a ball's creation to the moment the game treats as its beat.</summary>
    public const float BeatDelay = 2.1f;

    /// <summary>The tween identifier of the marker's pulse.</summary>
    public const string MarkerTweenId = "Test";

    [Inject] public MusicManager musicManager = null!;
    [Inject] public LevelDifficultyManager levelDifficultyManager = null!;
    [Inject] public ScoreManager scoreManager = null!;

    public GameObject ball = null!;
    public int ballId;

    /// <summary>What the paths laid so far leave for the next one; the path builder asks it.</summary>
    public readonly BallPathMemory pathMemory = new();

    public float offsetTimer { get => pathMemory.offsetTimer; set => pathMemory.offsetTimer = value; }

    public float lastRandomPositionX { get => pathMemory.lastRandomPositionX; set => pathMemory.lastRandomPositionX = value; }

    public float lastRandomPositionY { get => pathMemory.lastRandomPositionY; set => pathMemory.lastRandomPositionY = value; }

    public int choosedTarget { get => pathMemory.choosedTarget; set => pathMemory.choosedTarget = value; }

    public Vector3 currentBallTarget { get => pathMemory.currentBallTarget; set => pathMemory.currentBallTarget = value; }

    public RecordedSpawner recordedSpawner = null!;
    public Transform trash = null!;
    public float chanceToSpawnCurrencyStar;
    public Transform trTest = null!;

    // Draws whether a ball becomes a bonus ball.
    internal Random random = new();

    protected override void Awake()
    {
        recordedSpawner = GetComponent<RecordedSpawner>()!;
    }

    protected override void OnEnable()
    {
        ballId = 0;
    }

    protected override void Update()
    {
        if (Actions.Pressed(InputAction.SpawnBall)) SpawnNewBall();
        pathMemory.Tick();
    }

    /// <summary>Creates one ball now, unless the heard music has not started yet.</summary>
    public void SpawnNewBall() => SpawnNewBall(Time.Time);

    /// <summary>
    /// Creates one ball that was due at scaled time <paramref name="dueTime"/> (now or a little earlier, between
    /// two physics steps): its flight and its beat count from then. Nothing happens before the heard music starts.
    /// </summary>
    public void SpawnNewBall(double dueTime)
    {
        if (!musicManager.CheckIsSongPlaying()) return;
        var copy = Instantiate(ball, Transform.Position, Quaternion.Identity);
        var view = copy.GetComponent<Beatkeeper.Game.Balls.Ball>()!.ballView;
        view.id = ballId.ToString(CultureInfo.InvariantCulture);
        view.spawnTime = Math.Min(dueTime, Time.Time);
        if (random.NextSingle() > 1f - chanceToSpawnCurrencyStar) view.ChangeToSpecialBall();
        copy.SetActive(true);
        copy.Transform.SetParent(trash, true);
        ballId++;
        StartRoutine(PulseMarker(view.spawnTime + BeatDelay));
    }

    /// <summary>Destroys every ball in flight.</summary>
    public void ClearTrash()
    {
        foreach (var child in trash.Children.ToArray()) Destroy(child.GameObject);
    }

    private IEnumerator PulseMarker(double beatTime)
    {
        yield return new WaitForSeconds((float)(beatTime - Time.Time));
        Tweens.Kill(MarkerTweenId);
        trTest.LocalScale = Vector3.One;
        Tweens.PunchScale(trTest, new Vector3(1.2f), 0.1f, 5, 1f).SetId(MarkerTweenId);
        Log.Info("");
    }
}
