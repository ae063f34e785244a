using System.Runtime.InteropServices;
using Raylib_cs;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// A texture of one byte a pixel, the coverage, drawn as premultiplied white of that alpha: every channel reads
/// the one byte (OpenGL 3.3's texture swizzle). Half the memory of grey and alpha for a glyph atlas. Where the
/// swizzle is not to be had (an older OpenGL), the coverage goes up as grey and alpha again.
/// </summary>
internal static unsafe class CoverageTexture
{
    private const int Texture2D = 0x0DE1;
    private const int SwizzleRgba = 0x8E46;
    private const int Red = 0x1903;

    private static readonly delegate* unmanaged<int, int, int*, void> TexParameteriv = Load();

    /// <summary>True when the window's OpenGL can show a coverage texture as white.</summary>
    public static bool Available => TexParameteriv != null && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    /// <summary>Makes every channel of <paramref name="texture"/> (a grayscale one) read its one byte.</summary>
    public static void ShowAsWhite(Texture2D texture)
    {
        int* mask = stackalloc int[] { Red, Red, Red, Red };
        Rlgl.EnableTexture(texture.Id);
        TexParameteriv(Texture2D, SwizzleRgba, mask);
        Rlgl.DisableTexture();
    }

    /// <summary>A grey-and-alpha copy of a coverage image (every level), grey and alpha both the coverage; frees the coverage one.</summary>
    public static Image AsGreyAlpha(Image coverage)
    {
        int pixels = 0;
        for (int l = 0, w = coverage.Width, h = coverage.Height; l < coverage.Mipmaps; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) pixels += w * h;
        var data = (byte*)Raylib.MemAlloc((uint)(pixels * 2));
        var source = (byte*)coverage.Data;
        for (int i = 0; i < pixels; i++) data[2 * i] = data[(2 * i) + 1] = source[i];
        Raylib.UnloadImage(coverage);
        coverage.Data = data;
        coverage.Format = PixelFormat.UncompressedGrayAlpha;
        return coverage;
    }

    private static delegate* unmanaged<int, int, int*, void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"] : OperatingSystem.IsMacOS()
            ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glTexParameteriv", out var address))
                return (delegate* unmanaged<int, int, int*, void>)address;
        }

        return null;
    }
}
