using System.Globalization;
using System.Numerics;
using Beatkeeper.Game.Ads;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Economy;

/// <summary>
/// One song's panel, in the menu's list or as the next-song button of the results screen: the title and,
/// for an unlocked song, its best stars; for a locked one the ways of unlocking it that its record allows.
/// Selecting it highlights it and previews the song; its play control starts the song. An unlock replaces
/// the panel in place by an unlocked one.
/// </summary>
public sealed class ChooseSongButton : Component
{
    /// <summary>Seconds the preview sounds at full volume before it fades out.</summary>
    public const int PreviewSeconds = 5;

    /// <summary>The unlocked panel that replaces this one after an unlock.</summary>
    public GameObject songButtonUnlocked = null!;

    /// <summary>Raised with the song record's name when this panel unlocks its song.</summary>
    public Action<string>? unlockSong;

    [Inject] public ShopManager shopManager = null!;
    [Inject] public PlayerData playerData = null!;
    [Inject] public AdsManager adsManager = null!;

    public GameFlowManager mainGameFlowManager = null!;
    public SongData currentSongData = null!;
    public StarsManager starsManager = null!;

    /// <summary>The buy-with-currency option.</summary>
    public GameObject buyByStars = null!;

    /// <summary>The price on the buy-with-currency option.</summary>
    public Text currency = null!;

    /// <summary>The watch-an-advertisement option.</summary>
    public GameObject buyByAd = null!;

    public Text mainTitle = null!;

    /// <summary>True once the panel has run its first frame.</summary>
    public bool init;

    /// <summary>The highlight shown while this panel is the selected one.</summary>
    public GameObject choosedSong = null!;


    protected override void OnEnable()
    {
        if (mainGameFlowManager is not null) mainGameFlowManager.disableAllButtons += SetSongAsDisabled;
        if (init && currentSongData is not null) ManageUnlockingSong(currentSongData);
    }

    protected override void Start()
    {
        init = true;
    }

    protected override void OnDisable()
    {
        if (mainGameFlowManager is not null) mainGameFlowManager.disableAllButtons -= SetSongAsDisabled;
    }

    protected override void OnDestroy()
    {
        if (mainGameFlowManager is not null) mainGameFlowManager.disableAllButtons -= SetSongAsDisabled;
    }

    public void SetupInfo(SongData songData, int songId, GameFlowManager gameFlowManager)
    {
        gameFlowManager.disableAllButtons += SetSongAsDisabled;
        mainGameFlowManager = gameFlowManager;
        songData.currentSongId = songId;
        currentSongData = songData;
        mainTitle.Content = songData.title;
        ManageUnlockingSong(songData);
    }

    /// <summary>An unlocked song shows its stars and no options; a free song is written into the unlock list first; a locked one shows its options.</summary>
    public void ManageUnlockingSong(SongData songData)
    {
        var data = playerData;
        while (true)
        {
            bool unlocked = data.CheckIfSongIsUnlockedBySongDataName(songData.name);
            Log.Info(LogLines.Unlocking + songData.name + LogLines.IsSongUnlocked + unlocked + LogLines.SongDataUnlock + songData.unlocked);
            if (unlocked)
            {
                SetStars(data.GetStarsOfTargetSong(songData.audioClip?.Name ?? ""));
                DisableUnlockOptions();
                return;
            }

            if (!songData.unlocked)
            {
                ShowUnlockOptions(songData);
                return;
            }

            data.AddUnlockedSong(songData.name);
        }
    }

    public void UpdateInfo()
    {
        ManageUnlockingSong(currentSongData);
    }

    /// <summary>Shows the options the record allows; never hides one.</summary>
    public void ShowUnlockOptions(SongData songData)
    {
        if (songData.unlockWithAd) buyByAd.SetActive(true);
        if (songData.unlockWithStars)
        {
            buyByStars.SetActive(true);
            currency.Content = currentSongData.currency.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void DisableUnlockOptions()
    {
        buyByAd.SetActive(false);
        buyByStars.SetActive(false);
    }

    public void SetStars(int starsCount)
    {
        starsManager.SetStars(starsCount);
    }

    /// <summary>Buys the song when the balance covers its price (an equal balance is enough); otherwise nothing happens.</summary>
    public void ManageUnlockForCurrency()
    {
        var data = playerData;
        int price = currentSongData.currency;
        if (data.GetCurrentCurrency() < price) return;
        data.AddCurrency(-price);
        UnlockCurrentSong();
    }

    /// <summary>Asks for a rewarded advertisement whose reward unlocks the song.</summary>
    public void ManageUnlockForAds()
    {
        adsManager.ShowRewardedAd(UnlockCurrentSong);
    }

    /// <summary>Records the unlock, shows the song as unlocked and replaces this panel by an unlocked one at the same place.</summary>
    public void UnlockCurrentSong()
    {
        if (IsDestroyed)
        {
            // A reward that arrives after the menu rebuilt its list still unlocks the song.
            playerData?.AddUnlockedSong(currentSongData.name);
            return;
        }

        // One of the two paths records the unlock: the list's own (the menu's panels), or the shop's (the
        // next-song button of a results screen, which no list listens to). Both would append it twice.
        if (unlockSong is not null)
        {
            Log.Info(LogLines.UnlockSongNonNull);
            unlockSong(currentSongData.name);
        }
        else if (shopManager is not null)
        {
            Log.Info(LogLines.ShopManagerNonNull);
            shopManager.UnlockSong(currentSongData.name);
        }

        ManageUnlockingSong(currentSongData);
        Log.Info(LogLines.TimeScale + Time.TimeScale.ToString(CultureInfo.InvariantCulture));
        SpawnUnlockedButton();
    }

    /// <summary>Destroys this panel and puts an unlocked one for the same song at its place in the list.</summary>
    public void SpawnUnlockedButton()
    {
        Destroy(GameObject);
        Log.Info(LogLines.SpawningButton);
        var copy = Instantiate(songButtonUnlocked, Transform.Parent);
        copy.Transform.SetSiblingIndex(Transform.GetSiblingIndex());
        copy.Transform.LocalPosition = Vector3.Zero;
        var panel = copy.GetComponent<ChooseSongButton>()!;
        panel.SetupInfo(currentSongData, currentSongData.currentSongId, mainGameFlowManager);
        copy.Transform.Position = Transform.Position;
    }

    /// <summary>The panel's select control: every panel drops its highlight, the preview starts, this panel lights up.</summary>
    public void SetSongAsEnabled()
    {
        mainGameFlowManager.disableAllButtons?.Invoke();
        StartSongPreview();
        choosedSong.SetActive(true);
    }

    public void StartSongPreview()
    {
        var clip = currentSongData.audioClip;
        if (clip is null)
        {
            Log.Warning("Song '" + currentSongData.name + "' has no music to preview.");
            return;
        }

        mainGameFlowManager.PreviewSongForSeconds(PreviewSeconds, clip);
    }

    public void SetSongAsDisabled()
    {
        if (choosedSong) choosedSong.SetActive(false);
    }

    /// <summary>The panel's play control: starts the song.</summary>
    public void OnClick()
    {
        mainGameFlowManager.ChooseSong(currentSongData);
    }
}
