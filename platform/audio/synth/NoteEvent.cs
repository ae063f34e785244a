namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>
/// One note of a song. <see cref="Time"/> and <see cref="Length"/> are in beats of the song's tempo.
/// <see cref="Pitch"/> is a MIDI note number (60 = middle C, 69 = A 440 Hz); drums read it as a tuning,
/// in semitones away from 60. <see cref="Velocity"/> runs from 0 to 1 and also brightens the sound.
/// </summary>
public readonly record struct NoteEvent(double Time, Instrument Instrument, float Pitch, float Velocity, double Length)
{
    /// <summary>Added to the instrument's stereo pan (-1 left to 1 right); echoes use it to bounce.</summary>
    public float Pan { get; init; }

    /// <summary>Written by <see cref="SynthSong.AddEcho"/>: echoes never glide and never make later notes glide.</summary>
    public bool Echo { get; init; }
}
