namespace Beatkeeper.Platform.SceneGraph;

/// <summary>Raised when code uses a game object or component after it was destroyed.</summary>
public sealed class ObjectDestroyedException : InvalidOperationException
{
    public ObjectDestroyedException(string what)
        : base($"{what} has been destroyed but is still being used.")
    {
    }
}
