using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Library;
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Desktop;

/// <summary>
/// What a game run needs from the system, checked before anything runs: the song named with --song exists,
/// the folders of --screenshot and --log exist and the log can be written, the data folder is (or can be made)
/// a folder, and a window run has a display. A failure is one line and an exit code; nothing is left behind.
/// </summary>
public static class LaunchCheck
{
    /// <summary>The exit code of a run that cannot start because there is no display.</summary>
    public const int NoDisplay = GameSession.Failure;

    /// <summary>
    /// Null when the run can start; otherwise the one line to print, with <paramref name="exitCode"/> set
    /// (<see cref="HostCommandLine.UsageError"/> for an option that cannot be used, <see cref="NoDisplay"/>).
    /// </summary>
    public static string? Check(HostOptions options, Func<string, string?> environment, out int exitCode)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(environment);
        exitCode = HostCommandLine.UsageError;
        if (options.Song is { } song && !SongNames.TryFind(song, out _))
        {
            var added = AddedSongIndexFile.Peek(DataFolder.ResolveRoot(options.DataDir, environment, OperatingSystem.IsWindows()));
            if (AddedSongIndexFile.Find(added, song, SongNames.Count) is null)
            {
                string yours = added.Count switch
                {
                    0 => "",
                    1 => $", or {SongNames.Count + 1} for your song",
                    _ => $", or {SongNames.Count + 1} to {SongNames.Count + added.Count} for your songs",
                };
                return $"beatkeeper: There is no song '{LogText.Escape(song)}' (--song takes a name, a title or a place in the list, 1 to {SongNames.Count}{yours}): {SongNames.All}.";
            }
        }

        if (options.ScreenshotPath is { } shot && FileProblem(shot, mustExist: false) is { } shotProblem)
        {
            return $"beatkeeper: --screenshot '{LogText.Escape(shot)}' cannot be written: {LogText.Escape(shotProblem)}.";
        }

        if (options.LogFile is { } log && (FileProblem(log, mustExist: false) ?? AppendProblem(log)) is { } logProblem)
        {
            return $"beatkeeper: --log '{LogText.Escape(log)}' cannot be written: {LogText.Escape(logProblem)}.";
        }

        if (DataFolderProblem(options.DataDir, environment) is { } folderProblem) return folderProblem;

        if (!options.Headless && DisplayProbe.Missing(environment) is { } why)
        {
            exitCode = NoDisplay;
            return $"beatkeeper: no display to open a window on ({why}); run it under one with 'xvfb-run -a', or play without a window with --headless.";
        }

        exitCode = 0;
        return null;
    }

    // A file that is to be written: its folder must exist (it is never created), and it must not be a folder.
    private static string? FileProblem(string path, bool mustExist)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return e.Message;
        }

        if (Directory.Exists(full)) return "it is a folder";
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) return $"its folder '{LogText.Escape(folder)}' does not exist";
        if (mustExist && !File.Exists(full)) return "it does not exist";
        return null;
    }

    // The log is appended to: an existing file is opened for appending (and left as it is), a new one is made
    // and removed again, so the check leaves nothing behind.
    private static string? AppendProblem(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                using var existing = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                return null;
            }

            using (new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e.Message.ReplaceLineEndings(" ").Trim().TrimEnd('.');
        }
    }

    // A data folder given on the command line or in the environment must be a folder, made now when missing.
    private static string? DataFolderProblem(string? explicitPath, Func<string, string?> environment)
    {
        string? given = explicitPath ?? environment(DataFolder.EnvironmentVariable);
        if (string.IsNullOrEmpty(given)) return null;
        string source = explicitPath is null ? DataFolder.EnvironmentVariable : "--data-dir";
        try
        {
            string full = Path.GetFullPath(DataFolder.ResolveRoot(explicitPath, environment, OperatingSystem.IsWindows()));
            if (File.Exists(full)) return $"beatkeeper: {source} '{LogText.Escape(given)}' is a file, not a folder.";
            Directory.CreateDirectory(full);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"beatkeeper: {source} '{LogText.Escape(given)}' cannot be made a folder: {LogText.Escape(e.Message.ReplaceLineEndings(" ").Trim().TrimEnd('.'))}.";
        }
    }
}
