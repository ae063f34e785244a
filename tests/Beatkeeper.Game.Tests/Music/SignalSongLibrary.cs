using Beatkeeper.Game.Content;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Library;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Game.Tests.Music;

/// <summary>
/// Songs whose music is a given signal (of the time in the clip, in seconds) at the analyser's output rate;
/// every song not given one is silent. No beat tracks, so no ball ever flies.
/// </summary>
public sealed class SignalSongLibrary : ISongLibrary
{
    public const int SampleRate = MusicRecognition.OutputSampleRate;

    /// <summary>The output rate's spectrum bins: bin k is centred on k × 56000 / 1024 Hz.</summary>
    public const double BinHertz = SampleRate / 1024.0;

    /// <summary>
    /// The bins of the tones of <see cref="EveryBand"/>, bands 1 to 7: far enough apart (and from 0 Hz) that
    /// what leaks from one tone into its neighbouring bins barely meets another's, so the spectrum holds still.
    /// </summary>
    public static readonly int[] ToneBins = [5, 11, 22, 46, 94, 190, 380];

    private readonly Dictionary<Song, (Func<double, float> Signal, float Seconds)> signals = new();

    public SignalSongLibrary With(Song song, float seconds, Func<double, float> signal)
    {
        signals[song] = (signal, seconds);
        return this;
    }

    /// <summary>The game scene playing this library's songs.</summary>
    public TestGame NewGame(Action<TestGame>? beforeLoad = null) => new(beforeLoad: g =>
    {
        g.Engine.Services.Set<ISongLibrary>(this);
        beforeLoad?.Invoke(g);
    });

    public AudioClip GetClip(Song song)
    {
        var (signal, seconds) = signals.TryGetValue(song, out var s) ? s : (_ => 0f, 8f);
        return new GeneratedAudioClip(SongCatalogue.ClipNameOf(song), 1, SampleRate, (long)(seconds * SampleRate), new Renderer(signal));
    }

    /// <summary>Stadium, desert and the plain pitch in turn along the song list, from the stadium.</summary>
    public MapSkins.MapSkin MapSkinOf(Song song) => AddedSongRecords.MapSkinAt((int)song);

    /// <summary>No cooldown: every ball picks its own target.</summary>
    public int BallOffsetCooldownOf(Song song) => 0;

    public BeatTimeline GetBeats(Song song) => new(song.ToString(), []);

    /// <summary>
    /// A steady sound in every band: an offset of <paramref name="amplitude"/> for band 0 (a tone there would
    /// beat against its own mirror image below 0 Hz) and one sine of that amplitude on a bin of each other band.
    /// </summary>
    public static float EveryBand(double t, float amplitude)
    {
        double sum = 1;
        foreach (int bin in ToneBins) sum += Math.Sin(2 * Math.PI * bin * BinHertz * t);
        return (float)(amplitude * sum);
    }

    private sealed class Renderer(Func<double, float> signal) : IAudioRenderer
    {
        public void Render(long startFrame, Span<float> destination)
        {
            for (int i = 0; i < destination.Length; i++) destination[i] = signal((startFrame + i) / (double)SampleRate);
        }
    }
}
