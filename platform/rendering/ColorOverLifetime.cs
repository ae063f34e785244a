using Beatkeeper.Platform.Tweening;

namespace Beatkeeper.Platform.Rendering;

/// <summary>A tint that goes from <see cref="Start"/> at a particle's birth to <see cref="End"/> at its death, multiplied with its start colour.</summary>
public struct ColorOverLifetime
{
    public ColorOverLifetime()
    {
    }

    public bool Enabled { get; set; }

    public Color Start { get; set; } = Color.White;

    public Color End { get; set; } = Color.White;

    public Ease Ease { get; set; } = Ease.Linear;

    /// <summary>The tint at <paramref name="normalizedAge"/> (0 birth, 1 death); white when not enabled.</summary>
    public readonly Color Evaluate(float normalizedAge) =>
        Enabled ? Color.LerpUnclamped(Start, End, Easing.Evaluate(Ease, normalizedAge)) : Color.White;
}
