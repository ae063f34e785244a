using System.Buffers.Binary;
using System.Text;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Reads the title and artist of an audio file: the TITLE and ARTIST Vorbis comments of an Ogg Vorbis file, the
/// INAM and IART entries of a WAV file's LIST/INFO chunk. Anything it cannot make sense of reads as no tag; it
/// never throws for the file's content. Tags are cut to <see cref="MaxLength"/> characters, control characters
/// dropped.
/// </summary>
public static class AudioTagReader
{
    /// <summary>The longest title or artist kept.</summary>
    public const int MaxLength = 120;

    public static AudioTags Read(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        try
        {
            if (file.Length >= 12 && file.AsSpan(0, 4).SequenceEqual("RIFF"u8) && file.AsSpan(8, 4).SequenceEqual("WAVE"u8)) return ReadWav(file);
            if (file.Length >= 4 && file.AsSpan(0, 4).SequenceEqual("OggS"u8)) return ReadOgg(file);
        }
        catch (AudioDecodeException)
        {
            // A file whose headers are damaged has no tags we trust; the decoder says what is wrong with it.
        }
        return AudioTags.None;
    }

    private static AudioTags ReadOgg(byte[] file)
    {
        var comments = OggPageScanner.Scan(file, "tags").Comments;
        ReadOnlySpan<byte> span = comments;
        if (span.Length < 7 || span[0] != 3 || !span[1..7].SequenceEqual("vorbis"u8)) return AudioTags.None;
        span = span[7..];
        if (!TakeString(ref span, out _)) return AudioTags.None;
        if (span.Length < 4) return AudioTags.None;
        uint count = BinaryPrimitives.ReadUInt32LittleEndian(span);
        span = span[4..];
        string? title = null, artist = null;
        for (uint i = 0; i < count && TakeString(ref span, out var entry); i++)
        {
            int eq = entry.IndexOf((byte)'=');
            if (eq <= 0) continue;
            string key = Encoding.ASCII.GetString(entry[..eq]).ToUpperInvariant();
            if (key == "TITLE") title ??= Clean(Encoding.UTF8.GetString(entry[(eq + 1)..]));
            else if (key == "ARTIST") artist ??= Clean(Encoding.UTF8.GetString(entry[(eq + 1)..]));
        }
        return new AudioTags(title, artist);
    }

    private static bool TakeString(ref ReadOnlySpan<byte> rest, out ReadOnlySpan<byte> value)
    {
        value = default;
        if (rest.Length < 4) return false;
        uint length = BinaryPrimitives.ReadUInt32LittleEndian(rest);
        if (length > rest.Length - 4) return false;
        value = rest.Slice(4, (int)length);
        rest = rest[(4 + (int)length)..];
        return true;
    }

    private static AudioTags ReadWav(byte[] file)
    {
        string? title = null, artist = null;
        int pos = 12;
        while (pos + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(pos + 4));
            int body = pos + 8;
            if (size > file.Length - body) size = (uint)(file.Length - body);
            if (file.AsSpan(pos, 4).SequenceEqual("LIST"u8) && size >= 4 && file.AsSpan(body, 4).SequenceEqual("INFO"u8))
            {
                int at = body + 4, end = body + (int)size;
                while (at + 8 <= end)
                {
                    uint length = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4));
                    if (length > end - at - 8) break;
                    var id = file.AsSpan(at, 4);
                    var text = file.AsSpan(at + 8, (int)length);
                    if (id.SequenceEqual("INAM"u8)) title ??= Clean(Encoding.UTF8.GetString(text));
                    else if (id.SequenceEqual("IART"u8)) artist ??= Clean(Encoding.UTF8.GetString(text));
                    at += 8 + (int)length + (int)(length & 1);
                }
            }
            pos = body + (int)size + (int)(size & 1);
        }
        return new AudioTags(title, artist);
    }

    private static string? Clean(string text)
    {
        var kept = new StringBuilder(Math.Min(text.Length, MaxLength));
        foreach (char c in text)
        {
            if (kept.Length == MaxLength) break;
            if (c == '\0') break;
            if (char.IsControl(c)) continue;
            kept.Append(c);
        }
        string result = kept.ToString().Trim();
        return result.Length == 0 ? null : result;
    }
}
