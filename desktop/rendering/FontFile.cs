namespace Beatkeeper.Desktop.Rendering;

/// <summary>A font file's path and bytes (null when it could not be read), read without Raylib, so on any thread.</summary>
public sealed record FontFile(string Path, byte[]? Data)
{
    /// <summary>Reads <paramref name="path"/>; null for no path.</summary>
    public static FontFile? Read(string? path)
    {
        if (path is null) return null;
        try
        {
            return new FontFile(path, File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FontFile(path, null);
        }
    }
}
