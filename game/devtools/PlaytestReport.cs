using Beatkeeper.Game.Ball;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Scene;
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
    [Inject] public GameMainUI gameMainUI = null!;

    /// <summary>The launcher whose song is reported.</summary>
    public SongLauncher launcher = null!;

    /// <summary>True once the report is made: one report per run.</summary>
    public bool reported;

    /// <summary>The report, once made.</summary>
    public PlaytestResult? result;

    protected override void Update()
    {
        if (reported || launcher.launchedSong is null) return;
        var state = gameFlowManager.gameState;
        if (state is not (GameFlowManager.GameState.Won or GameFlowManager.GameState.Lost)) return;

        reported = true;
        result = Summarise(state);
        string line = result.ToJson();
        Log.Info($"Playtest: {result}.");
        Engine.Services.Set(new RunReport { Line = line, ExitCode = 0 });
        if (Engine.Services.TryGet<LaunchSettings>() is { Headless: true }) Engine.Quit();
    }

    /// <summary>The current song's figures as they stand.</summary>
    public PlaytestResult Summarise(GameFlowManager.GameState state)
    {
        var song = launcher.launchedSong ?? musicManager.GetCurrentSongData();
        int caught = scoreManager.score;
        int spawned = ballSpawner.ballId;
        int missed = Math.Max(0, spawned - caught - Unresolved());
        return new PlaytestResult
        {
            Song = song.name,
            Beats = song.beats.beatMarks.Count,
            Caught = caught,
            Missed = missed,
            Score = scoreManager.score,
            Bonus = scoreManager.bonusPointsThisRound,
            Stars = Stars(),
            State = state.ToString(),
            SimulatedSeconds = Time.RealTime,
            WallSeconds = StartupClock.SinceProgramStart(),
        };
    }

    // The star marks that the play HUD's progress bar lit for the completion share.
    private int Stars()
    {
        var bar = gameMainUI.progressBar;
        int stars = 0;
        if (bar.star1.ActiveSelf) stars++;
        if (bar.star2.ActiveSelf) stars++;
        if (bar.star3.ActiveSelf) stars++;
        return stars;
    }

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
            var record = go.GetComponent<Beatkeeper.Game.Ball.Ball>();
            if (record is null || record.ballView.IsDestroyed || record.ballView.hit) continue;
            if (child.Position.Z > GoalMouthZ) count++;
        }

        return count;
    }
}
