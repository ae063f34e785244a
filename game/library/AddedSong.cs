using System.Text.Json.Serialization;

namespace Beatkeeper.Game.Library;

/// <summary>
/// One song the player added, as the index of added songs keeps it: its content hash (its id), its copy in the data
/// folder, what its file says it is, its length and format, and the colour of its record.
/// </summary>
public sealed class AddedSong
{
    /// <summary>The first 16 hexadecimal digits of the SHA-256 of the file's bytes.</summary>
    public string Id { get; set; } = "";

    /// <summary>The copy's path relative to the data folder ("AddedSongs/0123456789abcdef.ogg"; .wav, .ogg or .mp3).</summary>
    public string File { get; set; } = "";

    /// <summary>The added file's own name, as the player knew it.</summary>
    public string Source { get; set; } = "";

    /// <summary>The added file's size in bytes.</summary>
    public long SourceBytes { get; set; }

    public string Title { get; set; } = "";

    /// <summary>Empty when the file does not say.</summary>
    public string Artist { get; set; } = "";

    /// <summary>The title its beat files carry; the title, made different from every other added song's.</summary>
    public string ChartTitle { get; set; } = "";

    public int Channels { get; set; }
    public int SampleRate { get; set; }
    public long Frames { get; set; }
    public double Tempo { get; set; }

    /// <summary>The record's colour, 0xRRGGBB.</summary>
    public int Colour { get; set; }

    public DateTime AddedAt { get; set; }

    /// <summary>The song's key: its record's name and its clip's name, under which its stars are kept.</summary>
    [JsonIgnore]
    public string Key => KeyPrefix + Id;

    [JsonIgnore]
    public double Seconds => SampleRate > 0 ? Frames / (double)SampleRate : 0;

    /// <summary>What every added song's key starts with.</summary>
    public const string KeyPrefix = "added_";
}
