using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// Something an interface object draws in its rectangle (an <see cref="Image"/> or a <see cref="Text"/>),
/// tinted by <see cref="Color"/> and by the group alpha above it. A raycast target receives pointer
/// events over its rectangle, whatever its colour: a fully transparent image still catches touches.
/// </summary>
public abstract class Graphic : Component
{
    private Color _color = Color.White;

    /// <summary>The tint, straight alpha; the group alpha of every canvas group above multiplies its alpha when drawn.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>True when the graphic receives pointer events (and blocks them from what lies under it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The object's rect transform (added when missing).</summary>
    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The multiplier a button's colour transition applies on top of <see cref="Color"/>.</summary>
    internal Color Tint { get; set; } = Color.White;

    /// <summary>The part of <paramref name="rect"/> that is drawn (an image keeping its sprite's aspect draws less).</summary>
    internal virtual Rect DrawRect(Rect rect) => rect;

    /// <summary>False when there is nothing to draw (an empty text).</summary>
    internal virtual bool HasContent => true;

    /// <summary>Brings derived drawing data (a text's lines) up to date for a rectangle of this size.</summary>
    internal virtual void PrepareDraw(Rect rect)
    {
    }
}
