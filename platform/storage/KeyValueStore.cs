using Beatkeeper.Platform.Logging;
using Microsoft.Data.Sqlite;

namespace Beatkeeper.Platform.Storage;

/// <summary>
/// The player's persistent progress: integers and texts by key. Reads come from memory (everything is
/// loaded when the store opens); every write goes to the SQLite file at once. A key holds one value at a
/// time, integer or text, whichever was written last; reading it as the other kind gives the default.
/// </summary>
/// <remarks>
/// Opening never fails on a bad file: a corrupt one is moved aside (with its -wal and -shm) and a fresh
/// store starts; a file that cannot be reached is left untouched and the game runs on a store kept in
/// memory. Every such case writes one clear log line. Methods are safe to call from any thread.
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>The file name of the store in the data folder.</summary>
    public const string DefaultFileName = "progress.db";

    private const int MaxKeysListed = 5;

    private readonly Dictionary<string, StoreEntry> _entries;
    private readonly SqliteBacking? _backing;
    private readonly StoreLock? _lock;
    private readonly Logger? _log;
    private readonly object _gate = new();
    private int _failedWrites;
    private bool _disposed;

    private KeyValueStore(StoreMode mode, string? path, Dictionary<string, StoreEntry> entries, SqliteBacking? backing, StoreLock? fileLock, Logger? log)
    {
        Mode = mode;
        Path = path;
        _entries = entries;
        _backing = backing;
        _lock = fileLock;
        _log = log;
    }

    /// <summary>Whether writes reach the file (<see cref="StoreMode.Persistent"/>) or stay in memory.</summary>
    public StoreMode Mode { get; }

    /// <summary>The full path of the store's file; null for a store created in memory.</summary>
    public string? Path { get; }

    /// <summary>The number of keys held.</summary>
    public int Count
    {
        get { lock (_gate) return _entries.Count; }
    }

    /// <summary>A store that lives in memory only (tests, tools).</summary>
    public static KeyValueStore CreateInMemory() => new(StoreMode.Memory, null, new Dictionary<string, StoreEntry>(StringComparer.Ordinal), null, null, null);

    /// <summary>
    /// Opens the store file at <paramref name="path"/> (normally the data folder's
    /// <see cref="DefaultFileName"/>), creating it and its folder when missing. When another running game
    /// holds the same file, the saved progress is read but this store keeps its writes in memory
    /// (<see cref="StoreMode.Locked"/>) and a warning says that progress will not be saved.
    /// </summary>
    public static KeyValueStore Open(string path, Logger log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            return OpenExclusive(path, log);
        }
        catch (StoreLockedException e)
        {
            log.Warning($"{e.Message} Progress made in this window will not be saved.");
            string full = System.IO.Path.GetFullPath(path);
            var entries = new Dictionary<string, StoreEntry>(StringComparer.Ordinal);
            TryReadSnapshot(full, entries, log);
            return new KeyValueStore(StoreMode.Locked, full, entries, null, null, log);
        }
    }

    /// <summary>
    /// As <see cref="Open"/>, but throws <see cref="StoreLockedException"/> when another running game
    /// holds the same file.
    /// </summary>
    public static KeyValueStore OpenExclusive(string path, Logger log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        string full = System.IO.Path.GetFullPath(path);
        var entries = new Dictionary<string, StoreEntry>(StringComparer.Ordinal);

        StoreLock fileLock;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            fileLock = StoreLock.Acquire(StoreLock.PathFor(full));
        }
        catch (Exception e) when (e is not StoreLockedException && IsFileSystemFault(e))
        {
            log.Error($"Cannot use the progress file '{full}' ({e.Message}); progress will not be saved this session.");
            TryReadSnapshot(full, entries, log);
            return new KeyValueStore(StoreMode.Memory, full, entries, null, null, log);
        }

        try
        {
            SqliteBacking? backing = OpenOrSetAside(full, entries, log);
            if (backing is null)
            {
                fileLock.Dispose();
                return new KeyValueStore(StoreMode.Memory, full, entries, null, null, log);
            }

            log.Info($"Progress store '{full}' opened ({entries.Count} keys).");
            return new KeyValueStore(StoreMode.Persistent, full, entries, backing, fileLock, log);
        }
        catch
        {
            fileLock.Dispose();
            throw;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _entries.ContainsKey(key);
        }
    }

    /// <summary>The integer stored under <paramref name="key"/>; 0 when absent or holding a text.</summary>
    public int GetInt(string key) => GetInt(key, 0);

    /// <summary>The integer stored under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or holding a text.</summary>
    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _entries.TryGetValue(key, out var entry) && entry.IsInt ? entry.IntValue : defaultValue;
        }
    }

    /// <summary>The text stored under <paramref name="key"/>; the empty text when absent or holding an integer.</summary>
    public string GetString(string key) => GetString(key, string.Empty);

    /// <summary>The text stored under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or holding an integer.</summary>
    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            return _entries.TryGetValue(key, out var entry) && entry.IsText ? entry.Text! : defaultValue;
        }
    }

    public void SetInt(string key, int value) => Set(key, StoreEntry.FromInt(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoreEntry.FromText(value));
    }

    /// <summary>Removes one key; absent keys are ignored.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (!_entries.Remove(key)) return;
            try
            {
                _backing?.Delete(key);
                WriteSucceeded();
            }
            catch (SqliteException e)
            {
                WriteFailed(e);
            }
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _entries.Clear();
            try
            {
                _backing?.DeleteAll();
                WriteSucceeded();
            }
            catch (SqliteException e)
            {
                WriteFailed(e);
            }
        }
    }

    /// <summary>Closes the file and releases the lock. Further calls throw <see cref="ObjectDisposedException"/>.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _backing?.Dispose();
            _lock?.Dispose();
        }
    }

    private static SqliteBacking? OpenOrSetAside(string full, Dictionary<string, StoreEntry> entries, Logger log)
    {
        var skipped = new List<string>();
        try
        {
            if (File.Exists(full)) SqliteBacking.Read(full, entries, skipped);
            var backing = SqliteBacking.Open(full, out string journal);
            ReportSkipped(full, skipped, log);
            ReportJournal(full, journal, log);
            return backing;
        }
        catch (Exception e) when (IsCorrupt(e))
        {
            entries.Clear();
            string aside;
            try
            {
                aside = CorruptFileMover.MoveAside(full, DateTime.Now);
            }
            catch (Exception moveFault) when (IsFileSystemFault(moveFault))
            {
                log.Error($"The progress file '{full}' is unreadable ({e.Message}) and could not be moved aside ({moveFault.Message}); it is left untouched and progress will not be saved this session.");
                return null;
            }

            log.Error($"The progress file '{full}' is unreadable ({e.Message}); it was moved aside to '{aside}' and a fresh store was started.");
            try
            {
                var backing = SqliteBacking.Open(full, out string journal);
                ReportJournal(full, journal, log);
                return backing;
            }
            catch (Exception again) when (again is SqliteException || IsFileSystemFault(again))
            {
                log.Error($"Cannot create a fresh progress file '{full}' ({again.Message}); progress will not be saved this session.");
                return null;
            }
        }
        catch (Exception e) when (e is SqliteException || IsFileSystemFault(e))
        {
            // Busy, out of reach or read-only: the file may be fine, so it is neither moved nor written.
            entries.Clear();
            log.Error($"Cannot open the progress file '{full}' ({e.Message}); it is left untouched and progress will not be saved this session.");
            TryReadSnapshot(full, entries, log);
            return null;
        }
    }

    private static void ReportJournal(string full, string journal, Logger log)
    {
        if (string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase)) return;
        log.Warning($"The progress file '{full}' runs in journal mode '{journal}' because the file system refuses WAL; progress is still saved at every change.");
    }

    private static void TryReadSnapshot(string full, Dictionary<string, StoreEntry> entries, Logger log)
    {
        if (!File.Exists(full)) return;
        var skipped = new List<string>();
        try
        {
            SqliteBacking.Read(full, entries, skipped);
            ReportSkipped(full, skipped, log);
        }
        catch (Exception e) when (e is SqliteException || IsFileSystemFault(e))
        {
            entries.Clear();
            log.Warning($"Could not read the saved progress in '{full}' ({e.Message}); this session starts from a blank store.");
        }
    }

    private static void ReportSkipped(string full, List<string> skipped, Logger log)
    {
        if (skipped.Count == 0) return;
        string listed = string.Join(", ", skipped.Take(MaxKeysListed).Select(k => $"'{k}'"));
        string more = skipped.Count > MaxKeysListed ? $" and {skipped.Count - MaxKeysListed} more" : string.Empty;
        log.Warning($"Ignored {skipped.Count} entries of an unexpected shape in '{full}': {listed}{more}.");
    }

    private static bool IsCorrupt(Exception e) =>
        e is CorruptStoreException || (e is SqliteException sqlite && SqliteBacking.MeansCorrupt(sqlite));

    private static bool IsFileSystemFault(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;

    private void Set(string key, StoreEntry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_entries.TryGetValue(key, out var current) && current.Equals(entry)) return;
            _entries[key] = entry;
            try
            {
                _backing?.Write(key, entry);
                WriteSucceeded();
            }
            catch (SqliteException e)
            {
                WriteFailed(e);
            }
        }
    }

    private void WriteSucceeded()
    {
        if (_failedWrites == 0) return;
        _log?.Info($"Progress is being saved again after {_failedWrites} failed writes.");
        _failedWrites = 0;
    }

    private void WriteFailed(SqliteException e)
    {
        // The value stays in memory, so the session goes on; only the first failure of a run is logged.
        if (_failedWrites++ == 0)
        {
            _log?.Error($"Could not save progress to '{Path}' ({e.Message}); the game goes on, but this change may be lost when it closes.");
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
