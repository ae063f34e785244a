namespace Beatkeeper.Game.Score;

/// <summary>
/// The arithmetic of the rock meter and the run counter, without anything shown: the meter runs from 0 to 150
/// (75 at a song's start), +25 per catch and −35 per miss; the run counts +5 per catch up to 100 (twenty
/// catches in a row, which earn a praise) and falls to 0 on a miss. An empty meter loses the song unless
/// losing is switched off. <see cref="ScoreManager"/> shows it.
/// </summary>
public sealed class RockMeter
{
    public const float StartingRock = 75f;
    public const float MaxRock = 150f;
    public const float RockPerCatch = 25f;
    public const float RockPerMiss = 35f;
    public const float RunPerCatch = 5f;
    public const float RunForPraise = 100f;
    public const float YellowFrom = 38f;
    public const float GreenFrom = 110f;
    public const float NeedleFactor = 3.5f;
    public const float TallNeedleReach = 230f;

    /// <summary>The meter's value.</summary>
    public float rock = StartingRock;

    /// <summary>The run counter.</summary>
    public float run;

    /// <summary>A caught ball: the meter up by 25 (at most 150), the run by 5 (at most 100).</summary>
    public void Catch()
    {
        rock = MathF.Min(rock + RockPerCatch, MaxRock);
        run = MathF.Min(run + RunPerCatch, RunForPraise);
    }

    /// <summary>A missed ball: the run is over and the meter drops by 35, not below <paramref name="floor"/>.</summary>
    public void Miss(float floor = 0f)
    {
        run = 0f;
        rock = MathF.Max(rock - RockPerMiss, floor);
    }

    /// <summary>A new song: the meter in the middle and no run.</summary>
    public void Reset()
    {
        rock = StartingRock;
        run = 0f;
    }

    /// <summary>After a continue: the meter back in the middle; the run stays.</summary>
    public void Refill() => rock = StartingRock;

    public bool IsEmpty => rock == 0f;

    /// <summary>Whether the meter as it stands loses the song: empty, with losing not switched off by <paramref name="godMode"/>.</summary>
    public bool LosesSong(bool godMode) => IsEmpty && !godMode;

    /// <summary>The band the meter stands in (exact comparisons of 32-bit floats).</summary>
    public MeterBand Band => rock switch
    {
        0f => MeterBand.Empty,
        > 0f and < YellowFrom => MeterBand.Red,
        >= YellowFrom and < GreenFrom => MeterBand.Yellow,
        >= GreenFrom and < MaxRock => MeterBand.Green,
        MaxRock => MeterBand.Full,
        _ => MeterBand.None,
    };

    /// <summary>
    /// Takes the praise the run has earned: true once the run reaches 100, which then starts again from 0.
    /// </summary>
    public bool TakePraise()
    {
        if (run != RunForPraise) return false;
        run = 0f;
        return true;
    }

    /// <summary>
    /// The needle's place for a window of <paramref name="width"/> × <paramref name="height"/> pixels: 0 at 75;
    /// ±230 at the ends on a window at least twice as tall as wide (integer division), else 3.5 per meter unit.
    /// </summary>
    public float NeedleX(int width, int height)
    {
        int heightPerWidth = height / Math.Max(width, 1);
        return heightPerWidth > 1
            ? (rock - StartingRock) / StartingRock * TallNeedleReach
            : (rock - StartingRock) * NeedleFactor;
    }
}
