/*
 * Turns a clip into a little-endian RIFF WAVE file: a 44-byte header worked out from the frame
 * count, then the samples, fetched, encoded and written block by block through two reused buffers.
 * The path overload only opens the file and hands over to the stream overload. Sizes are settled
 * before the first byte goes out, so the stream is written strictly forward and need not seek.
 */
using System.Buffers.Binary;

namespace Beatkeeper.Platform.Audio;

/// <summary>Writes any clip (decoded or generated) as a RIFF WAVE file.</summary>
public static class WavWriter
{
    private const int ChunkFrames = 4096;

    public static void Write(string path, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        Write(stream, clip, format);
    }

    /// <summary>
    /// Writes from the stream's current position and leaves it open for the caller.
    /// </summary>
    public static void Write(Stream stream, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentNullException.ThrowIfNull(clip);
        int bytesPerSample = format switch
        {
            WavSampleFormat.Pcm8 => 1,
            WavSampleFormat.Pcm16 => 2,
            WavSampleFormat.Pcm24 => 3,
            WavSampleFormat.Pcm32 or WavSampleFormat.Float32 => 4,
            _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown WAV sample format."),
        };
        int channels = clip.Channels;
        int blockAlign = channels * bytesPerSample;
        long dataBytes = clip.Frames * blockAlign;
        if (dataBytes + 36 > uint.MaxValue) throw new ArgumentException($"Clip '{clip.Name}' is too long for a WAV file.", nameof(clip));

        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        // This size leaves out its own 8-byte tag and size but counts the pad byte; the data size
        // below does not. Three mono 8-bit frames give 36 + 3 + 1 = 40 here and 3 there.
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)(36 + dataBytes + (dataBytes & 1)));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(header[20..], (ushort)(format == WavSampleFormat.Float32 ? 3 : 1));
        BinaryPrimitives.WriteUInt16LittleEndian(header[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(header[24..], (uint)clip.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(header[28..], (uint)(clip.SampleRate * blockAlign));
        BinaryPrimitives.WriteUInt16LittleEndian(header[32..], (ushort)blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(header[34..], (ushort)(bytesPerSample * 8));
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(header[40..], (uint)dataBytes);
        stream.Write(header);

        var samples = new float[ChunkFrames * channels];
        var bytes = new byte[samples.Length * bytesPerSample];
        for (long frame = 0; frame < clip.Frames; frame += ChunkFrames)
        {
            // Counts samples, not frames: 5000 stereo frames go out as 8192 samples, then 1808.
            int n = (int)Math.Min(ChunkFrames, clip.Frames - frame) * channels;
            clip.Read(frame, samples.AsSpan(0, n));
            Encode(samples.AsSpan(0, n), bytes, format);
            stream.Write(bytes, 0, n * bytesPerSample);
        }
        // RIFF chunks start on even offsets, so odd-length data is followed by a zero byte.
        if ((dataBytes & 1) != 0) stream.WriteByte(0);
    }

    /// <summary>
    /// Fills only the front of the buffer; bytes beyond the given samples stay from the previous
    /// block, so the caller must limit what it writes.
    /// </summary>
    private static void Encode(ReadOnlySpan<float> samples, byte[] bytes, WavSampleFormat format)
    {
        var b = bytes.AsSpan();
        for (int i = 0; i < samples.Length; i++)
        {
            float x = float.IsFinite(samples[i]) ? samples[i] : 0f;
            switch (format)
            {
                case WavSampleFormat.Pcm8:
                    // Unsigned with silence at 128: -1 gives 0, and +1 gives 256, held at 255.
                    b[i] = (byte)Math.Clamp((int)MathF.Round(x * 128f) + 128, 0, 255);
                    break;
                case WavSampleFormat.Pcm16:
                    // Multiplies by the divisor WavReader uses, so 16-bit values read there come
                    // back unchanged.
                    BinaryPrimitives.WriteInt16LittleEndian(b[(2 * i)..], (short)Math.Clamp((int)MathF.Round(x * 32768f), short.MinValue, short.MaxValue));
                    break;
                case WavSampleFormat.Pcm24:
                    int v = (int)Math.Clamp(Math.Round(x * 8388608.0), -8388608, 8388607);
                    b[3 * i] = (byte)v;
                    b[3 * i + 1] = (byte)(v >> 8);
                    b[3 * i + 2] = (byte)(v >> 16);
                    break;
                case WavSampleFormat.Pcm32:
                    // Scaled in double because float cannot represent int.MaxValue, the limit for
                    // +1.
                    BinaryPrimitives.WriteInt32LittleEndian(b[(4 * i)..], (int)Math.Clamp(Math.Round(x * 2147483648.0), int.MinValue, int.MaxValue));
                    break;
                default:
                    // Only Float32 gets here, unclamped, so peaks beyond ±1 survive.
                    BinaryPrimitives.WriteSingleLittleEndian(b[(4 * i)..], x);
                    break;
            }
        }
    }
}
