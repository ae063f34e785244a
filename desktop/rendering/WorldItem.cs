using System.Numerics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>
/// A see-through thing to draw (a blended mesh, a sprite, a trail, a particle system). They draw by
/// sorting order; within one order far before near; at equal depth in the order they were collected
/// (sprites first, by their own order, then the rest in scene order).
/// </summary>
public readonly record struct WorldItem(Component Renderer, int SortingOrder, float Depth, int Sequence)
{
    public static WorldItem Of(Component renderer, int sortingOrder, int sequence, Camera camera) =>
        new(renderer, sortingOrder, Vector3.Dot(renderer.Transform.Position - camera.Transform.Position, camera.Transform.Forward), sequence);

    public static int Compare(WorldItem a, WorldItem b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.Depth.CompareTo(a.Depth);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
