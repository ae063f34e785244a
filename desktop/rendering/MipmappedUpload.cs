using System.Runtime.InteropServices;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// Makes an RGBA texture from a whole mipmap chain, telling the driver how many levels it has before the first one
/// goes up. Uploaded level by level without that (as Raylib does), Mesa allocates the first level on its own and
/// then the whole chain once the second arrives, and keeps both for as long as the texture lives: the texture then
/// holds its largest level twice, 2.3 times the chain's memory instead of 1.3. Uses only OpenGL 1.2 calls, taken
/// from the system's GL library; where they are missing <see cref="Create"/> returns 0 and Raylib's upload is used.
/// </summary>
internal static unsafe class MipmappedUpload
{
    private const int Texture2D = 0x0DE1;
    private const int BaseLevel = 0x813C;
    private const int MaxLevel = 0x813D;
    private const int MinFilter = 0x2801;
    private const int LinearMipmapLinear = 0x2703;
    private const int Linear = 0x2601;
    private const int UnpackAlignment = 0x0CF5;
    private const int Rgba8 = 0x8058;
    private const int Rgba = 0x1908;
    private const int UnsignedByte = 0x1401;

    private static readonly Calls Gl = Load();

    /// <summary>
    /// A new texture of <paramref name="levels"/> levels from <paramref name="chain"/> (a <paramref name="width"/> ×
    /// <paramref name="height"/> RGBA picture followed by its smaller levels, laid as <see cref="LevelSizes"/> says);
    /// 0 when the GL calls are not to be had. The texture is left unbound.
    /// </summary>
    public static uint Create(byte* chain, int width, int height, int levels)
    {
        if (Gl.TexImage2D == null) return 0;
        uint id = 0;
        Gl.BindTexture(Texture2D, 0);
        Gl.GenTextures(1, &id);
        if (id == 0) return 0;
        Gl.BindTexture(Texture2D, id);
        Gl.PixelStorei(UnpackAlignment, 1);
        // The level count first: the driver sizes the texture for the whole chain at the first level.
        Gl.TexParameteri(Texture2D, BaseLevel, 0);
        Gl.TexParameteri(Texture2D, MaxLevel, levels - 1);
        Gl.TexParameteri(Texture2D, MinFilter, levels > 1 ? LinearMipmapLinear : Linear);
        int at = 0, level = 0;
        foreach (var (w, h) in LevelSizes(width, height, levels))
        {
            Gl.TexImage2D(Texture2D, level++, Rgba8, w, h, 0, Rgba, UnsignedByte, chain + at);
            at += w * h * 4;
        }

        Gl.BindTexture(Texture2D, 0);
        return id;
    }

    /// <summary>The sizes of the first <paramref name="levels"/> levels of a chain, largest first: each half the one before, rounded down, at least 1.</summary>
    public static IEnumerable<(int Width, int Height)> LevelSizes(int width, int height, int levels)
    {
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) yield return (w, h);
    }

    private static Calls Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (NativeLibrary.TryGetExport(library, "glGenTextures", out var gen) && NativeLibrary.TryGetExport(library, "glBindTexture", out var bind)
                && NativeLibrary.TryGetExport(library, "glTexParameteri", out var parameter) && NativeLibrary.TryGetExport(library, "glPixelStorei", out var store)
                && NativeLibrary.TryGetExport(library, "glTexImage2D", out var image))
            {
                return new Calls
                {
                    GenTextures = (delegate* unmanaged<int, uint*, void>)gen,
                    BindTexture = (delegate* unmanaged<int, uint, void>)bind,
                    TexParameteri = (delegate* unmanaged<int, int, int, void>)parameter,
                    PixelStorei = (delegate* unmanaged<int, int, void>)store,
                    TexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image,
                };
            }
        }

        return default;
    }

    private struct Calls
    {
        public delegate* unmanaged<int, uint*, void> GenTextures;
        public delegate* unmanaged<int, uint, void> BindTexture;
        public delegate* unmanaged<int, int, int, void> TexParameteri;
        public delegate* unmanaged<int, int, void> PixelStorei;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D;
    }
}
