namespace Beatkeeper.Platform.Ui;

/// <summary>
/// Measures text the way it will be drawn. The desktop host sets one backed by its real font
/// (<see cref="Text.Measurer"/>); headless runs use <see cref="EstimatedTextMeasurer"/>.
/// Implementations are called from the main thread only and must not allocate per call.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> on one line, in the same units as <paramref name="fontSize"/>.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);

    /// <summary>The distance from one line's top to the next one's at a line spacing of 1.</summary>
    float LineHeight(float fontSize);
}
