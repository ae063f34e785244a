namespace Beatkeeper.Game.Content.Songs;

/// <summary>The parts of a song's form, each with its own energy.</summary>
public enum SectionKind
{
    /// <summary>Pads and a first glimpse of the groove.</summary>
    Intro,

    /// <summary>Drums, bass and chords; the counter-melody, no hook yet.</summary>
    Verse,

    /// <summary>Rising tension: snare roll, swelling pads and arpeggios, a crash into what follows.</summary>
    Build,

    /// <summary>Everything at once with the hook on top: the most exciting part.</summary>
    Drop,

    /// <summary>The breakdown: no kick, the hook softly over the chords.</summary>
    Break,

    /// <summary>The groove thins out to a last chord.</summary>
    Outro,
}
