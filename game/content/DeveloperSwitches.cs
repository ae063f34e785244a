using Beatkeeper.Game.Devtools;

namespace Beatkeeper.Game.Content;

/// <summary>The developer switch record of this build: every switch off, so the game plays normally.</summary>
public static class DeveloperSwitches
{
    public static CheatsData Create() => new()
    {
        cheatsEnabled = false,
        godMode = false,
        alwaysFirstSongAtStart = false,
        tutorialAlwaysOn = false,
        customSong = false,
        resetAllUnlockedItems = false,
    };
}
