using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Beatkeeper.Desktop.Audio;

/// <summary>
/// Keeps ALSA's own error printing (dozens of lines on a machine without a sound card) off standard
/// error; the host logs the outcome of opening the device itself.
/// </summary>
public static unsafe class AlsaQuiet
{
    /// <summary>Installs a silent error handler in ALSA, when ALSA is on this machine.</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler;
        set(&Ignore);
    }

    // ALSA's handler takes a printf format and variable arguments; ignoring them all is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
