/*
 * Builds the main menu as an inactive screen: the top controls, the titles, a sideways scrolling
 * song list and the hints. No song card is made here; BuildSongList sets up an empty row and gives
 * CreateSongPanels the two card templates and the row to fill. The row also comes back to Build,
 * which uses it as the focus area. The shop and the settings screen must exist before Build is
 * called, because the controls are bound to those instances.
 */
using System.Numerics;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Score;
using Beatkeeper.Game.Settings;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using static Beatkeeper.Game.Scenes.ScreenKit;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The main menu: the title, the shop control and the balance at the top, and the song list, a row of
/// song cards that scrolls sideways (drag or mouse wheel) and is rebuilt at every entry to the menu.
/// </summary>
internal static class MenuSection
{
    /// <summary>
    /// The heading, the list and the hint are placed from this height and ListCentre, so they move
    /// together when either changes; the quit button and the scroll hint hang from the bottom edge
    /// and do not follow.
    /// </summary>
    public const float ListHeight = 720f;
    public const float CardSpacing = 34f;

    /// <summary>The list's centre below the canvas's centre.</summary>
    public const float ListCentre = -70f;
    /// <summary>
    /// Free space before the first card and after the last one.
    /// </summary>
    public const float ListPadding = 60f;

    /// <summary>Adds the menu screen under <paramref name="screens"/>; its shop control opens <paramref name="shop"/>.</summary>
    public static GameObject Build(Transform screens, ShopManager shop, (GameObject Unlocked, GameObject Locked) cards, SettingsScreen settings)
    {
        var art = ScreenArt.Shared;
        var menu = Stretch(screens, "MainMenu");
        Backdrop(menu.Transform);

        var shopButton = Button(menu.Transform, "ShopButton", "SHOP", art.Bag, Yellow, TopLeft, new Vector2(40f, -40f), new Vector2(300f, 112f), 54f);
        // The listener is bound by method name; nameof keeps that name in step when ShowShop is
        // renamed.
        shopButton.OnClick.AddPersistentListener(shop, nameof(ShopManager.ShowShop));
        shopButton.GameObject.AddComponent<ShopPicturesAhead>().shop = shop;
        SettingsSection.Gear(menu.Transform, "SettingsButton", settings, TopLeft, new Vector2(364f, -40f), new Vector2(112f, 112f));
        CurrencyView(menu.Transform, "Currency", TopRight, new Vector2(-40f, -44f)).GameObject.AddComponent<UpdateValue>();

        Picture(menu.Transform, "NoteLeft", art.Note, Yellow, Top, new Vector2(-430f, -250f), new Vector2(96f, 96f));
        Picture(menu.Transform, "NoteRight", art.Note, Cyan, Top, new Vector2(430f, -250f), new Vector2(96f, 96f));
        Label(menu.Transform, "Title", "BEATKEEPER", 124f, Cyan, Top, new Vector2(0f, -220f), new Vector2(780f, 170f), bold: true).BestFit = true;
        Label(menu.Transform, "Subtitle", "Catch every beat", 52f, Muted, Top, new Vector2(0f, -380f), new Vector2(900f, 80f));

        // With the present numbers the list reaches from 290 above the centre to 430 below it: the
        // heading lands at -70 + 360 + 70 = 360 and the hint under the list at -70 - 360 - 60 =
        // -490.
        Label(menu.Transform, "ListHeading", "CHOOSE A SONG", 58f, White, Middle, new Vector2(0f, ListCentre + (ListHeight / 2f) + 70f), new Vector2(900f, 90f), bold: true);
        var songPanels = BuildSongList(menu.Transform, cards);
        var hint = Label(menu.Transform, "Hint", "Tap a record to hear it, then press PLAY", 42f, Muted, Middle, new Vector2(0f, ListCentre - (ListHeight / 2f) - 60f), new Vector2(980f, 70f));
        Hint(hint, "{Confirm} on a record to hear it, then on PLAY");
        var scrollHint = Label(menu.Transform, "ScrollHint", "Drag the list for more songs", 38f, Muted.WithAlpha(0.7f), Bottom, new Vector2(0f, 90f), new Vector2(980f, 60f));
        Hint(scrollHint, "The arrows move along the list", "The D-pad moves along the list");

        var quit = Button(menu.Transform, "QuitButton", "QUIT", null, Grey, Bottom, new Vector2(0f, 190f), new Vector2(360f, 110f), 52f, ink: White);
        quit.OnClick.AddPersistentListener(quit.GameObject.AddComponent<QuitButton>(), nameof(QuitButton.OnClick));

        // The cards are rebuilt at each entry, so the scope is given the row that holds them and
        // not any single card. The menu names no back control.
        FocusSection.Scope(menu.GameObject, back: null, area: songPanels);
        // The screen is handed back hidden; showing it is left to the flow code.
        menu.GameObject.SetActive(false);
        return menu.GameObject;
    }

    /// <summary>Makes <paramref name="text"/> follow the device: its own content for the mouse, <paramref name="keys"/> for keys and pad (or <paramref name="pad"/>).</summary>
    private static void Hint(Text text, string keys, string? pad = null)
    {
        var hint = text.GameObject.AddComponent<DeviceHint>();
        // The mouse text is taken from the label as it stands, so the label needs its final
        // content before this call.
        hint.PointerText = text.Content;
        hint.KeyboardText = keys;
        // Without a pad text the keyboard text serves both devices: the record hint passes one
        // string, while the scroll hint names the arrows and the D-pad separately.
        hint.GamepadText = pad ?? keys;
    }

    /// <summary>
    /// Creates the masked viewport and the card row, and returns the row's transform, not the
    /// list's.
    /// </summary>
    private static Transform BuildSongList(Transform menu, (GameObject Unlocked, GameObject Locked) cards)
    {
        var list = RectTransform.Create("ChooseSongPanels", menu);
        // The anchors span the parent's full width at half its height, so the size's 0 adds
        // nothing to the width and only the height is fixed.
        list.AnchorMin = new Vector2(0f, 0.5f);
        list.AnchorMax = new Vector2(1f, 0.5f);
        list.SizeDelta = new Vector2(0f, ListHeight);
        list.AnchoredPosition = new Vector2(0f, ListCentre);

        var viewport = Stretch(list.Transform, "Viewport");
        viewport.GameObject.AddComponent<RectMask2D>();
        // A fully transparent picture that still takes raycasts, so a drag that starts in a gap
        // between cards has something to hit.
        Picture(viewport, null, new Color(1f, 1f, 1f, 0f), raycast: true);

        var content = RectTransform.Create("SongPanels", viewport.Transform);
        content.AnchorMin = new Vector2(0f, 0f);
        content.AnchorMax = new Vector2(0f, 1f);
        // The pivot is on the left edge, so the row grows to the right as cards are added and its
        // start stays in place.
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = new Vector2(0f, 0f);
        content.AnchoredPosition = Vector2.Zero;
        var row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = CardSpacing;
        row.Padding = new RectOffset(ListPadding, ListPadding, 0f, 0f);
        row.ChildAlignment = TextAnchor.MiddleLeft;
        // The layout only positions the cards; they keep the width and height of their templates.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        // Makes the row as wide as its contents, which gives the scroll its range. Three cards of
        // width w need 60 + 3w + 2 × 34 + 60 = 3w + 188.
        content.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;

        var scroll = list.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.Horizontal = true;
        scroll.Vertical = false;

        var panels = list.GameObject.AddComponent<CreateSongPanels>();
        panels.songPanelUnlocked = cards.Unlocked;
        panels.songPanelLocked = cards.Locked;
        panels.chooseSongPanels = list.Transform;
        panels.songPanelsT = content.Transform;
        return content.Transform;
    }
}
