namespace Beatkeeper.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // A window run's GL libraries are loaded on a worker while the command line is read (a guess from the
        // arguments: a wrong one only costs that worker's time); the environment is set before that thread starts.
        if (GraphicsPreload.MayOpenWindow(args, Environment.GetEnvironmentVariable))
        {
            X11ComposeTable.SkipUnlessNamed();
            GraphicsPreload.Begin();
        }

        // SQLite loads beside the command line's parsing: the progress store opens right after it.
        Platform.Storage.KeyValueStore.WarmUpInBackground();
        var options = new HostCommandLine().Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options is null) return exitCode;
        if (LaunchCheck.Check(options, Environment.GetEnvironmentVariable, out exitCode) is { } problem)
        {
            Console.Error.WriteLine(problem);
            return exitCode;
        }

        // Nothing of a headless run is ever seen: its pictures are made to size but not painted.
        if (options.Headless) Platform.Art.ArtPainting.Enabled = false;
        // What the game scene waits for is made on workers from here on, beside the engine's and the store's set-up. A
        // window's first frame comes first: there it starts with the scenes' registration, beside the window's opening.
        if (options.Headless) Game.Scenes.GameScenes.BeginWarmUp(options.Song);
        return new GameSession(options).Run();
    }
}
