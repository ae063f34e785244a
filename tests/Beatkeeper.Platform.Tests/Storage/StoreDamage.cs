namespace Beatkeeper.Platform.Tests.Storage;

/// <summary>The ways a data folder's store can be found damaged at start-up, one row each in the damaged-store table.</summary>
public enum StoreDamage
{
    ZeroLength,
    RandomBytes,
    Truncated,
    WrongKinds,
    ForeignJournal,
    OlderJournal,
    ReadOnlyFile,
    ReadOnlyFolder,
    FullDisk,
}
