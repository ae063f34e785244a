namespace Beatkeeper.Game.Music;

/// <summary>One entry of a beat track: the spawner-clock second at which a ball must arrive, and its strength.</summary>
public sealed class BeatMark
{
    public float timestamp;
    public float strength;

    public BeatMark()
    {
    }

    public BeatMark(float timestamp, float strength = 1f)
    {
        this.timestamp = timestamp;
        this.strength = strength;
    }

    public override string ToString() => $"{timestamp} ({strength})";
}
