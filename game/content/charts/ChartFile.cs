using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Files;

namespace Beatkeeper.Game.Content.Charts;

/// <summary>
/// A chart kept as a beat file in the data folder's "SongsData", in the beat recording tool's format, so the tool
/// can still edit it: the Normal chart is the song's own beat file (title + "_" + version), the Hard chart the
/// same name with "_Hard" after it. Both hold the song's title as their "Song title".
/// </summary>
public static class ChartFile
{
    /// <summary>What the Hard chart's file name ends with.</summary>
    public const string HardSuffix = "_Hard";

    /// <summary>The chart's path relative to the data folder.</summary>
    public static string RelativePath(string title, string version, ChartLevel level) =>
        BeatFile.RelativePath(BeatFile.FileName(title, level == ChartLevel.Hard ? version + HardSuffix : version));

    /// <summary>Writes the chart, replacing an earlier one, and returns its path relative to the data folder.</summary>
    /// <exception cref="IOException">The file cannot be written (also for a folder without access).</exception>
    public static string Save(DataFolder folder, string title, string version, ChartLevel level, BeatTimeline chart)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(title);
        ArgumentNullException.ThrowIfNull(version);
        ArgumentNullException.ThrowIfNull(chart);
        string path = RelativePath(title, version, level);
        try
        {
            folder.CreateDirectory(BeatFile.Folder);
            folder.WriteAllText(path, BeatFile.ToText(BeatFile.Build(title, chart.beatMarks.Select(m => m.timestamp))));
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"Cannot write the beat file '{folder.GetFullPath(path)}': {e.Message}", e);
        }
        return path;
    }

    /// <summary>
    /// Reads a chart written by <see cref="Save"/> (or edited by the recording tool). False, with the reason,
    /// when there is none or it cannot be read.
    /// </summary>
    public static bool TryLoad(DataFolder folder, string title, string version, ChartLevel level, out BeatTimeline chart, out string problem)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string path = RelativePath(title, version, level);
        chart = new BeatTimeline();
        if (!folder.TryReadAllText(path, out string text))
        {
            problem = $"the beat file '{folder.GetFullPath(path)}' is missing or cannot be read";
            return false;
        }
        if (!BeatFile.TryReadBeats(text, out var beats, out problem))
        {
            problem = $"the beat file '{folder.GetFullPath(path)}': {problem}";
            return false;
        }
        chart = BeatTimeline.FromTimestamps(title, [.. beats.Order()]);
        return true;
    }
}
