using System.Runtime.InteropServices;

namespace Beatkeeper.Desktop;

/// <summary>
/// Loads Mesa's GL libraries on a worker while the command line is read: mapping and relocating the GL driver (and
/// the LLVM it links) is some 30 ms of a software renderer's window opening, which then finds them loaded. Only a
/// head start: where the libraries are not Mesa's, or cannot be found, nothing is loaded and the window loads its
/// own as before.
/// </summary>
public static class GraphicsPreload
{
    /// <summary>The GL vendor library through which Mesa's drivers are reached.</summary>
    public const string MesaGlx = "libGLX_mesa.so.0";

    /// <summary>The driver a software renderer uses; with Mesa it is one build with the hardware drivers.</summary>
    public const string SoftwareDriver = "swrast_dri.so";

    /// <summary>
    /// True when the command line may open a window: an X display is named, the run is not headless, does not name
    /// a subcommand and does not ask for the help or the version. Only a hint (the command line is read properly
    /// after): a wrong guess costs a worker's time.
    /// </summary>
    public static bool MayOpenWindow(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(environment("DISPLAY"))) return false;
        if (args.Count > 0 && !args[0].StartsWith('-')) return false;
        return !args.Any(a => a is "--headless" or "--help" or "-h" or "-?" or "--version");
    }

    /// <summary>Starts loading the libraries on a background thread; returns at once.</summary>
    public static void Begin() => new Thread(Load) { IsBackground = true, Name = "GL libraries" }.Start();

    /// <summary>Where a driver of the libraries' own folder lies: the first folder of LIBGL_DRIVERS_PATH, else "dri" beside <paramref name="glxPath"/>.</summary>
    public static string DriverPath(string glxPath, string? driversPath)
    {
        string? first = driversPath?.Split(':', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        string folder = first ?? Path.Combine(Path.GetDirectoryName(glxPath) ?? "/", "dri");
        return Path.Combine(folder, SoftwareDriver);
    }

    private static void Load()
    {
        try
        {
            if (!NativeLibrary.TryLoad(MesaGlx, out _) || LoadedPath(MesaGlx) is not { } glx) return;
            string driver = DriverPath(glx, Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH"));
            if (File.Exists(driver)) _ = NativeLibrary.TryLoad(driver, out _);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or BadImageFormatException)
        {
            // Only a head start: the window loads what it needs itself.
        }
    }

    // The file a loaded library was mapped from, read from the process's own map.
    private static string? LoadedPath(string name)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal)) return path;
        }

        return null;
    }
}
