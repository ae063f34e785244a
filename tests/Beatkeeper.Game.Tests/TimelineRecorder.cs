namespace Beatkeeper.Game.Tests;

/// <summary>
/// Steps a test game frame by frame and notes when each moment of a song's timeline happens: the silent
/// and heard sources starting, each ball created, the heard clip ending and the end-of-music event.
/// Times are scaled seconds since the recorder started (the song's reset), plus the real seconds.
/// </summary>
public sealed class TimelineRecorder
{
    private readonly TestGame game;
    private readonly double scaledStart;
    private readonly double realStart;
    private bool silentPlayed;
    private bool heardPlayed;
    private bool heardEnded;
    private int balls;

    public TimelineRecorder(TestGame game)
    {
        this.game = game;
        scaledStart = game.Engine.Time.Time;
        realStart = game.Engine.Time.RealTime;
        balls = game.Spawner.ballId;
        game.Music.musicEnd += () => Note("musicEnd");
    }

    public List<Moment> Moments { get; } = new();

    /// <summary>Scaled seconds since the recorder started.</summary>
    public float Elapsed => (float)(game.Engine.Time.Time - scaledStart);

    public IEnumerable<Moment> Balls => Moments.Where(m => m.What == "ball");

    public Moment First(string what) => Moments.First(m => m.What == what);

    public int Count(string what) => Moments.Count(m => m.What == what);

    /// <summary>Steps frames for <paramref name="seconds"/> of real time, noting what happens.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / TestGame.Frame);
        for (int i = 0; i < frames; i++) Step();
    }

    public void Step()
    {
        game.Step();
        Look();
    }

    /// <summary>Notes what changed since the last look (call after steps the recorder did not make).</summary>
    public void Look()
    {
        if (!silentPlayed && game.Silent.IsPlaying)
        {
            silentPlayed = true;
            Note("silent starts");
        }

        if (!heardPlayed && game.Heard.IsPlaying)
        {
            heardPlayed = true;
            Note("heard starts");
        }

        if (heardPlayed && !heardEnded && !game.Heard.IsPlaying && !game.Heard.IsPaused)
        {
            heardEnded = true;
            Note("heard ends");
        }

        while (balls < game.Spawner.ballId)
        {
            balls++;
            Note("ball");
        }
    }

    private void Note(string what) => Moments.Add(new Moment(
        what,
        (float)(game.Engine.Time.Time - scaledStart),
        (float)(game.Engine.Time.RealTime - realStart),
        game.Heard.Time,
        game.Recorded.currentTime));

    public sealed record Moment(string What, float Scaled, float Real, float HeardPosition, float SpawnerClock);
}
