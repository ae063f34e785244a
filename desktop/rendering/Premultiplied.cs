using RlColor = Raylib_cs.Color;
using GameColor = Beatkeeper.Platform.Rendering.Color;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>The engine's straight-alpha colours as the premultiplied bytes every draw call of the host takes.</summary>
public static class Premultiplied
{
    /// <summary><paramref name="color"/> with its alpha times <paramref name="alpha"/>, colour multiplied by the alpha.</summary>
    public static RlColor From(GameColor color, float alpha = 1f)
    {
        float a = Math.Clamp(color.A * alpha, 0f, 1f);
        return new RlColor(Byte(color.R * a), Byte(color.G * a), Byte(color.B * a), Byte(a));
    }

    /// <summary>Additive: the colour (times its alpha) with alpha 0, so blending adds it onto what is behind.</summary>
    public static RlColor Additive(GameColor color, float alpha = 1f)
    {
        var c = From(color, alpha);
        return new RlColor(c.R, c.G, c.B, (byte)0);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
