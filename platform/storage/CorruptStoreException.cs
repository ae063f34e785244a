namespace Beatkeeper.Platform.Storage;

/// <summary>The store's file opened but its content is not a usable store.</summary>
internal sealed class CorruptStoreException : Exception
{
    public CorruptStoreException(string reason)
        : base(reason)
    {
    }
}
