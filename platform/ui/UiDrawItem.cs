using System.Numerics;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// One graphic to draw, as computed for the current window: its four corners in window pixels (origin
/// top-left, y down) with scale and rotation applied, its final colour (its own tint × button tint ×
/// group alpha) and the clip rectangle of the masks above it. Items come in draw order: later ones on top.
/// </summary>
/// <remarks>
/// A host can draw an image as a texture quad from <see cref="TopLeft"/> of <see cref="Size"/> rotated
/// by <see cref="Rotation"/> degrees about <see cref="TopLeft"/> (flipped vertically when
/// <see cref="Mirrored"/>), under a scissor of <see cref="ClipRect"/> when <see cref="IsClipped"/>.
/// Filled images give their visible polygon through <see cref="Ui.Image.GetFillPolygon"/> in unit
/// coordinates, which <see cref="MapUnit"/> takes to the window. A text's lines
/// (<see cref="Ui.Text.GetLine"/>) are placed with <see cref="MapLocal"/> and drawn at
/// <see cref="Ui.Text.EffectiveFontSize"/> × <see cref="PixelScale"/> pixels.
/// </remarks>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, Canvas canvas, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Vector2 bottomLeft, Vector2 localSize, Color color, bool isClipped, Rect clipRect)
    {
        Graphic = graphic;
        Canvas = canvas;
        TopLeft = topLeft;
        TopRight = topRight;
        BottomRight = bottomRight;
        BottomLeft = bottomLeft;
        LocalSize = localSize;
        Color = color;
        IsClipped = isClipped;
        ClipRect = clipRect;
    }

    /// <summary>The image or text drawn.</summary>
    public Graphic Graphic { get; }

    public Image? Image => Graphic as Image;

    public Text? Text => Graphic as Text;

    /// <summary>The canvas drawn on.</summary>
    public Canvas Canvas { get; }

    public Vector2 TopLeft { get; }

    public Vector2 TopRight { get; }

    public Vector2 BottomRight { get; }

    public Vector2 BottomLeft { get; }

    /// <summary>The drawn rectangle's size in canvas units (without scale).</summary>
    public Vector2 LocalSize { get; }

    /// <summary>The colour to draw with, straight alpha, clamped to 0–1.</summary>
    public Color Color { get; }

    /// <summary>True when a mask above clips the graphic to <see cref="ClipRect"/>.</summary>
    public bool IsClipped { get; }

    /// <summary>The visible area in window pixels (origin top-left) when <see cref="IsClipped"/>.</summary>
    public Rect ClipRect { get; }

    /// <summary>The width and height in window pixels (along the rotated edges).</summary>
    public Vector2 Size => new(Vector2.Distance(TopLeft, TopRight), Vector2.Distance(TopLeft, BottomLeft));

    /// <summary>The rotation in degrees, clockwise on screen, about <see cref="TopLeft"/>.</summary>
    public float Rotation
    {
        get
        {
            var edge = TopRight - TopLeft;
            return MathF.Atan2(edge.Y, edge.X) * (180f / MathF.PI);
        }
    }

    /// <summary>True when a negative scale mirrors the graphic: draw it rotated and flipped vertically.</summary>
    public bool Mirrored
    {
        get
        {
            var u = TopRight - TopLeft;
            var v = BottomLeft - TopLeft;
            return (u.X * v.Y) - (u.Y * v.X) < 0f;
        }
    }

    /// <summary>Window pixels per canvas unit along the graphic's height (the factor on a text's font size).</summary>
    public float PixelScale => LocalSize.Y == 0f ? 0f : Vector2.Distance(TopLeft, BottomLeft) / MathF.Abs(LocalSize.Y);

    /// <summary>The axis-aligned bounds of the four corners in window pixels.</summary>
    public Rect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(TopLeft, TopRight), Vector2.Min(BottomRight, BottomLeft));
            var max = Vector2.Max(Vector2.Max(TopLeft, TopRight), Vector2.Max(BottomRight, BottomLeft));
            return new Rect(min, max - min);
        }
    }

    /// <summary>Maps unit coordinates of the drawn rectangle (u from the left edge, v from the top edge) to window pixels.</summary>
    public Vector2 MapUnit(float u, float v) => TopLeft + ((TopRight - TopLeft) * u) + ((BottomLeft - TopLeft) * v);

    /// <summary>Maps canvas units from the drawn rectangle's top-left corner (x right, y down) to window pixels.</summary>
    public Vector2 MapLocal(float x, float y) =>
        MapUnit(LocalSize.X == 0f ? 0f : x / LocalSize.X, LocalSize.Y == 0f ? 0f : y / LocalSize.Y);
}
