namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>Turns songs into clips.</summary>
public static class Synthesizer
{
    /// <summary>The sample rate songs render at unless told otherwise.</summary>
    public const int DefaultSampleRate = 48_000;

    /// <summary>Seconds of rendered sound a song's clip keeps: more than the silent source's 2.77-s lead.</summary>
    public const double CachedSeconds = 4;

    /// <summary>
    /// A stereo clip that renders <paramref name="song"/> on demand, any span in any order. Its cache holds
    /// the last <see cref="CachedSeconds"/>, so the heard source replays what the silent source rendered
    /// ahead of it instead of rendering it again (about 1.5 MB at 48 kHz once played;
    /// <see cref="GeneratedAudioClip.ClearCache"/> frees it).
    /// </summary>
    public static GeneratedAudioClip CreateClip(SynthSong song, string name, int sampleRate = DefaultSampleRate)
    {
        var renderer = new SongRenderer(song, sampleRate);
        int blocks = (int)Math.Ceiling(CachedSeconds * sampleRate / SongRenderer.BlockFrames);
        return new GeneratedAudioClip(name, 2, sampleRate, renderer.Frames, renderer, SongRenderer.BlockFrames, blocks);
    }
}
