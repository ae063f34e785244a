using System.Reflection;
using Beatkeeper.Desktop.Demo;
using Beatkeeper.Platform;

namespace Beatkeeper.Desktop;

/// <summary>
/// Registers the scenes the executable runs. The game's scenes come from its entry point,
/// <c>Beatkeeper.Game.Scenes.GameScenes.Register(Engine)</c>, which registers them by build index
/// (0 first); until the game has one, the host's demo scene is scene 0.
/// </summary>
public static class SceneCatalog
{
    public const string GameEntryType = "Beatkeeper.Game.Scenes.GameScenes";
    public const string GameEntryMethod = "Register";

    /// <summary>The build index of the first scene.</summary>
    public const int FirstScene = 0;

    /// <summary>Registers the game's scenes (or the demo); returns a short name of what was registered, for the log.</summary>
    public static string Register(Engine engine, bool demo = false)
    {
        var register = demo ? null : FindGameEntry();
        if (register is not null)
        {
            register.Invoke(null, [engine]);
            if (engine.Scenes.Contains(FirstScene)) return "game scenes";
            engine.Log.Warning($"{GameEntryType}.{GameEntryMethod} registered no scene {FirstScene}; starting the demo scene.");
        }

        DemoScene.Register(engine, FirstScene);
        return "demo scene";
    }

    private static MethodInfo? FindGameEntry()
    {
        // The game assembly is referenced, so it loads from beside the executable.
        var type = Type.GetType($"{GameEntryType}, Beatkeeper.Game", throwOnError: false);
        return type?.GetMethod(GameEntryMethod, BindingFlags.Public | BindingFlags.Static, [typeof(Engine)]);
    }
}
