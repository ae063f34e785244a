/*
 * Several workers run side by side, each starting one game process after another on a data folder
 * of its own. RunAndCheck works out from the log or the report what balance the store may hold,
 * has Check read it from a copy, and returns the progress found, which is the starting point for
 * that worker's next run. The workers share one CrashTotals. Failures are gathered there and
 * asserted only at the end, so a single bad run does not stop the others.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Storage;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Beatkeeper.Desktop.Tests;

/// <summary>
/// Kills headless autoplay runs of the game (SIGKILL) at random moments, again and again on the same data
/// folders, and after each one checks the store left behind: it opens whole, passes SQLite's integrity
/// check, and its progress never goes backwards. Every bonus ball the log shows caught before the last one
/// was acknowledged by the store (the game logs "POINTS: " before each write), so the balance must hold
/// at least all but the last of them.
/// </summary>
public sealed partial class StoreCrashTests
{
    /// <summary>
    /// Parts of log lines that count as a failure when a run's standard error contains them.
    /// </summary>
    private static readonly string[] Alarms = ["unreadable", "not its own", "blank store", "not saving", "Could not save"];

    private readonly ITestOutputHelper _output;

    public StoreCrashTests(ITestOutputHelper output) => _output = output;

    [CrashTestFact]
    public void KilledRunsNeverCorruptTheStoreOrLoseAcknowledgedProgress()
    {
        int kills = Setting("BEATKEEPER_CRASH_KILLS", 200);
        int workers = Setting("BEATKEEPER_CRASH_WORKERS", 4);
        int seed = Setting("BEATKEEPER_CRASH_SEED", 1);
        var totals = new CrashTotals();
        var clock = Stopwatch.StartNew();

        Parallel.For(0, workers, new ParallelOptions { MaxDegreeOfParallelism = workers }, worker =>
        {
            // One folder per worker, so two games are never on the same store at once, and its
            // leftovers are carried from run to run.
            using var folder = new TempFolder();
            // Gives each worker its own sequence: seed 1 and worker 2 make 1002. Songs and delays
            // repeat for a seed, but the exact point a kill hits still depends on the machine.
            var random = new Random(seed * 1000 + worker);
            var before = new Progress(0, new Dictionary<string, int>());
            // Runs that end on their own do not count. The test happens before a run, so workers
            // already under way can overshoot: 4 workers may finish at 203 kills for a goal of
            // 200.
            while (totals.KillsSoFar < kills)
            {
                before = RunAndCheck(folder, random, before, totals);
            }
        });

        _output.WriteLine(
            $"{totals.Kills} kills and {totals.Completed} runs that ended on their own in {clock.Elapsed.TotalMinutes:F1} min on {workers} folders: " +
            $"{totals.Corrupt} corrupt stores, {totals.Lost} runs with lost acknowledged writes, {totals.Backwards} with progress gone backwards, " +
            $"{totals.Alarms} with a warning about the store; {totals.Acknowledged} acknowledged currency writes checked, {totals.WithWrites} kills after at least one write.");
        foreach (string failure in totals.Failures.Take(20)) _output.WriteLine(failure);
        Assert.Empty(totals.Failures);
    }

    private static Progress RunAndCheck(TempFolder folder, Random random, Progress before, CrashTotals totals)
    {
        string data = folder.Combine("data");
        // The upper bound is exclusive, so this is a place from 1 to 25.
        string song = random.Next(1, 26).ToString(CultureInfo.InvariantCulture);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { Path.Combine(AppContext.BaseDirectory, "beatkeeper.dll"), "--headless", "--autoplay", "--song", song, "--data-dir", data })
        {
            start.ArgumentList.Add(arg);
        }

        GameProcess.CleanEnvironment(start.Environment, data);

        using var process = Process.Start(start)!;
        // Both streams are read from the start; a child writing into a full pipe that nobody
        // empties would hang and never end on its own.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        // Most runs are killed: a headless song takes some 5 to 15 s here, its first writes come within 2 s.
        bool ended = process.WaitForExit(random.Next(200, 9_000));
        if (!ended)
        {
            process.Kill();
            // Kill returns before the process is gone; the store may be copied only once nothing
            // writes to it any more.
            process.WaitForExit();
        }

        // Waits for the end of the stream, so the log holds whatever the game got out before it
        // died.
        string log = error.Result;
        int points = PointsLine().Count(log);
        string run = $"song {song}, {(ended ? "ended" : "killed")} after {points} bonus balls";
        // Stops at the first alarm that matches, so a run adds one failure here however many
        // warnings it logged.
        if (Alarms.FirstOrDefault(log.Contains) is { } alarm)
        {
            totals.Fail(ref totals.Alarms, $"{run}: the game logged '{alarm}': {log.Split('\n').First(l => l.Contains(alarm))}");
        }

        Progress after;
        try
        {
            after = Check(folder, data, totals, run);
        }
        catch (Exception e) when (e is SqliteException or IOException or InvalidOperationException)
        {
            totals.Fail(ref totals.Corrupt, $"{run}: the store left behind does not open: {e.Message}");
            // Nothing could be read, so the next run is measured against the last progress known.
            return before;
        }

        int low, high;
        if (ended && process.ExitCode != 0)
        {
            totals.Fail(ref totals.Alarms, $"{run}: the game exited with code {process.ExitCode}");
        }

        if (ended)
        {
            // A clean end gives the exact count in the last line of output; without a report the
            // log lines are counted instead.
            int bonus = process.ExitCode == 0 && output.Result.Contains("\"bonus\"") ? JsonDocument.Parse(output.Result.Trim().Split('\n')[^1]).RootElement.GetProperty("bonus").GetInt32() : points;
            // A run that ended had time to finish its writes, so the balance must match exactly.
            low = high = before.Currency + bonus;
            totals.Add(ref totals.Completed, 1);
        }
        else
        {
            // The log line comes before the write, so the last catch may or may not be stored.
            // From 10, with 3 lines logged, 12 or 13 is accepted. With no lines the balance must
            // not change.
            low = before.Currency + Math.Max(0, points - 1);
            high = before.Currency + points;
            totals.Add(ref totals.Kills, 1);
            if (points > 1) totals.Add(ref totals.WithWrites, 1);
        }

        totals.Add(ref totals.Acknowledged, Math.Max(0, low - before.Currency));
        if (after.Currency < low) totals.Fail(ref totals.Lost, $"{run}: currency {after.Currency}, at least {low} was acknowledged (before: {before.Currency})");
        if (after.Currency > high) totals.Fail(ref totals.Backwards, $"{run}: currency {after.Currency}, more than the {high} caught (before: {before.Currency})");
        // A key that has disappeared counts as 0 stars and so as a loss; new keys and higher
        // values are fine.
        foreach (var (key, stars) in before.Stars)
        {
            if (after.Stars.GetValueOrDefault(key) < stars) totals.Fail(ref totals.Backwards, $"{run}: {key} went from {stars} to {after.Stars.GetValueOrDefault(key)}");
        }

        // Matches names with a dot after progress.db and a hyphen later on. SQLite's own
        // progress.db-wal has no such dot and is not counted.
        if (Directory.GetFiles(data, "progress.db.*-*").Length > 0) totals.Fail(ref totals.Corrupt, $"{run}: something was set aside in the data folder");
        return after;
    }

    /// <summary>Opens a copy of what the kill left (so the next run meets the leftovers as they are) and checks it whole.</summary>
    private static Progress Check(TempFolder folder, string data, CrashTotals totals, string run)
    {
        // Beside the data folder, not in it, so the game never sees the copy.
        string check = folder.Combine("check-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(check);
        try
        {
            // The pattern also takes the journal files next to the database, which SQLite needs to
            // recover writes cut off by the kill.
            foreach (string file in Directory.GetFiles(data, "progress.db*"))
            {
                File.Copy(file, Path.Combine(check, Path.GetFileName(file)));
            }

            var sink = new MemoryLogSink();
            string path = Path.Combine(check, KeyValueStore.DefaultFileName);
            Progress progress;
            using (var store = KeyValueStore.Open(path, new Logger(sink)))
            {
                // Opening has to give a persistent store and log nothing but lines starting with
                // "Progress store"; anything else means that the store was not accepted as it was.
                if (store.Mode != StoreMode.Persistent || sink.Lines.Any(l => !l.StartsWith("Progress store", StringComparison.Ordinal)))
                {
                    totals.Fail(ref totals.Corrupt, $"{run}: the store opened as {store.Mode}: {string.Join(" | ", sink.Lines)}");
                }

                progress = new Progress(store.GetInt("Currency"), StarsOf(path, store));
            }

            // Opened after the store is closed, so the check sees the recovered database. Without
            // pooling, disposing the connection closes the file and the copy can be deleted.
            using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA integrity_check";
            string? result = command.ExecuteScalar() as string;
            // SQLite answers with the one word ok when it finds nothing; otherwise the first
            // problem is what ExecuteScalar returns.
            if (result != "ok") totals.Fail(ref totals.Corrupt, $"{run}: integrity check says '{result}'");
            return progress;
        }
        finally
        {
            Directory.Delete(check, recursive: true);
        }
    }

    /// <summary>
    /// SQL is used only to find the keys; the values are read through the store, as the game would
    /// read them.
    /// </summary>
    private static Dictionary<string, int> StarsOf(string path, KeyValueStore store)
    {
        var stars = new Dictionary<string, int>();
        using var connection = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        // An underscore is a wildcard in LIKE, so it is escaped: Stars_3 matches but StarsX3 does
        // not.
        command.CommandText = "SELECT key FROM entries WHERE key LIKE 'Stars\\_%' ESCAPE '\\'";
        using var reader = command.ExecuteReader();
        while (reader.Read()) stars[reader.GetString(0)] = store.GetInt(reader.GetString(0));
        return stars;
    }

    /// <summary>
    /// An unset, unreadable, zero or negative value gives the fallback, so there is always at least
    /// one worker and one kill to reach.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;

    /// <summary>
    /// One match for each bonus ball caught; the number after it is not used.
    /// </summary>
    [GeneratedRegex(@"POINTS: \d+")]
    private static partial Regex PointsLine();

    private sealed record Progress(int Currency, Dictionary<string, int> Stars);

    /// <summary>
    /// The counters are public fields, not properties, because Add and Fail take them by reference
    /// for atomic updates from all workers.
    /// </summary>
    private sealed class CrashTotals
    {
        public int Kills;
        public int Completed;
        public int WithWrites;
        public int Acknowledged;
        public int Corrupt;
        public int Lost;
        public int Backwards;
        public int Alarms;
        private readonly List<string> _failures = [];

        public IReadOnlyList<string> Failures
        {
            // Hands out a copy, so a caller can go through it while a worker adds to the list.
            get { lock (_failures) return _failures.ToArray(); }
        }

        public int KillsSoFar => Volatile.Read(ref Kills);

        public void Add(ref int counter, int amount) => Interlocked.Add(ref counter, amount);

        public void Fail(ref int counter, string failure)
        {
            Interlocked.Increment(ref counter);
            // A List cannot take additions from several threads at once, hence the lock; the
            // counter above needs only the atomic increment.
            lock (_failures) _failures.Add(failure);
        }
    }
}
