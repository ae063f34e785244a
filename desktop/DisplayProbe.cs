using System.Runtime.InteropServices;

namespace Beatkeeper.Desktop;

/// <summary>
/// Tells, before the window library is called, whether a window can be opened at all: on Linux the window
/// library crashes the process when it finds no display, so the X display is opened here first and closed
/// again. Other systems always have one.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a display can be used; otherwise why not, in words.</summary>
    public static string? Missing(Func<string, string?> environment)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set, and the window needs an X display (Xwayland)";
        }

        try
        {
            nint connection = XOpenDisplay(display);
            if (connection == 0) return $"the display '{display}' cannot be opened";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window library finds no display either.
            return $"the X library is missing ({e.Message})";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
