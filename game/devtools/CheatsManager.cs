using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Devtools;

/// <summary>
/// Copies the developer switch record into process-wide flags when the game scene is created, before
/// any component starts, and applies the switches that reset stored progress.
/// </summary>
public sealed class CheatsManager : Component
{
    public CheatsData cheatsData = new();

    public static bool godMode;
    public static bool alwaysSameSong;
    public static bool tutorialAlwaysOn;
    public static bool customSong;
    public static bool resetAllUnlockedItems;

    protected override void Awake()
    {
        if (!cheatsData.cheatsEnabled) return;
        customSong = cheatsData.customSong;
        godMode = cheatsData.godMode;
        alwaysSameSong = cheatsData.alwaysFirstSongAtStart;
        tutorialAlwaysOn = cheatsData.tutorialAlwaysOn;
        resetAllUnlockedItems = cheatsData.resetAllUnlockedItems;
        var playerData = PlayerData.Of(Engine);
        if (tutorialAlwaysOn) playerData.Store.SetInt(PlayerData.TutorialCompletedKey, 0);
        if (resetAllUnlockedItems) playerData.ResetAllUnlockedItems();
    }
}
