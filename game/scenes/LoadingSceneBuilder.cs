using Beatkeeper.Game.Flow;
using Beatkeeper.Platform.Scene;
using GameScene = Beatkeeper.Platform.Scene.Scene;

namespace Beatkeeper.Game.Scenes;

/// <summary>The loading scene: the loader of the game scene.</summary>
internal static class LoadingSceneBuilder
{
    public static IEnumerable<float> Build(GameScene scene)
    {
        scene.Add(new GameObject("LoadingScreen")).AddComponent<LoadingImage>();
        yield return 1f;
    }
}
