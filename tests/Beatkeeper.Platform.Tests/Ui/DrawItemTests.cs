/*
 * Checks the list of draw items that the UI hands to a renderer: order, colour, bounds, clipping,
 * rotation and memory use. Tests build a layout with UiKit, collect the items and compare them in
 * screen pixels. The screen is 540 by 960 and one canvas unit covers half a pixel, so expected
 * sizes are half of those given to the boxes.
 */
using System.Numerics;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.Ui;
using UiRect = Beatkeeper.Platform.Ui.Rect;

namespace Beatkeeper.Platform.Tests.Ui;

public class DrawItemTests
{
    private readonly UiKit _kit = new(540, 960);
    private readonly List<UiDrawItem> _items = new();

    /// <summary>
    /// Refills and returns the one shared list, so a result holds until the next call.
    /// </summary>
    private List<UiDrawItem> Collect()
    {
        _items.Clear();
        _kit.Test.Scene.Events.CollectDrawItems(_items);
        return _items;
    }

    [Fact]
    public void ItemsComeInDrawOrderWithGroupAlphaApplied()
    {
        // Made first but sorted above the other canvas, so Sky coming first shows that the sort
        // order decides and not the order of creation.
        var hud = _kit.Canvas("Hud", sortOrder: 1);
        var back = _kit.Canvas("Back");
        UiKit.Add<Image>(RectTransform.Create("Sky", back.Transform).StretchToParent()).Color = Color.Blue;
        var panel = RectTransform.Create("Panel", hud.Transform).StretchToParent();
        UiKit.Add<CanvasGroup>(panel).Alpha = 0.5f;
        UiKit.Add<Image>(UiKit.Box("Card", panel, Vector2.Zero, new Vector2(400f, 200f))).Color = new Color(1f, 1f, 1f, 0.8f);
        var label = UiKit.Add<Text>(UiKit.Box("Score", panel, Vector2.Zero, new Vector2(400f, 100f)));
        label.Content = "1200";
        // Fully transparent, so it must produce no item.
        UiKit.Add<Image>(UiKit.Box("Empty", panel, Vector2.Zero, new Vector2(10f, 10f))).Color = Color.Clear;

        var items = Collect();
        Assert.Equal(["Sky", "Card", "Score"], items.Select(i => i.Graphic.Name));
        Assert.Equal(Color.Blue, items[0].Color);
        // The card's own alpha of 0.8 times the group's 0.5.
        Assert.Equal(0.4f, items[1].Color.A, 4);
        Assert.Same(label, items[2].Text);
        // 400 by 200 units become 200 by 100 pixels around the screen centre (270, 480), so the
        // left edge is 270 - 100 = 170 and the top 480 - 50 = 430.
        RectLayoutTests.AssertRect(new UiRect(170, 430, 200, 100), items[1].Bounds);
        Assert.Equal(0.5f, items[2].PixelScale, 4);
    }

    [Fact]
    public void MasksClipTheirSubtreeAndCullWhatIsOutside()
    {
        var canvas = _kit.Canvas();
        var viewport = UiKit.Box("Viewport", canvas, Vector2.Zero, new Vector2(400f, 400f));
        UiKit.Add<Image>(viewport);
        // The image still shapes the mask but is not drawn, which is why one item is left in the
        // list.
        UiKit.Add<Mask>(viewport).ShowMaskGraphic = false;
        // Spans 50 to 250 units above the centre, while the viewport ends at 200, so it sticks out
        // and needs clipping. The next box starts at 700 and is dropped altogether.
        UiKit.Add<Image>(UiKit.Box("Inside", viewport, new Vector2(0f, 150f), new Vector2(300f, 200f)));
        UiKit.Add<Image>(UiKit.Box("Outside", viewport, new Vector2(0f, 800f), new Vector2(300f, 200f)));

        var items = Collect();
        var inside = Assert.Single(items);
        Assert.Equal("Inside", inside.Graphic.Name);
        Assert.True(inside.IsClipped);
        RectLayoutTests.AssertRect(new UiRect(170, 380, 200, 200), inside.ClipRect);
    }

    [Fact]
    public void RotationAndPreservedAspectShapeTheQuad()
    {
        var canvas = _kit.Canvas();
        var icon = UiKit.Box("Icon", canvas, Vector2.Zero, new Vector2(400f, 200f));
        var image = UiKit.Add<Image>(icon);
        image.Sprite = new Sprite("square", new Bitmap(8, 8));
        image.PreserveAspect = true;
        icon.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);

        var item = Assert.Single(Collect());
        // A square sprite in a 400 by 200 box shrinks to 200 by 200 units, or 100 by 100 pixels.
        Assert.Equal(new Vector2(100f, 100f), item.Size);
        Assert.Equal(new Vector2(200f, 200f), item.LocalSize);
        // The sign flips because screen Y points down: -90 in the scene is a clockwise quarter
        // turn on screen.
        Assert.Equal(90f, item.Rotation, 3);
        Assert.False(item.Mirrored);
        // The corner of the turned quad, not of its bounds. Unrotated it lies at (-50, -50) from
        // the centre (270, 480); the clockwise turn takes it to (50, -50), which gives (320, 430).
        Assert.Equal(new Vector2(320f, 430f), item.TopLeft);
    }

    [Fact]
    public void RoutingAndDrawingAllocateNothingInSteadyState()
    {
        var canvas = _kit.Canvas();
        var viewport = UiKit.Box("Viewport", canvas, Vector2.Zero, new Vector2(600f, 800f));
        UiKit.Add<RectMask2D>(viewport);
        UiKit.Add<Image>(viewport);
        var content = UiKit.Rect("Content", viewport, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600f, 0f));
        var group = UiKit.Add<VerticalLayoutGroup>(content);
        group.ChildForceExpandHeight = false;
        UiKit.Add<ContentSizeFitter>(content).VerticalFit = FitMode.PreferredSize;
        var scroll = UiKit.Add<ScrollRect>(viewport);
        scroll.Content = content;
        for (int i = 0; i < 20; i++)
        {
            var row = RectTransform.Create($"Row{i}", content.Transform);
            row.SizeDelta = new Vector2(600f, 120f);
            UiKit.Add<Image>(row);
            UiKit.Add<Button>(row);
            UiKit.Add<Text>(UiKit.Box("Title", row, Vector2.Zero, new Vector2(500f, 100f))).Content = $"Song {i}";
        }

        var engine = _kit.Engine;
        var events = _kit.Test.Scene.Events;
        // Runs input, routing and drawing by hand instead of stepping the engine, so the
        // measurement covers these parts alone. Latch must come before Process, which reads the
        // latched input. Each ten frames hold one press and one release while the pointer drifts
        // over the list.
        void Frame(int i)
        {
            engine.InputFeed.PointerMove(270f, 300f + (i % 40));
            if (i % 10 == 0) engine.InputFeed.PointerDown(PointerButton.Left);
            if (i % 10 == 5) engine.InputFeed.PointerUp(PointerButton.Left);
            engine.Input.Latch(engine.InputFeed);
            events.Process(engine.Input, engine.Screen);
            _items.Clear();
            events.CollectDrawItems(_items);
        }

        // Lets lists and caches grow to their working size before anything is measured.
        for (int i = 0; i < 50; i++) Frame(i);
        // Kept outside the lambda, so that a repeated call goes on with new frames and the press
        // and release pattern stays unbroken.
        int next = 50;
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int end = next + 50; next < end; next++) Frame(next);
        }));
        // Guards against a hollow pass, since drawing nothing would allocate nothing either.
        Assert.True(_items.Count > 5);
    }
}
