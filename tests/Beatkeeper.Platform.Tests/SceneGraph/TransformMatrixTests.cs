/*
 * Checks that a transform's matrices follow every kind of change by composing the expected ones
 * afresh from the local values. Each row builds a small hierarchy, reads the matrices, makes one
 * change and compares all three transforms.
 */
using System.Numerics;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Tests.SceneGraph;

public class TransformMatrixTests
{
    /// <summary>
    /// System.Numerics multiplies row vectors, so the leftmost factor applies first: scale, then
    /// rotation, then translation.
    /// </summary>
    private static Matrix4x4 Composed(Transform t) =>
        Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);

    /// <summary>
    /// Climbs to the root, applying the child's own matrix before its parent's.
    /// </summary>
    private static Matrix4x4 ComposedWorld(Transform t) => t.Parent is null ? Composed(t) : Composed(t) * ComposedWorld(t.Parent);

    /// <summary>
    /// Each name needs a case in the switch below; without one nothing changes and the row proves
    /// nothing.
    /// </summary>
    public static TheoryData<string> Changes => new() { "position", "rotation", "scale", "world position", "turn", "parent", "parent kept local", "unparent" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryMatrixIsTheOneComposedFromTheLocalValuesAfterAnyChange(string change)
    {
        var root = new GameObject("root").Transform;
        var other = new GameObject("other").Transform;
        var child = new GameObject("child").Transform;
        root.LocalPosition = new Vector3(3, -2, 7);
        root.LocalEulerAngles = new Vector3(10, 20, 30);
        root.LocalScale = new Vector3(2, 0.5f, 1.5f);
        other.LocalPosition = new Vector3(-1, 4, 0.25f);
        child.SetParent(root, worldPositionStays: false);
        child.LocalPosition = new Vector3(0.3f, 0.1f, -0.7f);
        // Read once, so that a stale matrix would be there to be read again.
        _ = child.LocalMatrix;
        _ = root.LocalMatrix;
        _ = child.LocalToWorldMatrix;

        switch (change)
        {
            case "position": child.LocalPosition = new Vector3(5, 6, 7); break;
            case "rotation": child.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f); break;
            // Changes the parent, so the child's world matrix must be renewed although its local
            // values stay the same.
            case "scale": root.LocalScale = new Vector3(1, 3, 1); break;
            case "world position": child.Position = new Vector3(-4, 2, 9); break;
            case "turn": child.Rotate(new Vector3(0, 45, 0)); break;
            case "parent": child.SetParent(other); break;
            case "parent kept local": child.SetParent(other, worldPositionStays: false); break;
            case "unparent": child.SetParent(null); break;
        }

        foreach (var t in new[] { root, other, child })
        {
            // Compared exactly, without tolerance.
            Assert.Equal(Composed(t), t.LocalMatrix);
            Assert.Equal(ComposedWorld(t), t.LocalToWorldMatrix);
        }
    }
}
