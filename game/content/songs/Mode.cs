namespace Beatkeeper.Game.Content.Songs;

/// <summary>The seven-note modes a song's key can have.</summary>
public enum Mode
{
    Major,
    Minor,
    HarmonicMinor,
    Dorian,
    Phrygian,
    Mixolydian,
    Lydian,
}
