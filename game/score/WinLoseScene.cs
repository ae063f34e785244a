using System.Collections;
using System.Globalization;
using System.Numerics;
using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Time;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Score;

/// <summary>
/// The result screen of a won song, and of a lost one whose continue offer was declined: the score and
/// the currency earned, zero to three stars with an encouragement word revealed one by one in real time,
/// the best stars recorded, and a button for the next song (the first locked one, or once all are
/// unlocked any other than the one just played).
/// </summary>
public sealed class WinLoseScene : GameFlowScene
{
    /// <summary>Real seconds between the reveal of two stars.</summary>
    public const float StarRevealSeconds = 0.25f;

    [Inject] public ShopManager shopManager = null!;
    [Inject] public PlayerData playerData = null!;

    public Text encourageText = null!;
    public int currentStarsCount;

    /// <summary>The first, second and third star.</summary>
    public GameObject[] starsOb = [];

    /// <summary>The next-song button for a locked song.</summary>
    public GameObject songPanel = null!;

    /// <summary>The next-song button for an unlocked song.</summary>
    public GameObject songPanelUnlocked = null!;

    public Transform nextSongTransform = null!;
    public Text currencyThisRoundValueT = null!;
    public Text scoreT = null!;

    /// <summary>Shown once the screen is set up.</summary>
    public GameObject buttonAnimation = null!;

    public ChooseSongButton nextSongButton = null!;

    private readonly Random random = new();

    public enum ButtonType
    {
        Locked = 0,
        Unlocked = 1,
    }

    protected override void OnEnable()
    {
        SpawnNextSongButton();

        var score = gameFlowManager.scoreManager;
        scoreT.Content = score.score.ToString(CultureInfo.InvariantCulture);
        currencyThisRoundValueT.Content = "+" + score.bonusPointsThisRound.ToString(CultureInfo.InvariantCulture);

        currentStarsCount = ResultStars.WinLoseStars(score.GetLevelCompletedInPercentiles());
        StartRoutine(RevealStars());

        string clipName = gameFlowManager.musicManager.GetCurrentSongData().audioClip?.Name ?? "";
        Log.Info(clipName);
        Log.Info(LogLines.SongName + clipName);
        Log.Info(LogLines.Stars + currentStarsCount.ToString(CultureInfo.InvariantCulture));
        playerData.SetSongHighscore(clipName, currentStarsCount);

        buttonAnimation.SetActive(true);
    }

    protected override void OnDisable()
    {
        Log.Info(LogLines.Destroy);
        foreach (var child in nextSongTransform.Children) Destroy(child.GameObject);
    }

    /// <summary>
    /// The first locked song in catalogue order; with every song unlocked, a song drawn uniformly from the
    /// whole catalogue except the one just played (the only song, when there is one).
    /// </summary>
    private void SpawnNextSongButton()
    {
        var songs = gameFlowManager.musicManager.songsDatas;
        var data = playerData;
        var type = ButtonType.Unlocked;
        int index = -1;
        for (int i = 0; i < songs.Count; i++)
        {
            if (data.CheckIfSongIsUnlockedBySongDataName(songs[i].name)) continue;
            index = i;
            type = ButtonType.Locked;
            break;
        }

        if (type == ButtonType.Unlocked) index = OtherSongIndex(songs.Count, gameFlowManager.musicManager.GetCurrentSongId());

        var template = type == ButtonType.Locked ? songPanel : songPanelUnlocked;
        var copy = Instantiate(template, nextSongTransform);
        copy.Transform.LocalPosition = Vector3.Zero;
        nextSongButton = copy.GetComponent<ChooseSongButton>()!;
        nextSongButton.shopManager = shopManager;
        nextSongButton.SetupInfo(songs[index], index, gameFlowManager);
    }

    private int OtherSongIndex(int count, int played)
    {
        if (count <= 1) return 0;
        int drawn = random.Next(count - 1);
        return drawn >= played ? drawn + 1 : drawn;
    }

    private IEnumerator RevealStars()
    {
        encourageText.Content = ResultStars.WinLoseWord(currentStarsCount);
        foreach (var star in starsOb) star.SetActive(false);
        for (int i = 0; i < starsOb.Length; i++)
        {
            yield return new WaitForRealSeconds(StarRevealSeconds);
            if (currentStarsCount > i) starsOb[i].SetActive(true);
        }
    }
}
