using System.Collections;
using System.Numerics;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Time;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Effects;

/// <summary>Grows to <see cref="scaleRange"/> times its size while fading out over 1 s, stays invisible for 0.2 s, then starts again at size 1 (real time).</summary>
public sealed class BlowUpAnimation : Component
{
    public const float GrowSeconds = 1f;
    public const float CycleSeconds = 1.2f;

    public float scaleRange = 4f;
    public Image imageThis = null!;

    protected override void OnEnable()
    {
        imageThis = GetComponent<Image>()!;
        StartRoutine(Animation());
    }

    private IEnumerator Animation()
    {
        Tweens.Scale(Transform, Vector3.One * scaleRange, GrowSeconds).SetRealTime();
        Tweens.FadeImage(imageThis, 0f, GrowSeconds).SetRealTime();
        yield return new WaitForRealSeconds(CycleSeconds);
        Tweens.FadeImage(imageThis, 1f, 0f).SetRealTime();
        Transform.LocalScale = Vector3.One;
        StartRoutine(Animation());
    }
}
