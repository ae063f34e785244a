using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Opens an audio file a player added, choosing the decoder from the file's first bytes: WAV
/// (<see cref="WavReader"/>), Ogg Vorbis (<see cref="OggVorbisReader"/>) or MP3 (<see cref="Mp3Reader"/>). The clip streams from the file's bytes
/// (see <see cref="StreamedAudioClip"/>); every failure is an <see cref="AudioDecodeException"/> naming the file.
/// </summary>
public static class AudioFileReader
{
    /// <summary>Longest sound accepted, in seconds (20 minutes).</summary>
    public const int MaxSeconds = 20 * 60;

    /// <summary>Largest file accepted, in bytes.</summary>
    public const long MaxFileBytes = 1L << 30;

    /// <summary>Decodes the file; throws <see cref="AudioDecodeException"/> for anything unusable.</summary>
    public static StreamedAudioClip Read(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Open(ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), Path.GetFileName(path));
    }

    /// <summary>Reads a whole regular file (at most <see cref="MaxFileBytes"/>); throws <see cref="AudioDecodeException"/> when it cannot.</summary>
    public static byte[] ReadFileBytes(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return ReadAllBytes(path);
    }

    /// <summary>Decodes a file's bytes already read, as <see cref="Read"/> does; the clip is named <paramref name="clipName"/>.</summary>
    public static StreamedAudioClip Open(byte[] bytes, string clipName, string fileName)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string magic = bytes.Length >= 4 ? System.Text.Encoding.ASCII.GetString(bytes, 0, 4) : "";
        if (magic is "RIFF" or "RIFX" or "RF64") return WavReader.Open(bytes, clipName, fileName);
        if (magic == "OggS") return OggVorbisReader.Open(bytes, clipName, fileName);
        if (Mp3Reader.LooksLikeMp3(bytes)) return Mp3Reader.Open(bytes, clipName, fileName);
        throw new AudioDecodeException(fileName, magic == "fLaC"
            ? "FLAC files are not supported; use WAV, Ogg Vorbis or MP3"
            : "it is neither a WAV nor an Ogg Vorbis nor an MP3 file");
    }

    /// <summary>Like <see cref="Read"/>, but logs the problem and returns false instead of throwing.</summary>
    public static bool TryRead(string path, Logger log, out StreamedAudioClip? clip)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            clip = Read(path);
            return true;
        }
        catch (AudioDecodeException e)
        {
            log.Error(e.Message);
            clip = null;
            return false;
        }
    }

    /// <summary>
    /// Reads a whole file, turning file-system failures into <see cref="AudioDecodeException"/>. Only a regular file
    /// is read (a FIFO or a device is refused without waiting), and at most <see cref="MaxFileBytes"/>.
    /// </summary>
    internal static byte[] ReadAllBytes(string path)
    {
        string fileName = Path.GetFileName(path);
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) throw new AudioDecodeException(fileName, "the file does not exist");
            using var stream = SafeFileOpen.OpenRead(path);
            return ReadAllBytes(stream, fileName);
        }
        catch (AudioDecodeException)
        {
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException or NotSupportedException)
        {
            throw new AudioDecodeException(fileName, $"the file cannot be read ({e.Message})", e);
        }
        catch (OutOfMemoryException e)
        {
            throw new AudioDecodeException(fileName, "there is not enough memory to hold the file", e);
        }
    }

    /// <summary>Reads a stream to its end, refusing one longer than <see cref="MaxFileBytes"/> before holding it all.</summary>
    internal static byte[] ReadAllBytes(Stream stream, string fileName)
    {
        if (stream.CanSeek)
        {
            long left = stream.Length - stream.Position;
            if (left > MaxFileBytes) throw TooLarge(fileName);
            // The usual case, a file: one array of its size, and a check that it did not grow meanwhile.
            var whole = new byte[left];
            int read = 0, got;
            while (read < whole.Length && (got = stream.Read(whole, read, whole.Length - read)) > 0) read += got;
            if (read == whole.Length && stream.ReadByte() < 0) return whole;
            if (read < whole.Length) return whole[..read];
            throw new AudioDecodeException(fileName, "the file grew while it was read");
        }

        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (copy.Length + n > MaxFileBytes) throw TooLarge(fileName);
            copy.Write(buffer, 0, n);
        }

        return copy.ToArray();
    }

    private static AudioDecodeException TooLarge(string fileName) => new(fileName, $"the file is larger than {MaxFileBytes >> 20} MB");
}
