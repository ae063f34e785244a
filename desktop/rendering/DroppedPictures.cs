using Beatkeeper.Platform.Art;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// The pictures whose textures were let go of after they had not been drawn for a while. An interface picture is
/// painted again only when it is shown again, on a worker, never on the drawing thread: it is left out of the frames
/// until it is painted (a frame or two), instead of stalling one. A picture the world, particles or trails draw must be
/// there in the frame it is asked for: it is painted again on a worker at once, ready for whenever it comes back.
/// </summary>
public sealed class DroppedPictures
{
    private readonly HashSet<Sprite> _waiting = new(ReferenceEqualityComparer.Instance);

    /// <summary>Pictures let go of and not painted again since.</summary>
    public int Count => _waiting.Count;

    /// <summary>
    /// Notes that the texture of <paramref name="sprite"/> was let go of (its bitmap told so already);
    /// <paramref name="needed"/>: something draws it that cannot go without it for a frame.
    /// </summary>
    public void LetGo(Sprite sprite, bool needed)
    {
        if (!needed && sprite.Bitmap.CanRepaint)
        {
            _waiting.Add(sprite);
            return;
        }

        _ = sprite.Bitmap.PaintAhead();
    }

    /// <summary>
    /// Whether <paramref name="sprite"/> can be uploaded and shown now: false while it was let go of and is not painted
    /// again yet (a worker is set painting it, if none is).
    /// </summary>
    public bool Ready(Sprite sprite)
    {
        if (_waiting.Count == 0 || !_waiting.Contains(sprite)) return true;
        if (!sprite.Bitmap.HoldsPixels && ArtPainting.Enabled)
        {
            _ = sprite.Bitmap.PaintAhead();
            return false;
        }

        _waiting.Remove(sprite);
        return true;
    }
}
