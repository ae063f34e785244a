using System.Numerics;

namespace Beatkeeper.Game.Effects;

/// <summary>Punches the goal's scale on a hit of its bands, always from the scale of its first hit, at most once per <see cref="cd"/> seconds.</summary>
public sealed class GoalVisualisation : MusicallyVisualise
{
    public const float PunchStrength = 0.03f;
    public const float PunchSeconds = 0.2f;
    public const int PunchVibrato = 5;
    public const float PunchElasticity = 1f;

    /// <summary>The cooldown after a punch, in seconds.</summary>
    public float cd = 0.35f;

    public bool initiated;
    public bool cdOff = true;
    public Vector3 startScale;

    public override void Visualise()
    {
        if (!initiated)
        {
            initiated = true;
            startScale = Transform.LocalScale;
        }

        if (!cdOff) return;
        Tweens.Kill(TweenId);
        Transform.LocalScale = startScale;
        Tweens.PunchScale(Transform, new Vector3(PunchStrength), PunchSeconds, PunchVibrato, PunchElasticity).SetId(TweenId);
        cdOff = false;
        if (GameObject.ActiveInHierarchy) Invoke(nameof(EndCooldown), cd);
    }

    private void EndCooldown() => cdOff = true;
}
