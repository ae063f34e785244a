namespace Beatkeeper.Game.Library;

/// <summary>How adding a file ended.</summary>
public enum ImportOutcome
{
    Added = 0,

    /// <summary>The same file (by content) was added before; nothing changed.</summary>
    AlreadyAdded = 1,

    /// <summary>The file cannot be played; nothing was added.</summary>
    Refused = 2,

    /// <summary>The game closed while the file was analysed; nothing was added.</summary>
    Cancelled = 3,
}
