/*
 * Checks that clips streamed from Ogg Vorbis and WAV bytes return the same samples as a decode of
 * the whole file. Chord makes the source signal, an encoder turns it into file bytes, and the
 * opened clip is read at chosen frames and compared with DecodeStraight or WavReader.Decode.
 * OggEncoder.Encode can return null, in which case a test uses OggFixture.Tone or ends early. The
 * last test expects damaged Ogg data to be rejected on opening.
 */
using Beatkeeper.Platform.Audio;
using NVorbis;

namespace Beatkeeper.Platform.Tests.Audio;

public class StreamedAudioClipTests
{
    // A decode of the whole file straight through, unclipped: what every read of the streamed clip must match.
    private static float[] DecodeStraight(byte[] ogg)
    {
        using var reader = new VorbisReader(new MemoryStream(ogg), closeOnDispose: true) { ClipSamples = false };
        var all = new List<float>();
        var buffer = new float[4096 * reader.Channels];
        // Counts floats across the channels, not frames; zero marks the end of the stream.
        int n;
        while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0) all.AddRange(buffer.AsSpan(0, n));
        return all.ToArray();
    }

    /// <summary>
    /// Left and right carry different signals, so swapped channels or a read that is off by one
    /// float shows up in a comparison.
    /// </summary>
    private static PcmAudioClip Chord(double seconds, float amplitude, bool square = false)
    {
        const int rate = 44_100;
        int frames = (int)(seconds * rate);
        var data = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)rate;
            double a = Math.Sin(2 * Math.PI * 220 * t), b = Math.Sin(2 * Math.PI * 331 * t);
            data[2 * i] = amplitude * (float)(square ? Math.Sign(a) : a);
            // Halving the sum of the two sines keeps the right channel within the given amplitude.
            data[2 * i + 1] = amplitude * (float)(square ? Math.Sign(b) : 0.5 * (a + b));
        }

        return new PcmAudioClip("chord", 2, rate, data);
    }

    [Fact]
    public void Spans_read_in_any_order_are_the_samples_of_a_straight_decode()
    {
        byte[] ogg = OggEncoder.Encode(Chord(6, 0.5f)) ?? OggFixture.Tone();
        float[] straight = DecodeStraight(ogg);
        var clip = OggVorbisReader.Open(ogg, "chord", "chord.ogg");
        Assert.Equal(straight.Length / clip.Channels, clip.Frames);

        var rng = new Random(3);
        var span = new float[1500 * clip.Channels];
        for (int round = 0; round < 40; round++)
        {
            // Every fifth round starts 700 frames before the end, so 800 of the 1500 frames lie
            // past it; other rounds may start up to 500 frames before the beginning.
            long start = round % 5 == 0 ? clip.Frames - 700 : rng.NextInt64(-500, clip.Frames);
            // Emptying the cache now and then makes reads start both with and without earlier
            // decoded data.
            if (round % 7 == 0) clip.ClearCache();
            clip.Read(start, span);
            for (int i = 0; i < span.Length; i++)
            {
                // Position in interleaved floats: in stereo, start -2 and i = 5 give 1. Positions
                // outside the decode must read as zero.
                long at = start * clip.Channels + i;
                float expected = at >= 0 && at < straight.Length ? straight[at] : 0f;
                Assert.True(Math.Abs(expected - span[i]) < 1e-5f, $"sample {at}: {span[i]} instead of {expected}");
            }
        }

        // Reads that run past either end must not count as faults.
        Assert.Equal(0, clip.ReadFaults);
        Assert.Equal(ogg.Length, clip.FileBytes);
    }

    [Fact]
    public void Samples_above_full_scale_are_kept_for_the_mixer_s_limiter()
    {
        byte[]? ogg = OggEncoder.Encode(Chord(1, 0.98f, square: true), quality: 2);
        if (ogg is null) return; // needs ffmpeg to encode a square wave, whose Vorbis decode overshoots full scale

        var clip = OggVorbisReader.Open(ogg, "square", "square.ogg");

        float[] all = TestClips.AllSamples(clip);
        float peak = all.Max(Math.Abs);
        // The source never exceeds 0.98, so a higher peak comes from the lossy coding and survives
        // only if reading does not clip.
        Assert.True(peak > 1.02f, $"peak {peak}");
        Assert.Equal(DecodeStraight(ogg).Max(Math.Abs), peak, 1e-5f);
    }

    [Theory]
    [InlineData(WavSampleFormat.Pcm16)]
    [InlineData(WavSampleFormat.Pcm24)]
    [InlineData(WavSampleFormat.Float32)]
    public void A_streamed_wav_reads_the_samples_a_whole_decode_gives_and_holds_only_the_file(WavSampleFormat format)
    {
        using var stream = new MemoryStream();
        WavWriter.Write(stream, Chord(0.5, 0.7f), format);
        byte[] wav = stream.ToArray();

        var streamed = WavReader.Open(wav, "chord", "chord.wav");
        var whole = WavReader.Decode(wav, "chord", "chord.wav");

        // Exact equality, since both paths convert the same stored values.
        Assert.Equal(whole.Samples.ToArray(), TestClips.AllSamples(streamed));
        Assert.Equal(wav.Length, streamed.FileBytes);
        var span = new float[300 * 2];
        // Read takes a frame, while Slice counts floats: stereo frame 10,000 is float 20,000, and
        // 300 frames are 600 floats.
        streamed.Read(10_000, span);
        Assert.Equal(whole.Samples.Slice(20_000, 600).ToArray(), span);
    }

    [Fact]
    public void A_truncated_or_damaged_ogg_is_refused_with_how_much_of_it_decodes()
    {
        byte[] ogg = OggEncoder.Encode(Chord(8, 0.5f)) ?? OggFixture.Tone();

        var cut = Assert.Throws<AudioDecodeException>(() => OggVorbisReader.Open(ogg[..(ogg.Length * 2 / 3)], "cut", "cut.ogg"));
        Assert.Contains("'cut.ogg'", cut.Message);
        Assert.Contains("truncated", cut.Message);

        byte[] flipped = (byte[])ogg.Clone();
        var rng = new Random(11);
        // Flips single bits in the second half only, leaving the start of the file intact so that
        // part of it still decodes. The fixed seed damages the same places on each run.
        for (int i = 0; i < 20; i++) flipped[rng.Next(flipped.Length / 2, flipped.Length)] ^= (byte)(1 << rng.Next(8));
        var damaged = Assert.Throws<AudioDecodeException>(() => OggVorbisReader.Open(flipped, "flipped", "flipped.ogg"));
        // The message must give a time in seconds with one decimal, such as "4.2 s".
        Assert.Matches(@"damaged: .*\d+\.\d s", damaged.Message);
    }
}
