namespace Beatkeeper.Platform.Art;

/// <summary>
/// Whether the art is painted at all. A run that shows nothing (no window, no screenshot) switches painting off
/// before the first picture is made: bitmaps keep their sizes, so layouts, sprites and 9-slice borders are all
/// as usual, but shapes, texts and copied bitmaps leave the pixels as they are. Nothing but the art reads them.
/// </summary>
public static class ArtPainting
{
    private static volatile bool s_enabled = true;

    /// <summary>True (the default) while shapes, texts and bitmaps are painted into bitmaps.</summary>
    public static bool Enabled
    {
        get => s_enabled;
        set => s_enabled = value;
    }
}
