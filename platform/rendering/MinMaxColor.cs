namespace Beatkeeper.Platform.Rendering;

/// <summary>
/// A particle colour that is either one colour or a random blend between two (one random amount for all
/// four channels), drawn per particle. A plain colour converts to a constant.
/// </summary>
public readonly struct MinMaxColor : IEquatable<MinMaxColor>
{
    public MinMaxColor(Color min, Color max)
    {
        Min = min;
        Max = max;
    }

    public Color Min { get; }

    public Color Max { get; }

    public bool IsConstant => Min == Max;

    public static MinMaxColor Constant(Color value) => new(value, value);

    public static MinMaxColor Between(Color a, Color b) => new(a, b);

    public static implicit operator MinMaxColor(Color value) => new(value, value);

    public static bool operator ==(MinMaxColor a, MinMaxColor b) => a.Equals(b);

    public static bool operator !=(MinMaxColor a, MinMaxColor b) => !a.Equals(b);

    public Color Evaluate(float t) => Color.LerpUnclamped(Min, Max, t);

    internal Color Draw(ref RenderRandom random) => IsConstant ? Min : Color.LerpUnclamped(Min, Max, random.NextFloat());

    public bool Equals(MinMaxColor other) => Min.Equals(other.Min) && Max.Equals(other.Max);

    public override bool Equals(object? obj) => obj is MinMaxColor other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Min, Max);

    public override string ToString() => IsConstant ? $"{Min}" : $"[{Min}, {Max}]";
}
