using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Score;

/// <summary>A simpler result screen: one to three stars at once, with its own thresholds and words, recorded like the main one.</summary>
public sealed class WonScene : GameFlowScene
{
    [Inject] public PlayerData playerData = null!;

    public Text encourageText = null!;
    public int currentStarsCount;
    public GameObject[] starsOb = [];

    protected override void OnEnable()
    {
        currentStarsCount = ResultStars.WonStars(gameFlowManager.scoreManager.GetLevelCompletedInPercentiles());
        encourageText.Content = ResultStars.WonWord(currentStarsCount);
        for (int i = 0; i < starsOb.Length; i++) starsOb[i].SetActive(currentStarsCount > i);

        string clipName = gameFlowManager.musicManager.GetCurrentSongData().audioClip?.Name ?? "";
        Log.Info(clipName);
        playerData.SetSongHighscore(clipName, currentStarsCount);
    }
}
