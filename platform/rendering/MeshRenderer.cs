using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Rendering;

/// <summary>
/// Draws a <see cref="Mesh"/> with a <see cref="Material"/> at its object's transform (position, rotation and
/// scale; the mesh's local space is the object's). Disabling the renderer hides the model and leaves the object
/// and its children as they are.
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The shape; null draws nothing. Built-in shapes come from <see cref="Rendering.Mesh.Primitive"/>.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The shared material; null draws the mesh plain white and lit.</summary>
    public Material? Material { get; set; }

    /// <summary>Later orders draw later among see-through surfaces.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Shows <paramref name="kind"/>'s shared built-in mesh.</summary>
    public void SetPrimitive(PrimitiveMesh kind) => Mesh = Rendering.Mesh.Primitive(kind);
}
