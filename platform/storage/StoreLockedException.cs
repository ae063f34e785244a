namespace Beatkeeper.Platform.Storage;

/// <summary>
/// Raised by <see cref="KeyValueStore.OpenExclusive"/> when another running game already holds the
/// store's lock file, so two games never write the same progress file at once.
/// </summary>
public sealed class StoreLockedException : IOException
{
    public StoreLockedException(string lockPath, Exception? inner = null)
        : base($"Another Beatkeeper is already running with this data folder (lock file '{lockPath}' is held). Close it first, or start this one with a different --data-dir.", inner)
    {
        LockPath = lockPath;
    }

    /// <summary>The lock file that another game holds.</summary>
    public string LockPath { get; }
}
