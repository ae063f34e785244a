using System.Buffers.Binary;
using System.Text;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Reads the title and artist of an audio file: the TITLE and ARTIST Vorbis comments of an Ogg Vorbis file, the
/// INAM and IART entries of a WAV file's LIST/INFO chunk, an MP3 file's ID3v2 TIT2 and TPE1 frames (TT2 and TP1 in
/// ID3v2.2), else its ID3v1 tag. Anything it cannot make sense of reads as no tag; it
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
            if (Mp3Reader.LooksLikeMp3(file)) return ReadMp3(file);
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

    private static AudioTags ReadMp3(byte[] file)
    {
        string? title = null, artist = null;
        if (file.Length >= 10 && file.AsSpan(0, 3).SequenceEqual("ID3"u8)) (title, artist) = ReadId3v2(file);
        if ((title is null || artist is null) && file.Length >= 128 && file.AsSpan(file.Length - 128, 3).SequenceEqual("TAG"u8))
        {
            // ID3v1: 30 bytes of title, then 30 of artist, Latin-1, padded with zeros or spaces.
            title ??= Clean(Encoding.Latin1.GetString(file, file.Length - 125, 30));
            artist ??= Clean(Encoding.Latin1.GetString(file, file.Length - 95, 30));
        }
        return new AudioTags(title, artist);
    }

    private static (string? Title, string? Artist) ReadId3v2(byte[] file)
    {
        int version = file[3];
        byte flags = file[5];
        int size = Syncsafe(file.AsSpan(6, 4));
        if (version is < 2 or > 4 || size < 0 || (flags & 0x80) != 0) return (null, null); // unsynchronised tags are left alone
        var tag = file.AsSpan(10, Math.Min(size, file.Length - 10));
        int pos = 0;
        if (version >= 3 && (flags & 0x40) != 0 && tag.Length >= 4)
        {
            // An extended header: its size counts itself in ID3v2.4, not in ID3v2.3.
            int extended = version == 4 ? Syncsafe(tag[..4]) : (int)BinaryPrimitives.ReadUInt32BigEndian(tag) + 4;
            if (extended < 0 || extended > tag.Length) return (null, null);
            pos = extended;
        }

        int idLength = version == 2 ? 3 : 4, headerLength = version == 2 ? 6 : 10;
        string? title = null, artist = null;
        while (pos + headerLength <= tag.Length && tag[pos] != 0)
        {
            var id = tag.Slice(pos, idLength);
            long length = version switch
            {
                2 => (tag[pos + 3] << 16) | (tag[pos + 4] << 8) | tag[pos + 5],
                3 => BinaryPrimitives.ReadUInt32BigEndian(tag[(pos + 4)..]),
                _ => Syncsafe(tag.Slice(pos + 4, 4)),
            };
            if (length < 0 || length > tag.Length - pos - headerLength) break;
            var body = tag.Slice(pos + headerLength, (int)length);
            if (id.SequenceEqual("TIT2"u8) || id.SequenceEqual("TT2"u8)) title ??= Clean(Id3Text(body));
            else if (id.SequenceEqual("TPE1"u8) || id.SequenceEqual("TP1"u8)) artist ??= Clean(Id3Text(body));
            pos += headerLength + (int)length;
        }
        return (title, artist);
    }

    // A 28-bit number kept in four bytes of seven bits; −1 when a byte has its top bit set.
    private static int Syncsafe(ReadOnlySpan<byte> bytes) =>
        ((bytes[0] | bytes[1] | bytes[2] | bytes[3]) & 0x80) != 0 ? -1 : (bytes[0] << 21) | (bytes[1] << 14) | (bytes[2] << 7) | bytes[3];

    // A text frame's first value: an encoding byte (Latin-1, UTF-16 with its byte order mark, UTF-16 big-endian,
    // UTF-8), then the text, several values kept apart by zeros.
    private static string Id3Text(ReadOnlySpan<byte> body)
    {
        if (body.Length < 2) return "";
        var text = body[1..];
        string value = body[0] switch
        {
            0 => Encoding.Latin1.GetString(text),
            1 => text.Length >= 2 && text[0] == 0xFE && text[1] == 0xFF
                ? Encoding.BigEndianUnicode.GetString(text[2..])
                : Encoding.Unicode.GetString(text.Length >= 2 && text[0] == 0xFF && text[1] == 0xFE ? text[2..] : text),
            2 => Encoding.BigEndianUnicode.GetString(text),
            3 => Encoding.UTF8.GetString(text),
            _ => "",
        };
        int end = value.IndexOf('\0');
        return end >= 0 ? value[..end] : value;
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
