namespace Beatkeeper.Platform.Files;

/// <summary>Decides where the data folder is: an explicit path, then the environment variable, then the user's default.</summary>
internal static class DataFolderLocator
{
    public static (string Path, string Source) Locate(string? explicitPath, Func<string, string?> environment, bool windows)
    {
        string home = Home(environment, windows);
        if (!string.IsNullOrWhiteSpace(explicitPath))
        {
            return (Full(explicitPath, home), "--data-dir");
        }

        string? fromVariable = environment(DataFolder.EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromVariable))
        {
            return (Full(fromVariable, home), DataFolder.EnvironmentVariable);
        }

        if (windows)
        {
            string? appData = environment("APPDATA");
            if (string.IsNullOrWhiteSpace(appData)) appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return (Path.Combine(Path.GetFullPath(appData), DataFolder.AppFolderName), "the default location");
        }

        // XDG asks to ignore a relative XDG_DATA_HOME.
        string? xdg = environment("XDG_DATA_HOME");
        string share = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathFullyQualified(xdg)
            ? xdg
            : Path.Combine(home, ".local", "share");
        return (Path.Combine(Path.GetFullPath(share), DataFolder.AppFolderName), "the default location");
    }

    private static string Home(Func<string, string?> environment, bool windows)
    {
        string? home = environment(windows ? "USERPROFILE" : "HOME");
        return string.IsNullOrWhiteSpace(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    private static string Full(string path, string home)
    {
        // A "~" left unexpanded (a variable set in a launcher, a quoted option) means the home folder.
        if (path == "~") path = home;
        else if (path.StartsWith("~/", StringComparison.Ordinal) || path.StartsWith("~\\", StringComparison.Ordinal)) path = Path.Combine(home, path[2..]);
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
    }
}
