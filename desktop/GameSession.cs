using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Ads;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Files;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Storage;

namespace Beatkeeper.Desktop;

/// <summary>
/// One run of the game: the log (standard error and --log FILE), the engine, the data folder and the
/// progress store as shared services, the scenes, and the host that steps the frames.
/// </summary>
public sealed class GameSession
{
    /// <summary>The exit code of a run that stopped on an error.</summary>
    public const int Failure = 1;

    private readonly HostOptions _options;
    private readonly Func<Engine, string> _registerScenes;
    private readonly bool _playsGame;

    /// <param name="registerScenes">Registers the scenes to run and names them for the log: the game's by default.</param>
    public GameSession(HostOptions options, Func<Engine, string>? registerScenes = null)
    {
        _options = options;
        _registerScenes = registerScenes ?? SceneCatalog.Register;
        _playsGame = registerScenes is null;
    }

    public int Run()
    {
        var log = new Logger(new ConsoleLogSink());
        FileLogSink? file = OpenLogFile(log);
        try
        {
            return RunEngine(log);
        }
        catch (Exception e)
        {
            log.Error($"The game stopped on an unexpected error: {e}");
            return Failure;
        }
        finally
        {
            file?.Dispose();
        }
    }

    private int RunEngine(Logger log)
    {
        var engine = new Engine(log) { RethrowExceptions = false };
        engine.Screen.Width = HostOptions.DefaultWidth;
        engine.Screen.Height = HostOptions.DefaultHeight;

        // A window takes a few tenths of a second to open: the data folder, the store, the settings and the scenes
        // are set up beside it, and the window waits for them before it touches the engine.
        var setUp = _options.Headless ? Task.FromResult(SetUp(engine, log)) : Task.Run(() => SetUp(engine, log));
        ConsoleCancelEventHandler stop = (_, e) =>
        {
            // Ctrl+C ends the loop cleanly, so the store closes and the log is flushed.
            e.Cancel = true;
            engine.Quit();
        };
        Console.CancelKeyPress += stop;
        try
        {
            IFrameHost host = _options.Headless ? new HeadlessHost(_options) : new WindowHost(_options) { SetUp = setUp };
            int exitCode = host.Run(engine, () => StartGame(engine, setUp.GetAwaiter().GetResult().Scenes));
            return Report(engine, exitCode);
        }
        finally
        {
            Console.CancelKeyPress -= stop;
            // Also when the window never opened: the set-up is waited for, and a fault in it is the run's.
            setUp.GetAwaiter().GetResult().Store.Dispose();
        }
    }

    // Everything of the run that needs neither the window nor the frames.
    private SessionSetUp SetUp(Engine engine, Logger log)
    {
        var folder = DataFolder.Open(_options.DataDir, log);
        var store = KeyValueStore.Open(folder.GetFullPath(KeyValueStore.DefaultFileName), log);
        try
        {
            engine.Services.Set(folder);
            engine.Services.Set(store);
            int offset = _options.AudioOffsetMs ?? AudioOffsetSetting.Read(store);
            AudioOffsetSetting.Apply(engine.Audio, offset);
            if (offset != 0) log.Info($"Audio offset: {offset} ms{(_options.AudioOffsetMs is null ? "" : " (for this run)")}.");
            var settings = SettingsFile.Open(folder, log);
            engine.Services.Set(settings);
            engine.Services.Set<IAdClient>(new LocalAdClient(engine));
            Beatkeeper.Platform.Input.BindingSettings.Attach(engine.Actions.Bindings, settings, log);
            engine.Services.Set(new LaunchSettings
            {
                Headless = _options.Headless,
                Autoplay = _options.Autoplay,
                Song = _options.Song,
                Dev = _options.Dev,
                Mute = _options.Mute,
                Seed = _options.Seed,
            });

            return new SessionSetUp(store, _registerScenes(engine));
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    private sealed record SessionSetUp(KeyValueStore Store, string Scenes);

    /// <summary>
    /// Prints the line the game left for the end of the run (a playtest's result, also when the run ended before
    /// the song did) and takes its exit code.
    /// </summary>
    private int Report(Engine engine, int exitCode)
    {
        if (exitCode != 0) return exitCode;
        var report = engine.Services.TryGet<RunReport>();
        string? line = report?.Line ?? report?.LineIfStopped?.Invoke() ?? NotStartedLine(engine);
        if (line is not null)
        {
            Console.Out.WriteLine(line);
            Console.Out.Flush();
        }

        return report?.ExitCode ?? exitCode;
    }

    // A --song run that ended before its song began (while the game was still loading) reports it as stopped.
    private string? NotStartedLine(Engine engine)
    {
        if (_options.Song is null || !_playsGame) return null;
        string name;
        string? title = null;
        if (SongNames.TryFind(_options.Song, out var song)) name = song.ToString();
        else if (engine.Services.TryGet<DataFolder>() is { } folder
            && Beatkeeper.Game.Library.AddedSongIndexFile.Find(Beatkeeper.Game.Library.AddedSongIndexFile.Peek(folder.Root), _options.Song, SongNames.Count) is { } added)
        {
            name = added.Key;
            title = added.Title;
        }
        else return null;
        return new PlaytestResult
        {
            Song = name,
            Title = title,
            State = PlaytestReport.StoppedState,
            SimulatedSeconds = engine.Time.RealTime,
            WallSeconds = StartupClock.SinceProgramStart(),
        }.ToJson();
    }

    private static bool StartGame(Engine engine, string scenes)
    {
        try
        {
            var scene = engine.LoadScene(SceneCatalog.FirstScene);
            engine.Log.Info($"Started the {scenes}: '{scene.Name}'.");
            return true;
        }
        catch (Exception e)
        {
            engine.Log.Error($"The first scene could not be built: {e}");
            return false;
        }
    }

    private FileLogSink? OpenLogFile(Logger log)
    {
        if (_options.LogFile is null) return null;
        try
        {
            var sink = new FileLogSink(_options.LogFile);
            log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Cannot write the log file '{LogText.Escape(_options.LogFile)}' ({LogText.Escape(e.Message)}); logging to standard error only.");
            return null;
        }
    }
}
