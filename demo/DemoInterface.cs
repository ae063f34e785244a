/*
 * Builds the demo's canvas in code, under a scene the caller supplies. Build lays out the title
 * and the panel, then hands the panel to one method for each group of widgets; those go through
 * AddImage, AddText and Place for creation and layout. Movement and reactions come from components
 * attached on the way: DemoFillAnimator drives the images put into its list, and DemoClickCounter
 * answers the button. Positions inside the panel are measured from its centre, so changing its
 * 1000 by 660 size means checking the offsets of the groups.
 */
using System.Numerics;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Demo;

/// <summary>
/// The demo's interface: a title, and a panel with a radial, a horizontal and vertical fills, a text under
/// half group alpha, a button that counts its clicks and a list clipped by its viewport.
/// </summary>
public static class DemoInterface
{
    public static readonly Color Ink = new(0.13f, 0.15f, 0.25f);

    public static void Build(Scene scene)
    {
        var canvasObject = scene.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var root = canvas.RectTransform;

        var title = AddText(root, "Title", "Beatkeeper", 120f, Color.White, TextAnchor.MiddleCenter, bold: true);
        // Hung from the top edge, the title covers 70 to 220 units below it, and the subtitle
        // starts at 220, right underneath. Moving or resizing one means moving the other.
        Place(title, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1000f, 150f));
        var subtitle = AddText(root, "Subtitle", "Renderer demo: meshes, sprites, a trail, particles and the interface", 40f, new Color(0.75f, 0.85f, 1f), TextAnchor.UpperCenter);
        Place(subtitle, new Vector2(0.5f, 1f), new Vector2(0f, -220f), new Vector2(900f, 110f));

        var panelImage = AddImage(root, "Panel", DemoArt.Panel(), new Color(1f, 1f, 1f, 0.92f));
        // Sliced keeps the 96-pixel sprite's rounded corners in shape when it is stretched to 1000
        // by 660.
        panelImage.Type = ImageType.Sliced;
        var panel = panelImage.RectTransform;
        Place(panel, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1000f, 660f));

        // One bar sprite serves the trough, the button and the list frame; all three use it
        // sliced, as their sizes differ widely.
        var bar = DemoArt.Bar();
        // The animator is created with an empty list, and BuildFills adds the images. Their order
        // there sets their phase: each is 0.17 of a period from its neighbour, about half a second
        // at the default 3 s.
        var animator = panelImage.GameObject.AddComponent<DemoFillAnimator>();
        BuildFills(panel, bar, animator);
        BuildGroupAlpha(panel);
        BuildButton(scene, panel, bar);
        BuildList(panel, bar);
    }

    private static void BuildFills(RectTransform panel, Sprite bar, DemoFillAnimator animator)
    {
        var disc = DemoArt.Disc();
        var back = AddImage(panel, "Radial back", disc, new Color(0.8f, 0.82f, 0.9f));
        Place(back.RectTransform, new Vector2(0.5f), new Vector2(-330f, 150f), new Vector2(240f, 240f));
        var radial = AddImage(panel, "Radial fill", disc, new Color(1f, 0.55f, 0.15f));
        // Same rectangle and same disc as the back, so the grey shows just where the fill has not
        // reached.
        Place(radial.RectTransform, new Vector2(0.5f), new Vector2(-330f, 150f), new Vector2(240f, 240f));
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = (int)Origin360.Top;
        animator.Images.Add(radial);

        var label = AddText(panel, "Fill label", "Fill amount", 44f, Ink, TextAnchor.MiddleLeft, bold: true);
        Place(label.RectTransform, new Vector2(0.5f), new Vector2(120f, 235f), new Vector2(560f, 60f));
        var trough = AddImage(panel, "Bar back", bar, new Color(0.8f, 0.82f, 0.9f));
        trough.Type = ImageType.Sliced;
        Place(trough.RectTransform, new Vector2(0.5f), new Vector2(120f, 160f), new Vector2(560f, 56f));
        var horizontal = AddImage(panel, "Bar fill", null, new Color(0.2f, 0.75f, 0.35f));
        // Smaller than the 560 by 56 trough around the same centre, which leaves a rim of 15 units
        // at the ends and 13 above and below.
        Place(horizontal.RectTransform, new Vector2(0.5f), new Vector2(120f, 160f), new Vector2(530f, 30f));
        horizontal.Type = ImageType.Filled;
        horizontal.FillMethod = FillMethod.Horizontal;
        animator.Images.Add(horizontal);

        for (int i = 0; i < 5; i++)
        {
            // Dividing by 4f runs the blend through 0, 0.25, 0.5, 0.75 and 1; an integer division
            // would give 0 for the first four columns.
            var column = AddImage(panel, $"Column {i}", null, Color.Lerp(new Color(0.3f, 0.5f, 1f), new Color(0.9f, 0.3f, 0.6f), i / 4f));
            // Columns 40 wide at steps of 56 leave gaps of 16. The last is centred at 114 and ends
            // at 134, short of the faded group, which begins at 150.
            Place(column.RectTransform, new Vector2(0.5f), new Vector2(-110f + (i * 56f), 60f), new Vector2(40f, 120f));
            column.Type = ImageType.Filled;
            column.FillMethod = FillMethod.Vertical;
            animator.Images.Add(column);
        }
    }

    private static void BuildGroupAlpha(RectTransform panel)
    {
        var group = RectTransform.Create("Faded group", panel.Transform);
        Place(group, new Vector2(0.5f), new Vector2(300f, 60f), new Vector2(300f, 120f));
        // The box and the text keep opaque colours of their own, so the fading comes from the
        // group alone.
        group.GameObject.AddComponent<CanvasGroup>().Alpha = 0.45f;
        var box = AddImage(group, "Faded box", null, new Color(0.35f, 0.2f, 0.6f));
        box.RectTransform.StretchToParent();
        var text = AddText(group, "Faded text", "Group alpha", 40f, Color.White, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.StretchToParent();
    }

    private static void BuildButton(Scene scene, RectTransform panel, Sprite bar)
    {
        var image = AddImage(panel, "Button", bar, new Color(0.25f, 0.45f, 0.95f));
        image.Type = ImageType.Sliced;
        Place(image.RectTransform, new Vector2(0.5f), new Vector2(-220f, -190f), new Vector2(480f, 150f));
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = AddText(image.RectTransform, "Label", "Click me", 48f, Color.White, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.StretchToParent();
        // The label covers the whole button, so it is taken out of pointer hits to leave them to
        // the button's image.
        label.RaycastTarget = false;

        var counter = image.GameObject.AddComponent<DemoClickCounter>();
        counter.Label = label;
        var sound = scene.CreateObject("Blip").AddComponent<AudioSource>();
        sound.Clip = DemoSounds.Blip();
        // The blip is to sound through Clicked, not when the source is enabled.
        sound.PlayWhenEnabled = false;
        counter.Sound = sound;
        // Clicked raises the count, rewrites the label, so that "Click me" becomes "Clicked once",
        // and plays the blip. It skips a label or sound that is null.
        button.OnClick.AddListener(counter.Clicked);
    }

    private static void BuildList(RectTransform panel, Sprite bar)
    {
        var frame = AddImage(panel, "List", bar, new Color(0.85f, 0.87f, 0.95f));
        frame.Type = ImageType.Sliced;
        Place(frame.RectTransform, new Vector2(0.5f), new Vector2(260f, -190f), new Vector2(380f, 230f));
        var viewport = RectTransform.Create("Viewport", frame.Transform);
        viewport.StretchToParent();
        // Insets of 12 on each side shrink the 380 by 230 frame to a viewport of 356 by 206, which
        // keeps the rows off the frame's rim.
        viewport.OffsetMin = new Vector2(12f, 12f);
        viewport.OffsetMax = new Vector2(-12f, -12f);
        viewport.GameObject.AddComponent<RectMask2D>();

        var content = RectTransform.Create("Content", viewport.Transform);
        // Anchored across the full width at the viewport's top with the pivot on the top edge, so
        // the content extends downwards and the first row shows first.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // Eight rows of 64 make 512 units, 306 more than the viewport shows, and that is the
        // distance to scroll. The 8 and the 64 are repeated in the loop below and must change
        // together with it.
        content.SizeDelta = new Vector2(0f, 8 * 64f);
        for (int i = 0; i < 8; i++)
        {
            var row = AddImage(content, $"Row {i + 1}", null, i % 2 == 0 ? new Color(1f, 1f, 1f) : new Color(0.92f, 0.94f, 1f));
            row.RectTransform.AnchorMin = new Vector2(0f, 1f);
            row.RectTransform.AnchorMax = new Vector2(1f, 1f);
            row.RectTransform.Pivot = new Vector2(0.5f, 1f);
            // Row i hangs 64 times i below the content's top: the last one, i = 7, covers 448 to
            // 512 and ends level with the content.
            row.RectTransform.AnchoredPosition = new Vector2(0f, -i * 64f);
            row.RectTransform.SizeDelta = new Vector2(0f, 64f);
            // Rows and their texts take no pointer hits, so these reach the frame behind them,
            // which carries the ScrollRect.
            row.RaycastTarget = false;
            var text = AddText(row.RectTransform, "Text", $"Song {i + 1}", 38f, Ink, TextAnchor.MiddleLeft);
            text.RaycastTarget = false;
            text.RectTransform.StretchToParent();
            text.RectTransform.OffsetMin = new Vector2(20f, 0f);
        }

        var scroll = frame.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        frame.GameObject.AddComponent<DemoScroller>().Scroll = scroll;
    }

    /// <summary>
    /// The sprite may be null, as for the bar fill, the columns and the rows, which are then given
    /// by their colour and rectangle alone. Size and position are left to the caller.
    /// </summary>
    private static Image AddImage(RectTransform parent, string name, Sprite? sprite, Color color)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    private static Text AddText(RectTransform parent, string name, string content, float size, Color color, TextAnchor alignment, bool bold = false)
    {
        var rt = RectTransform.Create(name, parent.Transform);
        var text = rt.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Bold = bold;
        return text;
    }

    private static void Place(Text text, Vector2 anchor, Vector2 position, Vector2 size) => Place(text.RectTransform, anchor, position, size);

    /// <summary>
    /// One point serves as both anchors and as pivot. With equal anchors SizeDelta is the size
    /// itself, not a difference from the parent's, and the position is the distance between the
    /// same point of parent and child: (0.5, 0) with (0, 40) puts the panel's bottom edge 40 above
    /// the canvas's.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
    }
}
