using System.Text;
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Platform.Files;

/// <summary>
/// The app's data folder: where progress, settings and the beat files live. Every path given to it is
/// relative to the folder (with '/' or '\' between folder names) and can never lead outside it.
/// </summary>
/// <remarks>
/// Location, first match wins: the host's <c>--data-dir</c>, the environment variable
/// <see cref="EnvironmentVariable"/>, then the user's default (Linux <c>$XDG_DATA_HOME/Beatkeeper</c>,
/// else <c>~/.local/share/Beatkeeper</c>; Windows <c>%APPDATA%\Beatkeeper</c>).
/// Text is read and written as UTF-8; a write replaces the file atomically (temp file, then rename), so a
/// crash leaves either the old text or the new one.
/// </remarks>
public sealed class DataFolder
{
    /// <summary>The name of the app's folder in the user's data location.</summary>
    public const string AppFolderName = "Beatkeeper";

    /// <summary>The environment variable that moves the data folder.</summary>
    public const string EnvironmentVariable = "BEATKEEPER_DATA_DIR";

    /// <summary>The longest name, in UTF-8 bytes, that <see cref="SafeFileName"/> returns.</summary>
    public const int MaxFileNameBytes = 120;

    private const string TempPrefix = ".~";
    private const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Uses <paramref name="root"/> as the data folder, creating it when missing.</summary>
    public DataFolder(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        Directory.CreateDirectory(Root);
    }

    /// <summary>The full path of the folder.</summary>
    public string Root { get; }

    /// <summary>
    /// Finds and creates the data folder (see the remarks for the order). When it cannot be created the
    /// game still runs: a folder under the system's temp folder is used for the session, with an error logged.
    /// </summary>
    public static DataFolder Open(string? explicitPath, Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var (path, source) = DataFolderLocator.Locate(explicitPath, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());
        try
        {
            var folder = new DataFolder(path);
            log.Info($"Data folder '{folder.Root}' (from {source}).");
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var fallback = new DataFolder(Path.Combine(Path.GetTempPath(), $"{AppFolderName}-{Environment.UserName}"));
            log.Error($"Cannot create the data folder '{path}' (from {source}: {e.Message}); using '{fallback.Root}' for this session, which the system may clear.");
            return fallback;
        }
    }

    /// <summary>Where the data folder is for this process, without creating it.</summary>
    public static string ResolveRoot(string? explicitPath) =>
        DataFolderLocator.Locate(explicitPath, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows()).Path;

    /// <summary>As <see cref="ResolveRoot(string?)"/> with a given environment and platform (for tests and tools).</summary>
    public static string ResolveRoot(string? explicitPath, Func<string, string?> environment, bool windows) =>
        DataFolderLocator.Locate(explicitPath, environment, windows).Path;

    /// <summary>
    /// A file name made from any title: no folder separators, no control or reserved characters, not
    /// "." or "..", not a reserved Windows device name, never empty, at most <see cref="MaxFileNameBytes"/>
    /// bytes. A name that is already safe comes back unchanged; different titles may give the same name.
    /// </summary>
    public static string SafeFileName(string title)
    {
        ArgumentNullException.ThrowIfNull(title);
        return SafeName.From(title, MaxFileNameBytes);
    }

    /// <summary>The full path of <paramref name="relativePath"/>; throws <see cref="ArgumentException"/> for a path leading outside.</summary>
    public string GetFullPath(string relativePath) => DataPath.Resolve(Root, relativePath);

    public bool FileExists(string relativePath) => File.Exists(GetFullPath(relativePath));

    public bool DirectoryExists(string relativePath) => Directory.Exists(GetFullPath(relativePath));

    /// <summary>Creates the folder and any missing parents; nothing happens when it exists.</summary>
    public void CreateDirectory(string relativePath) => Directory.CreateDirectory(GetFullPath(relativePath));

    /// <summary>
    /// The files directly in a folder, as paths relative to the data folder ("SongsData/Chasm_1.0"),
    /// sorted by name; empty when the folder does not exist.
    /// </summary>
    public IReadOnlyList<string> ListFiles(string relativeDirectory)
    {
        string full = GetFullPath(relativeDirectory);
        if (!Directory.Exists(full)) return [];
        return Directory.GetFiles(full)
            .Where(f => !IsTempFile(Path.GetFileName(f)))
            .Select(f => DataPath.Relative(Root, f))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>The folders directly in a folder, as paths relative to the data folder, sorted by name.</summary>
    public IReadOnlyList<string> ListDirectories(string relativeDirectory)
    {
        string full = GetFullPath(relativeDirectory);
        if (!Directory.Exists(full)) return [];
        return Directory.GetDirectories(full)
            .Select(d => DataPath.Relative(Root, d))
            .Order(StringComparer.Ordinal)
            .ToArray();
    }

    /// <summary>The whole text of a file (UTF-8, a byte order mark is skipped). Throws the file system's exceptions.</summary>
    public string ReadAllText(string relativePath) => File.ReadAllText(FilePath(relativePath), Utf8);

    /// <summary>Reads a file's text, or returns false when it is missing or cannot be read.</summary>
    public bool TryReadAllText(string relativePath, out string text)
    {
        try
        {
            text = ReadAllText(relativePath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            text = string.Empty;
            return false;
        }
    }

    /// <summary>
    /// Writes the whole text (UTF-8, no byte order mark), creating missing folders and replacing any
    /// earlier file atomically: the text goes to a temp file beside it, flushed to disk, then renamed over it.
    /// </summary>
    public void WriteAllText(string relativePath, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string full = FilePath(relativePath);
        string folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);

        string name = Path.GetFileName(full);
        string stem = name.Length > 40 ? name[..40] : name;
        string temp = Path.Combine(folder, $"{TempPrefix}{stem}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Utf8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Deletes a file; returns false when there was none.</summary>
    public bool DeleteFile(string relativePath)
    {
        string full = FilePath(relativePath);
        if (!File.Exists(full)) return false;
        File.Delete(full);
        return true;
    }

    private static bool IsTempFile(string name) => name.StartsWith(TempPrefix, StringComparison.Ordinal) && name.EndsWith(TempSuffix, StringComparison.Ordinal);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temp file is skipped by ListFiles and harmless.
        }
    }

    private string FilePath(string relativePath)
    {
        string full = GetFullPath(relativePath);
        if (full.Length == Root.Length) throw new ArgumentException($"The path '{relativePath}' names the data folder itself, not a file in it.", nameof(relativePath));
        return full;
    }
}
