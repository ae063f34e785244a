using Beatkeeper.Game.Flow;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Tutorials;

/// <summary>What the two tutorial overlays share: one canvas group, faded out over 1 s and then hidden.</summary>
public abstract class TutorialOverlay : Component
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
}
