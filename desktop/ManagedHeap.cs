using System.Runtime;

namespace Beatkeeper.Desktop;

/// <summary>
/// Keeps the collector's heap small in a window: once a scene built behind the loading screen has its pictures
/// uploaded (and they have let go of their pixels), one full, compacting collection hands back what the build, the
/// painting and the pixels left behind, while the loading screen still shows (a frame of it, some 10 ms).
/// </summary>
public static class ManagedHeap
{
    /// <summary>Collections made so far by <see cref="Compact"/>.</summary>
    public static int Compactions { get; private set; }

    /// <summary>A blocking, compacting collection of every generation, the large objects' too, that gives freed memory back to the system.</summary>
    public static void Compact()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Compactions++;
    }
}
