using System.Globalization;
using NVorbis;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Opens Ogg Vorbis files as <see cref="StreamedAudioClip"/>s. Before anything is played the file is checked
/// whole: its pages (checksums, order, an end), its headers against sane bounds, and one decode from start to end
/// (under a budget of bytes read and time, on a worker that is left behind when it stops making progress, so a
/// decoder that goes round in circles never hangs the game) that must give the
/// length its pages promise. A file that is truncated, damaged or decodes only in part is refused with an
/// <see cref="AudioDecodeException"/> naming the file and what is wrong, never played shortened.
/// </summary>
public static class OggVorbisReader
{
    /// <summary>
    /// Samples a decode may fall short of the length the last page gives (the decoder trims the last block by the
    /// granule position; a few missing samples are not lost sound).
    /// </summary>
    private const int LengthTolerance = 8192;

    /// <summary>Blocks decoded ahead of each reader of a streamed clip on a worker thread.</summary>
    private const int PrefetchBlocks = 4;

    /// <summary>Reads a file; the clip is named after the file without its extension.</summary>
    public static StreamedAudioClip Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes = AudioFileReader.ReadAllBytes(path);
        return Open(bytes, Path.GetFileNameWithoutExtension(path), Path.GetFileName(path));
    }

    /// <summary>Reads a whole stream; <paramref name="fileName"/> is used in error messages.</summary>
    public static StreamedAudioClip Read(Stream stream, string clipName, string? fileName = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        string name = fileName ?? clipName;
        return Open(AudioFileReader.ReadAllBytes(stream, name), clipName, name);
    }

    /// <summary>Checks the bytes of a whole file and opens them as a streamed clip (the clip keeps the array).</summary>
    public static StreamedAudioClip Open(byte[] file, string clipName, string fileName) => Open(file, clipName, fileName, DecodeWatchdog.Process);

    /// <summary>As <see cref="Open(byte[], string, string)"/>, with the decode watched by <paramref name="watchdog"/>.</summary>
    internal static StreamedAudioClip Open(byte[] file, string clipName, string fileName, DecodeWatchdog watchdog)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(clipName);
        ArgumentNullException.ThrowIfNull(fileName);
        var layout = OggPageScanner.Scan(file, fileName);
        var (channels, rate, shortBlock, longBlock) = VorbisHeaderCheck.CheckIdentification(layout.Identification, fileName);
        VorbisHeaderCheck.CheckComments(layout.Comments, fileName);
        VorbisHeaderCheck.CheckSetup(layout.Setup, fileName);
        long promised = layout.LastGranule;
        if (promised > AudioFileReader.MaxSeconds * (long)rate)
            throw new AudioDecodeException(fileName, $"its pages say it lasts {Seconds(promised, rate)} s, longer than {AudioFileReader.MaxSeconds / 60} minutes");

        // Damaged pages are refused before anything is decoded: the decoder would go on past them with the sound
        // shifted, or stop early, or (a last page whose granule position lies) go round in circles.
        if (!layout.Ends)
        {
            string why = layout.Damage ?? "its stream does not end";
            string what = why.StartsWith("the file is truncated", StringComparison.Ordinal) ? "the file is truncated" : "it is damaged";
            throw new AudioDecodeException(fileName, $"{what}: its stream stops after {Seconds(Math.Max(layout.DamageAtGranule, 0), rate)} s, before its end ({why})");
        }

        if (layout.Damage is not null && layout.DamageAtGranule < promised)
        {
            throw new AudioDecodeException(fileName,
                $"it is damaged: only {Seconds(Math.Max(layout.DamageAtGranule, 0), rate)} s of its {Seconds(promised, rate)} s can be decoded ({layout.Damage})");
        }

        VorbisPacketCheck.CheckLastPage(layout, shortBlock, longBlock, fileName);
        var (frames, failure) = watchdog.Run(step => DecodeWhole(file, channels, rate, promised, fileName, step), fileName);
        if (failure is not null || frames < promised - LengthTolerance)
        {
            throw new AudioDecodeException(fileName,
                $"it is damaged: only {Seconds(frames, rate)} s of its {Seconds(promised, rate)} s decode ({failure ?? "its sound ends before its last page"})");
        }

        if (frames == 0) throw new AudioDecodeException(fileName, "it holds no sound");
        return new StreamedAudioClip(clipName, channels, rate, frames, new VorbisStreamDecoder(file, channels, rate), PrefetchBlocks);
    }

    // One decode from start to end, keeping nothing, on the watchdog's worker: the number of frames that decode,
    // and why it stopped early.
    private static (long Frames, string? Failure) DecodeWhole(byte[] file, int channels, int rate, long promised, string fileName, Action step)
    {
        string? failure = null;
        var stream = new GuardedStream(file);
        // A sequential decode reads each page about once; the time allows a slow machine ten times real time.
        stream.Allow(4L * file.Length + (1 << 20), TimeSpan.FromSeconds(10 + promised / (double)rate / 10));
        VorbisReader reader;
        try
        {
            reader = new VorbisReader(stream, closeOnDispose: false) { ClipSamples = false };
            if (reader.Channels != channels || reader.SampleRate != rate)
                throw new AudioDecodeException(fileName, "its Vorbis headers contradict each other");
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
            throw new AudioDecodeException(fileName, "its Vorbis headers ask for more memory than any real file needs", e);
        }
        catch (Exception e)
        {
            throw new AudioDecodeException(fileName, $"it is not a readable Ogg Vorbis stream ({e.Message})", e);
        }

        long frames = 0;
        long limit = promised + LengthTolerance;
        using (reader)
        {
            var buffer = new float[4096 * channels];
            try
            {
                int n;
                while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
                {
                    frames += n / channels;
                    step();
                    stream.Check();
                    if (frames > limit)
                    {
                        failure = "it decodes to more sound than its pages say it holds";
                        break;
                    }
                }
            }
            catch (GuardedStream.StalledException e)
            {
                throw new AudioDecodeException(fileName, $"its decoding stopped making progress at {Seconds(frames, rate)} s ({e.Message})", e);
            }
            catch (OutOfMemoryException e)
            {
                throw new AudioDecodeException(fileName, $"its audio data at {Seconds(frames, rate)} s asks for more memory than any real file needs", e);
            }
            catch (Exception e)
            {
                failure = $"its audio data is corrupt at {Seconds(frames, rate)} s: {e.Message}";
            }
        }

        return (frames, failure);
    }

    private static string Seconds(long frames, int rate) => (frames / (double)rate).ToString("0.0", CultureInfo.InvariantCulture);
}
