namespace Beatkeeper.Game.Effects;

/// <summary>A test visualiser: logs "test" on every hit of its bands.</summary>
public sealed class HeartVisualisation : MusicallyVisualise
{
    public override void Visualise() => Log.Info(LogLines.HeartVisualised);
}
