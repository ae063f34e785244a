using System.Buffers.Binary;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Reads RIFF WAVE files: PCM 8, 16, 24 and 32-bit, IEEE float 32 and 64-bit, plain or extensible
/// format chunks, 1 to 8 channels, at most 20 minutes. Anything truncated, inconsistent or unsupported raises an
/// <see cref="AudioDecodeException"/> that names the file and the problem; no partial sound is returned.
/// </summary>
public static class WavReader
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    /// <summary>Reads a file as a streamed clip; the clip is named after the file without its extension.</summary>
    public static StreamedAudioClip Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes = AudioFileReader.ReadAllBytes(path);
        return Open(bytes, Path.GetFileNameWithoutExtension(path), Path.GetFileName(path));
    }

    /// <summary>Reads a whole stream as a streamed clip; <paramref name="fileName"/> is used in error messages.</summary>
    public static StreamedAudioClip Read(Stream stream, string clipName, string? fileName = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        string name = fileName ?? clipName;
        return Open(AudioFileReader.ReadAllBytes(stream, name), clipName, name);
    }

    /// <summary>
    /// Checks the bytes of a whole file and opens them as a streamed clip (the clip keeps the array and converts
    /// the samples it is asked for, so it costs the file's size and no more).
    /// </summary>
    public static StreamedAudioClip Open(byte[] file, string clipName, string fileName)
    {
        ArgumentNullException.ThrowIfNull(file);
        var layout = Parse(file, fileName);
        return new StreamedAudioClip(clipName, layout.Channels, layout.SampleRate, layout.Frames, new WavStreamDecoder(file, layout), prefetchBlocks: 0);
    }

    /// <summary>Decodes the bytes of a whole file into floats held in memory (short sounds, tools).</summary>
    public static PcmAudioClip Decode(ReadOnlySpan<byte> file, string clipName, string fileName)
    {
        var layout = Parse(file, fileName);
        float[] samples;
        try
        {
            samples = new float[layout.Frames * layout.Channels];
        }
        catch (OutOfMemoryException e)
        {
            throw new AudioDecodeException(fileName, $"there is not enough memory to decode its {layout.Frames * layout.Channels} samples whole", e);
        }

        Convert(file.Slice(layout.DataStart, samples.Length * layout.BytesPerSample), samples, layout.Bits, layout.IsFloat);
        return new PcmAudioClip(clipName, layout.Channels, layout.SampleRate, samples);
    }

    /// <summary>
    /// Converts whole samples of the given encoding into floats (full scale ±1; floats that are not numbers become
    /// silence, wild ones are held at ±4).
    /// </summary>
    internal static void Convert(ReadOnlySpan<byte> data, Span<float> samples, int bits, bool isFloat) => ConvertSamples(data, samples, bits, isFloat);

    /// <summary>Reads and checks the header and chunks of a WAV file.</summary>
    internal static WavLayout Parse(ReadOnlySpan<byte> file, string fileName)
    {
        if (file.Length < 12) Fail(fileName, $"the file is only {file.Length} bytes long, too short for a WAV header");
        string riff = Ascii(file[..4]);
        if (riff == "RIFX") Fail(fileName, "big-endian (RIFX) WAV files are not supported");
        if (riff == "RF64") Fail(fileName, "RF64 WAV files are not supported");
        if (riff != "RIFF" || Ascii(file.Slice(8, 4)) != "WAVE") Fail(fileName, "it is not a WAV file (no RIFF/WAVE header)");

        bool haveFormat = false;
        ushort tag = 0, channels = 0, blockAlign = 0, bits = 0;
        uint sampleRate = 0;
        int dataStart = -1, dataLength = 0;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            string id = Ascii(file.Slice(pos, 4));
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            long remaining = file.Length - body;
            if (id == "data")
            {
                if (size > remaining)
                    Fail(fileName, $"the file is truncated: its data chunk declares {size} bytes but only {remaining} follow");
                dataStart = body;
                dataLength = (int)size;
            }
            else if (size > remaining)
            {
                Fail(fileName, $"the file is truncated inside its '{Printable(id)}' chunk ({size} bytes declared, {remaining} present)");
            }
            else if (id == "fmt ")
            {
                if (size < 16) Fail(fileName, $"its format chunk is {size} bytes long, shorter than 16");
                var fmt = file.Slice(body, (int)size);
                tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                sampleRate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (tag == FormatExtensible)
                {
                    if (size < 40) Fail(fileName, "its extensible format chunk is too short to name a sample format");
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]); // first bytes of the sub-format GUID
                }
                haveFormat = true;
            }
            long next = (long)body + size + (size & 1);
            if (next > int.MaxValue) break;
            pos = (int)next;
        }

        if (!haveFormat) Fail(fileName, "it has no format chunk");
        if (dataStart < 0) Fail(fileName, "it has no data chunk");
        if (channels < 1 || channels > 8) Fail(fileName, $"it has {channels} channels; 1 to 8 are supported");
        if (sampleRate < AudioClip.MinSampleRate || sampleRate > AudioClip.MaxSampleRate)
            Fail(fileName, $"its sample rate of {sampleRate} Hz is outside {AudioClip.MinSampleRate}-{AudioClip.MaxSampleRate} Hz");
        bool isFloat = tag == FormatFloat;
        if (tag == FormatPcm)
        {
            if (bits is not (8 or 16 or 24 or 32)) Fail(fileName, $"{bits}-bit PCM is not supported (8, 16, 24 or 32-bit are)");
        }
        else if (isFloat)
        {
            if (bits is not (32 or 64)) Fail(fileName, $"{bits}-bit float samples are not supported (32 or 64-bit are)");
        }
        else
        {
            Fail(fileName, $"its sample encoding (format tag {tag}) is not supported; only PCM and IEEE float are");
        }
        int bytesPerSample = bits / 8;
        if (blockAlign != channels * bytesPerSample)
            Fail(fileName, $"its block size of {blockAlign} bytes does not match {channels} channels of {bits} bits");
        if (dataLength == 0) Fail(fileName, "its data chunk holds no sound");
        if (dataLength % blockAlign != 0)
            Fail(fileName, $"the file is truncated: its data ends in the middle of a frame ({dataLength} bytes, frames of {blockAlign})");
        long frames = dataLength / blockAlign;
        if (frames > AudioFileReader.MaxSeconds * (long)sampleRate)
            Fail(fileName, $"it is longer than {AudioFileReader.MaxSeconds / 60} minutes");

        return new WavLayout(channels, (int)sampleRate, bits, isFloat, dataStart, frames);
    }

    private static void ConvertSamples(ReadOnlySpan<byte> data, Span<float> samples, int bits, bool isFloat)
    {
        int n = samples.Length;
        switch (bits, isFloat)
        {
            case (8, false):
                for (int i = 0; i < n; i++) samples[i] = (data[i] - 128) / 128f;
                break;
            case (16, false):
                for (int i = 0; i < n; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(2 * i)..]) / 32768f;
                break;
            case (24, false):
                for (int i = 0; i < n; i++)
                {
                    int j = 3 * i;
                    int v = (data[j] | data[j + 1] << 8 | data[j + 2] << 16) << 8 >> 8;
                    samples[i] = v / 8388608f;
                }
                break;
            case (32, false):
                for (int i = 0; i < n; i++) samples[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(data[(4 * i)..]) / 2147483648.0);
                break;
            case (32, true):
                for (int i = 0; i < n; i++) samples[i] = Clean(BinaryPrimitives.ReadSingleLittleEndian(data[(4 * i)..]));
                break;
            default:
                for (int i = 0; i < n; i++) samples[i] = Clean((float)BinaryPrimitives.ReadDoubleLittleEndian(data[(8 * i)..]));
                break;
        }
    }

    // Float files may hold anything: non-numbers become silence and wild values are capped (not clipped at full scale).
    private static float Clean(float v) => SampleCleaner.Clean(v);

    private static string Ascii(ReadOnlySpan<byte> b)
    {
        Span<char> c = stackalloc char[b.Length];
        for (int i = 0; i < b.Length; i++) c[i] = (char)b[i];
        return new string(c);
    }

    private static string Printable(string id)
    {
        foreach (char c in id)
            if (c < 32 || c > 126) return "unreadable";
        return id;
    }

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void Fail(string fileName, string problem) => throw new AudioDecodeException(fileName, problem);
}
