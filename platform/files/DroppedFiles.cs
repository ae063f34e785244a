using System.Collections.Concurrent;

namespace Beatkeeper.Platform.Files;

/// <summary>
/// Files the player dropped on the window, handed from the host to the game: the host adds the paths as they
/// arrive, the game takes them in its own frame. Kept in the engine's services.
/// </summary>
public sealed class DroppedFiles
{
    private readonly ConcurrentQueue<string> _paths = new();

    /// <summary>How many paths wait to be taken.</summary>
    public int Count => _paths.Count;

    public void Add(IEnumerable<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        foreach (string path in paths)
            if (!string.IsNullOrWhiteSpace(path)) _paths.Enqueue(path);
    }

    /// <summary>Takes every waiting path, in the order they were dropped.</summary>
    public List<string> TakeAll()
    {
        var taken = new List<string>();
        while (_paths.TryDequeue(out string? path)) taken.Add(path);
        return taken;
    }
}
