using Beatkeeper.Platform;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Scenes;

/// <summary>The game's two scenes: the loading scene (0) and the game scene (1).</summary>
public static class GameScenes
{
    public const int LoadingSceneIndex = 0;
    public const int GameSceneIndex = 1;
    public const string LoadingSceneName = "Loading";
    public const string GameSceneName = "Game";

    /// <summary>Registers both scenes with <paramref name="engine"/>; the game scene takes its music from the engine's services when it is built.</summary>
    public static void Register(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(LoadingSceneIndex, LoadingSceneName, LoadingSceneBuilder.Build);
        engine.Scenes.Register(GameSceneIndex, GameSceneName, scene => GameSceneBuilder.Build(scene, engine));
        ArtWarmUp.Begin();
        // In a window the audio's hot code is compiled at its first call, as the window opening comes first.
        if (engine.Services.TryGet<LaunchSettings>() is { Headless: true }) Platform.Audio.HotAudioCode.BeginCompiling();
        LaunchedSongWarmUp.Begin(engine);
    }

    /// <summary>
    /// Starts on workers, before the engine is made, what building the game scene waits for in a headless run: the
    /// shared art, the catalogue's clips, the audio's hot code and the song named at launch
    /// (<paramref name="launchedSong"/>, if any). The earlier they start, the less the loading screen waits for them;
    /// registering the scenes starts them anyway.
    /// </summary>
    public static void BeginWarmUp(string? launchedSong)
    {
        ArtWarmUp.Begin();
        Platform.Audio.HotAudioCode.BeginCompiling();
        LaunchedSongWarmUp.Begin(launchedSong);
    }

    /// <summary>Loads the loading scene, which brings up the game scene.</summary>
    public static Scene Start(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!engine.Scenes.Contains(LoadingSceneIndex)) Register(engine);
        return engine.LoadScene(LoadingSceneIndex);
    }
}
