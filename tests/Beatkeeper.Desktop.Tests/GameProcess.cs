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
    public static GameProcess Run(string workingDirectory, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "beatkeeper.dll");
        Assert.True(File.Exists(game), $"The game is not built beside the tests: {game}");
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        // The game must not read or write the developer's own data folder.
        start.Environment["BEATKEEPER_DATA_DIR"] = Path.Combine(workingDirectory, "data");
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
            Assert.Fail($"The game did not exit within {Timeout.TotalSeconds} s: beatkeeper {string.Join(' ', args)}");
        }

        process.WaitForExit();
        return new GameProcess(process.ExitCode, output.Result, error.Result);
    }
}
