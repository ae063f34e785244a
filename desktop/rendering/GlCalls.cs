using System.Runtime.InteropServices;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// The OpenGL 1.1 calls Raylib does not give us, taken from the system's GL library (every platform exports
/// them). Each does nothing when the library or the call is missing; <see cref="HasDepthFunc"/> says which.
/// </summary>
internal static unsafe class GlCalls
{
    /// <summary>GL_ALWAYS: every fragment passes the depth test (and writes its depth, where writes are on).</summary>
    public const uint DepthAlways = 0x0207;

    /// <summary>GL_LEQUAL: Raylib's depth test.</summary>
    public const uint DepthLessOrEqual = 0x0203;

    private static readonly delegate* unmanaged<uint, void> DepthFuncCall = Load();

    /// <summary>True when <see cref="DepthFunc"/> reaches the driver.</summary>
    public static bool HasDepthFunc => DepthFuncCall != null;

    /// <summary>Sets the depth test's comparison (<see cref="DepthAlways"/>, <see cref="DepthLessOrEqual"/>).</summary>
    public static void DepthFunc(uint comparison)
    {
        if (DepthFuncCall != null) DepthFuncCall(comparison);
    }

    private static delegate* unmanaged<uint, void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glDepthFunc", out var address))
                return (delegate* unmanaged<uint, void>)address;
        }

        return null;
    }
}
