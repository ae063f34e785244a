using System.Diagnostics;

namespace Beatkeeper.Desktop.Tests;

/// <summary>Runs the built game (beatkeeper.dll beside the tests) as a separate process and collects what it printed.</summary>
public sealed class GameProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private GameProcess(int exitCode, string output, string error)
    {
        ExitCode = exitCode;
        Output = output;
        Error = error;
    }

    public int ExitCode { get; }

    public string Output { get; }

    public string Error { get; }

    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static GameProcess Run(string workingDirectory, params string[] args) => Run(workingDirectory, new Dictionary<string, string?>(), args);

    /// <summary>Runs the game with <paramref name="environment"/> changed (a null value removes the variable).</summary>
    public static GameProcess Run(string workingDirectory, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        Run("beatkeeper.dll", workingDirectory, environment, args);

    /// <summary>Runs the renderer's demo scene (its own executable, beside the tests).</summary>
    public static GameProcess RunDemo(string workingDirectory, params string[] args) =>
        Run("beatkeeper-demo.dll", workingDirectory, new Dictionary<string, string?>(), args);

    private static GameProcess Run(string program, string workingDirectory, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        string game = Path.Combine(AppContext.BaseDirectory, program);
        Assert.True(File.Exists(game), $"The program is not built beside the tests: {game}");
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        CleanEnvironment(start.Environment, Path.Combine(workingDirectory, "data"));
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not exit within {Timeout.TotalSeconds} s: {program} {string.Join(' ', args)}");
        }

        process.WaitForExit();
        return new GameProcess(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The prefix of the game's own settings in the environment (developer mode, the ad key, the data folder).</summary>
    public const string SettingsPrefix = "BEATKEEPER_";

    /// <summary>
    /// Takes the game's own settings out of a child's environment, whatever the caller has set (a developer's
    /// BEATKEEPER_DEV, an ad key), and points its data folder at <paramref name="dataFolder"/>: the game must not
    /// read or write the developer's own data folder.
    /// </summary>
    public static void CleanEnvironment(IDictionary<string, string?> environment, string dataFolder)
    {
        foreach (string name in environment.Keys.Where(k => k.StartsWith(SettingsPrefix, StringComparison.OrdinalIgnoreCase)).ToList())
        {
            environment.Remove(name);
        }

        environment[SettingsPrefix + "DATA_DIR"] = dataFolder;
    }
}
