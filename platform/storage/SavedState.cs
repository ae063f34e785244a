namespace Beatkeeper.Platform.Storage;

/// <summary>What one read of a store file found: its entries, the keys of an unexpected shape, its identity row.</summary>
internal sealed class SavedState
{
    public Dictionary<string, StoreEntry> Entries { get; } = new(StringComparer.Ordinal);

    public List<string> Skipped { get; } = [];

    /// <summary>Null for an empty file or one made before stores carried an identity.</summary>
    public StoreIdentity? Identity { get; set; }
}
