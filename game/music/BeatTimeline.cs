namespace Beatkeeper.Game.Music;

/// <summary>A song's beat track: its entries in ascending time stamp order, one ball each.</summary>
public sealed class BeatTimeline
{
    public string name = "";
    public List<BeatMark> beatMarks = new();

    public BeatTimeline()
    {
    }

    public BeatTimeline(string name, IEnumerable<BeatMark> beatMarks)
    {
        this.name = name;
        this.beatMarks = beatMarks.ToList();
    }

    /// <summary>A track of the given time stamps, each of strength 1.</summary>
    public static BeatTimeline FromTimestamps(string name, params float[] timestamps) =>
        new(name, timestamps.Select(t => new BeatMark(t)));

    public override string ToString() => $"{name} ({beatMarks.Count} beats)";
}
