using System.Numerics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Physics;

/// <summary>What the world keeps of one registered collider between steps.</summary>
internal struct ColliderProxy
{
    public Collider Collider;
    public GameObject Owner;
    public Transform Transform;
    public int Id;

    // The world shape is recomputed only when the transform or the collider's own sizes changed.
    public int TransformVersion;
    public int ShapeVersion;
    public WorldShape Shape;

    /// <summary>Centre at the previous physics step; the contact test sweeps from here to the current centre.</summary>
    public Vector3 Previous;

    /// <summary>True until the first step has seen the collider (it then starts from where it stands).</summary>
    public bool Fresh;

    public bool IsTrigger;

    // The world-aligned box around the shape's whole sweep of this step.
    public Vector3 SweptMin;
    public Vector3 SweptMax;
}
