/*
 * Checks how pointer input turns into clicks, tints, trigger events and list scrolling. The shared
 * UiKit builds the canvas and feeds the pointer; a test lays out its controls, presses, moves and
 * releases at screen positions, then reads counters filled by listeners. Screen Y grows downwards,
 * while a positive anchored Y lies upwards.
 */
using System.Numerics;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Platform.Tests.Ui;

public class ClickAndDragTests
{
    private readonly UiKit _kit = new();

    private (Button Button, Func<int> Clicks) MakeButton()
    {
        var canvas = _kit.Canvas();
        var rt = UiKit.Box("Play", canvas, Vector2.Zero, new Vector2(300f, 120f));
        UiKit.Add<Image>(rt);
        var button = UiKit.Add<Button>(rt);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Hands out a function, because a plain int in the tuple would be a copy stuck at 0.
        return (button, () => clicks);
    }

    /// <summary>
    /// The button is 300 by 120 around (540, 960), so it spans X 390 to 690 and 900 lies outside.
    /// The cases are released inside, released outside, and pressed outside but released inside.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 560, 980, 1)]
    [InlineData(540, 960, 900, 960, 0)]
    [InlineData(900, 960, 540, 960, 0)]
    public void AButtonClicksOnlyWhenPressedAndReleasedOverIt(float pressX, float pressY, float releaseX, float releaseY, int expected)
    {
        var (_, clicks) = MakeButton();
        _kit.Press(pressX, pressY);
        Assert.Equal(0, clicks());
        _kit.DragTo(releaseX, releaseY);
        _kit.Release();
        Assert.Equal(expected, clicks());
    }

    [Fact]
    public void ATapWithinOneFrameClicks()
    {
        var (_, clicks) = MakeButton();
        _kit.MoveTo(540, 960);
        // Down and up are both queued before the single step, so a tap shorter than a frame must
        // not cancel itself out.
        _kit.Engine.InputFeed.PointerDown(PointerButton.Left);
        _kit.Engine.InputFeed.PointerUp(PointerButton.Left);
        _kit.Test.Step();
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void APressedButtonIsTintedAndADisabledOneIgnoresThePointer()
    {
        var (button, clicks) = MakeButton();
        var image = button.GetComponent<Image>()!;
        _kit.Press(540, 960);
        _kit.Test.Run(0.2f);
        Assert.Equal(button.PressedColor, image.Tint);
        Assert.True(button.IsPressed);
        _kit.Release();

        button.Interactable = false;
        _kit.Tap(540, 960);
        _kit.Test.Run(0.2f);
        // The one click comes from releasing the first press; the tap on the disabled button adds
        // none.
        Assert.Equal(0 + 1, clicks());
        Assert.Equal(button.DisabledColor, image.Tint);
    }

    [Fact]
    public void ATouchSurfaceGetsTheDragSequence()
    {
        var canvas = _kit.Canvas();
        var surface = RectTransform.Create("TouchSurface", canvas.Transform).StretchToParent();
        UiKit.Add<Image>(surface).Color = Color.Clear;
        var trigger = UiKit.Add<EventTrigger>(surface);
        var events = new List<string>();
        foreach (var type in Enum.GetValues<EventTriggerType>())
        {
            // Listens to each event type, so an unexpected event would also show up in the list.
            // An entry holds the type, X and the X delta.
            trigger.AddListener(type, d => events.Add($"{type} {d.Position.X:0} {d.Delta.X:0}"));
        }

        _kit.DragTo(500, 1000);
        _kit.Press(500, 1000);
        // Three pixels are too few to start a drag, so no event follows the press.
        _kit.DragTo(503, 1000);
        Assert.Equal(["PointerEnter 500 500", "PointerDown 500 0"], events);

        _kit.DragTo(600, 1000);
        _kit.DragTo(650, 1050);
        _kit.Release();
        // The first drag delta is 600 - 503 = 97, measured from the last position and not from the
        // press at 500. The click still comes after a drag, because press and release hit the same
        // surface, and EndDrag follows it.
        Assert.Equal(
            ["PointerEnter 500 500", "PointerDown 500 0", "BeginDrag 600 97", "Drag 600 97", "Drag 650 50", "PointerUp 650 0", "PointerClick 650 0", "EndDrag 650 0"],
            events);
    }

    [Fact]
    public void DraggingAListTakesThePressAwayFromTheButtonUnderTheFinger()
    {
        var canvas = _kit.Canvas();
        var viewport = UiKit.Box("Viewport", canvas, Vector2.Zero, new Vector2(600f, 800f));
        UiKit.Add<RectMask2D>(viewport);
        UiKit.Add<Image>(viewport);
        var content = UiKit.Rect("Content", viewport, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600f, 2000f));
        var scroll = UiKit.Add<ScrollRect>(viewport);
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Inertia = false;
        var row = UiKit.Rect("Row", content, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(600f, 200f));
        UiKit.Add<Image>(row);
        var button = UiKit.Add<Button>(row);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The row's centre is 200 units below the viewport's top at 560.
        _kit.Press(540, 760);
        _kit.DragTo(540, 700);
        // The 60 pixels moved so far start the list's drag, which must release the button at once,
        // before the finger lifts.
        Assert.False(button.IsPressed);
        _kit.DragTo(540, 600);
        _kit.Release();

        Assert.Equal(0, clicks);
        // The finger went up from 760 to 600, so the content moves by the full 160, including the
        // distance that started the drag.
        Assert.Equal(160f, content.AnchoredPosition.Y, 2);
    }
}
