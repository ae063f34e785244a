using System.Globalization;
using System.Diagnostics;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Bench.Audio;

/// <summary>
/// Each catalogue song rendered whole on this thread, from a fresh clip (so the song is compiled too), timed by
/// the thread's own processor time (so other work on a shared machine counts less; by stopwatch where the system
/// has no such clock): its speed as a multiple of real time, best of a few rounds. With a folder to dump into, each song's
/// samples are written there as raw 32-bit floats; with a folder to compare with, each song's samples are set
/// against the ones dumped there (largest difference and its RMS, in dB below full scale; at the end the largest over
/// all songs, against what counts as rounding only). Run with
/// <c>--synth-speed [--rounds N] [--song NAME] [--dump DIR] [--compare DIR]</c>.
/// </summary>
public static class SynthesizerSpeed
{
    private const int ReadFrames = 2048;

    /// <summary>The largest difference from a reference render that counts as rounding only, in dB below full scale.</summary>
    public const double RoundingLimitDb = -120;

    public static void Run(TextWriter output, string[] args)
    {
        int rounds = int.TryParse(Value(args, "--rounds"), out int r) ? Math.Max(1, r) : 2;
        string? only = Value(args, "--song");
        string? dump = Value(args, "--dump");
        string? compare = Value(args, "--compare");
        if (dump is not null) Directory.CreateDirectory(dump);
        var library = new ComposedSongLibrary();
        var buffer = new float[ReadFrames * 2];
        double worst = double.MaxValue, totalAudio = 0, totalWall = 0, largest = 0;
        foreach (var song in Enum.GetValues<Song>())
        {
            if (only is not null && !string.Equals(song.ToString(), only, StringComparison.OrdinalIgnoreCase)) continue;
            double best = double.MaxValue;
            double seconds = 0;
            for (int round = 0; round < rounds; round++)
            {
                var music = library.Compose(song).Music;
                double started = ThreadSeconds();
                var renderer = new MasteredSongRenderer(music, library.SampleRate);
                var clip = new GeneratedAudioClip("bench", 2, library.SampleRate, renderer.Frames, renderer);
                ReadWhole(clip, buffer, null);
                best = Math.Min(best, ThreadSeconds() - started);
                seconds = clip.Frames / (double)library.SampleRate;
            }

            string difference = "";
            if (dump is not null || compare is not null)
            {
                var music = library.Compose(song).Music;
                var renderer = new MasteredSongRenderer(music, library.SampleRate);
                var clip = new GeneratedAudioClip("bench", 2, library.SampleRate, renderer.Frames, renderer);
                difference = Check(clip, buffer, song.ToString(), dump, compare, out double songLargest);
                largest = Math.Max(largest, songLargest);
            }

            double speed = seconds / best;
            worst = Math.Min(worst, speed);
            totalAudio += seconds;
            totalWall += best;
            output.WriteLine($"{song,-20} {seconds,6:0.0} s  {best * 1000,7:0} ms  {speed,6:0}x real time{difference}");
        }

        output.WriteLine($"Catalogue: {totalAudio / totalWall:0}x real time over all songs; the slowest song {worst:0}x.");
        if (compare is not null)
        {
            bool rounding = largest == 0 || 20 * Math.Log10(largest) <= RoundingLimitDb;
            output.WriteLine($"Largest difference from the reference over all songs: {Db(largest)} dBFS" +
                (largest == 0 ? " (the same to the bit)." : rounding ? $" (rounding only, at most {RoundingLimitDb:0} dBFS)." : $" — MORE than rounding (over {RoundingLimitDb:0} dBFS)."));
        }
    }

    private static string Check(GeneratedAudioClip clip, float[] buffer, string name, string? dump, string? compare, out double largest)
    {
        using var written = dump is null ? null : File.Create(Path.Combine(dump, name + ".f32"));
        using var reference = compare is null ? null : File.OpenRead(Path.Combine(compare, name + ".f32"));
        var old = new byte[buffer.Length * 4];
        double maxDiff = 0, sumDiff = 0, sumSignal = 0;
        long count = 0;
        ReadWhole(clip, buffer, span =>
        {
            var bytes = System.Runtime.InteropServices.MemoryMarshal.AsBytes(span);
            written?.Write(bytes);
            if (reference is null) return;
            reference.ReadExactly(old, 0, bytes.Length);
            var before = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(old.AsSpan(0, bytes.Length));
            for (int i = 0; i < span.Length; i++)
            {
                double d = span[i] - before[i];
                maxDiff = Math.Max(maxDiff, Math.Abs(d));
                sumDiff += d * d;
                sumSignal += before[i] * (double)before[i];
            }

            count += span.Length;
        });
        largest = maxDiff;
        if (reference is null) return "";
        double rms = Math.Sqrt(sumDiff / Math.Max(1, count));
        double signal = Math.Sqrt(sumSignal / Math.Max(1, count));
        return $"  largest difference {Db(maxDiff)} dBFS, RMS {Db(rms)} dBFS ({Db(rms / Math.Max(signal, 1e-12))} dB under the song)";
    }

    private static readonly Stopwatch s_wall = Stopwatch.StartNew();

    // The processor time this thread has used, in seconds.
    private static double ThreadSeconds()
    {
        if (OperatingSystem.IsLinux() && clock_gettime(ThreadCpuClock, out var t) == 0) return t.Seconds + t.Nanoseconds * 1e-9;
        return s_wall.Elapsed.TotalSeconds;
    }

    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    private static string Db(double v) => v <= 0 ? "-inf" : (20 * Math.Log10(v)).ToString("0.0", CultureInfo.InvariantCulture);

    private static void ReadWhole(AudioClip clip, float[] buffer, Action<Span<float>>? each)
    {
        for (long f = 0; f < clip.Frames; f += ReadFrames)
        {
            var span = buffer.AsSpan(0, (int)Math.Min(ReadFrames, clip.Frames - f) * 2);
            clip.Read(f, span);
            each?.Invoke(span);
        }
    }

    private static string? Value(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
