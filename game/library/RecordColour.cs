namespace Beatkeeper.Game.Library;

/// <summary>The colour of an added song's record, from its id: a hue of its own, always bright and clear.</summary>
public static class RecordColour
{
    /// <summary>0xRRGGBB from the id's first six hexadecimal digits (the hue) .</summary>
    public static int FromId(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        int seed = id.Length >= 6 && int.TryParse(id[..6], System.Globalization.NumberStyles.HexNumber, null, out int v) ? v : id.GetHashCode();
        float hue = (seed & 0xFFFF) / 65536f * 6f;
        const float saturation = 0.55f, value = 0.95f;
        float c = value * saturation, x = c * (1 - MathF.Abs((hue % 2) - 1)), m = value - c;
        (float r, float g, float b) = (int)hue switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return (Byte(r + m) << 16) | (Byte(g + m) << 8) | Byte(b + m);
    }

    private static int Byte(float f) => Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
