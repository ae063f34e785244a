using System.Numerics;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Effects;

/// <summary>
/// A button's press animation (a real-time punch of its scale) with its action: by default run when the
/// punch completes, or at the press when <see cref="animationFirst"/> is false.
/// </summary>
public sealed class ButtonAnimation : Component
{
    public const float PunchStrength = 0.3f;
    public const float PunchSeconds = 0.16f;
    public const int PunchVibrato = 5;
    public const float PunchElasticity = 0.5f;

    public Vector3 startingScale;

    private UiEvent _afterAnimationAction = new();

    /// <summary>When true the action runs after the animation; when false, at the press.</summary>
    public bool animationFirst = true;

    /// <summary>Suppresses the action that would run after the animation.</summary>
    public bool cannotPlay;

    /// <summary>The button's action.</summary>
    public UiEvent afterAnimationAction => _afterAnimationAction = _afterAnimationAction.For(this);

    /// <summary>The press: the action first when so configured, then the punch from the remembered scale.</summary>
    public void AnimateClickButton()
    {
        if (!animationFirst) afterAnimationAction.Invoke();
        Transform.LocalScale = startingScale;
        Tweens.PunchScale(Transform, startingScale * PunchStrength, PunchSeconds, PunchVibrato, PunchElasticity)
            .SetRealTime()
            .OnComplete(OnClickAnimationComplete);
    }

    public void OnClickAnimationComplete()
    {
        Transform.LocalScale = startingScale;
        if (animationFirst && !cannotPlay) afterAnimationAction.Invoke();
    }

    protected override void Start() => startingScale = Transform.LocalScale;
}
