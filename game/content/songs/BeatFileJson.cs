/*
 * Streams a song's title and beat timestamps through a JSON writer into memory, then decodes the
 * UTF-8 bytes to a string.
 */
using System.Text;
using System.Text.Json;
using Beatkeeper.Game.Music;

namespace Beatkeeper.Game.Content.Songs;

/// <summary>A song's beat track as the compact text of a beat file: {"Song title":"...","Beats":[...]}.</summary>
public static class BeatFileJson
{
    public static string Of(SongData song)
    {
        ArgumentNullException.ThrowIfNull(song);
        using var stream = new MemoryStream();
        // Disposing the writer at the end of this block flushes its buffered JSON; reading the
        // stream earlier could lose text.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            writer.WriteStartObject();
            writer.WriteString("Song title", song.title);
            writer.WriteStartArray("Beats");
            // Keeps the order of beatMarks; an empty list gives [].
            foreach (var mark in song.beats.beatMarks) writer.WriteNumberValue(mark.timestamp);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
