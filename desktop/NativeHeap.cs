using System.Runtime.InteropServices;

namespace Beatkeeper.Desktop;

/// <summary>
/// Keeps the C heap of a window's process small on Linux with glibc, where the software renderer, the fonts and
/// the audio device allocate. Large blocks (pictures, render targets) are mapped on their own, so freeing one gives
/// its memory back at once instead of leaving a hole in the heap, and the pages a load left free are handed back
/// (<see cref="Trim"/>). Elsewhere (another C library, another system) nothing is done.
/// </summary>
public static class NativeHeap
{
    /// <summary>Blocks from this size up get their own mapping.</summary>
    public const int OwnMappingBytes = 1 << 20;

    private const int MallocMmapThreshold = -3;
    private static readonly bool Linux = OperatingSystem.IsLinux();
    private static int _trimming;

    /// <summary>Call once, early, before the window opens.</summary>
    public static void Configure()
    {
        Call(static () =>
        {
            // A fixed threshold also stops glibc raising it after each large free (which sends later large blocks into the heap).
            // A refused setting (0) leaves glibc's own, which is only more memory.
            _ = mallopt(MallocMmapThreshold, OwnMappingBytes);
        });
    }

    /// <summary>Hands the heap's free pages back to the system (a few milliseconds: after a load, not every frame).</summary>
    public static void Trim() => Call(static () => _ = malloc_trim(0));

    /// <summary>The same on a worker, so that a frame does not wait for it; nothing when a trim is still going on.</summary>
    public static void TrimInBackground()
    {
        if (!Linux || Interlocked.Exchange(ref _trimming, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                Trim();
            }
            finally
            {
                Volatile.Write(ref _trimming, 0);
            }
        }, null);
    }

    private static void Call(Action call)
    {
        if (!Linux) return;
        try
        {
            call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has neither): nothing to tune.
        }
    }

    [DllImport("libc.so.6")]
    private static extern int mallopt(int param, int value);

    [DllImport("libc.so.6")]
    private static extern int malloc_trim(nuint pad);
}
