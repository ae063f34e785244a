/*
 * Checks that WAV and Ogg Vorbis files decode to the right samples and that bad files are refused
 * with a message naming the file and the problem. WAV input comes from the project's own writer or
 * is built byte by byte; Ogg input comes from a fixture tone, damaged on purpose in some tests.
 * Some tests call a format's reader directly, while others go through AudioFileReader, which picks
 * the format or, with TryRead, logs the failure instead of throwing. Files on disk live in a
 * temporary folder that each test disposes of.
 */
using System.Buffers.Binary;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Platform.Tests.Audio;

public class AudioFileTests
{
    /// <summary>
    /// Each sample is a whole 16-bit value divided by 32768, which a float holds exactly, so a
    /// 16-bit round trip can be compared without tolerance. Next excludes its upper bound, hence
    /// the + 1 to reach 32767.
    /// </summary>
    private static PcmAudioClip Random16BitClip(int channels, int frames, int seed)
    {
        var rng = new Random(seed);
        var data = new float[frames * channels];
        for (int i = 0; i < data.Length; i++) data[i] = rng.Next(short.MinValue, short.MaxValue + 1) / 32768f;
        return new PcmAudioClip("random", channels, 44_100, data);
    }

    private static byte[] WavBytes(AudioClip clip, WavSampleFormat format)
    {
        using var stream = new MemoryStream();
        WavWriter.Write(stream, clip, format);
        return stream.ToArray();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void SixteenBitWavRoundTripIsBitExact(int channels)
    {
        using var temp = new TempFolder();
        var original = Random16BitClip(channels, 5000, seed: channels);
        string first = temp.File("first.wav"), second = temp.File("second.wav");
        WavWriter.Write(first, original, WavSampleFormat.Pcm16);

        var read = WavReader.Read(first);
        // Writing the decoded clip again and comparing the files shows that neither direction
        // loses or shifts a bit.
        WavWriter.Write(second, read, WavSampleFormat.Pcm16);

        Assert.Equal("first", read.Name);
        Assert.Equal(channels, read.Channels);
        Assert.Equal(44_100, read.SampleRate);
        Assert.Equal(original.Samples.ToArray(), TestClips.AllSamples(read));
        Assert.Equal(File.ReadAllBytes(first), File.ReadAllBytes(second));
    }

    /// <summary>
    /// The step is the distance between neighbouring values of the format, so rounding may cost
    /// half of it: 1/256 for 8 bits. For 32-bit integers the float's own precision is the limit,
    /// hence 1e-7. Float32 has step 0 and must come back practically unchanged.
    /// </summary>
    [Theory]
    [InlineData(WavSampleFormat.Pcm8, 1 / 128.0)]
    [InlineData(WavSampleFormat.Pcm16, 1 / 32768.0)]
    [InlineData(WavSampleFormat.Pcm24, 1 / 8388608.0)]
    [InlineData(WavSampleFormat.Pcm32, 1e-7)]
    [InlineData(WavSampleFormat.Float32, 0)]
    public void EveryWavFormatReadsBackItsSamples(WavSampleFormat format, double step)
    {
        var clip = TestClips.Sine(997, 0.9f, 22_050, 0.1, channels: 2);

        var read = WavReader.Decode(WavBytes(clip, format), "tone", "tone.wav");

        Assert.Equal(clip.Frames, read.Frames);
        for (int i = 0; i < clip.Samples.Length; i++) Assert.Equal(clip.Samples[i], read.Samples[i], step / 2 + 1e-9);
    }

    [Fact]
    public void SixtyFourBitFloatAndExtensibleWavAreRead()
    {
        // An extensible format chunk naming IEEE float, 64-bit samples, mono.
        double[] values = [0.25, -0.5, 0.75, double.NaN];
        using var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own 8-byte header: 4 for "WAVE", 8 + 40 for the format
        // chunk, 8 + 32 for the data chunk, 92 in all.
        w.Write(4 + 8 + 40 + 8 + values.Length * 8);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(40);
        // 0xFFFE marks the extensible format, where the real encoding stands in the sub-format
        // further on.
        w.Write((ushort)0xFFFE);
        w.Write((ushort)1);
        w.Write(8000);
        // Bytes per second, then bytes per frame and bits per sample: 8000 frames of 8 bytes each.
        w.Write(8000 * 8);
        w.Write((ushort)8);
        w.Write((ushort)64);
        // The extension's size: 2 bytes of valid bits, 4 of channel mask and 16 of GUID make 22.
        w.Write((ushort)22);
        w.Write((ushort)64);
        w.Write(4);
        w.Write((ushort)3); // sub-format GUID starting with the float tag
        // Fills the GUID up to its 16 bytes.
        w.Write(new byte[14]);
        w.Write("data"u8);
        w.Write(values.Length * 8);
        foreach (double v in values) w.Write(v);

        var clip = WavReader.Decode(s.ToArray(), "f64", "f64.wav");

        // The first three values are exact in a float, so narrowing loses nothing; NaN must come
        // out as silence.
        Assert.Equal([0.25f, -0.5f, 0.75f, 0f], clip.Samples.ToArray());
    }

    [Theory]
    [InlineData(8, "too short")]
    [InlineData(30, "truncated")]
    [InlineData(60, "truncated")]
    [InlineData(-1, "truncated")]
    public void TruncatedWavGivesAClearError(int keep, string problem)
    {
        using var temp = new TempFolder();
        byte[] whole = WavBytes(Random16BitClip(2, 100, 1), WavSampleFormat.Pcm16);
        string path = temp.File("cut short.wav");
        // A negative keep counts from the end, so -1 drops just the last byte. Of the others, 8
        // ends inside the 12-byte RIFF header and 30 inside the format chunk.
        File.WriteAllBytes(path, whole[..(keep < 0 ? whole.Length + keep : keep)]);

        var e = Assert.Throws<AudioDecodeException>(() => AudioFileReader.Read(path));

        Assert.Contains("cut short.wav", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void UnsupportedWavEncodingIsNamed()
    {
        byte[] bytes = WavBytes(Random16BitClip(1, 10, 1), WavSampleFormat.Pcm16);
        // The format tag stands at byte 20, after the 12-byte RIFF header and the format chunk's
        // 8-byte header.
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(20), 2); // ADPCM

        var e = Assert.Throws<AudioDecodeException>(() => WavReader.Decode(bytes, "adpcm", "adpcm.wav"));

        Assert.Contains("adpcm.wav", e.Message);
        Assert.Contains("format tag 2", e.Message);
    }

    [Fact]
    public void OggVorbisFileDecodes()
    {
        using var temp = new TempFolder();
        string path = temp.File("tone.ogg");
        File.WriteAllBytes(path, OggFixture.Tone());

        var clip = AudioFileReader.Read(path);

        Assert.Equal("tone", clip.Name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44_100, clip.SampleRate);
        Assert.Equal(0.3, clip.Duration, 0.01);
        var mixer = new AudioMixer(new Logger(new MemoryLogSink()));
        var voice = new AudioVoice { Clip = clip };
        mixer.Add(voice);
        voice.Play();
        // Plays 0.2 s of the 0.3 s tone, so the voice is still sounding when its spectrum is read.
        mixer.Update(0.2f);
        var left = new float[512];
        var right = new float[512];
        voice.GetSpectrumData(left, 0, FftWindow.BlackmanHarris);
        voice.GetSpectrumData(right, 1, FftWindow.BlackmanHarris);
        // The 512 bins reach up to half the mixer's rate, so a bin is rate / 1024 wide. At 48,000
        // Hz, 440 Hz falls in bin 9 and 660 Hz in bin 14. The left channel holds the lower tone
        // and the right the higher, so swapped or mixed channels fail.
        int bin440 = (int)Math.Round(440 * 1024.0 / mixer.SampleRate), bin660 = (int)Math.Round(660 * 1024.0 / mixer.SampleRate);
        Assert.True(left[bin440] > 0.15f && left[bin660] < 0.02f, $"left {left[bin440]} {left[bin660]}");
        Assert.True(right[bin660] > 0.15f && right[bin440] < 0.02f, $"right {right[bin660]} {right[bin440]}");
    }

    [Theory]
    [InlineData("noise.ogg", false, "neither a WAV nor an Ogg Vorbis")]
    [InlineData("pages.ogg", true, "holds no valid Ogg page")]
    public void RandomBytesOggGivesAClearError(string name, bool oggMagic, string problem)
    {
        using var temp = new TempFolder();
        var bytes = new byte[20_000];
        new Random(42).NextBytes(bytes);
        // With the magic in place the file is taken for Ogg, and the failure comes later, when no
        // valid page is found.
        if (oggMagic) "OggS"u8.CopyTo(bytes);
        string path = temp.File(name);
        File.WriteAllBytes(path, bytes);

        var e = Assert.Throws<AudioDecodeException>(() => AudioFileReader.Read(path));
        // The Ogg reader called directly must also name the file, though its wording is left open.
        var direct = Assert.Throws<AudioDecodeException>(() => OggVorbisReader.Read(path));

        Assert.Contains(name, e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Contains(name, direct.Message);
    }

    [Theory]
    [InlineData(0.5, "its Vorbis headers are incomplete")] // damaged set-up header: its pages' checksums fail
    [InlineData(0.9, "it is damaged")]                     // damaged audio page: its checksum fails
    public void CorruptOggIsAnErrorNotGarbage(double damageFrom, string problem)
    {
        var bytes = OggFixture.Tone();
        var rng = new Random(7);
        // Overwrites every third byte from the given share of the file to its end; the fixed seed
        // makes the damage the same on each run.
        for (int i = (int)(bytes.Length * damageFrom); i < bytes.Length; i += 3) bytes[i] = (byte)rng.Next(256);

        var e = Assert.Throws<AudioDecodeException>(() => OggVorbisReader.Read(new MemoryStream(bytes), "damaged", "damaged.ogg"));

        Assert.Contains("damaged.ogg", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void MissingFileIsLoggedNotThrownByTryRead()
    {
        using var temp = new TempFolder();
        var log = new MemoryLogSink();

        // The file was never created. TryRead must return false with a null clip, and a single log
        // line must hold both the name and the reason.
        bool ok = AudioFileReader.TryRead(temp.File("gone.wav"), new Logger(log), out var clip);

        Assert.False(ok);
        Assert.Null(clip);
        Assert.Contains(log.Lines, l => l.Contains("gone.wav") && l.Contains("does not exist"));
    }
}
