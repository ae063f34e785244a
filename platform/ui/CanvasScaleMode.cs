namespace Beatkeeper.Platform.Ui;

/// <summary>How a canvas turns its reference resolution into a scale for the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// The whole reference area stays visible: the scale is the smaller of width ratio and height
    /// ratio, and the canvas grows along the other axis (a taller phone gets a taller canvas, a wide
    /// window a wider one, with centred content staying centred).
    /// </summary>
    Expand = 0,

    /// <summary>Blends the width ratio (match 0) and the height ratio (match 1) logarithmically.</summary>
    MatchWidthOrHeight = 1,

    /// <summary>The reference area covers the window: the larger ratio; part of it may be cut off.</summary>
    Shrink = 2,

    /// <summary>One canvas unit is <see cref="Canvas.ConstantScale"/> pixels whatever the window.</summary>
    ConstantPixelSize = 3,
}
