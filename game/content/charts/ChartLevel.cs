namespace Beatkeeper.Game.Content.Charts;

/// <summary>How many balls a chart made from a song's beats throws.</summary>
public enum ChartLevel
{
    /// <summary>About one ball every second beat; every beat in the loudest sections.</summary>
    Normal = 0,

    /// <summary>Every beat, and the strong onsets between beats.</summary>
    Hard = 1,
}
