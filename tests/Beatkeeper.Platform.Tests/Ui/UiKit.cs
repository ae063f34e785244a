/*
 * Wraps a TestEngine with a window of chosen size, offers builders for canvases and rects, and
 * simulates the pointer. Pointer methods queue input in window pixels, y down from the top, and
 * then step the engine so that handlers have run on return; MoveTo only queues the move. A drag is
 * Press, one or more DragTo calls, then Release.
 */
using System.Numerics;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Platform.Tests.Ui;

/// <summary>Builds interface trees in a test engine and drives the pointer through the input feed.</summary>
internal sealed class UiKit
{
    public UiKit(int width = 1080, int height = 1920)
    {
        Test = new TestEngine();
        Test.Engine.Screen.Width = width;
        Test.Engine.Screen.Height = height;
    }

    public TestEngine Test { get; }

    public Engine Engine => Test.Engine;

    public Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // The object joins the scene only after its components and sort order are set.
        Test.Scene.Add(go);
        return canvas;
    }

    /// <summary>A rect with point anchors at <paramref name="anchor"/> (pivot there too unless given).</summary>
    public static RectTransform Rect(string name, Component parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        // With the pivot on the anchor, a position is the margin between matching edges: anchor
        // (1, 0) with (-20, 20) sits 20 in from the bottom right.
        rt.Pivot = pivot ?? anchor;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A centred rect of <paramref name="size"/> at <paramref name="position"/> from the parent's centre.</summary>
    public static RectTransform Box(string name, Component parent, Vector2 position, Vector2 size) =>
        Rect(name, parent, new Vector2(0.5f, 0.5f), position, size);

    public static T Add<T>(RectTransform rt)
        where T : Component, new() => rt.GameObject.AddComponent<T>();

    /// <summary>
    /// Takes no step, so the caller must step before the move has an effect.
    /// </summary>
    public void MoveTo(float x, float y) => Engine.InputFeed.PointerMove(x, y);

    public void Press(float x, float y)
    {
        // The move comes before the button, so the press lands at the new place within the same
        // step.
        Engine.InputFeed.PointerMove(x, y);
        Engine.InputFeed.PointerDown(PointerButton.Left);
        Test.Step();
    }

    public void DragTo(float x, float y)
    {
        Engine.InputFeed.PointerMove(x, y);
        Test.Step();
    }

    public void Release()
    {
        Engine.InputFeed.PointerUp(PointerButton.Left);
        Test.Step();
    }

    public void Release(float x, float y)
    {
        // Move and release share one step, with no separate drag frame between them.
        Engine.InputFeed.PointerMove(x, y);
        Release();
    }

    public void Tap(float x, float y)
    {
        // Press and release fall in two successive steps.
        Press(x, y);
        Release();
    }

    public void Scroll(float x, float y, float wheel)
    {
        Engine.InputFeed.PointerMove(x, y);
        Engine.InputFeed.Scroll(wheel);
        Test.Step();
    }

    public static Vector2 Center(RectTransform rt) => rt.ScreenRect.Center;
}
