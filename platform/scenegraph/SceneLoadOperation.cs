namespace Beatkeeper.Platform.SceneGraph;

/// <summary>
/// A scene being built in the background, a step per frame. Progress runs from 0 to 0.9 while building;
/// once built, the scene replaces the active one at the end of the first frame step where
/// <see cref="AllowSceneActivation"/> is set, and progress reaches 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(Scene scene, IEnumerator<float> builder)
    {
        Scene = scene;
        Builder = builder;
    }

    public Scene Scene { get; }

    public float Progress { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>True when the scene is fully built (it may still wait for activation).</summary>
    public bool IsBuilt { get; internal set; }

    public bool IsDone { get; internal set; }

    internal IEnumerator<float> Builder { get; }
}
