using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Beatkeeper.Platform.Tests.Storage;

/// <summary>
/// Makes files and folders that cannot be written, and small disks that fill up, for the store's
/// damage tests. Permission bits do not stop root, so under root a read-only path is made immutable
/// with chattr instead, and a full disk is a small tmpfs mounted for the test.
/// </summary>
internal static partial class FileSystemFaults
{
    private static readonly Lazy<string?> ReadOnlyRefusal = new(ProbeReadOnly);
    private static readonly Lazy<string?> FullDiskRefusal = new(ProbeFullDisk);

    /// <summary>Why this machine cannot make a path read-only for this process; null when it can.</summary>
    public static string? WhyNoReadOnly => ReadOnlyRefusal.Value;

    /// <summary>Why this machine cannot make a full disk for this process; null when it can.</summary>
    public static string? WhyNoFullDisk => FullDiskRefusal.Value;

    private static bool IsRoot => OperatingSystem.IsLinux() && geteuid() == 0;

    public static void MakeReadOnly(string path)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("Read-only paths are made on Linux only.");
        if (IsRoot)
        {
            Run("chattr", "+i", path);
        }
        else if (Directory.Exists(path))
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
        else
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead);
        }
    }

    public static void MakeWritable(string path)
    {
        if (!OperatingSystem.IsLinux()) throw new PlatformNotSupportedException("Read-only paths are made on Linux only.");
        if (IsRoot)
        {
            Run("chattr", "-i", path);
        }
        else if (Directory.Exists(path))
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        else
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    /// <summary>Mounts a tmpfs of <paramref name="kilobytes"/> on the empty folder <paramref name="path"/>; dispose unmounts it.</summary>
    public static IDisposable MountSmallDisk(string path, int kilobytes)
    {
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path);
        return new Unmount(path);
    }

    /// <summary>Fills the disk that holds <paramref name="folder"/> with one file, which it returns.</summary>
    public static string Fill(string folder)
    {
        string filler = Path.Combine(folder, "filler");
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true) stream.Write(block);
        }
        catch (IOException)
        {
            // Full.
        }

        return filler;
    }

    private static string? ProbeReadOnly()
    {
        if (!OperatingSystem.IsLinux()) return "read-only files are made with Unix permissions or chattr, on Linux only";
        string probe = Path.Combine(Path.GetTempPath(), "beatkeeper-readonly-probe-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(probe, "probe");
        try
        {
            MakeReadOnly(probe);
            try
            {
                File.AppendAllText(probe, "written");
                return IsRoot ? "running as root and chattr +i does not stop writes on this file system" : "permission bits do not stop writes here";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            finally
            {
                MakeWritable(probe);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return $"running as root, and chattr is not usable here ({e.Message})";
        }
        finally
        {
            File.Delete(probe);
        }
    }

    private static string? ProbeFullDisk()
    {
        if (!IsRoot) return "a full disk is a small tmpfs, which only root can mount here";
        string probe = Path.Combine(Path.GetTempPath(), "beatkeeper-tmpfs-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            using (MountSmallDisk(probe, 64))
            {
                return null;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return $"a small tmpfs cannot be mounted here ({e.Message})";
        }
        finally
        {
            Directory.Delete(probe);
        }
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        string error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', arguments)}: {error.Trim()}");
    }

    [LibraryImport("libc")]
    private static partial uint geteuid();

    private sealed class Unmount(string path) : IDisposable
    {
        public void Dispose() => Run("umount", "-l", path);
    }
}
