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
        // The tree is walked once: the active objects in order, and those with a fitter or a layout group. The passes
        // then go over those lists; nothing a pass does adds, removes, moves or hides an object.
        var walk = Walk.Rent();
        try
        {
            walk.Collect(root);
            var nodes = walk.Nodes;
            var laid = walk.Laid;
            for (int axis = 0; axis < 2; axis++)
            {
                // Sizes from the leaves up: every group after the groups below it.
                for (int i = laid.Count - 1; i >= 0; i--)
                {
                    var group = laid[i].LayoutGroupPart;
                    if (group is { Enabled: true }) group.CalculateLayoutInput(axis);
                }

                // Then from the root down: at each object its fitter, then its group.
                for (int i = 0; i < laid.Count; i++)
                {
                    var rt = laid[i];
                    var fitter = rt.FitterPart;
                    if (fitter is { Enabled: true }) fitter.Apply(axis);
                    var group = rt.LayoutGroupPart;
                    if (group is { Enabled: true }) group.SetLayout(axis);
                }
            }

            for (int i = 0; i < nodes.Count; i++) nodes[i].SyncPosition();
        }
        finally
        {
            Walk.Return(walk);
        }
    }

    // The active objects of one tree with a rect transform, in order (each before its children), and those of them with
    // a fitter or a layout group. Kept for the next pass (one per thread, more while passes nest), so a pass allocates nothing.
    private sealed class Walk
    {
        [ThreadStatic] private static Stack<Walk>? t_spare;

        public readonly List<RectTransform> Nodes = new();
        public readonly List<RectTransform> Laid = new();

        public static Walk Rent() => t_spare is { Count: > 0 } spare ? spare.Pop() : new Walk();

        public static void Return(Walk walk)
        {
            walk.Nodes.Clear();
            walk.Laid.Clear();
            (t_spare ??= new Stack<Walk>()).Push(walk);
        }

        public void Collect(Transform t)
        {
            var go = t.GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) return;
            var rt = RectTransform.Of(go)?.CheckedParts;
            if (rt is not null)
            {
                Nodes.Add(rt);
                if (rt.KnownFitter is not null || rt.KnownLayoutGroup is not null) Laid.Add(rt);
            }

            for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
        }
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
}
