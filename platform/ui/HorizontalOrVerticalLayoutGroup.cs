/*
 * Lays children out in two passes for each axis: CalculateLayoutInput sums their sizes into
 * totals, then SetLayout reads those totals and places the children. The horizontal
 * CalculateLayoutInput has to run first, because it collects the child list that the later calls
 * reuse. IsVertical decides whether an axis runs along the line, where sizes add up, or across it,
 * where the largest child counts. Both passes get child sizes from ChildSizes, so that the totals
 * match what is placed.
 */
namespace Beatkeeper.Platform.Ui;

/// <summary>
/// Lines its children up in a row or a column with <see cref="Spacing"/> between them. Children keep
/// their own sizes unless the group controls them (then they get their min/preferred/flexible sizes
/// from <see cref="LayoutElement"/>s, texts, images or their own layout groups); force-expand shares
/// the space left over among them.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>Space between two neighbouring children, in canvas units.</summary>
    public float Spacing { get; set; }

    /// <summary>
    /// When false, the child's SizeDelta serves as its fixed width and the group sets only its
    /// position.
    /// </summary>
    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    /// <summary>
    /// Gives each child a flexible width of at least 1. Without ChildControlWidth only the child's
    /// slot grows, and the child is aligned inside it.
    /// </summary>
    public bool ChildForceExpandWidth { get; set; } = true;

    public bool ChildForceExpandHeight { get; set; } = true;

    /// <summary>When true a child's local scale counts towards the space it takes.</summary>
    public bool ChildScaleWidth { get; set; }

    public bool ChildScaleHeight { get; set; }

    /// <summary>Places the last child first.</summary>
    public bool ReverseArrangement { get; set; }

    internal abstract bool IsVertical { get; }

    internal override void CalculateLayoutInput(int axis)
    {
        if (axis == 0) CollectChildren();
        var children = LayoutChildren;
        float padding = PaddingAlong(axis);
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool useScale = axis == 0 ? ChildScaleWidth : ChildScaleHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        // True when this axis is not the stacking direction: width in a column, height in a row.
        bool across = IsVertical ^ (axis == 1);

        float totalMin = padding;
        float totalPreferred = padding;
        float totalFlexible = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            if (useScale)
            {
                float scale = ScaleOf(child, axis);
                min *= scale;
                preferred *= scale;
                flexible *= scale;
            }

            if (across)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + Spacing;
                totalPreferred += preferred + Spacing;
                totalFlexible += flexible;
            }
        }

        // The loop added a gap after every child, so the last is taken back: padding 10, spacing 5
        // and three children of 20 give 10 + 75 - 5 = 80. With no children there is no gap to
        // remove.
        if (!across && children.Count > 0)
        {
            totalMin -= Spacing;
            totalPreferred -= Spacing;
        }

        // Keeps preferred from falling below min, as SetLayout interpolates from one to the other.
        SetTotals(axis, totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible);
    }

    internal override void SetLayout(int axis)
    {
        var children = LayoutChildren;
        float size = RectTransform.Get(OwnRect.Rect.Size, axis);
        bool control = axis == 0 ? ChildControlWidth : ChildControlHeight;
        bool useScale = axis == 0 ? ChildScaleWidth : ChildScaleHeight;
        bool expand = axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        float alignment = AlignmentOnAxis(axis);
        bool across = IsVertical ^ (axis == 1);

        if (across)
        {
            float inner = size - PaddingAlong(axis);
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                float scale = useScale ? ScaleOf(child, axis) : 1f;
                // A flexible child fills the inner space, others stop at their preferred size, and
                // min wins even if it overflows. With inner 100 and min 20, a preferred size of
                // 150 gives 100 and 60 gives 60.
                float required = MathF.Max(min, MathF.Min(inner, flexible > 0f ? size : preferred));
                float start = StartOffset(axis, required * scale);
                if (control) Place(child, axis, start, required);
                else Place(child, axis, start + ((required - RectTransform.Get(child.SizeDelta, axis)) * alignment), null);
            }

            return;
        }

        float totalMin = RectTransform.Get(TotalMin, axis);
        float totalPreferred = RectTransform.Get(TotalPreferred, axis);
        float totalFlexible = RectTransform.Get(TotalFlexible, axis);
        float position = axis == 0 ? Padding.Left : Padding.Top;
        float flexibleShare = 0f;
        float surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            // With nothing flexible to absorb the surplus, the whole block shifts by the
            // alignment. Padding is subtracted because the total includes it.
            if (totalFlexible == 0f) position = StartOffset(axis, totalPreferred - PaddingAlong(axis));
            else flexibleShare = surplus / totalFlexible;
        }

        float towardsPreferred = 0f;
        // Fraction of the way from min to preferred: totals 100 and 200 in a size of 150 give 0.5.
        // Below min it stays 0, so children overflow rather than shrink further. Equal totals skip
        // the division by zero.
        if (totalMin != totalPreferred) towardsPreferred = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);

        for (int n = 0; n < children.Count; n++)
        {
            var child = children[ReverseArrangement ? children.Count - 1 - n : n];
            ChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            float scale = useScale ? ScaleOf(child, axis) : 1f;
            float childSize = min + ((preferred - min) * towardsPreferred) + (flexible * flexibleShare);
            // An uncontrolled child keeps its size and is aligned in its slot: 40 wide in a slot
            // of 100 at alignment 0.5 moves by 30.
            if (control) Place(child, axis, position, childSize);
            else Place(child, axis, position + ((childSize - RectTransform.Get(child.SizeDelta, axis)) * alignment), null);
            // Advances by the scaled size, matching the scaled totals, while Place receives the
            // unscaled one.
            position += (childSize * scale) + Spacing;
        }
    }

    private static void ChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (!control)
        {
            // Min equals preferred here, so the slot never shrinks below the child's current size.
            min = RectTransform.Get(child.SizeDelta, axis);
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutMath.GetMin(child, axis);
            preferred = LayoutMath.GetPreferred(child, axis);
            flexible = LayoutMath.GetFlexible(child, axis);
        }

        if (expand) flexible = MathF.Max(flexible, 1f);
    }

    private static float ScaleOf(RectTransform child, int axis)
    {
        var s = child.Transform.LocalScale;
        return axis == 0 ? s.X : s.Y;
    }
}
