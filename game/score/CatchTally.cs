namespace Beatkeeper.Game.Score;

/// <summary>
/// The catches and misses of the song being played: how many of each, the run of catches going on and the
/// longest of the song. A continue keeps it; a new song starts it again.
/// </summary>
public sealed class CatchTally
{
    public int Caught { get; private set; }

    public int Missed { get; private set; }

    public int Streak { get; private set; }

    public int LongestStreak { get; private set; }

    /// <summary>Every ball that reached the goal line, caught or not.</summary>
    public int Balls => Caught + Missed;

    /// <summary>Caught over balls, 0 to 1; 0 before any ball.</summary>
    public double Accuracy => Balls == 0 ? 0 : Caught / (double)Balls;

    public void Catch()
    {
        Caught++;
        Streak++;
        LongestStreak = Math.Max(LongestStreak, Streak);
    }

    public void Miss()
    {
        Missed++;
        Streak = 0;
    }

    public void Reset()
    {
        Caught = 0;
        Missed = 0;
        Streak = 0;
        LongestStreak = 0;
    }
}
