using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// Sizes its own rectangle to its content on each chosen axis, at every layout pass: the list of a
/// scroll view grows with its rows. The size is set with the current anchors, so point anchors and a
/// pivot at the edge that should stay put work best.
/// </summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; } = FitMode.Unconstrained;

    public FitMode VerticalFit { get; set; } = FitMode.Unconstrained;

    internal void Apply(int axis)
    {
        var fit = axis == 0 ? HorizontalFit : VerticalFit;
        if (fit == FitMode.Unconstrained) return;
        var rt = GetComponent<RectTransform>();
        if (rt is null) return;
        float size = fit == FitMode.MinSize ? LayoutMath.GetMin(rt, axis) : LayoutMath.GetPreferred(rt, axis);
        if (MathF.Abs(RectTransform.Get(rt.Rect.Size, axis) - size) > 0.0001f) rt.SetSizeWithCurrentAnchors((RectAxis)axis, size);
    }
}
