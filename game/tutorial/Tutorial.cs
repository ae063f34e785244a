using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Flow;
using Beatkeeper.Platform.Scene;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Tutorial;

/// <summary>
/// The guided points' overlay: shown from the start until the tutorial is completed, hidden at once by
/// the first catch, and faded out by the last guided point.
/// </summary>
public sealed class Tutorial : Component
{
    public const float FadeSeconds = 1f;

    [Inject] public GameFlowManager gameFlowManager = null!;

    /// <summary>The overlay, one group alpha for all its contents.</summary>
    public CanvasGroup canvas = null!;

    /// <summary>Fades the overlay out and hides it 1 s later.</summary>
    public void TutorialOff()
    {
        Tweens.FadeGroup(canvas, 0f, FadeSeconds);
        Invoke(nameof(TurnOffTutDelay), FadeSeconds);
    }

    public void TurnOffTutDelay() => canvas.GameObject.SetActive(false);

    protected override void Start()
    {
        if (PlayerData.Of(Engine).Store.GetInt(PlayerData.TutorialCompletedKey) == 1) GameObject.SetActive(false);
        else canvas.GameObject.SetActive(true);
        gameFlowManager.ballGotHit += TurnOffTutDelay;
    }
}
