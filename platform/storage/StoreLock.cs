namespace Beatkeeper.Platform.Storage;

/// <summary>
/// An exclusive lock file beside the store, held open for as long as the store is open, so that a
/// second game started on the same data folder notices the first one instead of writing over it.
/// The file is left in place when released; only the open handle matters.
/// </summary>
internal sealed class StoreLock : IDisposable
{
    private readonly FileStream _stream;

    private StoreLock(FileStream stream) => _stream = stream;

    public static string PathFor(string databasePath) => System.IO.Path.ChangeExtension(databasePath, ".lock");

    /// <summary>Takes the lock, or throws <see cref="StoreLockedException"/> when another holder has it.</summary>
    public static StoreLock Acquire(string lockPath)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            throw new StoreLockedException(lockPath, e);
        }

        try
        {
            // The holder's process id, for whoever looks at the folder while the game runs. Only a hint:
            // on a full disk it cannot be written, and the open handle is the lock all the same.
            stream.SetLength(0);
            byte[] text = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.Write(text);
        }
        catch (IOException)
        {
        }

        return new StoreLock(stream);
    }

    public void Dispose() => _stream.Dispose();

    private static bool IsSharingViolation(IOException e)
    {
        int code = e.HResult & 0xFFFF;
        if (OperatingSystem.IsWindows()) return code is 32 or 33; // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION

        // On Unix .NET takes an flock; a held one fails with EWOULDBLOCK (11 on Linux, 35 on macOS and BSD).
        return code == (OperatingSystem.IsLinux() ? 11 : 35);
    }
}
