/*
 * Decodes small MP3 fixtures and compares what comes out with a known tone, with a decode from
 * start to end, or with an expected refusal. ReadAll gives that straight decode, and the seek
 * tests demand its exact samples wherever a read begins. One test drives Mp3StreamDecoder
 * directly, which needs the scanned frame layout and the fingerprints that Prints builds first.
 * The damage tests cut or overwrite the stereo fixture and check the message of the
 * AudioDecodeException.
 */
using Beatkeeper.Platform.Audio;

namespace Beatkeeper.Platform.Tests.Audio;

public sealed class Mp3ReaderTests
{
    public static TheoryData<string, int, int, int> Fixtures => new()
    {
        { "stereo", 2, 44_100, 440 },
        { "mono", 1, 11_025, 523 },
    };

    private static byte[] Fixture(string name) => name == "stereo" ? Mp3Fixture.Stereo() : Mp3Fixture.Mono();

    private static float[] ReadAll(AudioClip clip)
    {
        var all = new float[clip.Frames * clip.Channels];
        clip.Read(0, all);
        return all;
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void An_mp3_file_opens_as_its_tone(string name, int channels, int rate, int hertz)
    {
        var clip = AudioFileReader.Open(Fixture(name), "tone", name + ".mp3");

        Assert.Equal((channels, rate), (clip.Channels, clip.SampleRate));
        // The encoder adds about 50 ms of delay and padding to the tone's length.
        double seconds = name == "stereo" ? 1.0 : 4.0;
        Assert.InRange(clip.Duration, seconds, seconds + 0.15);
        // A tone crosses zero twice a cycle, so half the crossings over the time measured is its
        // pitch: 440 Hz over the 0.6 s from 0.2 to 0.8 gives about 528 crossings, and 528 / 2 /
        // 0.6 = 440. The 0.2 s left out at each end keeps the encoder's delay and padding out of
        // the count. Only the first channel is looked at.
        var all = ReadAll(clip);
        int crossings = 0;
        for (long f = (long)(0.2 * rate); f < (long)((seconds - 0.2) * rate); f++)
        {
            if ((all[f * channels] >= 0) != (all[(f + 1) * channels] >= 0)) crossings++;
        }
        double measured = crossings / 2.0 / (seconds - 0.4);
        Assert.InRange(measured, hertz * 0.9, hertz * 1.1);
        Assert.Equal(0, clip.ReadFaults);
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Spans_read_in_any_order_give_the_samples_of_a_straight_decode(string name, int channels, int rate, int hertz)
    {
        // Each row of Fixtures carries four values, so the parameter has to be there although this
        // test has no use for the pitch.
        _ = hertz;
        var straight = ReadAll(Mp3Reader.Open(Fixture(name), "a", name + ".mp3"));
        var clip = Mp3Reader.Open(Fixture(name), "b", name + ".mp3");
        var span = new float[700 * channels];

        // The places go back as well as forward, and taking 700 off the length keeps even the last
        // span inside the clip.
        foreach (double at in new[] { 0.9, 0.1, 0.6, 0.35, 0.95, 0.0 })
        {
            long frame = (long)(at * (clip.Frames - 700));
            clip.ClearCache();
            clip.Read(frame, span);
            // The floats must be equal with no tolerance: a decoder restarted mid-file with the
            // wrong carried-over state would show up here.
            Assert.True(span.AsSpan().SequenceEqual(straight.AsSpan((int)(frame * channels), span.Length)), $"{name} at {frame} of {clip.Frames} ({rate} Hz)");
        }
        Assert.Equal(0, clip.ReadFaults);
    }

    [Fact]
    public void A_jump_into_a_longer_file_starts_a_decoder_near_the_place_and_matches_a_straight_decode()
    {
        byte[] file = Mp3Fixture.MonoRepeated(4);
        var layout = Mp3FrameScanner.Scan(file, "long.mp3");
        var straight = ReadAll(Mp3Reader.Open(file, "a", "long.mp3"));
        var clip = Mp3Reader.Open(file, "b", "long.mp3");
        var decoder = new Mp3StreamDecoder(file, layout, Prints(file));
        var span = new float[1000];

        foreach (long frame in new long[] { 150_000, 20_000, 100_123, 170_000 })
        {
            decoder.Render(frame, span);
            Assert.True(span.AsSpan().SequenceEqual(straight.AsSpan((int)frame, span.Length)), $"at {frame}");
        }
        // Each of the four places is far from the one before, the first from the file's start, so
        // each must count as a jump and not be reached by decoding on.
        Assert.Equal(4, decoder.Jumps);
        Assert.Equal(0, decoder.Faults);
        Assert.Equal(straight.Length, clip.Frames);
    }

    private static ulong[] Prints(byte[] file)
    {
        var layout = Mp3FrameScanner.Scan(file, "long.mp3");
        var prints = new Mp3FrameFingerprints(layout.First.SamplesPerFrame, layout.FrameOffsets.Length);
        // The fingerprints come from a whole decode in order, sized by the same file's layout;
        // prints of another file would not match its frames.
        prints.Add(ReadAll(Mp3Reader.Open(file, "p", "long.mp3")));
        return prints.Prints;
    }

    public static TheoryData<string, string> Damaged => new()
    {
        { "cut", "the file is truncated: its frames stop at" },
        { "cut inside a frame", "the file is truncated: it ends inside its frame" },
        { "cut inside the tag", "the file is truncated: it ends inside its ID3 tag" },
        { "tag only", "it holds no MPEG audio frames" },
        { "garbage inside", "it is damaged: its frames break off at" },
        { "garbage after a sync", "it holds no MPEG audio frames" },
        { "empty", "it is neither a WAV nor an Ogg Vorbis nor an MP3 file" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_mp3_file_is_refused_with_one_clear_message(string damage, string said)
    {
        byte[] file = Mp3Fixture.Stereo();
        // An ID3v2 size is four bytes of seven bits each and leaves out the 10-byte header: bytes
        // 0, 0, 2, 1 give 2 * 128 + 1 = 257, so the audio would begin at 267.
        int tag = 10 + ((file[6] << 21) | (file[7] << 14) | (file[8] << 7) | file[9]);
        var rng = new Random(5);
        // The seed is fixed, so the noise is the same in each run. The name "empty" falls to the
        // last arm, which gives a file of no bytes.
        byte[] damaged = damage switch
        {
            "cut" => Cut(file, file.Length - (3 * 104)),
            "cut inside a frame" => Cut(file, file.Length - 50),
            "cut inside the tag" => Cut(file, tag - 5),
            "tag only" => Cut(file, tag),
            "garbage inside" => Garbage(file, file.Length / 2, 300, rng),
            "garbage after a sync" => [0xFF, 0xFB, .. Garbage(new byte[3000], 0, 3000, rng)],
            _ => [],
        };

        var e = Assert.Throws<AudioDecodeException>(() => AudioFileReader.Open(damaged, "x", "song.mp3"));

        Assert.Contains(said, e.Message, StringComparison.Ordinal);
        Assert.Contains("'song.mp3'", e.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', e.Message);
    }

    private static byte[] Cut(byte[] file, int length) => file[..length];

    private static byte[] Garbage(byte[] file, int at, int count, Random rng)
    {
        // Works on a copy, so the caller's array stays whole; at + count must not pass the end, or
        // CopyTo throws.
        var copy = file.ToArray();
        var noise = new byte[count];
        rng.NextBytes(noise);
        noise.CopyTo(copy, at);
        return copy;
    }
}
