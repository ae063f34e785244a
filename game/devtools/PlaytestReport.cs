using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Devtools;

/// <summary>
/// Watches the song that the launcher started and, when it is won or lost, sums it up in a
/// <see cref="PlaytestResult"/>: the JSON line goes to the host as the run's report (printed when the
/// program ends) and to the log. A headless run then ends at once.
/// </summary>
public sealed class PlaytestReport : Component
{
    /// <summary>A ball that has not reached the goal mouth (z = 0) when the song ends counts neither as caught nor as missed.</summary>
    public const float GoalMouthZ = 0f;

    [Inject] public GameFlowManager gameFlowManager = null!;
    [Inject] public ScoreManager scoreManager = null!;
    [Inject] public BallSpawner ballSpawner = null!;
    [Inject] public MusicManager musicManager = null!;
    [Inject] public LaunchSettings launchSettings = null!;

    /// <summary>The launcher whose song is reported.</summary>
    public SongLauncher launcher = null!;

    /// <summary>True once the report is made: one report per run.</summary>
    public bool reported;

    /// <summary>The report, once made.</summary>
    public PlaytestResult? result;

    /// <summary>Frames drawn while the song was in play, and the real seconds they took.</summary>
    public int framesPlayed;

    public float secondsPlayed;

    /// <summary>The fewest frames of any whole second of play (the frame rate's low point), or −1 before the first second.</summary>
    public int slowestSecond = -1;

    /// <summary>Seconds into the play at which the slowest second ended.</summary>
    public float slowestSecondAt;

    /// <summary>The fewest frames of any whole second after the first <see cref="SettlingSeconds"/> of play, or −1.</summary>
    public int slowestSettledSecond = -1;

    /// <summary>The first seconds of a song make its first balls and effects, and are counted apart.</summary>
    public const float SettlingSeconds = 3f;

    /// <summary>
    /// The process's resident memory at the last whole second of play (0 before it). A run stopped by its time
    /// limit is reported after the window has closed and the renderer has let go of its memory: the figure
    /// reported is this one, taken while the song played.
    /// </summary>
    public long residentInPlay;

    private bool stoppedLineOffered;
    private ResidentMemory? resident;
    private int framesThisSecond;
    private float thisSecond;

    protected override void Update()
    {
        if (reported || launcher.launchedSong is null) return;
        if (!stoppedLineOffered)
        {
            // Until the song is won or lost, a run that ends (its time is up, the window is closed) still reports it.
            stoppedLineOffered = true;
            Engine.Services.Set(new RunReport { LineIfStopped = StoppedLine, ExitCode = 0 });
        }

        var state = gameFlowManager.gameState;
        if (state is GameFlowManager.GameState.Playing or GameFlowManager.GameState.None) CountFrame();
        if (state is not (GameFlowManager.GameState.Won or GameFlowManager.GameState.Lost)) return;

        reported = true;
        string line = Report(Summarise(state));
        Engine.Services.Set(new RunReport { Line = line, ExitCode = 0 });
        if (launchSettings.Headless) Engine.Quit();
    }

    protected override void OnDestroy()
    {
        resident?.Dispose();
        resident = null;
    }

    /// <summary>The state a run reports when it ended before its song was won or lost.</summary>
    public const string StoppedState = "Stopped";

    /// <summary>The current song's figures as they stand.</summary>
    public PlaytestResult Summarise(GameFlowManager.GameState state) => Summarise(state.ToString());

    private string? StoppedLine()
    {
        if (reported || launcher.launchedSong is null) return null;
        reported = true;
        return Report(Summarise(StoppedState));
    }

    // Keeps the result, logs it with the run's frame rate and memory, and gives its JSON line.
    private string Report(PlaytestResult summary)
    {
        result = summary;
        string line = result.ToJson();
        Log.Info($"Playtest: {result}.");
        if (secondsPlayed > 0f)
        {
            Log.Info($"Playtest: {framesPlayed} frames in {secondsPlayed:0.0} s of play, {framesPlayed / secondsPlayed:0.0} frames per second; the slowest second had {slowestSecond} frames ({slowestSecondAt:0} s into the play), the slowest after the first {SettlingSeconds:0} s {slowestSettledSecond}.");
        }

        const double Mb = 1024 * 1024;
        long residentNow = residentInPlay > 0 ? residentInPlay : (resident ??= new ResidentMemory()).Bytes();
        Log.Info($"Playtest: memory {residentNow / Mb:0} MB resident in play (peak {ResidentMemory.PeakBytes() / Mb:0} MB), {GC.GetGCMemoryInfo().HeapSizeBytes / Mb:0} MB of it the managed heap.");

        return line;
    }

    private PlaytestResult Summarise(string state)
    {
        var song = launcher.launchedSong ?? musicManager.GetCurrentSongData();
        int caught = scoreManager.score;
        int spawned = ballSpawner.ballId;
        int missed = Math.Max(0, spawned - caught - Unresolved());
        return new PlaytestResult
        {
            Song = song.name,
            Title = song.added is null ? null : song.title,
            Beats = song.beats.beatMarks.Count,
            Caught = caught,
            Missed = missed,
            Score = scoreManager.score,
            Bonus = scoreManager.bonusPointsThisRound,
            Stars = Stars(),
            State = state,
            SimulatedSeconds = Time.RealTime,
            WallSeconds = StartupClock.SinceProgramStart(),
        };
    }

    private void CountFrame()
    {
        float dt = Time.RealDeltaTime;
        framesPlayed++;
        secondsPlayed += dt;
        framesThisSecond++;
        thisSecond += dt;
        if (thisSecond < 1f) return;
        if (slowestSecond < 0 || framesThisSecond < slowestSecond)
        {
            slowestSecond = framesThisSecond;
            slowestSecondAt = secondsPlayed;
        }

        if (secondsPlayed > SettlingSeconds + 1f && (slowestSettledSecond < 0 || framesThisSecond < slowestSettledSecond)) slowestSettledSecond = framesThisSecond;

        framesThisSecond = 0;
        thisSecond -= 1f;
        residentInPlay = (resident ??= new ResidentMemory()).Bytes();
    }

    // The stars the results screen gives for the completion share (it shows them on a won song, and on a lost one
    // once the continue offer is declined).
    private int Stars() => ResultStars.WinLoseStars(scoreManager.GetLevelCompletedInPercentiles());

    // Balls still flying toward the goal: neither claimed by a catcher nor at the goal mouth yet.
    private int Unresolved()
    {
        int count = 0;
        var balls = ballSpawner.trash.Children;
        for (int i = 0; i < balls.Count; i++)
        {
            var child = balls[i];
            var go = child.GameObject;
            if (go.IsDestroyed) continue;
            var record = go.GetComponent<Beatkeeper.Game.Balls.Ball>();
            if (record is null || record.ballView.IsDestroyed || record.ballView.hit) continue;
            if (child.Position.Z > GoalMouthZ) count++;
        }

        return count;
    }
}
