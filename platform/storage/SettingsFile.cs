using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Platform.Storage;

/// <summary>
/// The player's settings (key bindings, and what a settings screen adds), kept apart from the progress
/// store in one small JSON file of the data folder, <see cref="DefaultFileName"/>: an object of named
/// sections, for example <c>{"bindings":{"Pause":["Key:Escape","Pad:Start"]}}</c>. Every change is
/// written at once, atomically (a temp file renamed over the old one).
/// </summary>
/// <remarks>
/// A missing file is an empty set of settings. A file that is not a JSON object is moved aside as
/// "settings.json.corrupt-&lt;timestamp&gt;" with one log line, and the defaults apply; nothing is
/// overwritten. A write that fails is logged and the settings stay in memory for the session.
/// </remarks>
public sealed class SettingsFile
{
    public const string DefaultFileName = "settings.json";

    /// <summary>Files larger than this are not settings this game wrote.</summary>
    public const int MaxBytes = 1 << 20;

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private readonly DataFolder? _folder;
    private readonly Logger? _log;
    private readonly JsonObject _root;
    private bool _writeFailed;

    private SettingsFile(DataFolder? folder, string fileName, JsonObject root, Logger? log)
    {
        _folder = folder;
        FileName = fileName;
        _root = root;
        _log = log;
    }

    /// <summary>The file's name in the data folder.</summary>
    public string FileName { get; }

    /// <summary>Settings that live in memory only (tests, tools).</summary>
    public static SettingsFile CreateInMemory() => new(null, DefaultFileName, new JsonObject(), null);

    /// <summary>Reads the settings file of <paramref name="folder"/>; never fails (see the remarks).</summary>
    public static SettingsFile Open(DataFolder folder, Logger log, string fileName = DefaultFileName)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        return new SettingsFile(folder, fileName, Read(folder, fileName, log), log);
    }

    /// <summary>The section's value, or null when it was never written.</summary>
    public JsonNode? Get(string section)
    {
        ArgumentException.ThrowIfNullOrEmpty(section);
        return _root[section]?.DeepClone();
    }

    /// <summary>Stores the section (null removes it) and writes the file.</summary>
    public void Set(string section, JsonNode? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(section);
        if (value is null) _root.Remove(section);
        else _root[section] = value.DeepClone();
        Write();
    }

    private void Write()
    {
        if (_folder is null) return;
        try
        {
            _folder.WriteAllText(FileName, _root.ToJsonString(Indented));
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_writeFailed) return;
            _writeFailed = true;
            _log?.Error($"Cannot save the settings to '{_folder.GetFullPath(FileName)}' ({e.Message}); they are kept for this session only.");
        }
    }

    private static JsonObject Read(DataFolder folder, string fileName, Logger log)
    {
        string path = folder.GetFullPath(fileName);
        if (!File.Exists(path)) return new JsonObject();
        string problem;
        try
        {
            if (new FileInfo(path).Length > MaxBytes)
            {
                problem = $"it is larger than {MaxBytes.ToString(CultureInfo.InvariantCulture)} bytes";
            }
            else if (JsonNode.Parse(folder.ReadAllText(fileName)) is JsonObject root)
            {
                return root;
            }
            else
            {
                problem = "it does not hold a JSON object";
            }
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable now (locked, no permission): keep the file as it is, use the defaults this time.
            log.Error($"Cannot read the settings '{path}' ({e.Message}); using the default settings for this session.");
            return new JsonObject();
        }

        try
        {
            string aside = CorruptFileMover.MoveAside(path, DateTime.Now);
            log.Error($"The settings '{path}' cannot be used ({problem}); moved aside to '{aside}', using the default settings.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The settings '{path}' cannot be used ({problem}) nor moved aside ({e.Message}); using the default settings for this session.");
        }

        return new JsonObject();
    }
}
