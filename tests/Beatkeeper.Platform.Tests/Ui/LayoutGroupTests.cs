/*
 * Checks where the vertical, horizontal and grid layout groups place and size their children, and
 * how a ContentSizeFitter follows them. A test builds a container in the middle of a 1080 by 1920
 * canvas, adds children in layout order and steps a frame so that the layout runs, then compares
 * rectangles. Expected numbers are the container's edge plus padding, child sizes and spacing,
 * with screen y growing downwards.
 */
using System.Numerics;
using Beatkeeper.Platform.Ui;
using UiRect = Beatkeeper.Platform.Ui.Rect;

namespace Beatkeeper.Platform.Tests.Ui;

public class LayoutGroupTests
{
    private readonly UiKit _kit = new();

    private RectTransform Container(Vector2 size)
    {
        var canvas = _kit.Canvas();
        return UiKit.Box("Container", canvas, Vector2.Zero, size);
    }

    /// <summary>
    /// The size is set through SizeDelta; groups that do not control their children keep it and
    /// only set the position.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, float width, float height)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        rt.SizeDelta = new Vector2(width, height);
        return rt;
    }

    /// <summary>
    /// Padding leaves x 250 to 830. B, 200 wide, thus starts at 250, at 540 - 100 = 440 or at 830 -
    /// 200 = 630, depending on the alignment.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 250f, 250f, 250f)]
    [InlineData(TextAnchor.UpperCenter, 490f, 440f, 465f)]
    [InlineData(TextAnchor.UpperRight, 730f, 630f, 680f)]
    public void AVerticalGroupStacksItsChildrenFromTheTop(TextAnchor alignment, float x0, float x1, float x2)
    {
        // The container spans x 240 to 840 and y 460 to 1460 on screen.
        var container = Container(new Vector2(600f, 1000f));
        var group = UiKit.Add<VerticalLayoutGroup>(container);
        // The sides are given in the order left, right, top, bottom.
        group.Padding = new RectOffset(10f, 10f, 20f, 0f);
        group.Spacing = 15f;
        group.ChildAlignment = alignment;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var a = Child(container, "A", 100f, 50f);
        var b = Child(container, "B", 200f, 60f);
        var c = Child(container, "C", 150f, 40f);
        _kit.Test.Step();

        // Tops follow from 460 + 20 = 480, then 480 + 50 + 15 = 545 and 545 + 60 + 15 = 620,
        // whatever the alignment.
        RectLayoutTests.AssertRect(new UiRect(x0, 480f, 100f, 50f), a.ScreenRect);
        RectLayoutTests.AssertRect(new UiRect(x1, 545f, 200f, 60f), b.ScreenRect);
        RectLayoutTests.AssertRect(new UiRect(x2, 620f, 150f, 40f), c.ScreenRect);
    }

    /// <summary>
    /// Each star starts one width and one spacing after the last: 135, then 135 + 50 + 36 = 221,
    /// then 307.
    /// </summary>
    [Theory]
    [InlineData(36f, 135f, 135f, 221f, 307f)]
    [InlineData(25f, 120f, 120f, 195f, 270f)]
    public void AHorizontalRowFollowsSpacingAndPaddingChangedAtRunTime(float spacing, float left, float x0, float x1, float x2)
    {
        var container = Container(new Vector2(600f, 100f));
        var group = UiKit.Add<HorizontalLayoutGroup>(container);
        group.ChildAlignment = TextAnchor.MiddleLeft;
        group.ChildForceExpandWidth = false;
        var stars = new[] { Child(container, "Star1", 50f, 50f), Child(container, "Star2", 50f, 50f), Child(container, "Star3", 50f, 50f) };
        // The first frame arranges the row with its initial values, so the second has to notice
        // the changed properties by itself.
        _kit.Test.Step();

        group.Spacing = spacing;
        // A changed copy is assigned back through the property; the other three sides keep their
        // values.
        group.Padding = group.Padding with { Left = left };
        _kit.Test.Step();

        float containerLeft = 240f;
        Assert.Equal(containerLeft + x0, stars[0].ScreenRect.X, 2);
        Assert.Equal(containerLeft + x1, stars[1].ScreenRect.X, 2);
        Assert.Equal(containerLeft + x2, stars[2].ScreenRect.X, 2);
        // Middle alignment centres a star 50 high on y 960.
        Assert.Equal(960f - 25f, stars[1].ScreenRect.Y, 2);
    }

    [Fact]
    public void ControlledChildrenShareTheRow()
    {
        var container = Container(new Vector2(600f, 100f));
        var group = UiKit.Add<HorizontalLayoutGroup>(container);
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        var a = Child(container, "A", 10f, 10f);
        var b = Child(container, "B", 10f, 10f);
        var c = Child(container, "C", 10f, 10f);
        // A and B have no LayoutElement, so their own 10 by 10 size counts for nothing: they get
        // only their third of the spare width, 0 + 100, while C gets 300 + 100.
        UiKit.Add<LayoutElement>(c).PreferredWidth = 300f;
        _kit.Test.Step();

        // C asks for 300; the 300 left are shared by all three as force-expanded children.
        Assert.Equal(100f, a.Rect.Width, 2);
        Assert.Equal(100f, b.Rect.Width, 2);
        Assert.Equal(400f, c.Rect.Width, 2);
        Assert.Equal(100f, a.Rect.Height, 2);
        // C follows A and B: 240 + 100 + 100.
        Assert.Equal(440f, c.ScreenRect.X, 2);
    }

    [Fact]
    public void AGridFillsRowsOfFixedColumns()
    {
        var container = Container(new Vector2(600f, 600f));
        var grid = UiKit.Add<GridLayoutGroup>(container);
        grid.CellSize = new Vector2(100f, 80f);
        grid.Spacing = new Vector2(10f, 20f);
        grid.Padding = new RectOffset(5f, 0f, 5f, 0f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        var cells = new List<RectTransform>();
        // Seven items in three columns make rows of 3, 3 and 1. Their own 40 by 40 size gives way
        // to the cell size.
        for (int i = 0; i < 7; i++) cells.Add(Child(container, $"Item{i}", 40f, 40f));
        _kit.Test.Step();

        // The container's top-left is at (240, 660).
        RectLayoutTests.AssertRect(new UiRect(245f, 665f, 100f, 80f), cells[0].ScreenRect);
        // Item 4 sits in the second row and second column: 245 + 100 + 10 = 355 across and 665 +
        // 80 + 20 = 765 down.
        RectLayoutTests.AssertRect(new UiRect(355f, 765f, 100f, 80f), cells[4].ScreenRect);
        RectLayoutTests.AssertRect(new UiRect(245f, 865f, 100f, 80f), cells[6].ScreenRect);
        Assert.Equal(5f + (3 * 80f) + (2 * 20f), grid.GetPreferredSize(RectAxis.Vertical), 2);
    }

    [Fact]
    public void AFitterGrowsScrollContentWithItsRowsAndRebuildsOnDemand()
    {
        var canvas = _kit.Canvas();
        // Pinned by its top edge to the top of the canvas, so the content grows downwards from y 0
        // as rows are added.
        var content = UiKit.Rect("Content", canvas, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(600f, 0f));
        var group = UiKit.Add<VerticalLayoutGroup>(content);
        group.Padding = new RectOffset(0f, 0f, 10f, 10f);
        group.Spacing = 5f;
        group.ChildForceExpandHeight = false;
        UiKit.Add<ContentSizeFitter>(content).VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) Child(content, $"Row{i}", 600f, 100f);
        _kit.Test.Step();
        // Top padding, four rows, three gaps of 5 and bottom padding make 435.
        Assert.Equal(10f + 400f + 15f + 10f, content.Rect.Height, 2);

        var extra = Child(content, "Row4", 600f, 100f);
        // No frame is stepped after adding the row; the rebuild alone must resize the content and
        // place the row before it returns.
        LayoutRebuilder.ForceRebuild(content);
        Assert.Equal(10f + 500f + 20f + 10f, content.Rect.Height, 2);
        Assert.Equal(10f + 400f + 20f, extra.ScreenRect.Y, 2);
    }

    [Fact]
    public void ADisabledGroupLeavesItsChildrenAndReEnablingRearrangesThem()
    {
        var container = Container(new Vector2(600f, 600f));
        var group = UiKit.Add<VerticalLayoutGroup>(container);
        group.ChildForceExpandHeight = false;
        var a = Child(container, "A", 100f, 100f);
        var b = Child(container, "B", 100f, 100f);
        _kit.Test.Step();
        // Read from the group's own result, so the comparison after re-enabling does not depend on
        // how the group anchors its children.
        float placedY = b.AnchoredPosition.Y;

        group.Enabled = false;
        // Moved by hand while the group is off; the next frame must leave it there.
        b.AnchoredPosition = new Vector2(0f, 0f);
        _kit.Test.Step();
        Assert.Equal(0f, b.AnchoredPosition.Y);

        group.Enabled = true;
        _kit.Test.Step();
        Assert.Equal(placedY, b.AnchoredPosition.Y);
        // With no spacing set, B begins exactly where A ends.
        Assert.Equal(a.ScreenRect.YMax, b.ScreenRect.Y, 2);
    }
}
