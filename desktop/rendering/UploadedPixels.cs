using Beatkeeper.Platform.Art;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// The bitmaps uploaded during a frame, let go of at its end: by then every reader the renderer has (the upload, a smooth
/// sprite's colour grid, the cells a world sprite shows) has read them. A bitmap that its recipe can paint again gives its
/// pixels up (<see cref="Bitmap.ReleasePixels"/>) and is painted again only if it must be uploaded again; others keep them.
/// </summary>
public sealed class UploadedPixels
{
    private readonly List<Bitmap> _uploaded = new();

    /// <summary>Notes that <paramref name="bitmap"/> was uploaded this frame.</summary>
    public void Add(Bitmap bitmap) => _uploaded.Add(bitmap);

    /// <summary>Ends the frame: every bitmap uploaded in it that can be painted again lets go of its pixels.</summary>
    public void EndFrame()
    {
        if (_uploaded.Count == 0) return;
        foreach (var bitmap in _uploaded) bitmap.ReleasePixels();

        _uploaded.Clear();
    }
}
