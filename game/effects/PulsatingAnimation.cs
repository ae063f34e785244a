/*
 * Repeats a scale punch on its own object: enabling it starts a routine that plays one punch,
 * waits, then starts the next.
 */
using System.Collections;
using System.Numerics;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Time;

namespace Beatkeeper.Game.Effects;

/// <summary>A small punch of the scale every 1.2 s of real time, also on paused screens.</summary>
public sealed class PulsatingAnimation : Component
{
    public const float PunchStrength = 0.05f;
    public const float PunchSeconds = 0.5f;
    public const int PunchVibrato = 1;
    public const float PunchElasticity = 0.2f;
    /// <summary>
    /// Counted from one punch's start to the next: 1.2 s less the 0.5 s punch leaves 0.7 s of rest.
    /// </summary>
    public const float CycleSeconds = 1.2f;

    protected override void OnEnable() => StartRoutine(Animation());

    private IEnumerator Animation()
    {
        Tweens.PunchScale(Transform, Vector3.One * PunchStrength, PunchSeconds, PunchVibrato, PunchElasticity).SetRealTime();
        yield return new WaitForRealSeconds(CycleSeconds);
        StartRoutine(Animation());
    }
}
