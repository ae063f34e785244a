using System.Globalization;

namespace Beatkeeper.Platform.Storage;

/// <summary>
/// Moves a broken store file aside, with its -wal and -shm companions, under the name
/// "progress.db.corrupt-&lt;timestamp&gt;" (plus "-wal"/"-shm"), so it can still be inspected or recovered;
/// or only the companions, when the journal is not the file's own ("progress.db.foreign-&lt;timestamp&gt;-wal").
/// Never overwrites anything: a name already taken gets a counter.
/// </summary>
internal static class CorruptFileMover
{
    private static readonly string[] Companions = ["-wal", "-shm"];

    /// <summary>Returns the new path of the main file. Throws when the main file cannot be moved.</summary>
    public static string MoveAside(string databasePath, DateTime now) => Move(databasePath, now, "corrupt", withMainFile: true);

    /// <summary>Moves the -wal and -shm only; returns the new path of the journal.</summary>
    public static string MoveJournalAside(string databasePath, DateTime now) => Move(databasePath, now, "foreign", withMainFile: false) + "-wal";

    private static string Move(string databasePath, DateTime now, string label, bool withMainFile)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{databasePath}.{label}-{stamp}";
        for (int n = 1; TakenByAny(target); n++)
        {
            target = $"{databasePath}.{label}-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        }

        // Companions first, so a stale journal never meets the fresh file; undone if the main file will not move.
        var moved = new List<(string From, string To)>();
        try
        {
            foreach (string suffix in Companions)
            {
                string companion = databasePath + suffix;
                if (!File.Exists(companion)) continue;
                File.Move(companion, target + suffix);
                moved.Add((companion, target + suffix));
            }

            if (withMainFile && File.Exists(databasePath)) File.Move(databasePath, target);
        }
        catch
        {
            foreach (var (from, to) in moved)
            {
                try
                {
                    File.Move(to, from);
                }
                catch (IOException)
                {
                    // Left under the aside name; nothing is deleted either way.
                }
            }

            throw;
        }

        return target;
    }

    private static bool TakenByAny(string target)
    {
        if (File.Exists(target)) return true;
        foreach (string suffix in Companions)
        {
            if (File.Exists(target + suffix)) return true;
        }

        return false;
    }
}
