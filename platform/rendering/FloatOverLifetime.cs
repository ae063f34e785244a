using Beatkeeper.Platform.Tweening;

namespace Beatkeeper.Platform.Rendering;

/// <summary>A factor that goes from <see cref="Start"/> at a particle's birth to <see cref="End"/> at its death, shaped by an ease.</summary>
public struct FloatOverLifetime
{
    public FloatOverLifetime()
    {
    }

    public bool Enabled { get; set; }

    public float Start { get; set; } = 1f;

    public float End { get; set; } = 1f;

    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>The factor at <paramref name="normalizedAge"/> (0 birth, 1 death); 1 when not enabled.</summary>
    public readonly float Evaluate(float normalizedAge) =>
        Enabled ? Start + ((End - Start) * Easing.Evaluate(Ease, normalizedAge)) : 1f;
}
