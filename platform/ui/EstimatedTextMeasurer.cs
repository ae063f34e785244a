namespace Beatkeeper.Platform.Ui;

/// <summary>
/// A font-free estimate of text widths (per-character advances typical of a sans-serif face), so
/// wrapping and best fit behave sensibly where no real font is loaded.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public static EstimatedTextMeasurer Instance { get; } = new();

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        float em = 0f;
        foreach (char c in text) em += Advance(c);
        return em * fontSize * (bold ? 1.06f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    private static float Advance(char c)
    {
        if (c == ' ') return 0.28f;
        if (c is 'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|') return 0.28f;
        if (c is 'm' or 'w' or 'M' or 'W' or '@') return 0.85f;
        if (char.IsUpper(c)) return 0.68f;
        if (char.IsDigit(c)) return 0.56f;
        return 0.54f;
    }
}
