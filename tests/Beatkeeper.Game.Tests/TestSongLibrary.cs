using Beatkeeper.Game.Content;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Library;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Game.Tests;

/// <summary>Short generated clips (a quiet tone) and beat tracks chosen per test; songs not set get 8 s and no beats.</summary>
public sealed class TestSongLibrary : ISongLibrary
{
    public const int SampleRate = 8_000;
    public const float DefaultSeconds = 8f;

    private readonly Dictionary<Song, AudioClip> clips = new();
    private readonly Dictionary<Song, BeatTimeline> beats = new();

    /// <summary>Gives <paramref name="song"/> a clip of <paramref name="seconds"/> and the given time stamps.</summary>
    public TestSongLibrary With(Song song, float seconds, params float[] timestamps)
    {
        clips[song] = Tone(SongCatalogue.ClipNameOf(song), seconds);
        beats[song] = BeatTimeline.FromTimestamps(song.ToString(), timestamps);
        return this;
    }

    public AudioClip GetClip(Song song)
    {
        if (!clips.TryGetValue(song, out var clip))
        {
            clip = Tone(SongCatalogue.ClipNameOf(song), DefaultSeconds);
            clips[song] = clip;
        }

        return clip;
    }

    /// <summary>Stadium, desert and the plain pitch in turn along the song list, from the stadium.</summary>
    public MapSkins.MapSkin MapSkinOf(Song song) => AddedSongRecords.MapSkinAt((int)song);

    /// <summary>No cooldown: every ball picks its own target.</summary>
    public int BallOffsetCooldownOf(Song song) => 0;

    public BeatTimeline GetBeats(Song song) => beats.TryGetValue(song, out var track) ? track : new BeatTimeline(song.ToString(), []);

    public static AudioClip Tone(string name, float seconds) =>
        new GeneratedAudioClip(name, 1, SampleRate, (long)(seconds * SampleRate), new ToneRenderer());

    private sealed class ToneRenderer : IAudioRenderer
    {
        public void Render(long startFrame, Span<float> destination)
        {
            for (int i = 0; i < destination.Length; i++)
                destination[i] = 0.1f * MathF.Sin(2f * MathF.PI * 440f * (startFrame + i) / SampleRate);
        }
    }
}
