namespace Beatkeeper.Platform.Files;

/// <summary>
/// Maps a path given relative to the data folder onto a full path inside it, refusing anything that
/// would lead outside ("..", another drive, a device).
/// </summary>
internal static class DataPath
{
    private static readonly char[] InvalidInName = Path.GetInvalidFileNameChars();

    /// <summary>
    /// The full path for <paramref name="relativePath"/> under <paramref name="root"/>. Both '/' and '\'
    /// separate folders; leading separators are ignored (so "/SongsData" is the folder SongsData of the
    /// data folder); an absolute path already inside the root is accepted. The empty path is the root.
    /// </summary>
    public static string Resolve(string root, string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        string path = relativePath.Replace('\\', '/');
        string rootSlashed = root.Replace('\\', '/');
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (path.Equals(rootSlashed, comparison))
        {
            path = string.Empty;
        }
        else if (path.StartsWith(rootSlashed.TrimEnd('/') + "/", comparison))
        {
            path = path[(rootSlashed.TrimEnd('/').Length + 1)..];
        }

        string full = root;
        foreach (string segment in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (segment == ".") continue;
            if (segment == "..") throw Outside(relativePath, "it climbs out with \"..\"");
            if (segment.IndexOfAny(InvalidInName) >= 0 || (OperatingSystem.IsWindows() && segment.Contains(':')))
            {
                throw Outside(relativePath, "it holds characters that a file name cannot have");
            }

            full = Path.Combine(full, segment);
        }

        full = Path.GetFullPath(full);
        if (!IsInside(root, full, comparison)) throw Outside(relativePath, "it leads outside the data folder");
        return full;
    }

    /// <summary>The path of <paramref name="full"/> relative to <paramref name="root"/>, with '/' separators.</summary>
    public static string Relative(string root, string full) => Path.GetRelativePath(root, full).Replace('\\', '/');

    private static bool IsInside(string root, string full, StringComparison comparison) =>
        full.Equals(root, comparison) || full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, comparison);

    private static ArgumentException Outside(string path, string why) =>
        new($"The path '{path}' is refused: {why}. Paths are relative to the data folder.", nameof(path));
}
