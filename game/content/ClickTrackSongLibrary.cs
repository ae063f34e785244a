using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Game.Content;

/// <summary>
/// A plain click track for every song (accented on the first beat of each bar, a tempo per song) with
/// a ball on every second beat: the music the game plays when no composed library is installed.
/// </summary>
public sealed class ClickTrackSongLibrary : ISongLibrary
{
    public const int SampleRate = 44_100;

    /// <summary>Clip position + this = the time stamp whose ball meets the heard beat (0.5 s + the 2.77-s lead).</summary>
    public const float TimelineOffset = 3.27f;

    /// <summary>The earliest time stamp that still makes a ball.</summary>
    public const float FirstUsefulTimestamp = 5.37f;

    private readonly float seconds;
    private readonly Dictionary<Song, AudioClip> clips = new();

    public ClickTrackSongLibrary(float seconds = 60f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(seconds, 1f);
        this.seconds = seconds;
    }

    /// <summary>Beats per minute of a song's click track.</summary>
    public static float TempoOf(Song song) => 96f + 2f * (int)song;

    public AudioClip GetClip(Song song)
    {
        if (!clips.TryGetValue(song, out var clip))
        {
            clip = new GeneratedAudioClip(SongCatalogue.ClipNameOf(song), 1, SampleRate, (long)(seconds * SampleRate), new ClickRenderer(TempoOf(song)));
            clips[song] = clip;
        }

        return clip;
    }

    public BeatTimeline GetBeats(Song song)
    {
        float beat = 60f / TempoOf(song);
        var stamps = new List<float>();
        for (int i = 0; ; i += 2)
        {
            float stamp = i * beat + TimelineOffset;
            if (stamp > seconds + TimelineOffset - 1.5f) break;
            if (stamp >= FirstUsefulTimestamp) stamps.Add(stamp);
        }

        return BeatTimeline.FromTimestamps(song.ToString(), stamps.ToArray());
    }

    private sealed class ClickRenderer : IAudioRenderer
    {
        private const float ClickSeconds = 0.06f;
        private readonly double framesPerBeat;

        public ClickRenderer(float bpm) => framesPerBeat = SampleRate * 60.0 / bpm;

        public void Render(long startFrame, Span<float> destination)
        {
            for (int i = 0; i < destination.Length; i++)
            {
                long frame = startFrame + i;
                long beatIndex = (long)(frame / framesPerBeat);
                double since = (frame - beatIndex * framesPerBeat) / SampleRate;
                if (since >= ClickSeconds)
                {
                    destination[i] = 0f;
                    continue;
                }

                double pitch = beatIndex % 4 == 0 ? 1320.0 : 880.0;
                destination[i] = (float)(0.5 * Math.Sin(2 * Math.PI * pitch * since) * Math.Exp(-since * 60.0));
            }
        }
    }
}
