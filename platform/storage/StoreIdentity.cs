namespace Beatkeeper.Platform.Storage;

/// <summary>
/// The identity row of a store file: a random id given when the file is made, and a generation that
/// every write transaction raises by one. Every committed transaction in the -wal journal therefore
/// carries the identity page, which ties the journal to its file: a journal whose replay gives another
/// id, or an older generation than the file already holds, is not this file's.
/// </summary>
internal readonly record struct StoreIdentity(string Id, long Generation);
