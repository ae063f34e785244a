/*
 * Gives the physics tests ready-made spheres and boxes whose trigger entries can be read back.
 * Sphere and Box set up the collider, attach a TriggerRecorder, then hand the object to Place,
 * which puts it in the scene or under a parent. A test then moves transforms, calls Steps, and
 * reads what was heard through Entered.
 */
using System.Numerics;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Tests.Physics;

/// <summary>Builds collider objects for the physics tests; one physics step per 0.02-s frame.</summary>
internal static class PhysicsObjects
{
    public const float Step = 0.02f;

    public static SphereCollider Sphere(TestEngine t, string name, Vector3 position, float radius, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        go.AddComponent<TriggerRecorder>();
        Place(t, go, position, parent);
        return c;
    }

    public static BoxCollider Box(TestEngine t, string name, Vector3 position, Vector3 size, bool trigger = false, Vector3 eulerDegrees = default, Transform? parent = null)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        go.AddComponent<TriggerRecorder>();
        go.Transform.LocalEulerAngles = eulerDegrees;
        Place(t, go, position, parent);
        return c;
    }

    /// <summary>
    /// Needs a TriggerRecorder on the collider's object, which Sphere and Box attach.
    /// </summary>
    public static List<Collider> Entered(Collider c) => c.GetComponent<TriggerRecorder>()!.Entered;

    /// <summary>Runs frames of one physics step each.</summary>
    public static void Steps(TestEngine t, int steps = 1)
    {
        for (int i = 0; i < steps; i++) t.Step(Step);
    }

    /// <summary>
    /// With a parent, position is local and the object is not added to the scene itself, so it
    /// depends on the parent for its place there; without one, position is in world space.
    /// </summary>
    private static void Place(TestEngine t, GameObject go, Vector3 position, Transform? parent)
    {
        if (parent is null)
        {
            go.Transform.Position = position;
            t.Scene.Add(go);
        }
        else
        {
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = position;
        }
    }
}
