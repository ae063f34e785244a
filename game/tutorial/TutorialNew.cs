using System.Globalization;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Flow;
using Beatkeeper.Platform.Scene;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Tutorial;

/// <summary>
/// The instruction overlay: shown at every song start until the tutorial is completed ("TutorialCompleted"
/// reads 1), faded out at the first catch and hidden 1 s later. Once the tutorial is completed the
/// controller retires its own object.
/// </summary>
public sealed class TutorialNew : Component
{
    public const float FadeSeconds = 1f;

    [Inject] public GameFlowManager gameFlowManager = null!;

    /// <summary>The overlay, one group alpha for all its contents.</summary>
    public CanvasGroup canvas = null!;

    /// <summary>Shows the overlay, or retires the controller once the tutorial is completed.</summary>
    public void CheckTutorial()
    {
        int completed = PlayerData.Of(Engine).Store.GetInt(PlayerData.TutorialCompletedKey);
        Log.Info("CHECK TUTORIAL");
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

    /// <summary>A catch: the overlay fades out and is hidden 1 s later.</summary>
    public void TutorialOff()
    {
        Tweens.FadeGroup(canvas, 0f, FadeSeconds);
        Invoke(nameof(TurnOffTutDelay), FadeSeconds);
    }

    public void TurnOffTutDelay() => canvas.GameObject.SetActive(false);

    protected override void Start()
    {
        gameFlowManager.songStarting += CheckTutorial;
        gameFlowManager.ballGotHit += TutorialOff;
        CheckTutorial();
    }
}
