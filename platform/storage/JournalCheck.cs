using Microsoft.Data.Sqlite;

namespace Beatkeeper.Platform.Storage;

/// <summary>
/// Tells whether the -wal journal beside a store file is the file's own before SQLite replays it. The
/// file alone and a replay of the journal over a copy of it are both read; the journal is the file's
/// own when the replay keeps the file's identity and does not go back to an older generation.
/// </summary>
internal static class JournalCheck
{
    /// <summary>A -wal of no more than its header holds no transaction.</summary>
    public const int WalHeaderBytes = 32;

    public static bool HasJournal(string databasePath)
    {
        var wal = new FileInfo(databasePath + "-wal");
        return wal.Exists && wal.Length > WalHeaderBytes;
    }

    /// <summary>
    /// Reads the file alone into <paramref name="fileOnly"/> (throwing as <see cref="SqliteBacking.Read"/>
    /// when the file itself is unusable) and, when it has a journal, a replay of the journal over a copy
    /// into <paramref name="replayed"/> (<paramref name="replayRead"/> tells whether that worked). Returns
    /// why the journal is not the file's own, or null when it is, when there is none, or when it cannot be
    /// told (a file made before stores carried an identity, or no room to copy the journal).
    /// </summary>
    public static string? FindForeign(string databasePath, SavedState fileOnly, SavedState replayed, out bool replayRead)
    {
        replayRead = false;
        try
        {
            SqliteBacking.ReadFileOnly(databasePath, fileOnly);
        }
        catch (Exception e) when (IsCorrupt(e) && HasJournal(databasePath))
        {
            // A checkpoint cut short by a crash leaves the file alone half-updated; the journal
            // replayed over it makes it whole again. Only when that fails too is the file broken.
            fileOnly.Entries.Clear();
            fileOnly.Skipped.Clear();
            SqliteBacking.ReadCopy(databasePath, replayed);
            replayRead = true;
            return null;
        }

        if (!HasJournal(databasePath)) return null;

        try
        {
            SqliteBacking.ReadCopy(databasePath, replayed);
            replayRead = true;
        }
        catch (Exception e) when (IsCorrupt(e))
        {
            return $"replayed over the file it gives a broken store: {e.Message}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            return null;
        }

        if (fileOnly.Identity is not { } own) return null;
        if (replayed.Identity is not { } theirs || !string.Equals(theirs.Id, own.Id, StringComparison.Ordinal))
        {
            return "it belongs to another progress file";
        }

        if (theirs.Generation < own.Generation) return "it holds an older state than the file itself";
        return null;
    }

    private static bool IsCorrupt(Exception e) =>
        e is CorruptStoreException || (e is SqliteException sqlite && SqliteBacking.MeansCorrupt(sqlite));
}
