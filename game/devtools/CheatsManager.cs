using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Devtools;

/// <summary>
/// Copies the developer switch record into the engine's switches (<see cref="CheatFlags"/>) when the game
/// scene is created, before any component starts, and applies the switches that reset stored progress.
/// </summary>
public sealed class CheatsManager : Component
{
    [Inject] public CheatFlags flags = null!;
    [Inject] public PlayerData playerData = null!;

    public CheatsData cheatsData = new();

    public bool godMode { get => flags.godMode; set => flags.godMode = value; }

    public bool alwaysSameSong { get => flags.alwaysSameSong; set => flags.alwaysSameSong = value; }

    public bool tutorialAlwaysOn { get => flags.tutorialAlwaysOn; set => flags.tutorialAlwaysOn = value; }

    public bool customSong { get => flags.customSong; set => flags.customSong = value; }

    public bool resetAllUnlockedItems { get => flags.resetAllUnlockedItems; set => flags.resetAllUnlockedItems = value; }

    protected override void Awake()
    {
        if (!cheatsData.cheatsEnabled) return;
        customSong = cheatsData.customSong;
        godMode = cheatsData.godMode;
        alwaysSameSong = cheatsData.alwaysFirstSongAtStart;
        tutorialAlwaysOn = cheatsData.tutorialAlwaysOn;
        resetAllUnlockedItems = cheatsData.resetAllUnlockedItems;
        if (tutorialAlwaysOn) playerData.Store.SetInt(PlayerData.TutorialCompletedKey, 0);
        if (resetAllUnlockedItems) playerData.ResetAllUnlockedItems();
    }
}
