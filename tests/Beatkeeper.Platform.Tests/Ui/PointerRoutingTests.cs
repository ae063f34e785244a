/*
 * Checks which object receives a tap when interface elements overlap, are clipped, grouped, scaled
 * or switched off. Tests place images on canvases, attach recorders that write "name:event" into
 * one shared list, tap a screen point and compare the list. A tap on a handler logs down, up and
 * click in that order. Canvas offsets are from the centre with y up; tap positions are screen
 * pixels with y down, so the centre is (540, 960).
 */
using System.Numerics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Platform.Tests.Ui;

public class PointerRoutingTests
{
    private readonly UiKit _kit = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// The image makes the object hittable and the recorder handles its events. Recorders share one
    /// list, so the order across objects is kept.
    /// </summary>
    private Recorder Target(RectTransform rt, Color? color = null)
    {
        var image = UiKit.Add<Image>(rt);
        image.Color = color ?? Color.White;
        var recorder = UiKit.Add<Recorder>(rt);
        recorder.Events = _events;
        return recorder;
    }

    /// <summary>
    /// Each name selects a case in Apply, except "nothing", which matches none and so compares two
    /// unchanged interfaces.
    /// </summary>
    public static TheoryData<string> HitTestChanges => new() { "nothing", "moved", "parent scaled", "parent turned", "window", "new parent", "copy", "sibling order", "size" };

    // Hit tests over a grid, frame after frame with nothing changing, then one change: the next frames hit what an
    // interface built in the changed state from the start hits.
    [Theory]
    [MemberData(nameof(HitTestChanges))]
    public void AHitTestAfterFramesWithoutChangeFindsWhatOneBuiltChangedFinds(string change)
    {
        (UiKit Kit, RectTransform Panel, RectTransform Button, RectTransform Other) Build()
        {
            var kit = new UiKit(540, 960);
            var canvas = kit.Canvas();
            var panel = UiKit.Box("Panel", canvas, new Vector2(-80f, 100f), new Vector2(600f, 500f));
            var button = UiKit.Box("Button", panel, new Vector2(120f, -60f), new Vector2(220f, 140f));
            var other = UiKit.Box("Other", canvas, new Vector2(200f, -400f), new Vector2(300f, 300f));
            foreach (var rt in new[] { panel, button, other }) UiKit.Add<Image>(rt);
            return (kit, panel, button, other);
        }

        void Apply((UiKit Kit, RectTransform Panel, RectTransform Button, RectTransform Other) ui)
        {
            switch (change)
            {
                case "moved": ui.Button.AnchoredPosition = new Vector2(-150f, 90f); break;
                case "parent scaled": ui.Panel.Transform.LocalScale = new Vector3(0.6f, 1.3f, 1f); break;
                case "parent turned": ui.Panel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f); break;
                // The sampling grid is computed from the current window size, so after this change
                // it spans the new window.
                case "window": ui.Kit.Engine.Screen.Width = 1080; ui.Kit.Engine.Screen.Height = 2160; break;
                // The local offset is kept, so the button moves on screen along with its new
                // parent.
                case "new parent": ui.Button.Transform.SetParent(ui.Other.Transform, worldPositionStays: false); break;
                case "copy": ui.Kit.Test.Scene.Instantiate(ui.Button.GameObject, ui.Other.Transform); break;
                case "sibling order": ui.Panel.Transform.SetAsLastSibling(); break;
                case "size": ui.Button.SizeDelta = new Vector2(400f, 40f); break;
            }
        }

        // Samples the centre of each cell in a grid of 12 by 20 over the window. The parent's name
        // is part of an entry, so a button under Other differs from one under Panel, and empty
        // points are kept as null to keep the lists aligned.
        List<string?> Hits((UiKit Kit, RectTransform Panel, RectTransform Button, RectTransform Other) ui)
        {
            var hits = new List<string?>();
            int w = ui.Kit.Engine.Screen.Width, h = ui.Kit.Engine.Screen.Height;
            for (int x = 0; x < 12; x++)
                for (int y = 0; y < 20; y++)
                {
                    var hit = ui.Kit.Test.Scene.Events.Raycast(new Vector2((x + 0.5f) * w / 12f, (y + 0.5f) * h / 20f));
                    hits.Add(hit is null ? null : $"{hit.Transform.Parent?.GameObject.Name}/{hit.Name}");
                }
            return hits;
        }

        var still = Build();
        // Hit testing in each of these frames gives any state kept between frames the chance to
        // build up before the change; state left stale would show as a difference below.
        for (int i = 0; i < 3; i++)
        {
            still.Kit.Test.Step();
            Hits(still);
        }

        Apply(still);
        still.Kit.Test.Step();
        var fresh = Build();
        // The change is applied before this interface has stepped a frame or answered a hit test,
        // so nothing from the earlier state can linger.
        Apply(fresh);
        fresh.Kit.Test.Step();
        Assert.Equal(Hits(fresh), Hits(still));
    }

    [Fact]
    public void LaterSiblingsAreOnTop()
    {
        var canvas = _kit.Canvas();
        var below = UiKit.Box("Below", canvas, Vector2.Zero, new Vector2(400f, 400f));
        // Below covers x 340 to 740 and Above 440 to 840, so a tap at 540 lies in both and only
        // the order decides.
        var above = UiKit.Box("Above", canvas, new Vector2(100f, 0f), new Vector2(400f, 400f));
        Target(below);
        Target(above);

        _kit.Tap(540, 960);
        Assert.Equal(["Above:down", "Above:up", "Above:click"], _events);

        _events.Clear();
        above.Transform.SetAsFirstSibling();
        _kit.Tap(540, 960);
        Assert.Equal(["Below:down", "Below:up", "Below:click"], _events);

        _events.Clear();
        // An inactive object no longer takes hits, so the tap falls through to Above although it
        // is now drawn first.
        below.GameObject.SetActive(false);
        _kit.Tap(540, 960);
        Assert.Equal(["Above:down", "Above:up", "Above:click"], _events);
    }

    [Fact]
    public void AChildIsOnTopOfItsParentAndUnderItsParentsLaterSiblings()
    {
        var canvas = _kit.Canvas();
        var parent = UiKit.Box("Parent", canvas, Vector2.Zero, new Vector2(600f, 600f));
        var child = UiKit.Box("Child", parent, new Vector2(-150f, 0f), new Vector2(200f, 200f));
        // On screen the parent spans x 240 to 840, the child 290 to 490 and the cover 340 to 440.
        // The taps at 390, 320 and 740 pick out one after the other.
        var cover = UiKit.Box("Cover", canvas, new Vector2(-150f, 0f), new Vector2(100f, 100f));
        Target(parent);
        Target(child);
        Target(cover);

        _kit.Tap(540 - 150, 960); // the cover, over the child
        _kit.Tap(540 - 220, 960); // the child beside the cover
        _kit.Tap(540 + 200, 960); // the parent alone
        Assert.Equal(["Cover:down", "Cover:up", "Cover:click", "Child:down", "Child:up", "Child:click", "Parent:down", "Parent:up", "Parent:click"], _events);
    }

    [Fact]
    public void AHigherSortOrderCanvasIsOnTopWhateverTheOrderOfCreation()
    {
        // The front canvas is created first, so creation order alone would put Back on top.
        var front = _kit.Canvas("Front", sortOrder: 10);
        var back = _kit.Canvas("Back", sortOrder: 0);
        Target(UiKit.Box("Popup", front, Vector2.Zero, new Vector2(200f, 200f)));
        Target(RectTransform.Create("Backdrop", back.Transform).StretchToParent());

        _kit.Tap(540, 960);
        _kit.Tap(100, 100);
        Assert.Equal(["Popup:down", "Popup:up", "Popup:click", "Backdrop:down", "Backdrop:up", "Backdrop:click"], _events);
        // The event system lists canvases from back to front.
        Assert.Equal([back, front], _kit.Test.Scene.Events.Canvases);
    }

    [Fact]
    public void AGroupThatDoesNotBlockLetsThePointerThrough()
    {
        var canvas = _kit.Canvas();
        Target(RectTransform.Create("Backdrop", canvas.Transform).StretchToParent());
        // The overlay has no image of its own; only the hint inside it can stop the pointer.
        var overlay = RectTransform.Create("Overlay", canvas.Transform).StretchToParent();
        var group = UiKit.Add<CanvasGroup>(overlay);
        Target(UiKit.Box("Hint", overlay, Vector2.Zero, new Vector2(300f, 300f)));

        group.BlocksRaycasts = false;
        _kit.Tap(540, 960);
        // Events pile up over both taps, so only the last one is compared.
        Assert.Equal("Backdrop:click", _events[^1]);

        group.BlocksRaycasts = true;
        _kit.Tap(540, 960);
        Assert.Equal("Hint:click", _events[^1]);
    }

    [Fact]
    public void AButtonInANonInteractableGroupStillBlocksButDoesNotClick()
    {
        var canvas = _kit.Canvas();
        Target(RectTransform.Create("Backdrop", canvas.Transform).StretchToParent());
        var panel = RectTransform.Create("Panel", canvas.Transform).StretchToParent();
        var group = UiKit.Add<CanvasGroup>(panel);
        var buttonRect = UiKit.Box("Play", panel, Vector2.Zero, new Vector2(300f, 120f));
        UiKit.Add<Image>(buttonRect);
        var button = UiKit.Add<Button>(buttonRect);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        group.Interactable = false;
        _kit.Tap(540, 960);
        Assert.Equal(0, clicks);
        // The backdrop records whatever reaches it, so an empty list shows that the button still
        // stopped the tap.
        Assert.Empty(_events);

        group.Interactable = true;
        _kit.Tap(540, 960);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ContentClippedByAScrollViewportIsNotHit()
    {
        var canvas = _kit.Canvas();
        Target(RectTransform.Create("Backdrop", canvas.Transform).StretchToParent());
        var viewport = UiKit.Box("Viewport", canvas, Vector2.Zero, new Vector2(400f, 400f));
        UiKit.Add<RectMask2D>(viewport);
        var content = UiKit.Rect("Content", viewport, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400f, 1200f));
        // Offsets count from the top of the content, at y 760, so "Visible" lies at 860 to 960 and
        // the tap at 910 hits its middle.
        Target(UiKit.Rect("Visible", content, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(300f, 100f)));
        Target(UiKit.Rect("Hidden", content, new Vector2(0.5f, 1f), new Vector2(0f, -700f), new Vector2(300f, 100f)));
        _kit.Test.Step();

        // The viewport spans y 760 to 1160 on screen; "Hidden" lies at 1460 to 1560, below it.
        _kit.Tap(540, 1510);
        _kit.Tap(540, 910);
        Assert.Equal(["Backdrop:down", "Backdrop:up", "Backdrop:click", "Visible:down", "Visible:up", "Visible:click"], _events);
    }

    [Fact]
    public void EventsBubbleToTheNearestAncestorWithAHandler()
    {
        var canvas = _kit.Canvas();
        var panel = UiKit.Box("Panel", canvas, Vector2.Zero, new Vector2(600f, 600f));
        // The panel has a handler but no image, and the icon an image but no handler. The hit is
        // found on the icon and the events go up to the panel.
        UiKit.Add<Recorder>(panel).Events = _events;
        var icon = UiKit.Box("Icon", panel, Vector2.Zero, new Vector2(100f, 100f));
        UiKit.Add<Image>(icon);

        _kit.Tap(540, 960);
        Assert.Equal(["Panel:down", "Panel:up", "Panel:click"], _events);
        // Hovered stays the object that was hit, not the ancestor that handled the events.
        Assert.Equal(icon.GameObject, _kit.Test.Scene.Events.Hovered);
    }

    [Fact]
    public void ATransparentImageReceivesEventsUnlessItIsNoRaycastTarget()
    {
        var canvas = _kit.Canvas();
        var surface = RectTransform.Create("TouchSurface", canvas.Transform).StretchToParent();
        Target(surface, Color.Clear);

        _kit.Tap(300, 300);
        Assert.Equal(["TouchSurface:down", "TouchSurface:up", "TouchSurface:click"], _events);

        surface.GetComponent<Image>()!.RaycastTarget = false;
        _kit.Tap(300, 300);
        // Still the three events of the first tap: the second found no target.
        Assert.Equal(3, _events.Count);
    }

    [Fact]
    public void HitTestsUseTheScaledRectangle()
    {
        var canvas = _kit.Canvas();
        var icon = UiKit.Box("Icon", canvas, Vector2.Zero, new Vector2(100f, 100f));
        Target(icon);

        // The icon covers x 490 to 590, so 620 misses it; at double scale it covers 440 to 640 and
        // the same tap hits.
        _kit.Tap(540 + 80, 960);
        Assert.Empty(_events);

        icon.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        _kit.Tap(540 + 80, 960);
        Assert.Equal("Icon:click", _events[^1]);
    }
}
