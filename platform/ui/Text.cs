using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// A text drawn in the object's rectangle: content, size in canvas units, colour, nine-way alignment,
/// bold, word wrap, line spacing, and a best fit that shrinks the size until the text fits the
/// rectangle. Lines are laid out with <see cref="Measurer"/>; the host draws <see cref="GetLine"/>
/// at <see cref="EffectiveFontSize"/>.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextLine> _lines = new();
    private string _content = string.Empty;
    private float _fontSize = 40f;
    private float _minFontSize = 10f;
    private float _lineSpacing = 1f;

    private LayoutKey _layoutKey;
    private bool _hasLayout;
    private float _effectiveFontSize;
    private LayoutKey _preferredKey;
    private bool _hasPreferred;
    private float _preferredWidth;
    private float _preferredHeight;

    public Text()
    {
        Color = new Color(0.196f, 0.196f, 0.196f);
    }

    /// <summary>
    /// Measures this text: the measurer of the engine whose scene holds it, also while that engine builds the
    /// scene (the desktop host sets one backed by its font at start-up); else the estimate.
    /// </summary>
    public ITextMeasurer Measurer => Scene?.Owner?.TextMeasurer ?? EstimatedTextMeasurer.Instance;

    /// <summary>The characters shown; "\n" starts a new line.</summary>
    public string Content
    {
        get => _content;
        set => _content = value ?? string.Empty;
    }

    /// <summary>The font size in canvas units (the height of a line's glyphs); with best fit, the largest size used.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = MathF.Max(0f, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool Bold { get; set; }

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    /// <summary>When true the size shrinks from <see cref="FontSize"/> (down to <see cref="MinFontSize"/>) until the whole text fits the rectangle without breaking a word.</summary>
    public bool BestFit { get; set; }

    /// <summary>The smallest size best fit may choose.</summary>
    public float MinFontSize
    {
        get => _minFontSize;
        set => _minFontSize = MathF.Max(1f, value);
    }

    /// <summary>A factor on the line height (1 = the font's own).</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => _lineSpacing = MathF.Max(0f, value);
    }

    /// <summary>The size the lines are laid out at: <see cref="FontSize"/>, or smaller under best fit.</summary>
    public float EffectiveFontSize
    {
        get
        {
            EnsureLayout();
            return _effectiveFontSize;
        }
    }

    /// <summary>The distance between the tops of two lines at <see cref="EffectiveFontSize"/>.</summary>
    public float LineHeight => Measurer.LineHeight(EffectiveFontSize) * _lineSpacing;

    /// <summary>The number of lines shown in the current rectangle.</summary>
    public int LineCount
    {
        get
        {
            EnsureLayout();
            return _lines.Count;
        }
    }

    /// <summary>The width of the widest line without wrapping, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            EnsurePreferred();
            return _preferredWidth;
        }
    }

    /// <summary>The height of every line wrapped to the current width, at <see cref="FontSize"/>.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsurePreferred();
            return _preferredHeight;
        }
    }

    /// <summary>The line number <paramref name="index"/> as laid out in the current rectangle.</summary>
    public TextLine GetLine(int index)
    {
        EnsureLayout();
        return _lines[index];
    }

    /// <summary>The characters of a laid-out line.</summary>
    public ReadOnlySpan<char> GetLineText(int index)
    {
        var line = GetLine(index);
        return _content.AsSpan(line.Start, line.Length);
    }

    internal override bool HasContent => _content.Length > 0;

    internal override void PrepareDraw(Rect rect) => EnsureLayout(rect.Width, rect.Height);

    private void EnsureLayout()
    {
        var rt = GetComponent<RectTransform>();
        var size = rt?.Rect.Size ?? default;
        EnsureLayout(size.X, size.Y);
    }

    private void EnsureLayout(float width, float height)
    {
        var key = new LayoutKey(_content, _fontSize, _minFontSize, _lineSpacing, Bold, BestFit, HorizontalOverflow, VerticalOverflow, Alignment, width, height, Measurer);
        if (_hasLayout && key == _layoutKey) return;

        float size = _fontSize;
        if (BestFit && !Fits(size, width, height))
        {
            float best = MathF.Min(_minFontSize, _fontSize);
            int lo = (int)MathF.Ceiling(_minFontSize);
            int hi = (int)MathF.Ceiling(_fontSize) - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                if (Fits(mid, width, height))
                {
                    best = mid;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }

            size = best;
        }

        _effectiveFontSize = size;
        Lay(size, width, emit: true, out _, out _);
        Place(size, width, height);
        _layoutKey = key;
        _hasLayout = true;
    }

    private void EnsurePreferred()
    {
        var rt = GetComponent<RectTransform>();
        float width = rt?.Rect.Width ?? 0f;
        var key = new LayoutKey(_content, _fontSize, 0f, _lineSpacing, Bold, false, HorizontalOverflow, VerticalWrapMode.Overflow, TextAnchor.UpperLeft, width, 0f, Measurer);
        if (_hasPreferred && key == _preferredKey) return;
        Lay(_fontSize, 0f, emit: false, out _, out float widest);
        _preferredWidth = widest;
        int lines = Lay(_fontSize, width, emit: false, out _, out _);
        _preferredHeight = lines * Measurer.LineHeight(_fontSize) * _lineSpacing;
        _preferredKey = key;
        _hasPreferred = true;
    }

    private bool Fits(float size, float width, float height)
    {
        int lines = Lay(size, width, emit: false, out bool brokeWord, out float widest);
        bool wraps = HorizontalOverflow == HorizontalWrapMode.Wrap && width > 0f;
        float totalHeight = lines * Measurer.LineHeight(size) * _lineSpacing;
        return totalHeight <= height + 0.01f && !brokeWord && (wraps || widest <= width + 0.01f);
    }

    /// <summary>Breaks the content into lines at <paramref name="size"/>; with <paramref name="emit"/>, keeps them.</summary>
    private int Lay(float size, float width, bool emit, out bool brokeWord, out float widest)
    {
        if (emit) _lines.Clear();
        var m = Measurer;
        string s = _content;
        bool bold = Bold;
        bool wrap = HorizontalOverflow == HorizontalWrapMode.Wrap && width > 0f;
        int count = 0;
        float wide = 0f;
        brokeWord = false;
        int i = 0;
        while (true)
        {
            int p = s.IndexOf('\n', i);
            if (p < 0) p = s.Length;
            int end = p;
            if (end > i && s[end - 1] == '\r') end--;

            if (!wrap)
            {
                Emit(i, end);
            }
            else
            {
                int lineStart = i;
                int j = i;
                bool emittedHere = false;
                while (j < end)
                {
                    int k = j;
                    while (k < end && s[k] != ' ') k++;
                    if (m.MeasureWidth(s.AsSpan(lineStart, k - lineStart), size, bold) <= width)
                    {
                        j = k;
                        while (j < end && s[j] == ' ') j++;
                        continue;
                    }

                    if (j > lineStart)
                    {
                        Emit(lineStart, j);
                        emittedHere = true;
                        lineStart = j;
                        continue;
                    }

                    // A single word wider than the line: cut it where it stops fitting (at least one character).
                    brokeWord = true;
                    int cut = lineStart + 1;
                    while (cut < k && m.MeasureWidth(s.AsSpan(lineStart, cut + 1 - lineStart), size, bold) <= width) cut++;
                    Emit(lineStart, cut);
                    emittedHere = true;
                    lineStart = cut;
                    j = cut;
                }

                if (lineStart < end || !emittedHere) Emit(lineStart, end);
            }

            if (p >= s.Length) break;
            i = p + 1;
        }

        widest = wide;
        return count;

        void Emit(int start, int stop)
        {
            while (stop > start && s[stop - 1] == ' ') stop--;
            float w = stop > start ? m.MeasureWidth(s.AsSpan(start, stop - start), size, bold) : 0f;
            if (w > wide) wide = w;
            count++;
            if (emit) _lines.Add(new TextLine(start, stop - start, 0f, 0f, w));
        }
    }

    /// <summary>Drops lines below the bottom (when truncating) and places the rest by the alignment.</summary>
    private void Place(float size, float width, float height)
    {
        float lineHeight = Measurer.LineHeight(size) * _lineSpacing;
        if (VerticalOverflow == VerticalWrapMode.Truncate && lineHeight > 0f)
        {
            int fit = (int)MathF.Floor((height + 0.01f) / lineHeight);
            if (fit < 0) fit = 0;
            if (_lines.Count > fit) _lines.RemoveRange(fit, _lines.Count - fit);
        }

        int row = (int)Alignment / 3;
        int column = (int)Alignment % 3;
        float total = _lines.Count * lineHeight;
        float top = row switch
        {
            0 => 0f,
            1 => (height - total) * 0.5f,
            _ => height - total,
        };
        float glyphOffset = (lineHeight - size) * 0.5f;
        for (int i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            float x = column switch
            {
                0 => 0f,
                1 => (width - line.Width) * 0.5f,
                _ => width - line.Width,
            };
            _lines[i] = line with { X = x, Y = top + (i * lineHeight) + glyphOffset };
        }
    }

    private readonly record struct LayoutKey(
        string Content,
        float FontSize,
        float MinFontSize,
        float LineSpacing,
        bool Bold,
        bool BestFit,
        HorizontalWrapMode Horizontal,
        VerticalWrapMode Vertical,
        TextAnchor Alignment,
        float Width,
        float Height,
        ITextMeasurer Measurer);
}
