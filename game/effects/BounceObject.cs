using System.Collections;
using System.Numerics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Time;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Effects;

/// <summary>Every 0.61 s of real time: a small bounce of the scale from its original size and a flash of its glow that fades in 0.5 s.</summary>
public sealed class BounceObject : Component
{
    public const float WaitSeconds = 0.61f;
    public const float PunchStrength = 0.035f;
    public const float PunchSeconds = 0.6f;
    public const int PunchVibrato = 2;
    public const float PunchElasticity = 0.2f;
    public const float GlowFadeSeconds = 0.5f;

    public Image glow = null!;

    /// <summary>The local scale when the object was created.</summary>
    public Vector3 defaultSize;

    protected override void Awake() => defaultSize = Transform.LocalScale;

    protected override void OnEnable() => StartRoutine(Animation());

    private IEnumerator Animation()
    {
        yield return new WaitForRealSeconds(WaitSeconds);
        glow.Color = Color.White;
        Transform.LocalScale = defaultSize;
        Tweens.PunchScale(Transform, defaultSize * PunchStrength, PunchSeconds, PunchVibrato, PunchElasticity).SetRealTime();
        Tweens.FadeImage(glow, 0f, GlowFadeSeconds).SetRealTime();
        StartRoutine(Animation());
    }
}
