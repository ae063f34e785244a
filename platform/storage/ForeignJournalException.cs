namespace Beatkeeper.Platform.Storage;

/// <summary>A -wal journal that is not its progress file's own could not be moved aside.</summary>
internal sealed class ForeignJournalException : Exception
{
    public ForeignJournalException(string message)
        : base(message)
    {
    }
}
