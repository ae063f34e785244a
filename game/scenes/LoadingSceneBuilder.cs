using System.Numerics;
using Beatkeeper.Game.Flow;
using GameScene = Beatkeeper.Platform.Scene.Scene;

namespace Beatkeeper.Game.Scenes;

/// <summary>The loading scene: the title, a progress bar and the loader of the game scene.</summary>
internal static class LoadingSceneBuilder
{
    public const string Title = "Beatkeeper";

    public static IEnumerable<float> Build(GameScene scene)
    {
        var canvas = SceneUi.Canvas(scene, "LoadingCanvas");
        var screen = SceneUi.Fill(canvas.Transform, "LoadingScreen", SceneUi.Backdrop);
        SceneUi.Label(screen.Transform, "Title", Title, new Vector2(0f, 240f), new Vector2(1000f, 200f), 140f).Bold = true;
        var bar = SceneUi.Bar(screen.Transform, "ProgressBar", new Vector2(0f, -200f), new Vector2(760f, 36f));

        var loader = screen.GameObject.AddComponent<LoadingImage>();
        var progress = screen.GameObject.AddComponent<LoadingProgressBar>();
        progress.loadingImage = loader;
        progress.bar = bar;
        yield return 1f;
    }
}
