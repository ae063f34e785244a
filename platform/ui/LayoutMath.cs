using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Ui;

/// <summary>
/// The layout pass and the sizes that layout asks of an object. A pass goes axis by axis (widths first,
/// so texts can wrap to them): sizes are gathered from the leaves up, then fitters and groups set them
/// from the root down; finally every rect transform places its object.
/// </summary>
internal static class LayoutMath
{
    public static void Run(Transform root)
    {
        for (int axis = 0; axis < 2; axis++)
        {
            Calculate(root, axis);
            Apply(root, axis);
        }

        Sync(root);
    }

    public static float GetMin(RectTransform rt, int axis)
    {
        var element = rt.LayoutElementPart;
        if (element is { Enabled: true } && element.Min(axis) >= 0f) return element.Min(axis);
        var group = rt.LayoutGroupPart;
        if (group is { Enabled: true }) return RectTransform.Get(group.TotalMin, axis);
        return 0f;
    }

    public static float GetPreferred(RectTransform rt, int axis)
    {
        float min = GetMin(rt, axis);
        var element = rt.LayoutElementPart;
        if (element is { Enabled: true } && element.Preferred(axis) >= 0f) return MathF.Max(min, element.Preferred(axis));
        var group = rt.LayoutGroupPart;
        if (group is { Enabled: true }) return MathF.Max(min, RectTransform.Get(group.TotalPreferred, axis));
        switch (rt.GraphicPart)
        {
            case Text { Enabled: true } text:
                return MathF.Max(min, axis == 0 ? text.PreferredWidth : text.PreferredHeight);
            case Image { Enabled: true, Sprite: { } sprite }:
                return MathF.Max(min, axis == 0 ? sprite.Width : sprite.Height);
            default:
                return min;
        }
    }

    public static float GetFlexible(RectTransform rt, int axis)
    {
        var element = rt.LayoutElementPart;
        if (element is { Enabled: true } && element.Flexible(axis) >= 0f) return element.Flexible(axis);
        var group = rt.LayoutGroupPart;
        if (group is { Enabled: true }) return RectTransform.Get(group.TotalFlexible, axis);
        return 0f;
    }

    private static void Calculate(Transform t, int axis)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        for (int i = 0; i < t.ChildCount; i++) Calculate(t.GetChild(i), axis);
        var group = RectTransform.Of(go)?.LayoutGroupPart;
        if (group is { Enabled: true }) group.CalculateLayoutInput(axis);
    }

    private static void Apply(Transform t, int axis)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var rt = RectTransform.Of(go);
        if (rt is not null)
        {
            var fitter = rt.FitterPart;
            if (fitter is { Enabled: true }) fitter.Apply(axis);
            var group = rt.LayoutGroupPart;
            if (group is { Enabled: true }) group.SetLayout(axis);
        }

        for (int i = 0; i < t.ChildCount; i++) Apply(t.GetChild(i), axis);
    }

    private static void Sync(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        RectTransform.Of(go)?.SyncPosition();
        for (int i = 0; i < t.ChildCount; i++) Sync(t.GetChild(i));
    }
}
