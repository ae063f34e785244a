namespace Beatkeeper.Platform.Art;

/// <summary>Straight-alpha blending and interpolation of pixels.</summary>
internal static class PixelMath
{
    /// <summary>"Source over": <paramref name="source"/>, its alpha scaled by <paramref name="coverage"/>, over <paramref name="destination"/>.</summary>
    public static Color32 Over(Color32 destination, Color32 source, float coverage)
    {
        float sa = source.A * coverage / 255f;
        if (sa <= 0f) return destination;
        if (sa >= 1f) return source;

        float da = destination.A / 255f;
        float keep = da * (1f - sa);
        float oa = sa + keep;
        if (oa <= 0f) return Color32.Clear;
        return new Color32(
            ToByte(((source.R * sa) + (destination.R * keep)) / oa),
            ToByte(((source.G * sa) + (destination.G * keep)) / oa),
            ToByte(((source.B * sa) + (destination.B * keep)) / oa),
            ToByte(oa * 255f));
    }

    /// <summary>
    /// Interpolation through premultiplied colour, so a fade from a colour to transparent keeps its hue
    /// instead of darkening towards the transparent black.
    /// </summary>
    public static Color32 Mix(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float aa = a.A / 255f;
        float ba = b.A / 255f;
        float alpha = aa + ((ba - aa) * t);
        if (alpha <= 0f) return new Color32(Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t), 0);
        float r = ((a.R * aa * (1f - t)) + (b.R * ba * t)) / alpha;
        float g = ((a.G * aa * (1f - t)) + (b.G * ba * t)) / alpha;
        float bl = ((a.B * aa * (1f - t)) + (b.B * ba * t)) / alpha;
        return new Color32(ToByte(r), ToByte(g), ToByte(bl), ToByte(alpha * 255f));
    }

    private static byte Lerp(byte a, byte b, float t) => ToByte(a + ((b - a) * t));

    private static byte ToByte(float value) => (byte)Math.Clamp((int)(value + 0.5f), 0, 255);
}
