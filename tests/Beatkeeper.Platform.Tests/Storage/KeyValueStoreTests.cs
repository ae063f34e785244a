/*
 * Tests the key-value store through files in a temporary folder, each test with its own folder and
 * log. Most open the store through the Open helper, write, close it and open it again, so that
 * what is asserted comes from disk and not from memory. The first store has to be closed before
 * the next Open, because a store that is still open holds a lock and the second one then reports
 * StoreMode.Locked. Damage is tested by writing a broken file at DbPath first and checking that it
 * is kept under another name while an empty store takes its place.
 */
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Storage;
using Microsoft.Data.Sqlite;

namespace Beatkeeper.Platform.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the folder and the log start
    /// empty even for the rows of a theory.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();

    private string DbPath => _folder.Combine(KeyValueStore.DefaultFileName);

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AbsentKeysReadAsZeroOrEmpty(bool onFile)
    {
        // Both kinds of store go through the same assertions, which keeps their defaults from
        // drifting apart.
        using var store = onFile ? Open() : KeyValueStore.CreateInMemory();
        store.SetString("Name", "keeper");
        store.SetInt("Currency", 5);

        Assert.Equal(0, store.GetInt("Stars_Chasm"));
        Assert.Equal(string.Empty, store.GetString("UnlockedSongs"));
        Assert.Equal(7, store.GetInt("Missing", 7));
        Assert.False(store.HasKey("Missing"));

        // A key holds one kind: read as the other kind, it gives the default.
        Assert.Equal(0, store.GetInt("Name"));
        Assert.Equal(string.Empty, store.GetString("Currency"));
    }

    [Fact]
    public void ValuesSurviveReopen()
    {
        const string Tricky = "'; DROP TABLE entries; --";
        using (var store = Open())
        {
            Assert.Equal(StoreMode.Persistent, store.Mode);
            store.SetInt("Currency", 120);
            // The second write replaces the first, and a negative number must come back as it was
            // stored.
            store.SetInt("Currency", -3);
            // The key carries a quote and SQL text, so it survives only if keys are passed as data
            // and not pasted into the statement.
            store.SetInt("Stars_" + Tricky, int.MaxValue);
            store.SetString("UnlockedSongs", "Chasm,Drift");
            store.SetString("Swapped", "text first");
            // Writing the other kind under an existing key drops the text: after the reopen the
            // number is 9 and GetString gives the empty default.
            store.SetInt("Swapped", 9);
            store.SetString("Unicode", "Größe ⚽ \"quoted\"");
            store.SetInt("Gone", 1);
            store.DeleteKey("Gone");
        }

        using var reopened = Open();
        Assert.Equal(-3, reopened.GetInt("Currency"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Stars_" + Tricky));
        Assert.Equal("Chasm,Drift", reopened.GetString("UnlockedSongs"));
        Assert.Equal(9, reopened.GetInt("Swapped"));
        Assert.Equal(string.Empty, reopened.GetString("Swapped"));
        Assert.Equal("Größe ⚽ \"quoted\"", reopened.GetString("Unicode"));
        Assert.False(reopened.HasKey("Gone"));
        // Five keys remain: Currency, the Stars_ key, UnlockedSongs, Swapped and Unicode.
        // Overwriting adds no entry and Gone was deleted.
        Assert.Equal(5, reopened.Count);
    }

    [Fact]
    public void WritesReachTheFileWhileTheStoreIsOpen()
    {
        using var store = Open();
        store.SetInt("LastSong", 4);

        // Another reader sees the value at once, before the store closes.
        using var reader = new SqliteConnection($"Data Source={DbPath};Mode=ReadOnly;Pooling=False");
        // Pooling is off so that disposing this connection really closes its handle on the file; a
        // pooled one would stay open after the test.
        reader.Open();
        using var command = reader.CreateCommand();
        command.CommandText = "SELECT int_value FROM entries WHERE key = 'LastSong'";
        // SQLite integers come back from ExecuteScalar as a boxed long, so comparing with an int 4
        // would fail.
        Assert.Equal(4L, command.ExecuteScalar());
        command.CommandText = "PRAGMA journal_mode";
        // WAL mode is recorded in the database file, which is why a connection that never set it
        // can report it.
        Assert.Equal("wal", command.ExecuteScalar());
    }

    [Fact]
    public void DeleteAllEmptiesTheFile()
    {
        using (var store = Open())
        {
            store.SetInt("A", 1);
            store.SetString("B", "b");
            store.DeleteAll();
            Assert.Equal(0, store.Count);
        }

        using var reopened = Open();
        Assert.Equal(0, reopened.Count);
    }

    [Fact]
    public void FilesLeftByACrashKeepEveryWrite()
    {
        // Copy the folder while the store is still open, as a crash would leave it: the newest
        // writes are only in the -wal file.
        using var crashed = new TempFolder();
        using (var store = Open())
        {
            for (int i = 0; i < 50; i++) store.SetInt("Stars_" + i, i);
            // The pattern takes the database together with its -wal and -shm files. It must run
            // inside the using block, since closing the store could move the log's contents into
            // the main file.
            foreach (string file in Directory.GetFiles(_folder.Path, "progress.db*"))
            {
                File.Copy(file, System.IO.Path.Combine(crashed.Path, System.IO.Path.GetFileName(file)));
            }
        }

        // Guards the test itself: with an empty -wal copy, the assertions below would not show
        // that writes are recovered from the log.
        Assert.True(new FileInfo(crashed.Combine("progress.db-wal")).Length > 0);
        using var reopened = KeyValueStore.Open(crashed.Combine(KeyValueStore.DefaultFileName), new Logger(_log));
        Assert.Equal(StoreMode.Persistent, reopened.Mode);
        Assert.Equal(49, reopened.GetInt("Stars_49"));
        Assert.Empty(Directory.GetFiles(crashed.Path, "*.corrupt-*"));
    }

    /// <summary>
    /// Each name selects a case in WriteBrokenFile. "foreign" has no case of its own and reaches
    /// the default branch, as a misspelled name would.
    /// </summary>
    public static TheoryData<string> BrokenFiles => new() { "random", "text", "foreign", "truncated" };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFileIsMovedAsideAndAFreshStoreStarts(string kind)
    {
        byte[] original = WriteBrokenFile(kind);
        // Written after the broken file, because two of the kinds open a database at this path and
        // SQLite would handle these files as its own.
        File.WriteAllBytes(DbPath + "-wal", [1, 2, 3]);
        File.WriteAllBytes(DbPath + "-shm", [4, 5, 6]);

        using (var store = Open())
        {
            Assert.Equal(StoreMode.Persistent, store.Mode);
            Assert.Equal(0, store.Count);
            store.SetInt("Currency", 10);
        }

        // The pattern also matches the -wal and -shm files set aside with the database, so they
        // are filtered out to leave the one main file.
        string aside = Assert.Single(Directory.GetFiles(_folder.Path, "progress.db.corrupt-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(aside + "-wal"));
        Assert.True(File.Exists(aside + "-shm")); // the shared-memory index holds no data of its own
        Assert.Contains(_log.Lines, l => l.Contains("unreadable") && l.Contains(aside));

        // Opening once more shows that the replacement is an ordinary store on disk that keeps its
        // writes.
        using var reopened = Open();
        Assert.Equal(10, reopened.GetInt("Currency"));
    }

    [Fact]
    public void SecondBrokenFileDoesNotOverwriteTheFirstOneSetAside()
    {
        WriteBrokenFile("random");
        Open().Dispose();
        // Clears what the fresh store may have left beside the database, so the second broken file
        // is found alone. File.Delete does not throw when the file is missing.
        File.Delete(DbPath + "-wal");
        File.Delete(DbPath + "-shm");
        WriteBrokenFile("text");
        Open().Dispose();

        // Two main files must remain; one would mean that the second move reused the first name.
        Assert.Equal(2, Directory.GetFiles(_folder.Path, "progress.db.corrupt-*").Count(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal)));
    }

    [Fact]
    public void SecondInstanceReadsTheProgressButKeepsItsWritesInMemory()
    {
        using var first = Open();
        first.SetInt("Currency", 50);

        using (var second = Open())
        {
            Assert.Equal(StoreMode.Locked, second.Mode);
            Assert.Equal(50, second.GetInt("Currency"));
            Assert.Contains(_log.Lines, l => l.Contains("Another Beatkeeper is already running") && l.Contains("will not be saved"));

            // The locked store sees its own write, while the assertions after the block show that
            // neither the first store nor the file received it.
            second.SetInt("Currency", 999);
            Assert.Equal(999, second.GetInt("Currency"));
        }

        Assert.Equal(50, first.GetInt("Currency"));
        // Releases the lock before the next Open. The using declaration disposes the same store
        // again at the end of the test, so Dispose must accept a second call.
        first.Dispose();
        using var later = Open();
        Assert.Equal(StoreMode.Persistent, later.Mode);
        Assert.Equal(50, later.GetInt("Currency"));
    }

    [Fact]
    public void ExclusiveOpenOfAHeldStoreThrowsAClearMessage()
    {
        using var first = Open();
        // Where Open falls back to a locked store, OpenExclusive throws, and its message must name
        // the lock file and the option for choosing another folder.
        var e = Assert.Throws<StoreLockedException>(() => KeyValueStore.OpenExclusive(DbPath, new Logger(_log)));
        Assert.Contains("progress.lock", e.Message);
        Assert.Contains("--data-dir", e.Message);
    }

    [Fact]
    public void UseAfterDisposeIsAnError()
    {
        var store = Open();
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("A"));
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("A", 1));
    }

    private KeyValueStore Open() => KeyValueStore.Open(DbPath, new Logger(_log));

    /// <summary>
    /// Puts a file of the given kind at DbPath and returns its exact bytes, which the caller
    /// compares with the file set aside.
    /// </summary>
    private byte[] WriteBrokenFile(string kind)
    {
        switch (kind)
        {
            case "random":
                var bytes = new byte[4096];
                // The fixed seed gives the same bytes on each run, so a failure can be repeated.
                new Random(7).NextBytes(bytes);
                File.WriteAllBytes(DbPath, bytes);
                break;
            case "text":
                File.WriteAllText(DbPath, "Currency=12\nLastSong=3\n");
                break;
            case "truncated":
                // Writes 500 values of 200 characters, at least 100,000 characters, so the file
                // has many pages to lose. The block closes the store before the file is read and
                // cut in half.
                using (var store = Open())
                {
                    for (int i = 0; i < 500; i++) store.SetString("Key" + i, new string('x', 200));
                }

                byte[] whole = File.ReadAllBytes(DbPath);
                File.WriteAllBytes(DbPath, whole[..(whole.Length / 2)]);
                // Drops what opening the healthy store logged, so the test's log assertions see
                // only the lines about the broken file.
                _log.Clear();
                break;
            // A valid SQLite database whose entries table has other columns: it opens without
            // error, and only a look at the table shows that it is not a store.
            default:
                using (var other = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    other.Open();
                    using var command = other.CreateCommand();
                    command.CommandText = "CREATE TABLE entries (id INTEGER PRIMARY KEY, payload BLOB)";
                    command.ExecuteNonQuery();
                }

                break;
        }

        return File.ReadAllBytes(DbPath);
    }
}
