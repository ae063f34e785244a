namespace Beatkeeper.Platform.Storage;

/// <summary>Where the writes of a <see cref="KeyValueStore"/> go.</summary>
public enum StoreMode
{
    /// <summary>Every write goes to the SQLite file at once.</summary>
    Persistent,

    /// <summary>Nothing is kept after the store closes (tests, or a folder that cannot be written).</summary>
    Memory,

    /// <summary>
    /// Another running game holds the same data folder: the saved progress was read, but writes
    /// stay in memory so that the other game's file is never overwritten.
    /// </summary>
    Locked,
}
