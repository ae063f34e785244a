/*
 * Tests how Text breaks, shrinks, aligns and truncates its lines, and which measurer it uses.
 * MakeText puts a label on a new canvas in the shared kit, and the tests then read the laid out
 * lines back. Expectations are mostly relations between measured values, so they do not depend on
 * exact glyph widths.
 */
using System.Numerics;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Platform.Tests.Ui;

public class TextLayoutTests
{
    private readonly UiKit _kit = new();

    private Text MakeText(string content, Vector2 size, float fontSize = 40f)
    {
        var canvas = _kit.Canvas();
        var rt = UiKit.Box("Label", canvas, Vector2.Zero, size);
        var text = UiKit.Add<Text>(rt);
        text.Content = content;
        text.FontSize = fontSize;
        return text;
    }

    [Fact]
    public void WrappedLinesBreakBetweenWordsAndStayInsideTheRectangle()
    {
        var text = MakeText("catch every ball on the beat", new Vector2(260f, 400f));
        Assert.True(text.LineCount > 1);
        var words = new List<string>();
        for (int i = 0; i < text.LineCount; i++)
        {
            Assert.True(text.GetLine(i).Width <= 260f);
            // Splitting every line at spaces and comparing with the original words shows that none
            // was lost, cut or left with a stray space.
            words.AddRange(text.GetLineText(i).ToString().Split(' '));
        }

        Assert.Equal("catch every ball on the beat".Split(' '), words);
    }

    [Fact]
    public void BestFitShrinksTheTextUntilItFitsItsPanel()
    {
        var text = MakeText("Beatkeeper Pro Gloves", new Vector2(300f, 120f), fontSize: 90f);
        text.Alignment = TextAnchor.MiddleCenter;
        Assert.Equal(90f, text.EffectiveFontSize);
        // Without best fit the size stays at 90, and the 120-unit height has room for one line
        // only.
        Assert.Equal(1, text.LineCount);

        text.BestFit = true;
        Assert.True(text.EffectiveFontSize < 90f);
        Assert.True(text.LineCount * text.LineHeight <= 120.01f);
        for (int i = 0; i < text.LineCount; i++) Assert.True(text.GetLine(i).Width <= 300f);

        // Every size up to the chosen one fits; one more does not.
        var bigger = MakeText(text.Content, new Vector2(300f, 120f), fontSize: text.EffectiveFontSize + 1f);
        // Overflow keeps all lines in the count; truncation would hide that the larger text is too
        // tall.
        bigger.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.True(bigger.LineCount * bigger.LineHeight > 120.01f || HasBrokenWord(bigger));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void AlignmentPlacesTheLinesInTheRectangle(TextAnchor alignment, float fx, float fy)
    {
        var text = MakeText("GOAL", new Vector2(500f, 300f));
        text.Alignment = alignment;
        var line = text.GetLine(0);
        // A line's Y is that of its glyph box, which is centred in the line height, so half the
        // spare height is added.
        float glyphOffset = (text.LineHeight - text.EffectiveFontSize) * 0.5f;
        Assert.Equal((500f - line.Width) * fx, line.X, 3);
        Assert.Equal(((300f - text.LineHeight) * fy) + glyphOffset, line.Y, 3);
    }

    [Fact]
    public void TruncationDropsLinesBelowTheBottomAndNewLinesBreak()
    {
        var text = MakeText("3\n2\n1\n0", new Vector2(200f, 100f));
        // At size 40 two lines fit into 100 units and a third does not.
        Assert.Equal(2, text.LineCount);
        Assert.Equal("2", text.GetLineText(1).ToString());

        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(4, text.LineCount);
    }

    private static bool HasBrokenWord(Text text)
    {
        for (int i = 0; i < text.LineCount; i++)
        {
            var line = text.GetLine(i);
            int end = line.Start + line.Length;
            // A proper break leaves a space or line feed right after the line; any other character
            // there means a word was split. A line that ends with the content is not counted.
            if (end < text.Content.Length && text.Content[end] != ' ' && text.Content[end] != '\n') return true;
        }

        return false;
    }

    [Fact]
    public void A_text_is_measured_by_its_own_engines_measurer()
    {
        var wide = new UiKit();
        wide.Engine.TextMeasurer = new FixedMeasurer(50f);
        var text = UiKit.Add<Text>(UiKit.Box("Label", wide.Canvas(), Vector2.Zero, new Vector2(1000f, 200f)));
        text.Content = "GOAL";
        var other = MakeText("GOAL", new Vector2(1000f, 200f));

        // Four characters at 50 each make 200, whatever the font size.
        Assert.Equal(200f, text.GetLine(0).Width);
        Assert.NotEqual(200f, other.GetLine(0).Width);

        wide.Engine.TextMeasurer = null!;
        // With the measurer set to null, the text is measured again and matches the engine whose
        // measurer was left alone.
        Assert.Equal(other.GetLine(0).Width, text.GetLine(0).Width);
    }

    private sealed class FixedMeasurer(float perCharacter) : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * perCharacter;

        public float LineHeight(float fontSize) => fontSize;
    }
}
