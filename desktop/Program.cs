namespace Beatkeeper.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = new HostCommandLine().Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options is null) return exitCode;
        if (LaunchCheck.Check(options, Environment.GetEnvironmentVariable, out exitCode) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return exitCode;
        }

        // Nothing of a headless run is ever seen: its pictures are made to size but not painted.
        if (options.Headless) Platform.Art.ArtPainting.Enabled = false;
        else X11ComposeTable.SkipUnlessNamed();
        return new GameSession(options).Run();
    }
}
