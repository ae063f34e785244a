using Beatkeeper.Game.Music;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Flow;

/// <summary>
/// Turns the two ends of a song into game states: an empty rock meter loses it, the end of the heard
/// music wins it. Its object carries the goal line that counts a ball as missed.
/// </summary>
public sealed class LifeManager : Component
{
    [Inject] public MusicManager musicManager = null!;
    [Inject] public GameFlowManager gameFlowManager = null!;

    public GameObject showLifes = null!;

    protected override void OnEnable()
    {
        musicManager.musicEnd += GameWon;
    }

    /// <summary>Prepares the level for a newly chosen song.</summary>
    public void ResetLevel()
    {
        Time.TimeScale = 1f;
        musicManager.GameObject.SetActive(true);
        showLifes.SetActive(true);
        gameFlowManager.ResetSong();
    }

    public void GameOver()
    {
        Log.Info(LogLines.Lost);
        showLifes.SetActive(false);
        gameFlowManager.ChangeScene(GameFlowManager.GameState.Lost);
    }

    private void GameWon()
    {
        Log.Info(LogLines.Won);
        // The result is settled: balls still in flight can no longer miss the song into a loss.
        gameFlowManager.scoreManager.songWon = true;
        showLifes.SetActive(false);
        Time.TimeScale = 0f;
        gameFlowManager.ChangeScene(GameFlowManager.GameState.Won);
    }
}
