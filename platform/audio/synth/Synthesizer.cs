namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>Turns songs into clips.</summary>
public static class Synthesizer
{
    /// <summary>The sample rate songs render at unless told otherwise.</summary>
    public const int DefaultSampleRate = 48_000;

    /// <summary>A stereo clip that renders <paramref name="song"/> on demand, any span in any order.</summary>
    public static GeneratedAudioClip CreateClip(Song song, string name, int sampleRate = DefaultSampleRate)
    {
        var renderer = new SongRenderer(song, sampleRate);
        return new GeneratedAudioClip(name, 2, sampleRate, renderer.Frames, renderer, SongRenderer.BlockFrames);
    }
}
