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

        return new GameSession(options).Run();
    }
}
