using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Beatkeeper.Platform.Files;

namespace Beatkeeper.Game.Devtools;

/// <summary>
/// A beat file: compact JSON {"Song title":"...","Beats":[...]} in the folder "SongsData" of the data
/// folder, named by the title, "_" and the version label (made safe for any file system).
/// </summary>
public static class BeatFile
{
    /// <summary>The beat files' folder, relative to the data folder.</summary>
    public const string Folder = "SongsData";

    /// <summary>The largest beat file that is read, in bytes (a song of ten thousand beats takes about 100 KB).</summary>
    public const int MaxBytes = 1 << 20;

    public const string TitleMember = "Song title";
    public const string BeatsMember = "Beats";

    /// <summary>
    /// The file name for <paramref name="title"/> and <paramref name="version"/>: title + "_" + version,
    /// with anything a file name cannot hold (separators, "..", control characters) replaced or dropped.
    /// </summary>
    public static string FileName(string title, string version) => DataFolder.SafeFileName(title + "_" + version);

    /// <summary>The path of a beat file relative to the data folder.</summary>
    public static string RelativePath(string fileName) => Folder + "/" + fileName;

    /// <summary>The beat file's object: the title, then the beats (copied in ascending order).</summary>
    public static JsonObject Build(string title, IEnumerable<float> beats)
    {
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(beats);
        var array = new JsonArray();
        foreach (float beat in beats.Order()) array.Add(JsonValue.Create(beat));
        return new JsonObject
        {
            [TitleMember] = title,
            [BeatsMember] = array,
        };
    }

    /// <summary>The compact text of a beat file's object: no spaces and no line breaks.</summary>
    public static string ToText(JsonObject json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return json.ToJsonString();
    }

    /// <summary>
    /// Reads the "Beats" array of a beat file's text. False, with the reason, when the text is not JSON,
    /// is not an object with a "Beats" array, or the array holds anything but finite numbers.
    /// </summary>
    public static bool TryReadBeats(string text, out List<float> beats, out string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        beats = new List<float>();
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(BeatsMember, out var array) || array.ValueKind != JsonValueKind.Array)
            {
                problem = "it has no \"Beats\" array";
                return false;
            }

            int place = 0;
            foreach (var element in array.EnumerateArray())
            {
                place++;
                if (element.ValueKind != JsonValueKind.Number || !element.TryGetSingle(out float beat) || !float.IsFinite(beat))
                {
                    problem = $"its \"Beats\" entry {place.ToString(CultureInfo.InvariantCulture)} is not a number ({Shorten(element.GetRawText())})";
                    beats.Clear();
                    return false;
                }

                beats.Add(beat);
            }

            problem = string.Empty;
            return true;
        }
        catch (JsonException e)
        {
            problem = "it is not valid JSON (" + e.Message + ")";
            beats.Clear();
            return false;
        }
    }

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..40] + "...";
}
