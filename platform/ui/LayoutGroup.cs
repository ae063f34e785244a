using System.Numerics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// Arranges the active children of its object (those with a rect transform and not ignoring layout)
/// at every layout pass. Children it places get their anchors collapsed to the parent's top-left
/// along the axes it controls, as every layout of this kind does. Disable it to leave the children
/// where they are; enable it again to rearrange them.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> _children = new();

    internal Vector2 TotalMin;
    internal Vector2 TotalPreferred;
    internal Vector2 TotalFlexible;

    /// <summary>Space kept free inside the edges, in canvas units.</summary>
    public RectOffset Padding { get; set; }

    /// <summary>Where the children sit when they do not fill the rectangle.</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>The children the last layout pass arranged, in sibling order.</summary>
    internal List<RectTransform> LayoutChildren => _children;

    /// <summary>The size the group asks for along an axis (padding and children), as of the last layout pass.</summary>
    public float GetPreferredSize(RectAxis axis) => RectTransform.Get(TotalPreferred, (int)axis);

    internal void CollectChildren()
    {
        _children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) continue;
            var rt = RectTransform.Of(go);
            if (rt is null) continue;
            if (rt.LayoutElementPart is { Enabled: true, IgnoreLayout: true }) continue;
            _children.Add(rt);
        }
    }

    /// <summary>Works out <see cref="TotalMin"/>, <see cref="TotalPreferred"/> and <see cref="TotalFlexible"/> on one axis from the children.</summary>
    internal abstract void CalculateLayoutInput(int axis);

    /// <summary>Places (and, where controlled, sizes) the children on one axis.</summary>
    internal abstract void SetLayout(int axis);

    internal void SetTotals(int axis, float min, float preferred, float flexible)
    {
        TotalMin = RectTransform.With(TotalMin, axis, min);
        TotalPreferred = RectTransform.With(TotalPreferred, axis, preferred);
        TotalFlexible = RectTransform.With(TotalFlexible, axis, flexible);
    }

    internal float PaddingAlong(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>0 for the left/top, 0.5 for the centre, 1 for the right/bottom, by <see cref="ChildAlignment"/>.</summary>
    internal float AlignmentOnAxis(int axis) => axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;

    /// <summary>Where a block of <paramref name="requiredSpaceWithoutPadding"/> starts, from the left or top edge.</summary>
    internal float StartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + PaddingAlong(axis);
        float available = RectTransform.Get(OwnRect.Rect.Size, axis);
        float surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + (surplus * AlignmentOnAxis(axis));
    }

    internal RectTransform OwnRect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal static void Place(RectTransform child, int axis, float inset, float? size) => child.SetLayoutAlongAxis(axis, inset, size);
}
