namespace Beatkeeper.Game.Effects;

/// <summary>A visualiser with no visible reaction; it only notes that a hit came.</summary>
public sealed class BallsVisualisation : MusicallyVisualise
{
    public bool initial;

    public override void Visualise() => initial = true;
}
