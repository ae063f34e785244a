namespace Beatkeeper.Platform.Rendering;

/// <summary>The window's drawable size in pixels, as components read it; the host keeps it current.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1080;

    public int Height { get; set; } = 1920;

    /// <summary>True while the window has the input focus.</summary>
    public bool HasFocus { get; set; } = true;

    public bool FullScreen { get; set; }

    /// <summary>Full screen (true) or a window (false) that the game asks the host for; the host takes it and clears it.</summary>
    public bool? FullScreenRequest { get; set; }

    public float AspectRatio => Height == 0 ? 0 : (float)Width / Height;
}
