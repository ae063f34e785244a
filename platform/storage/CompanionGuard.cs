namespace Beatkeeper.Platform.Storage;

/// <summary>
/// Notes which of a store file's -wal and -shm exist before an attempt to open it, so that a failed
/// attempt (a full disk, a folder that is read-only) can take away the empty ones it made: an empty or
/// half-made -shm beside the file makes it unreadable to SQLite until the disk has room again.
/// </summary>
internal readonly struct CompanionGuard
{
    private readonly string _databasePath;
    private readonly bool _hadWal;
    private readonly bool _hadShm;

    private CompanionGuard(string databasePath)
    {
        _databasePath = databasePath;
        _hadWal = File.Exists(databasePath + "-wal");
        _hadShm = File.Exists(databasePath + "-shm");
    }

    public static CompanionGuard Before(string databasePath) => new(databasePath);

    /// <summary>Call only once every connection of the failed attempt is closed.</summary>
    public void RemoveLeftovers()
    {
        try
        {
            // The -shm is only an index of the -wal, rebuilt by the next opener; a -wal made by the
            // attempt holds nothing of the player's while it is no longer than its header.
            if (!_hadShm) File.Delete(_databasePath + "-shm");
            var wal = new FileInfo(_databasePath + "-wal");
            if (!_hadWal && wal.Exists && wal.Length <= JournalCheck.WalHeaderBytes) wal.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done from here; the next start tries again.
        }
    }
}
