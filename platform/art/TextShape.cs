using System.Numerics;

namespace Beatkeeper.Platform.Art;

/// <summary>A line of <see cref="PixelFont"/> text as one shape, so touching outlines of neighbouring letters merge cleanly.</summary>
internal readonly struct TextShape : IShapeDistance
{
    private readonly Vector2[][] _glyphs;
    private readonly float _originX;
    private readonly float _originY;
    private readonly float _cell;
    private readonly float _radius;

    /// <param name="glyphs">The strokes of each character.</param>
    /// <param name="x">Left of the text's body box.</param>
    /// <param name="y">Top of the text's body box.</param>
    /// <param name="cell">Cell size in pixels.</param>
    /// <param name="grow">Pixels added around every stroke (an outline).</param>
    public TextShape(Vector2[][] glyphs, float x, float y, float cell, float grow)
    {
        _glyphs = glyphs;
        _cell = cell;
        _originX = x + (PixelFont.StrokeRadius * cell);
        _originY = y + (PixelFont.StrokeRadius * cell);
        _radius = (PixelFont.StrokeRadius * cell) + grow;
    }

    public float Distance(float x, float y)
    {
        float u = (x - _originX) / _cell;
        float v = (y - _originY) / _cell;
        int nearest = (int)MathF.Floor(u / PixelFont.Advance);
        float best = float.MaxValue;
        for (int i = Math.Max(0, nearest - 1); i <= Math.Min(_glyphs.Length - 1, nearest + 1); i++)
        {
            Vector2[] strokes = _glyphs[i];
            float gu = u - (i * PixelFont.Advance);
            for (int s = 0; s + 1 < strokes.Length; s += 2)
            {
                best = MathF.Min(best, Segments.Distance(gu, v, strokes[s], strokes[s + 1]));
            }
        }

        return best == float.MaxValue ? float.MaxValue : (best * _cell) - _radius;
    }
}
