namespace Beatkeeper.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = new HostCommandLine().Parse(args, Console.Out, Console.Error, out int exitCode);
        return options is null ? exitCode : new GameSession(options).Run();
    }
}
