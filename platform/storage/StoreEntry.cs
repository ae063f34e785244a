/*
 * Tags a value with its kind, which SqliteBacking saves beside it and reads back to choose between
 * FromInt and FromText.
 */
namespace Beatkeeper.Platform.Storage;

/// <summary>One stored value: a key holds either an integer or a text, whichever was written last.</summary>
internal readonly struct StoreEntry : IEquatable<StoreEntry>
{
    /// <summary>
    /// Saved in the kind column: renumbering a kind sends rows already written with it to Skipped
    /// on load.
    /// </summary>
    public const int IntKind = 1;
    public const int TextKind = 2;

    private StoreEntry(int kind, int intValue, string? text)
    {
        Kind = kind;
        IntValue = intValue;
        Text = text;
    }

    public int Kind { get; }

    public int IntValue { get; }

    public string? Text { get; }

    /// <summary>
    /// False for a default entry, as is IsText, because its kind is 0.
    /// </summary>
    public bool IsInt => Kind == IntKind;

    public bool IsText => Kind == TextKind;

    public static StoreEntry FromInt(int value) => new(IntKind, value, null);

    /// <summary>
    /// The integer is fixed at 0 because Equals compares it for texts too.
    /// </summary>
    public static StoreEntry FromText(string value) => new(TextKind, 0, value);

    public bool Equals(StoreEntry other) => Kind == other.Kind && IntValue == other.IntValue && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is StoreEntry other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, IntValue, Text);
}
