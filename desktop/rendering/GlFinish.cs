using System.Runtime.InteropServices;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// OpenGL's glFinish, called through the system's GL library: it returns once every drawing command so far has been
/// carried out. A software renderer draws a frame when it is flushed, so without this the time a frame takes would
/// fall inside the buffer swap, where it cannot be waited out. Does nothing when the library or the call is missing.
/// </summary>
internal static unsafe class GlFinish
{
    private static readonly delegate* unmanaged<void> Finish = Load();

    public static bool Available => Finish != null;

    /// <summary>Waits for the drawing so far; false when glFinish is not to be had here.</summary>
    public static bool Run()
    {
        if (Finish == null) return false;
        Finish();
        return true;
    }

    private static delegate* unmanaged<void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glFinish", out var address))
                return (delegate* unmanaged<void>)address;
        }

        return null;
    }
}
