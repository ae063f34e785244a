using Beatkeeper.Platform.Audio.Synth;

namespace Beatkeeper.Game.Content.Songs;

/// <summary>A composed song: the synthesizer's notes, the form, and the strong events (kicks, snares, accents) in time order.</summary>
public sealed class Composition
{
    internal Composition(SongRecipe recipe, SynthSong music, Form form, IReadOnlyList<Hit> hits)
    {
        Recipe = recipe;
        Music = music;
        Form = form;
        Hits = hits;
    }

    public SongRecipe Recipe { get; }

    public SynthSong Music { get; }

    public Form Form { get; }

    /// <summary>Strong events in ascending beat order.</summary>
    public IReadOnlyList<Hit> Hits { get; }

    public double SecondsPerBeat => Music.SecondsPerBeat;

    /// <summary>Length of the music in seconds (the last chord's ring included).</summary>
    public double LengthSeconds => (Music.LengthBeats ?? 0) * SecondsPerBeat;

    /// <summary>The section playing at <paramref name="seconds"/> into the music.</summary>
    public Section SectionAt(double seconds) => Form.At((int)Math.Floor(seconds / SecondsPerBeat / 4));

    /// <summary>The clip position in seconds of beat <paramref name="beat"/>.</summary>
    public double SecondsOf(double beat) => beat * SecondsPerBeat;
}
