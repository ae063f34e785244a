/*
 * Takes a store through a full cycle: save good progress, damage the closed file, open it and
 * check values, status and log, write to it, then reopen to see what reached the disk. Where the
 * damage blocks writing, the cause is removed midway and the next write must save the earlier one
 * too. A second test fills the disk while the store is open. The fields hold what has to be undone
 * afterwards, and Dispose undoes it even when an assertion fails.
 */
using System.Globalization;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Beatkeeper.Platform.Tests.Storage;

/// <summary>
/// A data folder whose store was left damaged in each way a player's machine can leave it. In no row is
/// the saved progress lost or replaced without a word: it is kept, or what cannot be used is moved aside
/// (never deleted) and the log says where.
/// </summary>
public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// Differs from the 0 of an empty store and from the 17 and 499 in the planted journals, so a
    /// wrongly applied journal shows in the value read.
    /// </summary>
    private const int GoodCurrency = 500;

    private readonly TempFolder _root = new();
    private readonly MemoryLogSink _log = new();
    private readonly string _folder;
    /// <summary>
    /// Set only by the tests that mount a small disk.
    /// </summary>
    private IDisposable? _disk;
    /// <summary>
    /// Undoes damage that blocks writing; null for the other kinds, and again once Mend has run.
    /// </summary>
    private Action? _mend;

    public DamagedStoreTests()
    {
        // A subfolder, so that it alone can be mounted over or made read-only while the other
        // store's folder sits beside it.
        _folder = _root.Combine("data");
        Directory.CreateDirectory(_folder);
    }

    private string DbPath => Path.Combine(_folder, KeyValueStore.DefaultFileName);

    public void Dispose()
    {
        try
        {
            // Comes first, as a read-only folder cannot be emptied and the filler must be deleted
            // while its disk is mounted. The finally block then unmounts before the folder around
            // the mount point is removed, even if mending throws.
            _mend?.Invoke();
        }
        finally
        {
            _disk?.Dispose();
            _root.Dispose();
        }
    }

    [Theory]
    [Damage(StoreDamage.ZeroLength)]
    [Damage(StoreDamage.RandomBytes)]
    [Damage(StoreDamage.Truncated)]
    [Damage(StoreDamage.WrongKinds)]
    [Damage(StoreDamage.ForeignJournal)]
    [Damage(StoreDamage.OlderJournal)]
    [Damage(StoreDamage.ReadOnlyFile)]
    [Damage(StoreDamage.ReadOnlyFolder)]
    [Damage(StoreDamage.FullDisk)]
    public void DamagedStoreKeepsTheProgressOrSetsItAsideAndSaysSo(StoreDamage damage)
    {
        // Mounted before anything is saved, because a mount hides what the folder already holds.
        if (damage == StoreDamage.FullDisk) _disk = FileSystemFaults.MountSmallDisk(_folder, 1024);
        SaveGoodProgress();
        byte[] damaged = Damage(damage, out byte[]? journal);
        // Taken after the damage, so files the damage itself added, such as the filler, count as
        // already there.
        string[] folderBefore = Listing();
        // Drops the lines from saving, so the Assert.Single checks count only what the next
        // opening logs.
        _log.Clear();

        // In these three kinds the main file itself is ruined and the store starts from 0; in the
        // others 500 and 3 must still be read.
        bool kept = damage is not (StoreDamage.ZeroLength or StoreDamage.RandomBytes or StoreDamage.Truncated);
        // The file can be read but not written.
        bool blocked = damage is StoreDamage.ReadOnlyFile or StoreDamage.ReadOnlyFolder or StoreDamage.FullDisk;
        using (var store = Open())
        {
            StoreStatus status = store.Status;
            Assert.Equal(kept ? GoodCurrency : 0, store.GetInt("Currency"));
            Assert.Equal(kept ? 3 : 0, store.GetInt("Stars_Chasm"));
            Assert.Equal(!blocked, status.IsSaving);

            switch (damage)
            {
                case StoreDamage.RandomBytes or StoreDamage.Truncated:
                    // What was moved aside must be the damaged file, byte for byte.
                    Assert.Equal(damaged, File.ReadAllBytes(status.SetAsidePath!));
                    Assert.Single(_log.Lines, l => l.Contains("unreadable") && l.Contains(status.SetAsidePath!));
                    break;
                case StoreDamage.ForeignJournal or StoreDamage.OlderJournal:
                    // Here the journal is moved, not the database. Its Stars_Chasm is 1, so the 3
                    // read above shows it was not applied.
                    Assert.EndsWith("-wal", status.SetAsidePath);
                    Assert.Equal(journal, File.ReadAllBytes(status.SetAsidePath!));
                    Assert.Single(_log.Lines, l => l.Contains("not its own") && l.Contains(status.SetAsidePath!));
                    break;
                case StoreDamage.WrongKinds:
                    Assert.False(store.HasKey("IntHoldingText"));
                    Assert.Single(_log.Lines, l => l.Contains("Ignored 3 entries"));
                    break;
                case StoreDamage.ReadOnlyFile or StoreDamage.ReadOnlyFolder:
                    Assert.Contains("read-only", status.NotSavingReason);
                    break;
                case StoreDamage.FullDisk:
                    Assert.Contains("full", status.NotSavingReason);
                    break;
                // Only ZeroLength gets here: an empty file leaves nothing to set aside.
                default:
                    Assert.Null(status.SetAsidePath);
                    break;
            }

            // Must succeed in memory even when blocked: 500 becomes 501, or 0 becomes 1 in a fresh
            // store.
            store.SetInt("Currency", store.GetInt("Currency") + 1);
            if (blocked)
            {
                // Not a byte written, and nothing left beside the file that would make it unreadable.
                Assert.Equal(damaged, File.ReadAllBytes(DbPath));
                Assert.Equal(folderBefore, Listing());
                Assert.Single(_log.Lines, l => l.Contains("not saving"));
                // The file still has 500 while the store holds 501.
                Assert.Equal(GoodCurrency, ReadFileAlone("Currency"));
                Mend();
            }

            // The first write after mending. It must also bring the blocked Currency to disk,
            // which the reopened store below confirms with 501.
            store.SetInt("Stars_Drift", 2);
            Assert.True(store.Status.IsSaving, store.Status.NotSavingReason);
            Assert.Equal(StoreMode.Persistent, store.Mode);
        }

        using var reopened = Open();
        Assert.True(reopened.Status.IsSaving);
        Assert.Equal((kept ? GoodCurrency : 0) + 1, reopened.GetInt("Currency"));
        Assert.Equal(2, reopened.GetInt("Stars_Drift"));
        // The ignored rows must still be in the file after the store has written to it.
        if (damage == StoreDamage.WrongKinds) Assert.Equal(3, CountRows("key LIKE 'IntHoldingText' OR key LIKE 'TextMissing' OR key LIKE 'KindSeven'"));
    }

    [Theory]
    [Damage(StoreDamage.FullDisk)]
    public void DiskFillingUpDuringASessionKeepsMemoryAuthoritativeAndSavesWhenThereIsRoomAgain(StoreDamage damage)
    {
        // The parameter exists so that the Damage row can skip the test on a machine that cannot
        // mount a small disk.
        Assert.Equal(StoreDamage.FullDisk, damage);
        _disk = FileSystemFaults.MountSmallDisk(_folder, 1024);
        SaveGoodProgress();
        using (var store = Open())
        {
            string filler = FileSystemFaults.Fill(_folder);
            // Room left inside the store's own files may let some writes through, so it writes
            // until saving stops; 200 values of 2000 characters bound the loop.
            for (int i = 0; i < 200 && store.Status.IsSaving; i++) store.SetString("Long" + i, new string('x', 2000));
            Assert.False(store.Status.IsSaving);
            Assert.Contains("full", store.Status.NotSavingReason);
            // Set while nothing can be saved. The write after the filler is gone must carry it
            // along, as the reopened store shows.
            store.SetInt("Currency", 777);
            Assert.Equal(777, store.GetInt("Currency"));

            File.Delete(filler);
            store.SetInt("Stars_Chasm", 2);
            Assert.True(store.Status.IsSaving);
            Assert.Contains(_log.Lines, l => l.Contains("saved again"));
        }

        using var reopened = Open();
        Assert.Equal(777, reopened.GetInt("Currency"));
        Assert.Equal(2, reopened.GetInt("Stars_Chasm"));
    }

    private KeyValueStore Open() => KeyValueStore.Open(DbPath, new Logger(_log));

    private void SaveGoodProgress()
    {
        using var store = Open();
        store.SetInt("Currency", GoodCurrency);
        store.SetInt("Stars_Chasm", 3);
        store.SetString("UnlockedSongs", ", Chasm");
        // 18,000 characters spread the database over several pages, so cutting it in half loses
        // real content.
        for (int i = 0; i < 60; i++) store.SetString("Filler" + i, new string('f', 300));
    }

    /// <summary>Damages the closed store; returns the progress file's bytes after, and the journal put beside it.</summary>
    private byte[] Damage(StoreDamage damage, out byte[]? journal)
    {
        journal = null;
        switch (damage)
        {
            case StoreDamage.ZeroLength:
                File.WriteAllBytes(DbPath, []);
                break;
            case StoreDamage.RandomBytes:
                var bytes = new byte[4096];
                // A fixed seed gives the same bytes on every run.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case StoreDamage.Truncated:
                byte[] whole = File.ReadAllBytes(DbPath);
                File.WriteAllBytes(DbPath, whole[..(whole.Length / 2)]);
                break;
            case StoreDamage.WrongKinds:
                // Written with plain SQL to get rows the store will not accept. The test's
                // "Ignored 3 entries" and its final row count depend on these three keys.
                Execute(
                    "INSERT INTO entries VALUES ('IntHoldingText', 1, 'abc', NULL), ('TextMissing', 2, NULL, NULL), ('KindSeven', 7, 1, 'x')");
                break;
            case StoreDamage.ForeignJournal:
                // Comes from a separate store in a sibling folder.
                journal = JournalOfAKilledRun(_root.Combine("other"), currency: 17);
                File.WriteAllBytes(DbPath + "-wal", journal);
                break;
            case StoreDamage.OlderJournal:
                // Taken from this very store at 499, which then returns to 500 and closes. The
                // journal is put back only after that close, so it lies beside a newer file.
                journal = JournalOfAKilledRun(_folder, currency: GoodCurrency - 1, thenCurrency: GoodCurrency);
                File.WriteAllBytes(DbPath + "-wal", journal);
                break;
            case StoreDamage.ReadOnlyFile:
                FileSystemFaults.MakeReadOnly(DbPath);
                _mend = () => FileSystemFaults.MakeWritable(DbPath);
                break;
            case StoreDamage.ReadOnlyFolder:
                FileSystemFaults.MakeReadOnly(_folder);
                _mend = () => FileSystemFaults.MakeWritable(_folder);
                break;
            case StoreDamage.FullDisk:
                string filler = FileSystemFaults.Fill(_folder);
                _mend = () => File.Delete(filler);
                break;
        }

        return File.ReadAllBytes(DbPath);
    }

    /// <summary>
    /// The -wal a store in <paramref name="folder"/> holds while it runs, as a kill would leave it; with
    /// <paramref name="thenCurrency"/>, that store then goes on and closes cleanly, so the journal is older than its file.
    /// </summary>
    private byte[] JournalOfAKilledRun(string folder, int currency, int? thenCurrency = null)
    {
        Directory.CreateDirectory(folder);
        using var store = KeyValueStore.Open(Path.Combine(folder, KeyValueStore.DefaultFileName), new Logger());
        store.SetInt("Currency", currency);
        store.SetInt("Stars_Chasm", 1);
        // Read while the store is open, since SQLite normally folds the journal into the database
        // and deletes it when the last connection closes.
        byte[] wal = File.ReadAllBytes(Path.Combine(folder, KeyValueStore.DefaultFileName + "-wal"));
        if (thenCurrency is { } then)
        {
            // Returns the file to the values of SaveGoodProgress, which the test expects to read.
            store.SetInt("Stars_Chasm", 3);
            store.SetInt("Currency", then);
        }

        return wal;
    }

    private void Mend()
    {
        _mend?.Invoke();
        // Keeps Dispose from mending a second time.
        _mend = null;
    }

    /// <summary>
    /// Sorted, because GetFiles promises no order and the listings are compared as sequences.
    /// </summary>
    private string[] Listing() => Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private int ReadFileAlone(string key)
    {
        // With immutable=1, which needs the URI form, SQLite takes no locks and creates no side
        // files, so this works in a read-only folder and leaves the listing unchanged. Without
        // pooling the file is released on dispose.
        using var connection = new SqliteConnection($"Data Source={new Uri(DbPath).AbsoluteUri}?immutable=1;Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT int_value FROM entries WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        // A missing key gives null, which converts to 0.
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private int CountRows(string where)
    {
        // An ordinary read-only connection, so it also sees rows still in the journal of the store
        // that is open at the time.
        using var connection = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM entries WHERE " + where;
        return Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private void Execute(string sql)
    {
        // Pooling is off so that the connection really closes here, before Damage reads the file's
        // bytes.
        using var connection = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
