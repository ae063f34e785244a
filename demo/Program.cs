using Beatkeeper.Desktop;

namespace Beatkeeper.Demo;

/// <summary>
/// Shows the renderer's demo scene in a window instead of the game: `dotnet run --project demo`, with the
/// game's window options (--mute, --fullscreen, --screenshot FILE --after SECONDS, --log FILE, ...).
/// </summary>
public static class Program
{
    public const string ScenesName = "demo scene";

    public static int Main(string[] args)
    {
        var options = new HostCommandLine().Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options is null) return exitCode;
        return new GameSession(options, engine =>
        {
            DemoScene.Register(engine, SceneCatalog.FirstScene);
            return ScenesName;
        }).Run();
    }
}
