using System.Collections;
using System.Numerics;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Time;
using Beatkeeper.Platform.Tweening;

namespace Beatkeeper.Game.Effects;

/// <summary>Breathes: grows to <see cref="scaleRange"/> times its size and back, each way in half of <see cref="animationTime"/> of real time.</summary>
public sealed class ScaleUpDownAnimation : Component
{
    public float animationTime = 1.2f;
    public float scaleRange = 1.2f;

    protected override void OnEnable() => StartRoutine(Animation());

    private IEnumerator Animation()
    {
        float half = animationTime * 0.5f;
        Tweens.Scale(Transform, Vector3.One * scaleRange, half).SetEase(Ease.InOutQuad).SetRealTime();
        yield return new WaitForRealSeconds(half);
        Tweens.Scale(Transform, Vector3.One, half).SetEase(Ease.InOutQuad).SetRealTime();
        yield return new WaitForRealSeconds(half);
        StartRoutine(Animation());
    }
}
