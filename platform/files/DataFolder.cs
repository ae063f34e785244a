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
            log.Info($"Data folder '{LogText.Escape(folder.Root)}' (from {source}).");
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            var fallback = new DataFolder(Path.Combine(Path.GetTempPath(), $"{AppFolderName}-{Environment.UserName}"));
            log.Error($"Cannot create the data folder '{LogText.Escape(path)}' (from {source}: {LogText.Escape(e.Message)}); using '{LogText.Escape(fallback.Root)}' for this session, which the system may clear.");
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

    /// <summary>
    /// Every entry directly in a folder that is not a folder, sorted by name, each with why it must not be read
    /// when it must not: a link that cannot be followed or that leads anywhere but directly into this folder, or
    /// a file larger than <paramref name="maxBytes"/>. Names are taken as the file system holds them, so one odd
    /// name ("b\..\x", a line break) never stops the listing. Empty when the folder does not exist.
    /// </summary>
    public IReadOnlyList<FolderFile> ListRegularFiles(string relativeDirectory, long maxBytes)
    {
        string full = GetFullPath(relativeDirectory);
        if (!Directory.Exists(full)) return [];
        var found = new List<FolderFile>();
        foreach (var entry in new DirectoryInfo(full).EnumerateFileSystemInfos())
        {
            if (IsTempFile(entry.Name)) continue;
            if (entry.LinkTarget is null && entry is DirectoryInfo) continue;
            found.Add(Describe(full, entry, maxBytes));
        }

        found.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return found;
    }

    /// <summary>
    /// Reads the text of a listed file (UTF-8, a byte order mark skipped) without ever blocking or reading more
    /// than <paramref name="maxBytes"/>: the file is opened so that a FIFO or a link swapped in meanwhile is
    /// refused, and must be a regular file. False, with the reason in words, when it cannot be read.
    /// </summary>
    public static bool TryReadText(FolderFile file, long maxBytes, out string text, out string problem)
    {
        ArgumentNullException.ThrowIfNull(file);
        text = string.Empty;
        if (file.Refusal is { } refusal)
        {
            problem = refusal;
            return false;
        }

        try
        {
            using var stream = SafeFileOpen.OpenRead(file.ReadPath);
            long length = stream.Length;
            if (length > maxBytes)
            {
                problem = TooLarge(length, maxBytes);
                return false;
            }

            var bytes = new byte[(int)Math.Min(length, maxBytes) + 1];
            int total = 0;
            int n;
            while (total < bytes.Length && (n = stream.Read(bytes, total, bytes.Length - total)) > 0) total += n;
            if (total > maxBytes)
            {
                problem = TooLarge(total, maxBytes);
                return false;
            }

            var span = bytes.AsSpan(0, total);
            if (span.StartsWith(Utf8Bom)) span = span[Utf8Bom.Length..];
            text = Utf8.GetString(span);
            problem = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e is SafeFileOpen.RefusedException ? e.Message : $"it cannot be read ({e.Message})";
            return false;
        }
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

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static string TooLarge(long length, long maxBytes) =>
        $"it is {length} bytes long, larger than the {maxBytes} bytes such a file may have";

    // What a listed entry is: a file that may be read, or why not. A link is followed to its last target, which
    // must be an entry directly in the same folder (so nothing outside it is ever read through one).
    private static FolderFile Describe(string folder, FileSystemInfo entry, long maxBytes)
    {
        string path = entry.FullName;
        if (entry.LinkTarget is null)
        {
            long length = entry is FileInfo file ? file.Length : -1;
            return new FolderFile(entry.Name, path, path, length, length > maxBytes ? TooLarge(length, maxBytes) : null);
        }

        FileSystemInfo? target;
        try
        {
            target = entry.ResolveLinkTarget(returnFinalTarget: true);
        }
        catch (IOException)
        {
            return new FolderFile(entry.Name, path, path, -1, "it is a link that cannot be followed (a loop, or too many links)");
        }

        if (target is null || !target.Exists) return new FolderFile(entry.Name, path, path, -1, "it is a link to nothing");
        string targetPath = Path.GetFullPath(target.FullName);
        string? targetFolder = Path.GetDirectoryName(targetPath);
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (targetFolder is null || !string.Equals(Path.TrimEndingDirectorySeparator(targetFolder), Path.TrimEndingDirectorySeparator(folder), comparison))
        {
            return new FolderFile(entry.Name, path, path, -1, "it is a link leading outside its folder");
        }

        if (target is not FileInfo targetFile) return new FolderFile(entry.Name, path, path, -1, "it is a link to a folder");
        long size = targetFile.Length;
        return new FolderFile(entry.Name, path, targetPath, size, size > maxBytes ? TooLarge(size, maxBytes) : null);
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
