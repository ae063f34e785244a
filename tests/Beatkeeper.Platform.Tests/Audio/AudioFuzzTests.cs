using Beatkeeper.Platform.Audio;
using Beatkeeper.Tests.Shared.Fuzzing;
using Xunit.Abstractions;

namespace Beatkeeper.Platform.Tests.Audio;

/// <summary>
/// The audio readers against mutated files made from seeds of our own sound (the WAV writer's files; the Ogg
/// fixture, and Ogg files encoded at test time when ffmpeg is installed; the MP3 fixtures). Every input either opens as a clip
/// that reads whole, or is refused with the reader's own <see cref="AudioDecodeException"/>; none hangs, throws
/// anything else or allocates beyond a small multiple of its size. BEATKEEPER_FUZZ=10000 runs a long round.
/// </summary>
public sealed class AudioFuzzTests(ITestOutputHelper output)
{
    // What one input may allocate: the decoded blocks of a clip (a few MB), the decoder's tables, and room for the
    // file's own bytes many times over.
    private static long Allowed(int size) => (48L << 20) + 32L * size;

    private static void ReadWhole(AudioClip clip)
    {
        var span = new float[4096 * clip.Channels];
        for (long frame = 0; frame < clip.Frames; frame += 4096) clip.Read(frame, span);
        clip.Read(clip.Frames / 3, span);
    }

    private static IReadOnlyList<byte[]> WavSeeds()
    {
        var seeds = new List<byte[]>();
        int channels = 1;
        foreach (var format in Enum.GetValues<WavSampleFormat>())
        {
            using var stream = new MemoryStream();
            WavWriter.Write(stream, TestClips.Sine(440 * channels, 0.8f, 22_050, 0.05, channels), format);
            seeds.Add(stream.ToArray());
            channels = 3 - channels;
        }

        return seeds;
    }

    private static IReadOnlyList<byte[]> OggSeeds()
    {
        var seeds = new List<byte[]> { OggFixture.Tone() };
        if (OggEncoder.Encode(TestClips.Sine(523, 0.6f, 22_050, 0.4), quality: -1) is { } mono) seeds.Add(mono);
        if (OggEncoder.Encode(TestClips.Noise(12_000, 48_000, 9), quality: 3) is { } stereo) seeds.Add(stereo);
        return seeds;
    }

    // Half the Ogg inputs get their pages' checksums made right again, so the damage reaches the decoder itself.
    private static byte[] MutateOgg(byte[] seed, Random rng)
    {
        byte[] data = Mutator.Mutate(seed, rng);
        if (rng.Next(2) == 0) OggPages.FixChecksums(data);
        return data;
    }

    private void Check(string reader, FuzzRun run)
    {
        output.WriteLine($"{reader}: {run}");
        foreach (string fault in run.Faults.Take(20)) output.WriteLine(fault);
        Assert.True(run.Faults.Count == 0, $"{reader}: {run}\n{string.Join("\n", run.Faults.Take(10))}");
        Assert.True(run.Accepted > 0 && run.Refused > 0, $"{reader}: the corpus should hold both readable and refused files ({run})");
    }

    [Fact]
    public void Mutated_wav_files_are_read_or_refused_with_a_clear_error()
    {
        var run = FuzzRun.Run(WavSeeds(), FuzzRun.Count, bytes => ReadWhole(WavReader.Open(bytes, "fuzz", "fuzz.wav")),
            e => e is AudioDecodeException, Allowed, FuzzRun.KeepFolder("wav"));

        Check("WAV", run);
    }

    [Fact]
    public void Mutated_ogg_vorbis_files_are_read_or_refused_with_a_clear_error()
    {
        // A decode the watchdog had to leave behind is a fault here: its thread would spin on. Every such input
        // is counted, not only the first few that the watchdog allows in a session.
        var watchdog = new DecodeWatchdog(DecodeWatchdog.DefaultStallTime, int.MaxValue);
        var run = FuzzRun.Run(OggSeeds(), FuzzRun.Count, bytes =>
        {
            StreamedAudioClip clip;
            try
            {
                clip = OggVorbisReader.Open(bytes, "fuzz", "fuzz.ogg", watchdog);
            }
            catch (AudioDecodeException e) when (e.Message.Contains("stopped making progress", StringComparison.Ordinal))
            {
                throw new TimeoutException($"the watchdog stopped the decode: {e.Message}");
            }

            ReadWhole(clip);
            if (clip.ReadFaults > 0) throw new InvalidOperationException($"a checked file failed while it was read: {clip.LastFault}");
        }, e => e is AudioDecodeException, Allowed, FuzzRun.KeepFolder("ogg"), MutateOgg);

        Check("Ogg Vorbis", run);
    }

    [Fact]
    public void Mutated_mp3_files_are_read_or_refused_with_a_clear_error()
    {
        var watchdog = new DecodeWatchdog(DecodeWatchdog.DefaultStallTime, int.MaxValue);
        var run = FuzzRun.Run([Mp3Fixture.Stereo(), Mp3Fixture.Mono()], FuzzRun.Count, bytes =>
        {
            StreamedAudioClip clip;
            try
            {
                clip = Mp3Reader.Open(bytes, "fuzz", "fuzz.mp3", watchdog);
            }
            catch (AudioDecodeException e) when (e.Message.Contains("stopped making progress", StringComparison.Ordinal))
            {
                throw new TimeoutException($"the watchdog stopped the decode: {e.Message}");
            }

            ReadWhole(clip);
            if (clip.ReadFaults > 0) throw new InvalidOperationException($"a checked file failed while it was read: {clip.LastFault}");
        }, e => e is AudioDecodeException, Allowed, FuzzRun.KeepFolder("mp3"));

        Check("MP3", run);
    }
}
