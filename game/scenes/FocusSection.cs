using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using static Beatkeeper.Game.Scenes.ScreenKit;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// Keyboard and gamepad use of the screens: the focus navigator on a canvas above every other (the
/// advertisement's too), its highlight a white rounded frame with a soft yellow glow around the focused control,
/// and the focus scope of each screen with its back control.
/// </summary>
internal static class FocusSection
{
    /// <summary>Above the advertisement card's canvas, so the highlight also shows on its close control.</summary>
    public const int SortOrder = short.MaxValue + 1;

    public static FocusNavigator Build(Scene scene)
    {
        var art = ScreenArt.Shared;
        var canvas = SceneUi.Canvas(scene, "Focus", SortOrder);
        var navigator = canvas.GameObject.AddComponent<FocusNavigator>();
        var highlight = Rect(canvas.Transform, "FocusHighlight", Middle, default, new System.Numerics.Vector2(100f, 100f));
        var glow = Picture(Stretch(highlight.Transform, "Glow", -22f), art.Glow, Yellow.WithAlpha(0.8f), sliced: true);
        glow.RaycastTarget = false;
        var frame = Picture(Stretch(highlight.Transform, "Frame"), art.Frame, White, sliced: true);
        frame.RaycastTarget = false;
        highlight.GameObject.SetActive(false);
        navigator.Highlight = highlight;
        navigator.Pulse = glow;
        navigator.Padding = 14f;
        return navigator;
    }

    /// <summary>Makes <paramref name="screen"/> a focus scope: back presses <paramref name="back"/>; the focus starts on <paramref name="first"/> or in <paramref name="area"/>.</summary>
    public static FocusScope Scope(GameObject screen, Button? back, Button? first = null, Transform? area = null)
    {
        var scope = screen.AddComponent<FocusScope>();
        scope.BackButton = back;
        scope.FirstFocus = first;
        scope.FirstFocusArea = area;
        return scope;
    }
}
