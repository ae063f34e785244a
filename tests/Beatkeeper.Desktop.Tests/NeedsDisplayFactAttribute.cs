namespace Beatkeeper.Desktop.Tests;

/// <summary>A fact that opens a window: skipped, with the reason, when no display is set (run under xvfb-run).</summary>
public sealed class NeedsDisplayFactAttribute : FactAttribute
{
    public NeedsDisplayFactAttribute()
    {
        if (!HasDisplay) Skip = "No display: DISPLAY is not set (run the tests under xvfb-run to open the game's window).";
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
