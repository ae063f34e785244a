/*
 * Checks how anchors, pivots, offsets and canvas scale place rectangles in the window. The tests
 * build small trees with UiKit, step the engine where a frame is needed, and compare ScreenRect,
 * which is in window pixels with y down from the top, with figures worked out by hand. Anchored
 * positions and offsets are in canvas units with y up, so signs and scale differ between set-up
 * and expectation. RectLookupTests covers the separate lookup from an object to its RectTransform.
 */
using System.Numerics;
using Beatkeeper.Platform.Ui;
using UiRect = Beatkeeper.Platform.Ui.Rect;

namespace Beatkeeper.Platform.Tests.Ui;

public class RectLayoutTests
{
    /// <summary>
    /// Columns are window width, height, canvas scale, then the screen rectangles of bar, box,
    /// corner and inset. In the second row the box lies at (1080 - 400) / 2 = 340 and (2160 - 300)
    /// / 2 = 930.
    /// </summary>
    public static TheoryData<int, int, float, UiRect, UiRect, UiRect, UiRect> Windows() => new()
    {
        // 540 × 960: half scale, the reference canvas exactly.
        { 540, 960, 0.5f, new(0, 0, 540, 100), new(170, 405, 200, 150), new(480, 900, 50, 50), new(5, 5, 530, 90) },
        // 1080 × 2160: full scale, the canvas is 240 units taller than the reference.
        { 1080, 2160, 1f, new(0, 0, 1080, 200), new(340, 930, 400, 300), new(960, 2040, 100, 100), new(10, 10, 1060, 180) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void AnchoredRectsFollowTheWindow(int width, int height, float scale, UiRect topBar, UiRect box, UiRect corner, UiRect inset)
    {
        var kit = new UiKit(width, height);
        var canvas = kit.Canvas();
        // The bar starts with point anchors at the top centre; the next two lines spread them over
        // the full width. SizeDelta.X is 0, so the width then equals the canvas width, while the
        // height stays 200.
        var bar = UiKit.Rect("Bar", canvas, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 200f));
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = new Vector2(1f, 1f);
        var centred = UiKit.Box("Box", canvas, Vector2.Zero, new Vector2(400f, 300f));
        // Pivot and anchor are both the bottom right corner, so the offset is a margin of 20. At
        // full scale the left edge is 1080 - 20 - 100 = 960 and the top is 2160 - 20 - 100 = 2040.
        var bottomRight = UiKit.Rect("Corner", canvas, new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(100f, 100f));
        var inner = RectTransform.Create("Inset", bar.Transform).StretchToParent();
        // The offsets move the lower left and upper right corners inwards, hence the opposite
        // signs. The inset becomes 1080 - 20 = 1060 by 200 - 20 = 180 units.
        inner.OffsetMin = new Vector2(10f, 10f);
        inner.OffsetMax = new Vector2(-10f, -10f);
        kit.Test.Step();

        Assert.Equal(scale, canvas.ScaleFactor);
        // Canvas size is in units, not pixels: 540 × 960 at scale 0.5 gives 1080 × 1920.
        Assert.Equal(new Vector2(width, height) / scale, canvas.Size);
        AssertRect(topBar, bar.ScreenRect);
        AssertRect(box, centred.ScreenRect);
        AssertRect(corner, bottomRight.ScreenRect);
        AssertRect(inset, inner.ScreenRect);
    }

    /// <summary>
    /// These names must match the cases in Apply. "nothing" has no case there and serves as the
    /// control, with both interfaces left unchanged.
    /// </summary>
    public static TheoryData<string> StillThenChanged => new() { "nothing", "parent size", "parent anchors", "pivot", "window", "moved", "anchored", "new parent", "parent moved" };

    // A panel with a child in its corner, left still for a while, then one change: each frame after it places the child
    // where an interface built in the changed state from the start places it.
    [Theory]
    [MemberData(nameof(StillThenChanged))]
    public void AStillInterfaceIsPlacedAsOneBuiltChangedWhateverChangesAfterFramesWithoutChange(string change)
    {
        (UiKit Kit, RectTransform Panel, RectTransform Other, RectTransform Child) Build()
        {
            var kit = new UiKit(540, 960);
            var canvas = kit.Canvas();
            var panel = UiKit.Rect("Panel", canvas, new Vector2(0.5f, 0.5f), new Vector2(30f, -40f), new Vector2(400f, 300f));
            var other = UiKit.Rect("Other", canvas, new Vector2(0f, 1f), new Vector2(200f, -300f), new Vector2(160f, 120f));
            var child = UiKit.Rect("Child", panel, new Vector2(1f, 0f), new Vector2(-25f, 15f), new Vector2(50f, 50f));
            return (kit, panel, other, child);
        }

        void Apply((UiKit Kit, RectTransform Panel, RectTransform Other, RectTransform Child) ui)
        {
            switch (change)
            {
                case "parent size": ui.Panel.SizeDelta = new Vector2(520f, 310f); break;
                // Only the left anchor moves, from 0.5 to 0.2. With SizeDelta kept, the panel
                // grows by 0.3 × 1080 = 324 units, which also shifts the child in its corner.
                case "parent anchors": ui.Panel.AnchorMin = new Vector2(0.2f, 0.5f); break;
                case "pivot": ui.Child.Pivot = new Vector2(0f, 1f); break;
                case "window": ui.Kit.Engine.Screen.Width = 1080; ui.Kit.Engine.Screen.Height = 2160; break;
                // Sets the local position directly, so the anchored position has to be worked back
                // from it; the "anchored" case goes the other way.
                case "moved": ui.Child.Transform.LocalPosition = new Vector3(12f, 34f, 0f); break;
                case "anchored": ui.Child.AnchoredPosition = new Vector2(-60f, 70f); break;
                case "new parent": ui.Child.Transform.SetParent(ui.Other.Transform, worldPositionStays: false); break;
                case "parent moved": ui.Panel.Transform.LocalPosition = new Vector3(-50f, 20f, 0f); break;
            }
        }

        var still = Build();
        // Five frames without change give any cached placement time to settle, so a change that
        // fails to refresh it would show up below.
        still.Kit.Test.Steps(5);
        Apply(still);
        still.Kit.Test.Steps(3);

        // The reference gets the same change before its first frame, so it has no earlier layout
        // to reuse.
        var fresh = Build();
        Apply(fresh);
        fresh.Kit.Test.Steps(1);

        // Positions must match exactly; only the screen rectangle is compared with rounding.
        Assert.Equal(fresh.Child.Transform.LocalPosition, still.Child.Transform.LocalPosition);
        Assert.Equal(fresh.Child.AnchoredPosition, still.Child.AnchoredPosition);
        AssertRect(fresh.Child.ScreenRect, still.Child.ScreenRect);
    }

    [Fact]
    public void AWindowResizeMovesAnchoredObjectsAtTheNextStep()
    {
        var kit = new UiKit(540, 960);
        var canvas = kit.Canvas();
        var corner = UiKit.Rect("Corner", canvas, new Vector2(1f, 0f), new Vector2(-20f, 20f), new Vector2(100f, 100f));
        kit.Test.Step();
        // The canvas is 1080 × 1920 units at half scale: (1080 - 20 - 100) / 2 = 480 and (1920 -
        // 20 - 100) / 2 = 900.
        AssertRect(new UiRect(480, 900, 50, 50), corner.ScreenRect);

        kit.Engine.Screen.Width = 1080;
        kit.Engine.Screen.Height = 2160;
        kit.Test.Step();
        AssertRect(new UiRect(960, 2040, 100, 100), corner.ScreenRect);
        // The resize changes where the anchor lies on screen, not the offset from it.
        Assert.Equal(new Vector2(-20f, 20f), corner.AnchoredPosition);
    }

    /// <summary>
    /// The expected corner is minus pivot times size: pivot (0, 1) with 600 × 40 gives (0, -40).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, -300f, -20f)]
    [InlineData(0f, 1f, 0f, -40f)]
    [InlineData(1f, 0f, -600f, 0f)]
    public void RectIsRelativeToThePivot(float pivotX, float pivotY, float x, float y)
    {
        var kit = new UiKit();
        var canvas = kit.Canvas();
        var track = UiKit.Box("Track", canvas, Vector2.Zero, new Vector2(600f, 40f));
        track.Pivot = new Vector2(pivotX, pivotY);
        var rect = track.Rect;
        Assert.Equal(new UiRect(x, y, 600f, 40f), rect);
    }

    [Fact]
    public void SizeWithCurrentAnchorsAccountsForStretching()
    {
        var kit = new UiKit();
        var canvas = kit.Canvas();
        var panel = UiKit.Box("Panel", canvas, Vector2.Zero, new Vector2(800f, 400f));
        var fill = RectTransform.Create("Fill", panel.Transform).StretchToParent();
        // The fill now spans the left half of the panel, so its anchors alone give it 400 of the
        // 800 units.
        fill.AnchorMax = new Vector2(0.5f, 1f);

        fill.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100f);
        Assert.Equal(100f, fill.Rect.Width);
        // SizeDelta is the difference from the anchored span: 100 - 400 = -300. Setting it to 60
        // below therefore gives 400 + 60 = 460, not 60.
        Assert.Equal(-300f, fill.SizeDelta.X);

        fill.SizeDelta = new Vector2(60f, fill.SizeDelta.Y);
        Assert.Equal(460f, fill.Rect.Width);
        Assert.Equal(400f, fill.Rect.Height);
    }

    [Fact]
    public void ScaleAndRotationApplyOnScreenButNotToTheRect()
    {
        var kit = new UiKit();
        var canvas = kit.Canvas();
        var icon = UiKit.Box("Icon", canvas, Vector2.Zero, new Vector2(200f, 100f));
        icon.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        kit.Test.Step();
        // Doubling about the centre (540, 960) gives 400 × 200 from (340, 860), while Rect keeps
        // the unscaled width.
        AssertRect(new UiRect(340, 860, 400, 200), icon.ScreenRect);
        Assert.Equal(200f, icon.Rect.Width);

        icon.Transform.LocalScale = Vector3.One;
        icon.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        // A quarter turn swaps the sides on screen to 100 × 200. No step is taken after the
        // change, so ScreenRect has to follow the transform when it is read.
        AssertRect(new UiRect(490, 860, 100, 200), icon.ScreenRect);
    }

    [Fact]
    public void MovingTheTransformSetsTheAnchoredPosition()
    {
        var kit = new UiKit(540, 960);
        var canvas = kit.Canvas();
        var centre = new Vector2(0.5f, 0.5f);
        var start = UiKit.Rect("Start", canvas, new Vector2(0f, 1f), new Vector2(100f, -100f), new Vector2(50f, 50f), centre);
        var target = UiKit.Rect("Target", canvas, new Vector2(1f, 0f), new Vector2(-100f, 100f), new Vector2(50f, 50f), centre);
        var popup = UiKit.Box("Popup", canvas, Vector2.Zero, new Vector2(80f, 80f));
        kit.Test.Step();

        // World positions inside a canvas are window pixels (y up): a move tween to another object's position lands on it.
        popup.Transform.Position = target.Transform.Position;
        kit.Test.Step();
        Assert.Equal(target.ScreenRect.Center, popup.ScreenRect.Center);

        popup.Transform.Position = start.Transform.Position;
        // The popup is anchored at the centre and the start object lies 100 units in from the top
        // left corner: -540 + 100 = -440 and 960 - 100 = 860. It is read before the next step.
        Assert.Equal(new Vector2(-440f, 860f), popup.AnchoredPosition);

        // "Local position zero" puts the pivot on the parent's pivot.
        popup.Transform.LocalPosition = Vector3.Zero;
        kit.Test.Step();
        Assert.Equal(Vector2.Zero, popup.AnchoredPosition);
        Assert.Equal(new Vector2(270f, 480f), popup.ScreenRect.Center);
    }

    [Fact]
    public void InstantiatedCopiesKeepTheirAnchorsUnderANewParent()
    {
        var kit = new UiKit();
        var canvas = kit.Canvas();
        var template = UiKit.Rect("Panel", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(300f, 100f));
        // The template is switched off before it is copied, and the copy is activated explicitly
        // below.
        template.GameObject.SetActive(false);
        var holder = UiKit.Rect("Holder", canvas, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(500f, 500f));
        // The template's own rectangle is computed (and cached) first: the copy must not take it over.
        AssertRect(new UiRect(390, 30, 300, 100), template.ScreenRect);

        var copy = kit.Test.Scene.Instantiate(template.GameObject, holder.Transform).GetComponent<RectTransform>()!;
        copy.GameObject.SetActive(true);
        kit.Test.Step();

        Assert.Equal(new Vector2(0f, -30f), copy.AnchoredPosition);
        // The holder fills the lower left 500 × 500, so its top is at 1920 - 500. The copy hangs
        // 30 below that, centred at x = 250, which puts its left edge at 100.
        AssertRect(new UiRect(100, 1920 - 500 + 30, 300, 100), copy.ScreenRect);
    }

    /// <summary>
    /// Compares each part to two decimals, so float rounding in scaling and rotation does not fail
    /// a test.
    /// </summary>
    internal static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}

/// <summary>
/// Checks that RectTransform.Of answers for the object it is given: null before the component is
/// added, the copy's own component after Instantiate, and null again once the copy is destroyed and
/// a step has run.
/// </summary>
public class RectLookupTests
{
    [Fact]
    public void The_rect_transform_kept_with_an_object_follows_its_components_its_copies_and_its_end()
    {
        var kit = new UiKit();
        var canvas = kit.Canvas();
        var plain = new Beatkeeper.Platform.SceneGraph.GameObject("Plain", canvas.Transform);
        Assert.Null(RectTransform.Of(plain));
        var added = plain.AddComponent<RectTransform>();
        Assert.Same(added, RectTransform.Of(plain));

        var copy = kit.Test.Scene.Instantiate(plain, canvas.Transform);
        Assert.Same(copy.GetComponent<RectTransform>(), RectTransform.Of(copy));
        Assert.NotSame(added, RectTransform.Of(copy));
        Assert.Same(added, RectTransform.Of(plain));

        kit.Test.Scene.Destroy(copy);
        kit.Test.Step();
        Assert.Null(RectTransform.Of(copy));
        Assert.Same(added, RectTransform.Of(plain));
    }
}
