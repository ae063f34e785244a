using System.Globalization;
using NLayer;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Opens MP3 files (MPEG 1, 2 and 2.5 audio, layers I to III, decoded by NLayer) as <see cref="StreamedAudioClip"/>s,
/// checked as Ogg Vorbis files are: the frames walked first (see <see cref="Mp3FrameScanner"/>: truncated or
/// broken-off frames are refused), then one decode from start to end under a budget of bytes read and time, on a
/// worker that is left behind when it stops making progress, which must give the sound its frames hold. A file that
/// is truncated, damaged or decodes only in part is refused with an <see cref="AudioDecodeException"/> naming the
/// file and what is wrong, never played shortened.
/// </summary>
public static class Mp3Reader
{
    /// <summary>Samples a decode may fall short of what the frames hold (the decoder may give up on the last frame or two).</summary>
    private const int LengthTolerance = 2 * 1152;

    /// <summary>Blocks decoded ahead of each reader of a streamed clip on a worker thread.</summary>
    private const int PrefetchBlocks = 4;

    /// <summary>Reads a file; the clip is named after the file without its extension.</summary>
    public static StreamedAudioClip Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Open(AudioFileReader.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), Path.GetFileName(path));
    }

    /// <summary>True when the file's first bytes are those of an MP3 file: an ID3v2 tag or an MPEG audio frame's sync.</summary>
    public static bool LooksLikeMp3(ReadOnlySpan<byte> file) =>
        file.StartsWith("ID3"u8) || (file.Length >= 2 && file[0] == 0xFF && (file[1] & 0xE0) == 0xE0);

    /// <summary>Checks the bytes of a whole file and opens them as a streamed clip (the clip keeps the array).</summary>
    public static StreamedAudioClip Open(byte[] file, string clipName, string fileName) => Open(file, clipName, fileName, DecodeWatchdog.Process);

    /// <summary>As <see cref="Open(byte[], string, string)"/>, with the decode watched by <paramref name="watchdog"/>.</summary>
    internal static StreamedAudioClip Open(byte[] file, string clipName, string fileName, DecodeWatchdog watchdog)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(clipName);
        ArgumentNullException.ThrowIfNull(fileName);
        var layout = Mp3FrameScanner.Scan(file, fileName);
        var first = layout.First;
        var audio = new ReadOnlyMemory<byte>(file, layout.AudioStart, layout.AudioEnd - layout.AudioStart);
        var prints = new Mp3FrameFingerprints(first.SamplesPerFrame * first.Channels, layout.FrameOffsets.Length);
        ArgumentNullException.ThrowIfNull(watchdog);
        var (frames, failure) = watchdog.Run(step => DecodeWhole(audio, first, layout.Samples, fileName, prints, step), fileName);
        if (failure is not null || frames < layout.Samples - LengthTolerance)
        {
            throw new AudioDecodeException(fileName,
                $"it is damaged: only {Seconds(frames, first.SampleRate)} s of its {Seconds(layout.Samples, first.SampleRate)} s decode ({failure ?? "its sound ends before its last frame"})");
        }

        if (frames == 0) throw new AudioDecodeException(fileName, "it holds no sound");
        return new StreamedAudioClip(clipName, first.Channels, first.SampleRate, frames, new Mp3StreamDecoder(file, layout, prints.Prints), PrefetchBlocks);
    }

    // One decode from start to end, keeping only each frame's fingerprint, on the watchdog's worker: the number of
    // frames that decode, and why it stopped early.
    private static (long Frames, string? Failure) DecodeWhole(ReadOnlyMemory<byte> audio, Mp3FrameHeader first, long samples, string fileName,
        Mp3FrameFingerprints prints, Action step)
    {
        var stream = new GuardedStream(audio);
        // A sequential decode reads each frame about once; the time allows a slow machine ten times real time.
        stream.Allow((4L * audio.Length) + (1 << 20), TimeSpan.FromSeconds(10 + (samples / (double)first.SampleRate / 10)));
        MpegFile reader;
        try
        {
            reader = new MpegFile(stream);
            if (reader.Channels != first.Channels || reader.SampleRate != first.SampleRate)
                throw new AudioDecodeException(fileName, "its frames contradict each other");
        }
        catch (AudioDecodeException)
        {
            throw;
        }
        catch (GuardedStream.StalledException e)
        {
            throw new AudioDecodeException(fileName, $"its decoding stopped making progress ({e.Message})", e);
        }
        catch (OutOfMemoryException e)
        {
            throw new AudioDecodeException(fileName, "its frames ask for more memory than any real file needs", e);
        }
        catch (Exception e)
        {
            throw new AudioDecodeException(fileName, $"it is not a readable MP3 stream ({e.Message})", e);
        }

        long frames = 0;
        string? failure = null;
        using (reader)
        {
            var buffer = new float[4096 * first.Channels];
            try
            {
                int n;
                while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                {
                    frames += n / first.Channels;
                    prints.Add(buffer.AsSpan(0, n));
                    step();
                    stream.Check();
                    if (frames > samples)
                    {
                        failure = "it decodes to more sound than its frames hold";
                        break;
                    }
                }
            }
            catch (GuardedStream.StalledException e)
            {
                throw new AudioDecodeException(fileName, $"its decoding stopped making progress at {Seconds(frames, first.SampleRate)} s ({e.Message})", e);
            }
            catch (OutOfMemoryException e)
            {
                throw new AudioDecodeException(fileName, $"its audio data at {Seconds(frames, first.SampleRate)} s asks for more memory than any real file needs", e);
            }
            catch (Exception e)
            {
                failure = $"its audio data is corrupt at {Seconds(frames, first.SampleRate)} s: {e.Message}";
            }
        }

        return (frames, failure);
    }

    private static string Seconds(long frames, int rate) => (frames / (double)rate).ToString("0.0", CultureInfo.InvariantCulture);
}
