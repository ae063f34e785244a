using Beatkeeper.Platform.Logging;
using Microsoft.Data.Sqlite;

namespace Beatkeeper.Platform.Storage;

/// <summary>
/// The player's persistent progress: integers and texts by key. Reads come from memory (everything is
/// loaded when the store opens); every write goes to the SQLite file at once. A key holds one value at a
/// time, integer or text, whichever was written last; reading it as the other kind gives the default.
/// </summary>
/// <remarks>
/// Opening never fails on a bad file and never takes a foreign state for the saved progress: a corrupt
/// file is moved aside (with its -wal and -shm) and a fresh store starts; a -wal journal that is not the
/// file's own is moved aside and the file is used; a file that cannot be written (a read-only folder or
/// file, a full disk) is read without writing anything and the session plays on in memory, trying to save
/// again at every change. Every such case writes one clear log line and shows in <see cref="Status"/>.
/// Memory is authoritative: after a failed write the next one writes every entry. Methods are safe to
/// call from any thread.
/// </remarks>
public sealed class KeyValueStore : IDisposable
{
    /// <summary>The file name of the store in the data folder.</summary>
    public const string DefaultFileName = "progress.db";

    private const int MaxKeysListed = 5;

    private readonly Dictionary<string, StoreEntry> _entries;
    private readonly Logger? _log;
    private readonly object _gate = new();
    private SqliteBacking? _backing;
    private StoreLock? _lock;
    private StoreMode _mode;
    private StoreStatus _status;
    private bool _retrySaving;
    private bool _resync;
    private int _failedWrites;
    private int _unsavedChanges;
    private bool _disposed;

    private KeyValueStore(StoreMode mode, string? path, Dictionary<string, StoreEntry> entries, Logger? log, StoreStatus status)
    {
        _mode = mode;
        Path = path;
        _entries = entries;
        _log = log;
        _status = status;
    }

    private enum Change
    {
        Write,
        Delete,
        DeleteAll,
    }

    /// <summary>Whether writes reach the file (<see cref="StoreMode.Persistent"/>) or stay in memory.</summary>
    public StoreMode Mode
    {
        get { lock (_gate) return _mode; }
    }

    /// <summary>Whether changes are being saved, why not, and what was set aside at start-up.</summary>
    public StoreStatus Status
    {
        get { lock (_gate) return _status; }
    }

    /// <summary>The full path of the store's file; null for a store created in memory.</summary>
    public string? Path { get; }

    /// <summary>The number of keys held.</summary>
    public int Count
    {
        get { lock (_gate) return _entries.Count; }
    }

    /// <summary>A store that lives in memory only (tests, tools).</summary>
    public static KeyValueStore CreateInMemory() =>
        new(StoreMode.Memory, null, new Dictionary<string, StoreEntry>(StringComparer.Ordinal), null, new StoreStatus { NotSavingReason = "the store lives in memory only" });

    /// <summary>
    /// Starts loading SQLite on a worker (an in-memory database, no file), so the store opened a moment later opens
    /// at once. A fault here changes nothing: the real open meets it and reports it.
    /// </summary>
    public static void WarmUpInBackground() => _ = Task.Run(static () =>
    {
        try
        {
            SqliteBacking.WarmUp();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The store's own open reports what went wrong.
        }
    });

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
            var state = new SavedState();
            TryReadSnapshot(full, state, log);
            var status = new StoreStatus { NotSavingReason = "another Beatkeeper is running with this data folder" };
            return new KeyValueStore(StoreMode.Locked, full, state.Entries, log, status);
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

        StoreLock fileLock;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            fileLock = StoreLock.Acquire(StoreLock.PathFor(full));
        }
        catch (Exception e) when (e is not StoreLockedException && IsFileSystemFault(e))
        {
            // Nothing can be made in the folder: what is saved is read without writing anything.
            var state = ReadWithoutWriting(full, log, out bool complete);
            string reason = Describe(e, full);
            log.Error($"Cannot write in the data folder of '{full}' ({e.Message}): {reason}. The saved progress ({state.Entries.Count} keys) is played with, but this session is not saving{(complete ? "; saving is tried again at every change" : string.Empty)}.");
            return NotSaving(full, state, log, reason, setAside: null, retry: complete, fileLock: null);
        }

        try
        {
            return OpenHeld(full, fileLock, log);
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
            Persist(Change.Delete, key, default);
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _entries.Clear();
            Persist(Change.DeleteAll, null, default);
        }
    }

    /// <summary>
    /// Closes the file and releases the lock, after a last try to save what could not be saved.
    /// Further calls throw <see cref="ObjectDisposedException"/>.
    /// </summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            if (_backing is null && _retrySaving && _unsavedChanges > 0) TryResume();
            if (_backing is not null && _resync)
            {
                try
                {
                    _backing.ReplaceAll(_entries);
                    _resync = false;
                }
                catch (SqliteException)
                {
                    // Said below.
                }
            }

            if (_resync || (_backing is null && _unsavedChanges > 0))
            {
                _log?.Warning($"Changes of this session were not saved to '{Path}' ({_status.NotSavingReason ?? "a write failed"}).");
            }

            _backing?.Dispose();
            _lock?.Dispose();
        }
    }

    private static KeyValueStore OpenHeld(string full, StoreLock fileLock, Logger log)
    {
        string? aside = null;
        if (File.Exists(full) && JournalCheck.HasJournal(full))
        {
            var fileOnly = new SavedState();
            try
            {
                aside = SetForeignJournalAside(full, fileOnly, log);
            }
            catch (Exception e) when (IsCorrupt(e))
            {
                return StartAfresh(full, e, fileLock, log);
            }
            catch (ForeignJournalException e)
            {
                log.Error($"{e.Message} The progress file alone ({fileOnly.Entries.Count} keys) is played with and this session is not saving.");
                return NotSaving(full, fileOnly, log, "a journal that is not the progress file's own could not be moved aside", setAside: null, retry: false, fileLock);
            }
            catch (Exception e) when (e is SqliteException || IsFileSystemFault(e))
            {
                // Cannot be told from here; SQLite replays the journal as it always did.
            }
        }

        var state = new SavedState();
        bool read = !File.Exists(full);
        var guard = CompanionGuard.Before(full);
        try
        {
            if (!read) SqliteBacking.Read(full, state);
            read = true;
            var backing = SqliteBacking.Open(full, out string journal);
            ReportSkipped(full, state.Skipped, log);
            ReportJournal(full, journal, log);
            log.Info($"Progress store '{full}' opened ({state.Entries.Count} keys).");
            var status = aside is null ? StoreStatus.Saving : new StoreStatus { SetAsidePath = aside };
            return new KeyValueStore(StoreMode.Persistent, full, state.Entries, log, status) { _backing = backing, _lock = fileLock };
        }
        catch (Exception e) when (IsCorrupt(e))
        {
            return StartAfresh(full, e, fileLock, log);
        }
        catch (Exception e) when (e is SqliteException || IsFileSystemFault(e))
        {
            // The file may well be fine but cannot be written: it is read without writing and left as it is.
            guard.RemoveLeftovers();
            bool complete = true;
            if (!read) state = ReadWithoutWriting(full, log, out complete);
            string reason = Describe(e, full);
            log.Error($"Cannot save to the progress file '{full}' ({e.Message}): {reason}. The saved progress ({state.Entries.Count} keys) is played with, but this session is not saving{(complete ? "; saving is tried again at every change" : string.Empty)}.");
            return NotSaving(full, state, log, reason, aside, retry: complete, fileLock);
        }
    }

    /// <summary>
    /// Moves a -wal journal that is not the file's own aside and says so; returns where it went, or null
    /// when the journal is the file's own. <paramref name="fileOnly"/> receives the file read alone.
    /// Throws <see cref="ForeignJournalException"/> when a foreign journal cannot be moved.
    /// </summary>
    private static string? SetForeignJournalAside(string full, SavedState fileOnly, Logger log)
    {
        string? foreign = JournalCheck.FindForeign(full, fileOnly, new SavedState(), out _);
        if (foreign is null) return null;
        string aside;
        try
        {
            aside = CorruptFileMover.MoveJournalAside(full, DateTime.Now);
        }
        catch (Exception e) when (IsFileSystemFault(e))
        {
            throw new ForeignJournalException($"The journal beside the progress file '{full}' is not its own ({foreign}) and could not be moved aside ({e.Message}).");
        }

        log.Warning($"The journal beside the progress file '{full}' is not its own ({foreign}); it was moved aside to '{aside}' and the saved progress ({fileOnly.Entries.Count} keys) is used.");
        return aside;
    }

    /// <summary>A file that is not a usable store: moved aside, and a fresh store in its place.</summary>
    private static KeyValueStore StartAfresh(string full, Exception fault, StoreLock fileLock, Logger log)
    {
        string aside;
        try
        {
            aside = CorruptFileMover.MoveAside(full, DateTime.Now);
        }
        catch (Exception moveFault) when (IsFileSystemFault(moveFault))
        {
            log.Error($"The progress file '{full}' is unreadable ({fault.Message}) and could not be moved aside ({moveFault.Message}); it is left untouched and progress will not be saved this session.");
            return NotSaving(full, new SavedState(), log, "the progress file is unreadable and could not be moved aside", setAside: null, retry: false, fileLock);
        }

        log.Error($"The progress file '{full}' is unreadable ({fault.Message}); it was moved aside to '{aside}' and a fresh store was started.");
        var guard = CompanionGuard.Before(full);
        try
        {
            var backing = SqliteBacking.Open(full, out string journal);
            ReportJournal(full, journal, log);
            return new KeyValueStore(StoreMode.Persistent, full, new Dictionary<string, StoreEntry>(StringComparer.Ordinal), log, new StoreStatus { SetAsidePath = aside })
            {
                _backing = backing,
                _lock = fileLock,
            };
        }
        catch (Exception again) when (again is SqliteException || IsFileSystemFault(again))
        {
            guard.RemoveLeftovers();
            string reason = Describe(again, full);
            log.Error($"Cannot create a fresh progress file '{full}' ({again.Message}): {reason}; this session is not saving, and saving is tried again at every change.");
            return NotSaving(full, new SavedState(), log, reason, aside, retry: true, fileLock);
        }
    }

    private static KeyValueStore NotSaving(string full, SavedState state, Logger log, string reason, string? setAside, bool retry, StoreLock? fileLock)
    {
        ReportSkipped(full, state.Skipped, log);
        if (!retry)
        {
            fileLock?.Dispose();
            fileLock = null;
        }

        var status = new StoreStatus { NotSavingReason = reason, SetAsidePath = setAside };
        return new KeyValueStore(StoreMode.Memory, full, state.Entries, log, status) { _lock = fileLock, _retrySaving = retry };
    }

    /// <summary>
    /// Reads the saved progress without writing anything beside the file: the file alone, and its
    /// journal replayed over a copy elsewhere. <paramref name="complete"/> is false when something saved
    /// may be missing (the journal could not be read, or nothing could), so the session must not write
    /// its memory over the file later.
    /// </summary>
    private static SavedState ReadWithoutWriting(string full, Logger log, out bool complete)
    {
        complete = true;
        var fileOnly = new SavedState();
        var replayed = new SavedState();
        if (!File.Exists(full)) return fileOnly;
        try
        {
            string? foreign = JournalCheck.FindForeign(full, fileOnly, replayed, out bool replayRead);
            if (foreign is not null)
            {
                complete = false;
                log.Warning($"The journal beside the progress file '{full}' is not its own ({foreign}); it is left where it is and the file alone is read.");
                return fileOnly;
            }

            if (replayRead) return replayed;
            if (JournalCheck.HasJournal(full))
            {
                complete = false;
                log.Warning($"The journal beside the progress file '{full}' could not be read without writing; the file alone is read, so its last changes may be missing.");
            }

            return fileOnly;
        }
        catch (Exception e) when (IsCorrupt(e) || e is SqliteException || IsFileSystemFault(e))
        {
            complete = false;
            log.Warning($"Could not read the saved progress in '{full}' ({e.Message}); this session starts from a blank store and writes nothing over the file.");
            return new SavedState();
        }
    }

    private static void ReportJournal(string full, string journal, Logger log)
    {
        if (string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase)) return;
        log.Warning($"The progress file '{full}' runs in journal mode '{journal}' because the file system refuses WAL; progress is still saved at every change.");
    }

    private static void TryReadSnapshot(string full, SavedState state, Logger log)
    {
        if (!File.Exists(full)) return;
        try
        {
            SqliteBacking.Read(full, state);
            ReportSkipped(full, state.Skipped, log);
        }
        catch (Exception e) when (IsCorrupt(e) || e is SqliteException || IsFileSystemFault(e))
        {
            state.Entries.Clear();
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

    /// <summary>Why a file fault stops saving, in words a player can act on.</summary>
    private static string Describe(Exception e, string full)
    {
        const string ReadOnly = "the data folder or the progress file is read-only";
        if (e is SqliteException { SqliteErrorCode: 13 } || IsNoSpace(e) || DiskIsFull(full)) return "the disk is full";
        if (e is UnauthorizedAccessException || e is SqliteException { SqliteErrorCode: 8 } ||
            e.Message.Contains("Read-only file system", StringComparison.Ordinal))
        {
            return ReadOnly;
        }

        // SQLite says only that it cannot open or write: a file made in the folder tells why.
        if (e is SqliteException { SqliteErrorCode: 10 or 14 } && System.IO.Path.GetDirectoryName(full) is { } folder)
        {
            try
            {
                using var probe = new FileStream(System.IO.Path.Combine(folder, ".beatkeeper-write-probe"), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
                probe.WriteByte(0);
                probe.Flush();
            }
            catch (Exception probeFault) when (probeFault is UnauthorizedAccessException || (probeFault is IOException && !IsNoSpace(probeFault)))
            {
                return ReadOnly;
            }
            catch (IOException)
            {
                return "the disk is full";
            }
        }

        return e.Message;
    }

    private static bool IsNoSpace(Exception e) =>
        e is IOException && ((e.HResult & 0xFFFF) is 28 or 112 || e.Message.Contains("No space left", StringComparison.Ordinal));

    private static bool DiskIsFull(string full)
    {
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(full);
            return folder is not null && Directory.Exists(folder) && new DriveInfo(folder).AvailableFreeSpace < 64 * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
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
            Persist(Change.Write, key, entry);
        }
    }

    /// <summary>Takes one change to the file; memory already holds it.</summary>
    private void Persist(Change change, string? key, StoreEntry entry)
    {
        if (Path is null) return;
        if (_backing is null)
        {
            _unsavedChanges++;
            if (_retrySaving) TryResume();
            return;
        }

        try
        {
            if (_resync)
            {
                _backing.ReplaceAll(_entries);
                _resync = false;
            }
            else if (change == Change.Write)
            {
                _backing.Write(key!, entry);
            }
            else if (change == Change.Delete)
            {
                _backing.Delete(key!);
            }
            else
            {
                _backing.DeleteAll();
            }

            WriteSucceeded();
        }
        catch (SqliteException e)
        {
            _resync = true;
            WriteFailed(e);
        }
    }

    /// <summary>
    /// A session that could not save tries again: when the file can be opened for writing now, it is
    /// made to hold exactly what memory holds (a foreign journal that appeared is moved aside first).
    /// </summary>
    private void TryResume()
    {
        string full = Path!;
        var guard = CompanionGuard.Before(full);
        SqliteBacking? backing = null;
        try
        {
            _lock ??= StoreLock.Acquire(StoreLock.PathFor(full));
            if (File.Exists(full) && JournalCheck.HasJournal(full))
            {
                string? aside = SetForeignJournalAside(full, new SavedState(), _log!);
                if (aside is not null) _status = _status with { SetAsidePath = aside };
            }

            backing = SqliteBacking.Open(full, out _);
            backing.ReplaceAll(_entries);
        }
        catch (StoreLockedException)
        {
            _retrySaving = false;
            _log?.Warning($"Another Beatkeeper now runs with the data folder of '{full}'; this session stops trying to save.");
            return;
        }
        catch (Exception e) when (e is SqliteException || e is CorruptStoreException || e is ForeignJournalException || IsFileSystemFault(e))
        {
            backing?.Dispose();
            guard.RemoveLeftovers();
            return;
        }

        _backing = backing;
        _mode = StoreMode.Persistent;
        _status = _status with { NotSavingReason = null };
        _retrySaving = false;
        _resync = false;
        _log?.Info($"Progress is being saved again to '{full}': the {_entries.Count} keys of this session were written, with the {_unsavedChanges} changes that had not been saved.");
        _unsavedChanges = 0;
    }

    private void WriteSucceeded()
    {
        if (_failedWrites == 0) return;
        _log?.Info($"Progress is being saved again after {_failedWrites} failed writes; every key was written.");
        _failedWrites = 0;
        _status = _status with { NotSavingReason = null };
    }

    private void WriteFailed(SqliteException e)
    {
        // The value stays in memory, so the session goes on; the next change writes every key again.
        if (_failedWrites++ == 0)
        {
            string reason = Describe(e, Path!);
            _status = _status with { NotSavingReason = reason };
            _log?.Error($"Could not save progress to '{Path}' ({e.Message}): {reason}. The game goes on with the change in memory and tries to save again at the next change.");
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);
}
