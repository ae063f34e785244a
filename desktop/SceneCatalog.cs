using Beatkeeper.Game.Scenes;
using Beatkeeper.Platform;

namespace Beatkeeper.Desktop;

/// <summary>
/// Registers the scenes the executable runs: the game's, from its entry point <see cref="GameScenes.Register"/>,
/// by build index (0 first). The renderer's demo scene is an executable of its own.
/// </summary>
public static class SceneCatalog
{
    /// <summary>The build index of the first scene.</summary>
    public const int FirstScene = 0;

    /// <summary>Registers the game's scenes; returns a short name of what was registered, for the log.</summary>
    public static string Register(Engine engine)
    {
        GameScenes.Register(engine);
        return "game scenes";
    }
}
