using Beatkeeper.Platform.Art;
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
    private byte[] _scratch = [];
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

    /// <summary>Ends a frame: frees the textures of sprites not drawn for <see cref="IdleFrames"/> frames.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        foreach (var (sprite, entry) in _entries)
        {
            if (_frame - entry.LastUsed > IdleFrames) _idle.Add(sprite);
        }

        foreach (var sprite in _idle)
        {
            Raylib.UnloadTexture(_entries[sprite].Texture);
            _entries.Remove(sprite);
        }

        _idle.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Texture);
        _entries.Clear();
    }

    /// <summary>Copies straight-alpha RGBA into <paramref name="destination"/> with the colour multiplied by alpha.</summary>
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

    private void Upload(Sprite sprite, Entry entry)
    {
        var bitmap = sprite.Bitmap;
        int bytes = bitmap.Width * bitmap.Height * 4;
        if (_scratch.Length < bytes) _scratch = new byte[bytes];
        Premultiply(bitmap.AsBytes(), _scratch);

        var texture = entry.Texture;
        if (texture.Id != 0 && (texture.Width != bitmap.Width || texture.Height != bitmap.Height))
        {
            Raylib.UnloadTexture(texture);
            texture = default;
        }

        fixed (byte* pixels = _scratch)
        {
            if (texture.Id == 0)
            {
                texture = new Texture2D
                {
                    Id = Rlgl.LoadTexture(pixels, bitmap.Width, bitmap.Height, PixelFormat.UncompressedR8G8B8A8, 1),
                    Width = bitmap.Width,
                    Height = bitmap.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            }
            else
            {
                Raylib.UpdateTexture(texture, pixels);
            }
        }

        texture.Mipmaps = 1;
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        entry.Texture = texture;
        entry.Version = sprite.Version;
        Uploads++;
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public int LastUsed;
    }
}
