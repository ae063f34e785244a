using System.Globalization;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// The texts of small whole numbers, made once and then shared, so that a counter redrawn on every catch
/// costs no new text. Numbers outside the cached range are formatted as usual.
/// </summary>
public static class NumberTexts
{
    /// <summary>Numbers from 0 up to (not including) this are cached.</summary>
    public const int CachedCount = 10_000;

    // Filled as numbers are first shown; texts are immutable, so threads may share them freely.
    private static readonly string?[] Plain = new string?[CachedCount];
    private static readonly string?[] Plus = new string?[CachedCount];

    /// <summary><paramref name="value"/> in invariant digits ("42").</summary>
    public static string Of(int value)
    {
        if ((uint)value >= CachedCount) return value.ToString(CultureInfo.InvariantCulture);
        return Plain[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary><paramref name="value"/> after a plus sign ("+42").</summary>
    public static string WithPlus(int value)
    {
        if ((uint)value >= CachedCount) return "+" + value.ToString(CultureInfo.InvariantCulture);
        return Plus[value] ??= "+" + value.ToString(CultureInfo.InvariantCulture);
    }
}
