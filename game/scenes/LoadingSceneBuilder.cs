/*
 * Builds the loading scene on one canvas, then puts a loader and a progress component on the
 * screen object and gives the second the loader and the fill image. Build is an iterator, so none
 * of its body runs until the caller enumerates it, and its single value comes only after
 * everything is created and wired.
 */
using System.Numerics;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Scenes.Art;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.SceneGraph;
using static Beatkeeper.Game.Scenes.ScreenKit;

namespace Beatkeeper.Game.Scenes;

/// <summary>The loading scene, in the menu's style: the title over a football, a rounded progress bar and the loader of the game scene.</summary>
internal static class LoadingSceneBuilder
{
    public const string Title = "BEATKEEPER";

    public static IEnumerable<float> Build(Scene scene)
    {
        var art = LoadingArt.Shared;
        var canvas = SceneUi.Canvas(scene, "LoadingCanvas");
        var screen = Stretch(canvas.Transform, "LoadingScreen");
        Picture(screen, art.Backdrop, White);
        Picture(screen.Transform, "Ball", art.Ball, White, Middle, new Vector2(0f, 380f), new Vector2(260f, 260f));
        Label(screen.Transform, "Title", Title, 124f, Cyan, Middle, new Vector2(0f, 110f), new Vector2(900f, 170f), bold: true).BestFit = true;
        Label(screen.Transform, "Subtitle", "Catch every beat", 52f, Muted, Middle, new Vector2(0f, -20f), new Vector2(900f, 80f));

        var track = Picture(screen.Transform, "ProgressBar", art.Bar, LoadingArt.Track, Middle, new Vector2(0f, -260f), new Vector2(700f, 52f));
        track.Type = ImageType.Sliced;
        // The fill shows FillAmount as a share of its width; at 0 the bar is empty until
        // LoadingProgressBar, which receives this image below, changes it.
        var bar = Picture(Stretch(track.Transform, "Fill", 4f), art.Fill, White);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        Label(screen.Transform, "Loading", "Loading...", 40f, Muted.WithAlpha(0.8f), Middle, new Vector2(0f, -340f), new Vector2(700f, 60f));

        var loader = screen.GameObject.AddComponent<LoadingImage>();
        var progress = screen.GameObject.AddComponent<LoadingProgressBar>();
        // These two fields are the only link made here between loader and bar, so both must be set
        // before the scene runs.
        progress.loadingImage = loader;
        progress.bar = bar;
        yield return 1f;
    }
}
