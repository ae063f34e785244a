using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.Scene;

namespace Beatkeeper.Desktop.Rendering;

/// <summary>A see-through thing to draw: its sorting order, then (for meshes) far before near, then scene order.</summary>
public readonly record struct WorldItem(Component Renderer, int SortingOrder, float Distance, int SceneOrder)
{
    public static WorldItem Of(MeshRenderer mesh, int sceneOrder, Camera camera) =>
        new(mesh, mesh.SortingOrder, Depth(mesh, camera), sceneOrder);

    public static WorldItem Of(SpriteRenderer sprite, int sceneOrder) => new(sprite, sprite.SortingOrder, 0f, sceneOrder);

    public static int Compare(WorldItem a, WorldItem b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        c = b.Distance.CompareTo(a.Distance);
        return c != 0 ? c : a.SceneOrder.CompareTo(b.SceneOrder);
    }

    private static float Depth(Component renderer, Camera camera) =>
        System.Numerics.Vector3.Dot(renderer.Transform.Position - camera.Transform.Position, camera.Transform.Forward);
}
