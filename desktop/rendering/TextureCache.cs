using Beatkeeper.Platform.Art;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// The GPU textures of the sprites the scene draws: made on first use, remade when the sprite's
/// <see cref="Sprite.Version"/> changes, freed when a sprite has not been drawn for a while.
/// Textures hold premultiplied alpha (so filtering never darkens edges) and have mipmaps (so
/// sprites drawn smaller than their bitmap stay smooth); draw them with <see cref="BlendMode.AlphaPremultiply"/>.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    /// <summary>Frames a texture stays without being drawn before it is freed.</summary>
    public const int IdleFrames = 600;

    private readonly Dictionary<Sprite, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite> _idle = new();
    private readonly UploadedPixels _uploaded = new();
    private byte[] _scratch = [];
    private int _uploadsAtLastLook;
    private int _frame;

    /// <summary>Textures held now.</summary>
    public int Count => _entries.Count;

    /// <summary>Uploads made so far (first uploads and re-uploads).</summary>
    public int Uploads { get; private set; }

    /// <summary>The texture of <paramref name="sprite"/>, up to date with its pixels.</summary>
    public Texture2D Get(Sprite sprite)
    {
        if (_entries.TryGetValue(sprite, out var entry))
        {
            entry.LastUsed = _frame;
            if (entry.Version != sprite.Version) Upload(sprite, entry);
            return entry.Texture;
        }

        entry = new Entry { LastUsed = _frame };
        Upload(sprite, entry);
        _entries.Add(sprite, entry);
        return entry.Texture;
    }

    /// <summary>The colour grid of a <see cref="Sprite.IsSmooth"/> sprite's picture as last uploaded (null for other sprites); call after <see cref="Get"/>.</summary>
    public ColourGrid? GridOf(Sprite sprite) => _entries.TryGetValue(sprite, out var entry) ? entry.Grid : null;

    /// <summary>Ends a frame: the bitmaps uploaded in it let go of their pixels where they can be painted again (<see cref="UploadedPixels"/>); frees the textures of sprites not drawn for <see cref="IdleFrames"/> frames, and the upload buffer once nothing was uploaded for a second.</summary>
    public void EndFrame()
    {
        _uploaded.EndFrame();
        _frame++;
        if (_frame % 60 != 0) return;
        // The upload buffer (as large as the largest chain, 1.5 MB for the menu's pictures) goes once uploads stop.
        if (Uploads == _uploadsAtLastLook) _scratch = [];
        _uploadsAtLastLook = Uploads;
        foreach (var (sprite, entry) in _entries)
        {
            if (_frame - entry.LastUsed > IdleFrames) _idle.Add(sprite);
        }

        foreach (var sprite in _idle)
        {
            Raylib.UnloadTexture(_entries[sprite].Texture);
            _entries.Remove(sprite);
            // A picture that let go of its pixels is painted again on a worker, so its next upload does not paint it.
            sprite.Bitmap.HostLetGo();
            _ = sprite.Bitmap.PaintAhead();
        }

        _idle.Clear();
    }

    public void Dispose()
    {
        foreach (var (sprite, entry) in _entries)
        {
            Raylib.UnloadTexture(entry.Texture);
            sprite.Bitmap.HostLetGo();
        }

        _entries.Clear();
    }

    /// <summary>Copies straight-alpha RGBA into <paramref name="destination"/> with the colour multiplied by alpha.</summary>
    /// <remarks>Compiled optimised at once: the loading screen's first frame runs it before any tiering could.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Premultiply(ReadOnlySpan<byte> source, Span<byte> destination)
    {
        for (int i = 0; i + 3 < source.Length; i += 4)
        {
            int a = source[i + 3];
            destination[i] = (byte)((source[i] * a + 127) / 255);
            destination[i + 1] = (byte)((source[i + 1] * a + 127) / 255);
            destination[i + 2] = (byte)((source[i + 2] * a + 127) / 255);
            destination[i + 3] = (byte)a;
        }
    }

    /// <summary>The bytes of a whole mipmap chain of a <paramref name="width"/> × <paramref name="height"/> picture of <paramref name="bytesPerPixel"/> bytes a pixel.</summary>
    public static int ChainBytes(int width, int height, int bytesPerPixel)
    {
        int bytes = 0;
        for (int w = width, h = height, l = 0; l < MipLevels(width, height); l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += w * h * bytesPerPixel;
        return bytes;
    }

    /// <summary>The number of levels of a full mipmap chain of a <paramref name="width"/> × <paramref name="height"/> picture (down to 1 × 1).</summary>
    public static int MipLevels(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    /// <summary>
    /// Fills the mipmap levels after the first in <paramref name="chain"/>: each level (max(1, w / 2) × max(1, h / 2) of
    /// the one before, laid one after the other) is the rounded mean of the 2 × 2 pixels under it, the edge
    /// repeated where a side is odd. Returns the number of levels.
    /// </summary>
    public static int BuildMips(Span<byte> chain, int width, int height) => BuildMips(chain, width, height, 4);

    /// <summary>The same for pictures of <paramref name="bytesPerPixel"/> channels of a byte each (2 for grey and alpha).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int BuildMips(Span<byte> chain, int width, int height, int bytesPerPixel)
    {
        int n = bytesPerPixel;
        int levels = MipLevels(width, height);
        int at = 0, w = width, h = height;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var source = chain.Slice(at, w * h * n);
            var target = chain.Slice(at + (w * h * n), nw * nh * n);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1) * w, y1 = Math.Min((2 * y) + 1, h - 1) * w;
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min((2 * x) + 1, w - 1);
                    int a = (y0 + x0) * n, b = (y0 + x1) * n, c = (y1 + x0) * n, d = (y1 + x1) * n, o = ((y * nw) + x) * n;
                    for (int k = 0; k < n; k++) target[o + k] = (byte)((source[a + k] + source[b + k] + source[c + k] + source[d + k] + 2) >> 2);
                }
            }

            at += w * h * n;
            w = nw;
            h = nh;
        }

        return levels;
    }

    // The picture premultiplied with its whole mipmap chain, made here: a software renderer's own mipmap
    // generation costs far more than the pictures are worth (80 ms for a 64 × 40 one), and it is the same filter.
    private void Upload(Sprite sprite, Entry entry)
    {
        var bitmap = sprite.Bitmap;
        int bytes = bitmap.Width * bitmap.Height * 4;
        int chainBytes = ChainBytes(bitmap.Width, bitmap.Height, 4);
        if (_scratch.Length < chainBytes) _scratch = new byte[chainBytes];
        Premultiply(bitmap.AsBytes(), _scratch.AsSpan(0, bytes));
        int levels = BuildMips(_scratch.AsSpan(0, chainBytes), bitmap.Width, bitmap.Height);

        // Every upload makes the texture anew, with all its levels.
        if (entry.Texture.Id != 0) Raylib.UnloadTexture(entry.Texture);
        Texture2D texture;
        fixed (byte* pixels = _scratch)
        {
            // Raylib's own upload would leave the driver holding the largest level twice (see MipmappedUpload).
            uint id = MipmappedUpload.Create(pixels, bitmap.Width, bitmap.Height, levels);
            texture = new Texture2D
            {
                Id = id != 0 ? id : Rlgl.LoadTexture(pixels, bitmap.Width, bitmap.Height, PixelFormat.UncompressedR8G8B8A8, levels),
                Width = bitmap.Width,
                Height = bitmap.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }

        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        entry.Texture = texture;
        entry.Grid = sprite.IsSmooth ? ColourGrid.Of(bitmap) : null;
        entry.Version = sprite.Version;
        Uploads++;
        _uploaded.Add(bitmap);
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public int LastUsed;
        public ColourGrid? Grid;
    }
}
