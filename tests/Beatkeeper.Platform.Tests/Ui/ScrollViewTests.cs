/*
 * Tests a vertical ScrollRect through wheel, drag and direct positioning. The constructor builds a
 * fresh viewport and list for each test, as xUnit creates a new instance per test. Content offset
 * Y grows from 0 at the top to 2000 - 800 = 1200 at the bottom, while the normalized position runs
 * from 1 down to 0.
 */
using System.Numerics;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Platform.Tests.Ui;

public class ScrollViewTests
{
    private readonly UiKit _kit = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    public ScrollViewTests()
    {
        // A 600 × 800 viewport in the middle of the window (y 560 to 1360) over a 2000-unit list.
        var canvas = _kit.Canvas();
        var viewport = UiKit.Box("Viewport", canvas, Vector2.Zero, new Vector2(600f, 800f));
        UiKit.Add<RectMask2D>(viewport);
        UiKit.Add<Image>(viewport);
        _content = UiKit.Rect("Content", viewport, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600f, 2000f));
        _scroll = UiKit.Add<ScrollRect>(viewport);
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        // Lays out the tree once before a test sends input to it.
        _kit.Test.Step();
    }

    [Fact]
    public void TheWheelScrollsWithinTheEnds()
    {
        Assert.Equal(1f, _scroll.VerticalNormalizedPosition, 3);
        _kit.Scroll(540, 960, 1f);
        Assert.Equal(0f, _content.AnchoredPosition.Y);

        _kit.Scroll(540, 960, -2f);
        Assert.Equal(2f * _scroll.ScrollSensitivity, _content.AnchoredPosition.Y, 2);

        _kit.Scroll(540, 960, -100f);
        Assert.Equal(1200f, _content.AnchoredPosition.Y, 2);
        Assert.Equal(0f, _scroll.VerticalNormalizedPosition, 3);

        // The pointer is outside the viewport here, so the wheel must leave the list where it is.
        _kit.Scroll(100, 100, 5f);
        Assert.Equal(1200f, _content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void ADragGlidesOnAfterTheReleaseAndComesToRestInside()
    {
        _kit.Press(540, 1200);
        // Ten moves of 40 pixels upwards; the canvas scale is 1, so the content follows by 400
        // units.
        for (int i = 1; i <= 10; i++) _kit.DragTo(540, 1200 - (i * 40));
        Assert.Equal(400f, _content.AnchoredPosition.Y, 2);
        _kit.Release();
        float atRelease = _content.AnchoredPosition.Y;
        Assert.True(_scroll.Velocity.Y > 0f);

        _kit.Test.Run(0.5f);
        Assert.True(_content.AnchoredPosition.Y > atRelease);
        _kit.Test.Run(10f);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
        Assert.InRange(_content.AnchoredPosition.Y, -0.01f, 1200.01f);
    }

    [Fact]
    public void PullingPastTheTopResistsAndSpringsBack()
    {
        _kit.Press(540, 800);
        _kit.DragTo(540, 900);
        _kit.DragTo(540, 1000);
        float pulled = -_content.AnchoredPosition.Y;
        // The pointer went 200 pixels down past the top, so anything below 200 shows resistance.
        Assert.InRange(pulled, 1f, 199f);
        _kit.Release();

        _kit.Test.Run(1f);
        Assert.Equal(0f, _content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ScrollToTopAndNormalisedPositions()
    {
        _scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(600f, _content.AnchoredPosition.Y, 2);
        _scroll.ScrollToTop();
        Assert.Equal(0f, _content.AnchoredPosition.Y, 2);

        // The shop resets its list by putting the content's local position to zero: the pivot on the viewport's centre.
        _content.Transform.LocalPosition = Vector3.Zero;
        // The content's pivot is its top edge and the viewport's centre lies 400 below its own
        // top, hence -400.
        Assert.Equal(new Vector2(0f, -400f), _content.AnchoredPosition);
    }
}
