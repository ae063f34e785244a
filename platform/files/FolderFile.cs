namespace Beatkeeper.Platform.Files;

/// <summary>
/// One entry directly inside a folder of the data folder, as <see cref="DataFolder.ListRegularFiles"/> found it:
/// its name, its full path and, when it must not be read (not a regular file, a link leading out of the folder,
/// too large), why.
/// </summary>
/// <param name="Name">The entry's name as the file system holds it (any characters, control characters included).</param>
/// <param name="FullPath">The entry's full path.</param>
/// <param name="ReadPath">The path that is opened to read it: the entry itself, or for a link the file it leads to.</param>
/// <param name="Length">Its size in bytes (of the link's target for a link), or −1 when it is not a regular file.</param>
/// <param name="Refusal">Why it is not read, in words; null for a regular file that may be read.</param>
public sealed record FolderFile(string Name, string FullPath, string ReadPath, long Length, string? Refusal)
{
    /// <summary>True when the entry is a regular file inside the folder that may be read.</summary>
    public bool IsReadable => Refusal is null;
}
