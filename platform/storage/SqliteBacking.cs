using Microsoft.Data.Sqlite;

namespace Beatkeeper.Platform.Storage;

/// <summary>
/// The SQLite file behind a persistent <see cref="KeyValueStore"/>: one table of entries, WAL journal,
/// one prepared, parameterised statement per kind of write.
/// </summary>
internal sealed class SqliteBacking : IDisposable
{
    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT)";

    private const string SelectAllSql = "SELECT key, kind, int_value, text_value FROM entries";

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertInt;
    private readonly SqliteParameter _upsertText;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _deleteAll;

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
    }

    /// <summary>
    /// Opens (or creates) the file for writing in WAL journal mode, with the entries table.
    /// <paramref name="journalMode"/> tells the mode SQLite accepted ("wal" unless the file system refuses it).
    /// </summary>
    public static SqliteBacking Open(string path, out string journalMode)
    {
        var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadWriteCreate));
        try
        {
            connection.Open();
            journalMode = Scalar(connection, "PRAGMA journal_mode = WAL") as string ?? string.Empty;
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection, CreateTableSql);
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
    /// and loads every entry into <paramref name="entries"/>; entries of an unexpected shape go to
    /// <paramref name="skipped"/>. Throws <see cref="SqliteException"/> or <see cref="CorruptStoreException"/>
    /// when the file cannot be used.
    /// </summary>
    public static void Read(string path, Dictionary<string, StoreEntry> entries, List<string> skipped)
    {
        using var connection = new SqliteConnection(ConnectionString(path, SqliteOpenMode.ReadOnly));
        connection.Open();
        CheckIntegrity(connection);
        long ours = (long)(Scalar(connection, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'entries'") ?? 0L);
        if (ours == 0)
        {
            long tables = (long)(Scalar(connection, "SELECT count(*) FROM sqlite_master") ?? 0L);
            if (tables == 0) return; // an empty database: nothing saved yet
            throw new CorruptStoreException("the file is a database of another kind");
        }

        Load(connection, entries, skipped);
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
        _upsertKey.Value = key;
        _upsertKind.Value = entry.Kind;
        _upsertInt.Value = entry.IsInt ? entry.IntValue : DBNull.Value;
        _upsertText.Value = entry.IsText ? entry.Text : DBNull.Value;
        _upsert.ExecuteNonQuery();
    }

    public void Delete(string key)
    {
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    public void DeleteAll() => _deleteAll.ExecuteNonQuery();

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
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

    private static void CheckIntegrity(SqliteConnection connection)
    {
        string? result = Scalar(connection, "PRAGMA quick_check") as string;
        if (!string.Equals(result, "ok", StringComparison.OrdinalIgnoreCase))
        {
            throw new CorruptStoreException($"the integrity check reports '{result}'");
        }
    }

    private static void Load(SqliteConnection connection, Dictionary<string, StoreEntry> entries, List<string> skipped)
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
                    entries[key] = StoreEntry.FromInt((int)value);
                    continue;
                }
            }
            else if (kind == StoreEntry.TextKind && !reader.IsDBNull(3))
            {
                entries[key] = StoreEntry.FromText(reader.GetString(3));
                continue;
            }

            skipped.Add(key);
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
