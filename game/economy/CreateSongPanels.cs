/*
 * Builds a panel for each song record that is not an added one, from the unlocked or locked
 * template as the player data says, then has any AddedSongPanels beside it build too. Start does
 * this once and subscribes to the flow's updateAllSongPanels, which clears the list and builds it
 * again.
 */
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Economy;

/// <summary>The menu's song list: one panel per catalogue song, in catalogue order, rebuilt from the stored data at every entry to the menu.</summary>
public sealed class CreateSongPanels : Component
{
    public GameObject songPanelUnlocked = null!;
    public GameObject songPanelLocked = null!;

    [Inject] public LifeManager lifeManager = null!;
    [Inject] public ShopManager shopManager = null!;
    [Inject] public MusicManager musicManager = null!;
    [Inject] public GameFlowManager gameFlowManager = null!;
    [Inject] public PlayerData playerData = null!;

    /// <summary>Brought to the front when the list is built.</summary>
    public Transform chooseSongPanels = null!;

    /// <summary>Where the panels are created.</summary>
    public Transform songPanelsT = null!;

    protected override void Start()
    {
        SetupAllSongsToPanels();
        gameFlowManager.updateAllSongPanels += UpdateAllSongsPanels;
    }

    public void SetupAllSongsToPanels()
    {
        chooseSongPanels.SetAsLastSibling();
        var data = playerData;
        var songs = musicManager.songsDatas;
        for (int i = 0; i < songs.Count; i++)
        {
            var record = songs[i];
            // Skipped records still count in i, so the id given to a panel is the place in the
            // whole songsDatas: with an added song at 1, the record at 2 keeps id 2.
            if (record.added is not null) continue;
            var template = data.CheckIfSongIsUnlockedBySongDataName(record.name) ? songPanelUnlocked : songPanelLocked;
            var panel = Instantiate(template, songPanelsT).GetComponent<ChooseSongButton>()!;
            // With this handler set, the panel leaves the shop call to UnlockSong, so an unlock is
            // recorded once.
            panel.unlockSong += UnlockSong;
            panel.SetupInfo(record, i, gameFlowManager);
        }

        GetComponent<Beatkeeper.Game.Library.AddedSongPanels>()?.Build();
    }

    public void UpdateAllSongsPanels()
    {
        // Clears every child of songPanelsT, whatever created it; without this, each rebuild would
        // add a second set.
        foreach (var child in songPanelsT.Children) Destroy(child.GameObject);
        SetupAllSongsToPanels();
    }

    public void UnlockSong(string id)
    {
        Log.Info(LogLines.UnlockSongInPanels);
        shopManager.UnlockSong(id);
    }
}
