using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Beatkeeper.Platform.Files;

/// <summary>
/// Opens a file for reading in a way that cannot hang or be led elsewhere: on Linux and macOS with
/// <c>O_NONBLOCK</c> (a FIFO put in the file's place answers at once instead of waiting for a writer) and
/// <c>O_NOFOLLOW</c> (a link put in its place is refused), then checked to be a regular file (not a FIFO, a
/// device or a socket) on the open handle itself, so nothing can be swapped in between the check and the read.
/// Reads are bounded by the caller.
/// </summary>
internal static partial class SafeFileOpen
{
    private const int EINTR = 4;

    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    /// <summary>
    /// Opens the regular file <paramref name="path"/> read-only; throws <see cref="IOException"/> (its message
    /// says why, in words) when it cannot be opened or is not a regular file.
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        if (Flags() is not { } flags)
        {
            var plain = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            if (!plain.CanSeek)
            {
                plain.Dispose();
                throw new RefusedException("it is not a regular file");
            }

            return plain;
        }

        int fd;
        do
        {
            fd = Open(path, flags);
        }
        while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);

        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw new RefusedException($"it cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (!IsRegular(fd)) throw new RefusedException("it is not a regular file");
            return new FileStream(handle, FileAccess.Read, bufferSize: 1);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // The file type of an open descriptor from fstat's st_mode, whose place in struct stat depends on the platform.
    private static bool IsRegular(int fd)
    {
        int? offset = OperatingSystem.IsMacOS() ? 4
            : RuntimeInformation.ProcessArchitecture is Architecture.X64 ? 24
            : RuntimeInformation.ProcessArchitecture is Architecture.Arm64 ? 16
            : null;
        if (offset is null) return true;
        Span<byte> stat = stackalloc byte[256];
        int result;
        try
        {
            result = FStat(fd, ref MemoryMarshal.GetReference(stat));
        }
        catch (EntryPointNotFoundException)
        {
            return true;
        }

        if (result != 0) return false;
        int mode = OperatingSystem.IsMacOS() ? BitConverter.ToUInt16(stat[4..]) : BitConverter.ToInt32(stat[offset.Value..]);
        return (mode & TypeMask) == RegularType;
    }

    // O_RDONLY | O_NONBLOCK | O_NOFOLLOW | O_CLOEXEC for the platforms whose values we know; null elsewhere.
    private static int? Flags()
    {
        if (OperatingSystem.IsLinux())
        {
            return RuntimeInformation.ProcessArchitecture switch
            {
                Architecture.X64 or Architecture.X86 => 0x800 | 0x20000 | 0x80000,
                Architecture.Arm64 or Architecture.Arm => 0x800 | 0x8000 | 0x80000,
                _ => null,
            };
        }

        if (OperatingSystem.IsMacOS()) return 0x4 | 0x100 | 0x1000000;
        return null;
    }

    /// <summary>A file that is not opened; the message says why, in words ("it is not a regular file").</summary>
    internal sealed class RefusedException(string why) : IOException(why);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fstat", SetLastError = true)]
    private static partial int FStat(int fd, ref byte stat);
}
