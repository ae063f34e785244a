using Beatkeeper.Game.Content;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Scenes;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Storage;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Bench.Game;

/// <summary>The whole game scene, headless, with the autoplay bot and a store in memory, as the game benches play it.</summary>
public static class BotGame
{
    /// <summary>An engine with the game scene loaded; <paramref name="song"/> is started by the launcher when given.</summary>
    public static (Engine Engine, Scene Scene) Create(ISongLibrary library, string? song = null, Action<Engine>? before = null)
    {
        var log = new Logger(new CountingLogSink());
        var engine = new Engine(log) { RethrowExceptions = true };
        BenchServices.Provide(engine);
        // A store on disk, as a player's: a store in memory is not saving, and the notice that says so covers the
        // touch surface, so the bot could press nothing and every ball of the song was missed.
        string storeFolder = Directory.CreateTempSubdirectory("beatkeeper-bot-bench-").FullName;
        engine.Services.Set(KeyValueStore.Open(Path.Combine(storeFolder, KeyValueStore.DefaultFileName), log));
        engine.Services.Set(library);
        engine.Services.Set(new LaunchSettings { Headless = true, Autoplay = true, Song = song });
        before?.Invoke(engine);
        GameScenes.Register(engine);
        return (engine, engine.LoadScene(GameScenes.GameSceneIndex));
    }
}
