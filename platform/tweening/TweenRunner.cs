namespace Beatkeeper.Platform.Tweening;

/// <summary>Runs the tweens of one scene. (Filled in by the tweening work.)</summary>
public sealed class TweenRunner
{
    private readonly Scene.Scene _scene;

    public TweenRunner(Scene.Scene scene) => _scene = scene;

    internal void Update(float scaledDelta, float realDelta)
    {
    }
}
