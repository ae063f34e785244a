using System.Globalization;
using Beatkeeper.Game.Economy;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Tutorials;

/// <summary>
/// The instruction overlay: shown at every song start until the tutorial is completed ("TutorialCompleted"
/// reads 1), faded out at the first catch and hidden 1 s later. Once the tutorial is completed the
/// controller retires its own object.
/// </summary>
public sealed class TutorialNew : TutorialOverlay
{
    [Inject] public PlayerData playerData = null!;

    /// <summary>Shows the overlay, or retires the controller once the tutorial is completed.</summary>
    public void CheckTutorial()
    {
        int completed = playerData.Store.GetInt(PlayerData.TutorialCompletedKey);
        Log.Info(LogLines.CheckTutorial);
        Log.Info(completed.ToString(CultureInfo.InvariantCulture));
        if (completed == 1)
        {
            GameObject.SetActive(false);
        }
        else
        {
            canvas.GameObject.SetActive(true);
            canvas.Alpha = 1f;
        }
    }

    protected override void Start()
    {
        gameFlowManager.songStarting += CheckTutorial;
        gameFlowManager.ballGotHit += TutorialOff;
        CheckTutorial();
    }
}
