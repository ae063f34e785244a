namespace Beatkeeper.Game.Content.Songs;

/// <summary>What makes a moment of the arrangement a strong one, strongest first.</summary>
public enum HitKind
{
    Kick,
    Snare,
    Accent,
}
