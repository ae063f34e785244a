using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs;

/// <summary>
/// What a song is made of: tempo, key, genre kit, chord progressions, hook and counter-melody, form,
/// seed and mastering gain, and the settings of its catalogue record. The <see cref="Arranger"/>
/// turns it into music and the strong events that its beat track is drawn from.
/// </summary>
public sealed class SongRecipe
{
    public required Song Song { get; init; }

    /// <summary>Beats per minute.</summary>
    public required double Tempo { get; init; }

    public required Key Key { get; init; }

    public required StyleKit Style { get; init; }

    /// <summary>The chords of the drops, builds and outro.</summary>
    public required Progression Progression { get; init; }

    /// <summary>The chords of the verses (the main progression when unset).</summary>
    public Progression? VerseProgression { get; init; }

    /// <summary>The chords of the intro and the breakdown (the main progression when unset).</summary>
    public Progression? BreakProgression { get; init; }

    /// <summary>The hook: sung by the style's hook voice in the drops, repeated and varied in four-part phrases.</summary>
    public required Motif Hook { get; init; }

    /// <summary>The fourth part of each hook phrase (an answer to the hook that comes home when unset).</summary>
    public Motif? HookAnswer { get; init; }

    /// <summary>Scale steps by which the second part of each hook phrase is lifted (0: only its ending changes).</summary>
    public int HookLift { get; init; }

    /// <summary>The verses' counter-melody (none when unset).</summary>
    public Motif? Counter { get; init; }

    /// <summary>The breakdown's melody (the hook, sparser, when unset).</summary>
    public Motif? BreakMelody { get; init; }

    /// <summary>The order and lengths of the sections (the usual form for the tempo and <see cref="TargetSeconds"/> when unset).</summary>
    public Form? Form { get; init; }

    public double TargetSeconds { get; init; } = 135;

    public uint Seed { get; init; } = 1;

    /// <summary>The mix's master gain, set so that every song of the catalogue is about as loud.</summary>
    public float Gain { get; init; } = 0.5f;

    /// <summary>The map skin shown while the song plays.</summary>
    public MapSkins.MapSkin MapSkin { get; init; } = MapSkins.MapSkin.Default;
}
