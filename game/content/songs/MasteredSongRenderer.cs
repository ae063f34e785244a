using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Audio.Synth;

namespace Beatkeeper.Game.Content.Songs;

/// <summary>
/// Renders a song through the synthesizer and masters it: every sample goes through a soft ceiling that
/// leaves everything below <see cref="Knee"/> untouched and bends louder peaks smoothly toward
/// <see cref="Ceiling"/>, so no song ever peaks above -1 dBFS. The curve acts on each sample alone, so
/// any span still renders on its own and always the same. The song is compiled only when its first
/// samples are asked for, so building the catalogue at start-up compiles nothing.
/// </summary>
internal sealed class MasteredSongRenderer : IAudioRenderer
{
    /// <summary>Samples up to this level pass unchanged (about -4.4 dBFS).</summary>
    public const float Knee = 0.6f;

    /// <summary>No sample goes beyond this level (-1.1 dBFS).</summary>
    public const float Ceiling = 0.88f;

    private SynthSong? song;
    private Func<SynthSong>? compose;
    private readonly int sampleRate;
    private SongRenderer? renderer;

    public MasteredSongRenderer(SynthSong song, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(song);
        if (song.LengthBeats is null) throw new ArgumentException("A mastered song needs its length in beats.", nameof(song));
        this.song = song;
        this.sampleRate = sampleRate;
        Frames = FramesOf(song, sampleRate);
    }

    /// <summary>
    /// A song composed only when its first samples are asked for, announced at <paramref name="frames"/> (its
    /// length as <see cref="FramesOf(double, double, int)"/> counts it): a catalogue of songs nobody plays composes none.
    /// </summary>
    public MasteredSongRenderer(Func<SynthSong> compose, long frames, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(compose);
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        this.compose = compose;
        this.sampleRate = sampleRate;
        Frames = frames;
    }

    /// <summary>Whether the synthesizer renders a block's pads and drums on worker threads beside its other notes (same samples).</summary>
    public bool PartsInParallel { get; init; }

    /// <summary>The song's length in frames, as the synthesizer counts it.</summary>
    public long Frames { get; }

    public static long FramesOf(SynthSong song, int sampleRate) => FramesOf(song.LengthBeats!.Value, song.Tempo, sampleRate);

    /// <summary>The length in frames of a song of <paramref name="lengthBeats"/> at <paramref name="tempo"/>, as the synthesizer counts it.</summary>
    public static long FramesOf(double lengthBeats, double tempo, int sampleRate) =>
        Math.Max(1, (long)Math.Round(lengthBeats * (sampleRate * (60.0 / tempo))));

    public void Render(long startFrame, Span<float> destination)
    {
        if (renderer is null)
        {
            song ??= compose!();
            compose = null;
            var compiled = new SongRenderer(song, sampleRate) { PartsInParallel = PartsInParallel };
            if (compiled.Frames != Frames)
                throw new InvalidOperationException($"The synthesizer makes {compiled.Frames} frames of a song announced with {Frames}.");
            renderer = compiled;
        }

        renderer.Render(startFrame, destination);
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            // Eight samples at a time pass unchanged when none is above the knee, as most are.
            var knee = Vector256.Create(Knee);
            ref float d = ref MemoryMarshal.GetReference(destination);
            for (; i + 8 <= destination.Length; i += 8)
            {
                if (Vector256.LessThanOrEqualAll(Vector256.Abs(Vector256.LoadUnsafe(ref d, (nuint)i)), knee)) continue;
                for (int j = i; j < i + 8; j++) destination[j] = Shape(destination[j]);
            }
        }

        for (; i < destination.Length; i++) destination[i] = Shape(destination[i]);
    }

    /// <summary>The soft ceiling: linear up to the knee, then a tanh bend whose slope starts at 1 and which never reaches the ceiling.</summary>
    public static float Shape(float x)
    {
        float a = MathF.Abs(x);
        if (a <= Knee) return x;
        const float room = Ceiling - Knee;
        float y = Knee + room * MathF.Tanh((a - Knee) / room);
        return x < 0 ? -y : y;
    }
}
