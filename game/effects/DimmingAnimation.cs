/*
 * Loops a fade on the image of its own object: enabling it looks the image up and starts a routine
 * that plays one cycle, then starts the next.
 */
using System.Collections;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Time;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Effects;

/// <summary>Dims its image to 0.3 opacity and back to 1, each way in <see cref="animationTime"/> of real time.</summary>
public sealed class DimmingAnimation : Component
{
    public const float DimAlpha = 0.3f;

    public float animationTime = 0.4f;
    public Image thisImage = null!;

    protected override void OnEnable()
    {
        thisImage = GetComponent<Image>()!;
        StartRoutine(Animation());
    }

    private IEnumerator Animation()
    {
        Tweens.FadeImage(thisImage, DimAlpha, animationTime).SetRealTime();
        // The fade runs beside the routine, so this equal wait holds back the return fade; a
        // default cycle takes 0.8 s.
        yield return new WaitForRealSeconds(animationTime);
        Tweens.FadeImage(thisImage, 1f, animationTime).SetRealTime();
        yield return new WaitForRealSeconds(animationTime);
        StartRoutine(Animation());
    }
}
