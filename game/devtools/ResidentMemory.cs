using Microsoft.Win32.SafeHandles;

namespace Beatkeeper.Game.Devtools;

/// <summary>
/// The process's resident memory, read cheaply enough to take every second of play: on Linux the resident page
/// count of <c>/proc/self/statm</c> (the very figure <see cref="Environment.WorkingSet"/> gives, which builds a
/// process object and parses the whole status file each time), read again from the one open file; elsewhere, or
/// when the file cannot be read, <see cref="Environment.WorkingSet"/>.
/// </summary>
internal sealed class ResidentMemory : IDisposable
{
    private const string StatmPath = "/proc/self/statm";

    private readonly byte[] _buffer = new byte[128];
    private SafeFileHandle? _statm;
    private bool _failed = !OperatingSystem.IsLinux();

    /// <summary>Resident bytes now.</summary>
    public long Bytes()
    {
        if (!_failed)
        {
            try
            {
                _statm ??= File.OpenHandle(StatmPath, FileMode.Open, FileAccess.Read);
                int n = RandomAccess.Read(_statm, _buffer, 0);
                if (TryParseResidentPages(_buffer.AsSpan(0, n), out long pages)) return pages * Environment.SystemPageSize;
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }

            _failed = true;
            Dispose();
        }

        return Environment.WorkingSet;
    }

    /// <summary>
    /// The most the process has held resident so far: on Linux the "VmHWM" line of <c>/proc/self/status</c> (what
    /// <see cref="System.Diagnostics.Process.PeakWorkingSet64"/> reads, without loading the process library); elsewhere,
    /// or when the file cannot be read, that property.
    /// </summary>
    public static long PeakBytes()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                foreach (string line in File.ReadLines("/proc/self/status"))
                {
                    if (TryParseKilobytes(line, "VmHWM:", out long kb)) return kb * 1024;
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        using var process = System.Diagnostics.Process.GetCurrentProcess();
        return process.PeakWorkingSet64;
    }

    /// <summary>The figure of a status line such as "VmHWM:     81234 kB", when the line has that name.</summary>
    internal static bool TryParseKilobytes(string line, string name, out long kb)
    {
        kb = 0;
        if (!line.StartsWith(name, StringComparison.Ordinal)) return false;
        var rest = line.AsSpan(name.Length).Trim();
        int end = rest.IndexOf(' ');
        if (end >= 0) rest = rest[..end];
        return long.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out kb);
    }

    /// <summary>The second figure of a statm line ("size resident shared text lib data dt"), in pages.</summary>
    internal static bool TryParseResidentPages(ReadOnlySpan<byte> line, out long pages)
    {
        pages = 0;
        int i = line.IndexOf((byte)' ');
        if (i < 0) return false;
        int digits = 0;
        for (i++; i < line.Length && line[i] is >= (byte)'0' and <= (byte)'9'; i++, digits++)
            pages = (pages * 10) + (line[i] - '0');
        return digits > 0;
    }

    public void Dispose()
    {
        _statm?.Dispose();
        _statm = null;
    }
}
