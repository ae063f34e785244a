namespace Beatkeeper.Platform.Ui;

/// <summary>What a text does with lines below its rectangle's bottom.</summary>
public enum VerticalWrapMode
{
    /// <summary>Drops the lines that do not fit.</summary>
    Truncate = 0,

    /// <summary>Shows every line, running past the bottom.</summary>
    Overflow = 1,
}
