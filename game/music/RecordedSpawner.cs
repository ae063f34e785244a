using Beatkeeper.Game.Flow;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Music;

/// <summary>
/// Walks the current song's beat track on the spawner clock, which restarts at every rewind, and asks
/// for each entry's ball 2.1 s before its time stamp: one entry per physics step at most.
/// </summary>
public sealed class RecordedSpawner : Component
{
    /// <summary>How long before its time stamp an entry's ball is created.</summary>
    public const float SpawnLead = 2.1f;

    [Inject] public BallSpawner ballSpawner = null!;
    [Inject] public MusicManager musicManager = null!;
    [Inject] public GameFlowManager gameFlowManager = null!;

    /// <summary>While true the clock runs but no ball is requested.</summary>
    public bool recording;

    public List<SongData> songs = new();
    public SongData? choosedSong;
    public float currentTime;
    public int nextTime;
    public float ballOffsetCooldown;
    public float timeAtStart;
    public bool initialized;

    /// <summary>
    /// The scaled time of the last rewind, exact: the clock is a difference of two exact times, so it reads
    /// the same in the first song and after hours of play (<see cref="timeAtStart"/> is its 32-bit copy).
    /// </summary>
    public double StartTime { get; private set; }

    /// <summary>The spawner clock now, in scaled seconds since the last rewind.</summary>
    public double ClockNow => Time.Time - StartTime;

    /// <summary>The scaled time at which the entry with <paramref name="timestamp"/> is due to make its ball.</summary>
    public double SpawnDueTime(float timestamp) => StartTime + timestamp - SpawnLead;

    /// <summary>Rewinds: clears the balls in flight, takes the current song's track and restarts the clock at 0.</summary>
    public void CheckTheSongTrack()
    {
        songs = musicManager.songsDatas;
        ballSpawner.ClearTrash();
        nextTime = 0;
        foreach (var songData in songs)
            if (songData.song == musicManager.currentSong) choosedSong = songData;
        StartTime = Time.Time;
        timeAtStart = (float)StartTime;
        initialized = true;
    }

    protected override void FixedUpdate()
    {
        if (!initialized) return;
        currentTime = (float)(Time.FixedTime - StartTime);
        if (recording) return;
        var marks = choosedSong?.beats.beatMarks;
        if (marks is null || nextTime >= marks.Count) return;
        if (currentTime >= marks[nextTime].timestamp - SpawnLead)
        {
            // The ball starts where it would be had it been made exactly at its due time.
            ballSpawner.SpawnNewBall(SpawnDueTime(marks[nextTime].timestamp));
            nextTime++;
        }
    }
}
