/*
 * Builds the whole shop screen in code and hands its live parts to ShopManager. Build creates the
 * manager first, because the close button's listener needs it as a target, then adds the screen's
 * layers from back to front, since later siblings draw over earlier ones. The private helpers only
 * create and return their pieces; Build alone stores them in the manager's fields, and it leaves
 * both grids empty. CellSize ties the grids, the button template and the selection highlight
 * together, so a change to it reaches all three.
 */
using System.Numerics;
using Beatkeeper.Game.Content;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using static Beatkeeper.Game.Scenes.ScreenKit;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The shop: the screen with its close control and balance, a scrolling panel with the grid of the
/// ordinary items and, under the Halloween banner, the event's grid; the selection highlight with its
/// signal frame; the button template; and the shop manager itself on an object of its own, so that the
/// buttons are built when the scene starts, open or not.
/// </summary>
internal static class ShopSection
{
    /// <summary>
    /// Three columns need 3 * 290 + 2 * 26 = 922 units. The panel's, viewport's and column's side
    /// margins take another 72 + 24 + 20 = 116, so a screen narrower than 1038 units would cut the
    /// outer cells.
    /// </summary>
    public static readonly Vector2 CellSize = new(290f, 380f);
    public static readonly Vector2 CellSpacing = new(26f, 30f);
    public const int Columns = 3;

    public static readonly Color EventOrange = new(0.95f, 0.48f, 0.08f, 1f);

    /// <summary>Adds the shop screen (hidden) under <paramref name="screens"/> and the shop manager to <paramref name="scene"/>.</summary>
    public static ShopManager Build(Scene scene, Transform screens)
    {
        var art = ScreenArt.Shared;
        var manager = scene.Add(new GameObject("ShopManager")).AddComponent<ShopManager>();
        manager.shopData = ShopItems.Create();

        var shop = Stretch(screens, "Shop");
        Backdrop(shop.Transform);
        Label(shop.Transform, "Title", "SHOP", 110f, Yellow, Top, new Vector2(0f, -60f), new Vector2(560f, 140f), bold: true);
        CurrencyView(shop.Transform, "Currency", TopLeft, new Vector2(40f, -62f)).GameObject.AddComponent<UpdateValue>();
        var close = Button(shop.Transform, "CloseButton", "", art.Close, Cyan, TopRight, new Vector2(-40f, -52f), new Vector2(124f, 124f));
        // The listener is bound by method name; nameof keeps that name in step when CloseShop is
        // renamed.
        close.OnClick.AddPersistentListener(manager, nameof(ShopManager.CloseShop));

        var frame = Picture(RectTransform.Create("ShopPanel", shop.Transform).StretchToParent(), art.Panel, PanelColor, sliced: true);
        frame.RectTransform.OffsetMin = new Vector2(36f, 40f);
        // The offsets are insets from the stretched edges, so the upper corner's are negative. The
        // title ends 60 + 140 = 200 units below the top, and 230 keeps the panel clear of it.
        frame.RectTransform.OffsetMax = new Vector2(-36f, -230f);

        // The viewport's origin is its top edge, so the content at local position zero shows the list from its start.
        var viewport = RectTransform.Create("Viewport", frame.Transform).StretchToParent();
        viewport.Pivot = new Vector2(0.5f, 1f);
        viewport.OffsetMin = new Vector2(12f, 16f);
        viewport.OffsetMax = new Vector2(-12f, -16f);
        viewport.GameObject.AddComponent<RectMask2D>();
        // Alpha zero keeps this picture invisible, while raycast lets it catch the pointer, so a
        // drag that starts in a gap between buttons still lands inside the scroll area.
        Picture(viewport, null, new Color(1f, 1f, 1f, 0f), raycast: true);

        var content = RectTransform.Create("Content", viewport.Transform);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // Zero width means exactly the viewport's width, because the anchors span it. The height
        // of 2000 only holds until the ContentSizeFitter below replaces it with the column's
        // preferred height.
        content.SizeDelta = new Vector2(0f, 2000f);
        content.AnchoredPosition = Vector2.Zero;
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 26f;
        column.Padding = new RectOffset(10f, 10f, 24f, 40f);
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        // Each row keeps its preferred height, from a heading's LayoutElement or a grid's row
        // count; forced expansion would spread spare height between the rows.
        column.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        // The column stacks its children in the order they are created, so the order of these four
        // calls is the order on screen.
        Heading(content.Transform, "ItemsHeading", "GLOVES & BALLS", null, null);
        var items = Grid(content.Transform, "SkinButtons");
        Heading(content.Transform, "EventBanner", "HALLOWEEN EVENT", EventOrange, art.Pumpkin);
        var eventItems = Grid(content.Transform, "HalloweenSkinButtons");

        var scroll = frame.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        scroll.Vertical = true;

        FocusSection.Scope(shop.GameObject, back: close, area: items);
        manager.shopObject = shop.GameObject;
        manager.skinButton = ButtonTemplate(art);
        manager.itemChoosed = Highlight(shop.Transform, art);
        manager.skinButtonsTransform = items;
        manager.halloweenSkinButtonsTransform = eventItems;
        shop.GameObject.SetActive(false);
        return manager;
    }

    /// <summary>
    /// A null banner gives a plain 90 unit row of text; a colour gives a 130 unit row with a panel
    /// behind the label. The icons are 100 units tall, so they fit a banner row but not a plain
    /// one.
    /// </summary>
    private static void Heading(Transform content, string name, string text, Color? banner, Sprite? icon)
    {
        var rect = RectTransform.Create(name, content);
        var element = rect.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = banner is null ? 90f : 130f;
        if (banner is Color color) Picture(rect, ScreenArt.Shared.Panel, color, sliced: true);
        Fill(rect.Transform, "Label", text, 54f, White, bold: true);
        if (icon is null) return;
        Picture(rect.Transform, "IconLeft", icon, White, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(100f, 100f));
        Picture(rect.Transform, "IconRight", icon, White, new Vector2(1f, 0.5f), new Vector2(-70f, 0f), new Vector2(100f, 100f));
    }

    /// <summary>
    /// The grid's height follows from its children: seven buttons make three rows, 3 * 380 + 2 * 30
    /// = 1200 units, and the scrolled content grows with it.
    /// </summary>
    private static Transform Grid(Transform content, string name)
    {
        var rect = RectTransform.Create(name, content);
        var grid = rect.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = CellSize;
        grid.Spacing = CellSpacing;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = Columns;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        return rect.Transform;
    }

    /// <summary>The selection highlight: half a cell, shown at twice its size on the button it sits on. Its first child is the signal frame.</summary>
    private static Transform Highlight(Transform shop, ScreenArt art)
    {
        // Half a cell is 145 by 190, which doubled covers the 290 by 380 button. The margins below
        // double too: 3 becomes 6 and 12 becomes 24, still within the 26 unit gap between columns.
        var root = Rect(shop, "ItemChoosed", Middle, Vector2.Zero, CellSize / 2f);
        // Must be created before the glow, since creation order is what makes it the first child.
        var signal = Picture(Stretch(root.Transform, "Signal", -3f), art.Frame, ShopManager.SignalWhite, sliced: true);
        signal.RaycastTarget = false;
        Picture(Stretch(root.Transform, "Glow", -12f), art.Glow, Cyan.WithAlpha(0.7f), sliced: true);
        return root.Transform;
    }

    /// <summary>One shop button: picture, name, and the price area with its currency or advertisement marker.</summary>
    private static SkinButton ButtonTemplate(ScreenArt art)
    {
        // Created without a parent, so the template belongs to neither grid and is not shown
        // itself.
        var root = RectTransform.Create("SkinButton");
        root.SizeDelta = CellSize;
        var face = Picture(root, art.Panel, CardColor, sliced: true, raycast: true);
        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var skin = root.GameObject.AddComponent<SkinButton>();
        button.OnClick.AddPersistentListener(skin, nameof(SkinButton.OnClick));

        // No sprite yet. Picture and name are placed from the top edge, the price area from the
        // bottom, so changing the cell height shifts them against each other; the picture ends at
        // 22 + 190 = 212, just above the name at 216.
        var picture = Picture(root.Transform, "Picture", null, White, Top, new Vector2(0f, -22f), new Vector2(190f, 190f));
        picture.PreserveAspect = true;
        var name = Label(root.Transform, "Name", "", 38f, White, Top, new Vector2(0f, -216f), new Vector2(CellSize.X - 24f, 64f), bold: true);
        // Long names shrink from 38 down to 24 to stay inside the label.
        name.BestFit = true;
        name.MinFontSize = 24f;

        var cost = Panel(root.Transform, "Cost", Bottom, new Vector2(0f, 22f), new Vector2(240f, 84f), new Color(0.05f, 0.07f, 0.18f, 0.92f));
        var forCurrency = Stretch(cost.Transform, "ForCurrency");
        // With the pivot on the left edge, the offset is the left margin: the coin spans 14 to 78
        // and the price 90 to 230, inside the 240 unit area.
        Picture(forCurrency.Transform, "Coin", art.Coin, White, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(64f, 64f)).RectTransform.Pivot = new Vector2(0f, 0.5f);
        var value = Label(forCurrency.Transform, "CostValue", "0", 50f, Yellow, new Vector2(0f, 0.5f), new Vector2(90f, 2f), new Vector2(140f, 76f), bold: true);
        value.RectTransform.Pivot = new Vector2(0f, 0.5f);
        value.Alignment = TextAnchor.MiddleLeft;
        // Fills the same space as ForCurrency with the same layout, so the two would overlap if
        // both were shown.
        var forAds = Stretch(cost.Transform, "ForAds");
        Picture(forAds.Transform, "Ad", art.Ad, Violet, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(64f, 64f)).RectTransform.Pivot = new Vector2(0f, 0.5f);
        var adLabel = Label(forAds.Transform, "AdLabel", "WATCH", 40f, Violet, new Vector2(0f, 0.5f), new Vector2(90f, 2f), new Vector2(140f, 76f), bold: true);
        adLabel.RectTransform.Pivot = new Vector2(0f, 0.5f);
        adLabel.Alignment = TextAnchor.MiddleLeft;
        adLabel.BestFit = true;
        adLabel.MinFontSize = 24f;

        skin.itemRepresentation = picture;
        skin.itemName = name;
        skin.costValue = value;
        // Parent of both markers, so switching it off hides the price area whichever marker is in
        // use.
        skin.costObject = cost.GameObject;
        skin.forCurrency = forCurrency.GameObject;
        skin.forAds = forAds.GameObject;
        return skin;
    }
}
