namespace Beatkeeper.Platform.Rendering;

/// <summary>
/// A particle setting that is either one value or a random value between two, drawn per particle.
/// A plain float converts to a constant.
/// </summary>
public readonly struct MinMaxFloat : IEquatable<MinMaxFloat>
{
    public MinMaxFloat(float min, float max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>The lower end (the value itself when constant).</summary>
    public float Min { get; }

    /// <summary>The upper end (the value itself when constant).</summary>
    public float Max { get; }

    public bool IsConstant => Min == Max;

    public static MinMaxFloat Constant(float value) => new(value, value);

    public static MinMaxFloat Between(float a, float b) => new(a, b);

    public static implicit operator MinMaxFloat(float value) => new(value, value);

    public static bool operator ==(MinMaxFloat a, MinMaxFloat b) => a.Equals(b);

    public static bool operator !=(MinMaxFloat a, MinMaxFloat b) => !a.Equals(b);

    /// <summary>The value at <paramref name="t"/> between <see cref="Min"/> (0) and <see cref="Max"/> (1).</summary>
    public float Evaluate(float t) => Min + ((Max - Min) * t);

    /// <summary>Draws a value; a constant draws nothing from the generator.</summary>
    internal float Draw(ref RenderRandom random) => IsConstant ? Min : random.Range(Min, Max);

    public bool Equals(MinMaxFloat other) => Min.Equals(other.Min) && Max.Equals(other.Max);

    public override bool Equals(object? obj) => obj is MinMaxFloat other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Min, Max);

    public override string ToString() => IsConstant ? $"{Min}" : $"[{Min}, {Max}]";
}
