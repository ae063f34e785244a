namespace Beatkeeper.Game.Score;

/// <summary>The band of the rock meter a value falls in, as the indicator shows it.</summary>
public enum MeterBand
{
    /// <summary>A value outside 0 to 150, which the meter never takes: nothing is shown.</summary>
    None = 0,

    /// <summary>Exactly 0: the song is lost (unless losing is switched off).</summary>
    Empty = 1,

    /// <summary>Above 0 and below 38.</summary>
    Red = 2,

    /// <summary>From 38 up to below 110.</summary>
    Yellow = 3,

    /// <summary>From 110 up to below 150.</summary>
    Green = 4,

    /// <summary>Exactly 150: the full meter with its effects.</summary>
    Full = 5,
}
