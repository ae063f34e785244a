using Microsoft.Data.Sqlite;

namespace Beatkeeper.Platform.Storage;

/// <summary>
/// The SQLite file behind a persistent <see cref="KeyValueStore"/>: one table of entries and the
/// file's identity row (<see cref="StoreIdentity"/>), WAL journal, one prepared, parameterised statement
/// per kind of write. Every write is one transaction that also raises the identity's generation.
/// </summary>
internal sealed class SqliteBacking : IDisposable
{
    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT)";

    private const string CreateIdentitySql =
        "CREATE TABLE IF NOT EXISTS store_identity (id TEXT NOT NULL, generation INTEGER NOT NULL)";

    private const string SelectAllSql = "SELECT key, kind, int_value, text_value FROM entries";

    private const string SelectIdentitySql = "SELECT id, generation FROM store_identity LIMIT 1";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertInt;
    private readonly SqliteParameter _upsertText;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _nextGeneration;

    private SqliteBacking(SqliteConnection connection)
    {
        _connection = connection;

        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO entries (key, kind, int_value, text_value) VALUES ($key, $kind, $int, $text) " +
            "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertInt = _upsert.Parameters.Add("$int", SqliteType.Integer);
        _upsertText = _upsert.Parameters.Add("$text", SqliteType.Text);

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM entries WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM entries";

        _nextGeneration = connection.CreateCommand();
        _nextGeneration.CommandText = "UPDATE store_identity SET generation = generation + 1";
    }

    /// <summary>
    /// Opens (or creates) the file for writing in WAL journal mode, with the entries table and the
    /// identity row, and proves that it can be written: one transaction raises the generation, and a
    /// checkpoint copies the identity into the file itself. <paramref name="journalMode"/> tells the
    /// mode SQLite accepted ("wal" unless the file system refuses it).
    /// </summary>
    public static SqliteBacking Open(string path, out string journalMode)
    {
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            journalMode = Scalar(connection, "PRAGMA journal_mode = WAL") as string ?? string.Empty;
            Execute(connection, "PRAGMA synchronous = NORMAL");
            using (var transaction = connection.BeginTransaction())
            {
                Execute(connection, CreateTableSql, transaction);
                Execute(connection, CreateIdentitySql, transaction);
                using var insert = connection.CreateCommand();
                insert.Transaction = transaction;
                insert.CommandText = "INSERT INTO store_identity (id, generation) SELECT $id, 0 WHERE NOT EXISTS (SELECT 1 FROM store_identity)";
                insert.Parameters.AddWithValue("$id", Guid.NewGuid().ToString("N"));
                insert.ExecuteNonQuery();
                Execute(connection, "UPDATE store_identity SET generation = generation + 1", transaction);
                transaction.Commit();
            }

            try
            {
                Execute(connection, "PRAGMA wal_checkpoint(PASSIVE)");
            }
            catch (SqliteException)
            {
                // The write above went through; the file takes the identity at a later checkpoint.
            }

            return new SqliteBacking(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Checks an existing file without writing to it (so a broken file and its -wal stay as they were)
    /// and loads its entries and identity into <paramref name="state"/>. Throws <see cref="SqliteException"/>
    /// or <see cref="CorruptStoreException"/> when the file cannot be used.
    /// </summary>
    public static void Read(string path, SavedState state)
    {
        using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
        connection.Open();
        Load(connection, state);
    }

    /// <summary>
    /// As <see cref="Read"/>, but the file alone, as the last checkpoint left it: the -wal journal is not
    /// read and nothing at all is created beside the file (no -shm), so this works in a folder that
    /// cannot be written.
    /// </summary>
    public static void ReadFileOnly(string path, SavedState state)
    {
        string uri = new Uri(path).AbsoluteUri + "?immutable=1";
        using var connection = new SqliteConnection(ConnectionString(uri, SqliteOpenMode.ReadOnly));
        connection.Open();
        Load(connection, state);
    }

    /// <summary>
    /// As <see cref="Read"/>, on a copy of the file and its -wal in a temporary folder, so SQLite
    /// replays the journal there and the originals are never touched.
    /// </summary>
    public static void ReadCopy(string path, SavedState state)
    {
        string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "beatkeeper-store-check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string copy = System.IO.Path.Combine(folder, KeyValueStore.DefaultFileName);
            File.Copy(path, copy);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal");
            Read(copy, state);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Only a copy; the system's temp cleaning takes it later.
            }
        }
    }

    /// <summary>SQLite codes that say the file's content is not a usable store (as opposed to the file being busy or out of reach).</summary>
    public static bool MeansCorrupt(SqliteException e) => e.SqliteErrorCode switch
    {
        1 => true,  // SQLITE_ERROR: a table of another shape, a foreign database
        11 => true, // SQLITE_CORRUPT
        26 => true, // SQLITE_NOTADB
        _ => false,
    };

    public void Write(string key, StoreEntry entry)
    {
        using var transaction = _connection.BeginTransaction();
        Upsert(key, entry, transaction);
        NextGeneration(transaction);
        transaction.Commit();
    }

    public void Delete(string key)
    {
        using var transaction = _connection.BeginTransaction();
        _delete.Transaction = transaction;
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
        NextGeneration(transaction);
        transaction.Commit();
    }

    public void DeleteAll()
    {
        using var transaction = _connection.BeginTransaction();
        _deleteAll.Transaction = transaction;
        _deleteAll.ExecuteNonQuery();
        NextGeneration(transaction);
        transaction.Commit();
    }

    /// <summary>Makes the file hold exactly <paramref name="entries"/>, in one transaction.</summary>
    public void ReplaceAll(IReadOnlyDictionary<string, StoreEntry> entries)
    {
        using var transaction = _connection.BeginTransaction();
        _deleteAll.Transaction = transaction;
        _deleteAll.ExecuteNonQuery();
        foreach (var (key, entry) in entries) Upsert(key, entry, transaction);
        NextGeneration(transaction);
        transaction.Commit();
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _nextGeneration.Dispose();
        _connection.Dispose();
    }

    private void Upsert(string key, StoreEntry entry, SqliteTransaction transaction)
    {
        _upsert.Transaction = transaction;
        _upsertKey.Value = key;
        _upsertKind.Value = entry.Kind;
        _upsertInt.Value = entry.IsInt ? entry.IntValue : DBNull.Value;
        _upsertText.Value = entry.IsText ? entry.Text : DBNull.Value;
        _upsert.ExecuteNonQuery();
    }

    private void NextGeneration(SqliteTransaction transaction)
    {
        _nextGeneration.Transaction = transaction;
        _nextGeneration.ExecuteNonQuery();
    }

    /// <summary>
    /// Loads SQLite and runs a statement on a private in-memory database, touching no file: the first store opened
    /// afterwards finds the library loaded and its calls ready.
    /// </summary>
    public static void WarmUp()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = ":memory:",
            Mode = SqliteOpenMode.Memory,
            Pooling = false,
        }.ToString());
        connection.Open();
        Execute(connection, "CREATE TABLE warm (k TEXT PRIMARY KEY, v INTEGER)");
        Execute(connection, "INSERT INTO warm VALUES ('a', 1)");
        _ = Scalar(connection, "SELECT v FROM warm WHERE k = 'a'");
    }

    private static string ConnectionString(string path, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = mode,
        Cache = SqliteCacheMode.Private,
        // No pooling: closing the store really closes the file, so it can be moved aside or reopened.
        Pooling = false,
        // Fail fast rather than wait 30 s if something outside the game holds the file.
        DefaultTimeout = 2,
    }.ToString();

    private static void Load(SqliteConnection connection, SavedState state)
    {
        CheckIntegrity(connection);
        if (!HasTable(connection, "entries"))
        {
            long tables = (long)(Scalar(connection, "SELECT count(*) FROM sqlite_master") ?? 0L);
            if (tables == 0) return; // an empty database: nothing saved yet
            throw new CorruptStoreException("the file is a database of another kind");
        }

        if (HasTable(connection, "store_identity")) state.Identity = ReadIdentity(connection);
        LoadEntries(connection, state);
    }

    private static bool HasTable(SqliteConnection connection, string name)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name";
        command.Parameters.AddWithValue("$name", name);
        return (long)(command.ExecuteScalar() ?? 0L) > 0;
    }

    private static StoreIdentity? ReadIdentity(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = SelectIdentitySql;
        using var reader = command.ExecuteReader();
        if (!reader.Read() || reader.IsDBNull(0) || reader.IsDBNull(1)) return null;
        return new StoreIdentity(reader.GetString(0), reader.GetInt64(1));
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        string? result = Scalar(connection, "PRAGMA quick_check") as string;
        if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase))
        {
            throw new CorruptStoreException($"the integrity check reports '{result}'");
        }
    }

    private static void LoadEntries(SqliteConnection connection, SavedState state)
    {
        using var select = connection.CreateCommand();
        select.CommandText = SelectAllSql;
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (reader.IsDBNull(0)) continue;
            string key = reader.GetString(0);
            long kind = reader.IsDBNull(1) ? 0 : reader.GetInt64(1);
            if (kind == StoreEntry.IntKind && !reader.IsDBNull(2) && reader.GetFieldType(2) == typeof(long))
            {
                long value = reader.GetInt64(2);
                if (value is >= int.MinValue and <= int.MaxValue)
                {
                    state.Entries[key] = StoreEntry.FromInt((int)value);
                    continue;
                }
            }
            else if (kind == StoreEntry.TextKind && !reader.IsDBNull(3))
            {
                state.Entries[key] = StoreEntry.FromText(reader.GetString(3));
                continue;
            }

            state.Skipped.Add(key);
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
