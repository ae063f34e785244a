namespace Beatkeeper.Platform.Ui;

/// <summary>How a filled image reveals its sprite as the fill amount grows.</summary>
public enum FillMethod
{
    /// <summary>From one side edge to the other (<see cref="OriginHorizontal"/>).</summary>
    Horizontal = 0,

    /// <summary>From the bottom or top edge (<see cref="OriginVertical"/>).</summary>
    Vertical = 1,

    /// <summary>A full turn around the centre, starting at one edge (<see cref="Origin360"/>).</summary>
    Radial360 = 2,
}
