using System.Numerics;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using static Beatkeeper.Game.Scenes.ScreenKit;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The two song card templates of the menu's list and the results screen's next-song button. A card is
/// a record, the title, the best stars and a play control; tapping the card selects it and plays a
/// preview. The locked card adds the ways of unlocking, each with a lock over the record; shown, they
/// cover the play control. Both stay out of the scene.
/// </summary>
internal static class SongCardTemplates
{
    public const float CardWidth = ChooseSongButtonSCALE.Width;
    public const float CardHeight = 600f;

    private const float RecordTop = 24f;
    private const float RecordSize = 220f;
    private const float TitleTop = RecordTop + RecordSize + 10f;
    private const float StarsTop = TitleTop + 108f;

    private static readonly Vector2 ControlSize = new(230f, 96f);

    /// <summary>The record's centre above the card's centre.</summary>
    private const float RecordCentre = (CardHeight / 2f) - RecordTop - (RecordSize / 2f);

    /// <summary>The unlocked card, then the locked card whose unlock replaces it by the unlocked one.</summary>
    public static (GameObject Unlocked, GameObject Locked) Create()
    {
        var unlocked = Card("SongPanelUnlocked");
        unlocked.GetComponent<ChooseSongButton>()!.songButtonUnlocked = unlocked;
        var locked = Card("SongPanelLocked");
        locked.GetComponent<ChooseSongButton>()!.songButtonUnlocked = unlocked;
        return (unlocked, locked);
    }

    internal static GameObject Card(string name)
    {
        var art = ScreenArt.Shared;
        var root = RectTransform.Create(name);
        root.SizeDelta = new Vector2(CardWidth, CardHeight);
        var face = Picture(root, art.Panel, CardColor, sliced: true, raycast: true);
        var select = root.GameObject.AddComponent<Button>();
        select.TargetGraphic = face;
        var panel = root.GameObject.AddComponent<ChooseSongButton>();
        root.GameObject.AddComponent<ChooseSongButtonSCALE>();
        select.OnClick.AddPersistentListener(panel, nameof(ChooseSongButton.SetSongAsEnabled));

        var highlight = Picture(Stretch(root.Transform, "ChoosedSong", -26f), art.Glow, Cyan, sliced: true);
        highlight.GameObject.SetActive(false);

        Picture(root.Transform, "Record", art.Record, White, Top, new Vector2(0f, -RecordTop), new Vector2(RecordSize, RecordSize));
        var title = Label(root.Transform, "Title", "", 40f, White, Top, new Vector2(0f, -TitleTop), new Vector2(CardWidth - 30f, 100f), bold: true);
        title.RectTransform.AnchorMin = new Vector2(0f, 1f);
        title.RectTransform.AnchorMax = new Vector2(1f, 1f);
        title.RectTransform.SizeDelta = new Vector2(-24f, 100f);
        title.BestFit = true;
        title.MinFontSize = 24f;

        var stars = StarRow(root.Transform, art);

        var play = Button(root.Transform, "PlayButton", "PLAY", art.Play, Cyan, Bottom, new Vector2(0f, 22f), ControlSize, 46f);
        play.OnClick.AddPersistentListener(panel, nameof(ChooseSongButton.OnClick));

        // Shown only for a locked song: each covers the play control or the stars, and carries a lock over the record.
        var byStars = Button(root.Transform, "BuyByStars", "", art.Coin, Yellow, Bottom, new Vector2(0f, 22f), ControlSize, 46f, ink: White);
        byStars.OnClick.AddPersistentListener(panel, nameof(ChooseSongButton.ManageUnlockForCurrency));
        var icon = byStars.Transform.Find("Icon")!.GameObject.GetComponent<RectTransform>()!;
        icon.AnchoredPosition = new Vector2(26f, 2f);
        var price = Label(byStars.Transform, "Price", "0", 50f, Ink, new Vector2(0f, 0.5f), new Vector2(110f, 4f), new Vector2(110f, 80f), bold: true);
        price.RectTransform.Pivot = new Vector2(0f, 0.5f);
        price.Alignment = TextAnchor.MiddleLeft;
        LockBadge(byStars.Transform, art, RecordCentre - (22f + (ControlSize.Y / 2f) - (CardHeight / 2f)));
        byStars.GameObject.SetActive(false);

        var byAd = Button(root.Transform, "BuyByAd", "FREE", art.Ad, Violet, Top, new Vector2(0f, -(StarsTop - 6f)), new Vector2(ControlSize.X, 84f), 40f);
        byAd.OnClick.AddPersistentListener(panel, nameof(ChooseSongButton.ManageUnlockForAds));
        LockBadge(byAd.Transform, art, RecordCentre - ((CardHeight / 2f) - (StarsTop - 6f) - 42f));
        byAd.GameObject.SetActive(false);

        panel.mainTitle = title;
        panel.starsManager = stars;
        panel.buyByStars = byStars.GameObject;
        panel.currency = price;
        panel.buyByAd = byAd.GameObject;
        panel.choosedSong = highlight.GameObject;
        return root.GameObject;
    }

    /// <summary>Three star shadows with the lit stars over them; the lit ones start hidden.</summary>
    private static StarsManager StarRow(Transform card, ScreenArt art)
    {
        var row = Rect(card, "Stars", Top, new Vector2(0f, -StarsTop), new Vector2(230f, 72f));
        var manager = row.GameObject.AddComponent<StarsManager>();
        var shadow = Stretch(row.Transform, "StarsShadow");
        var lit = new GameObject[3];
        for (int k = 0; k < 3; k++)
        {
            var at = new Vector2((k - 1) * 76f, 0f);
            Picture(shadow.Transform, "Shadow" + (k + 1), art.StarShadow, White, Middle, at, new Vector2(66f, 66f));
            var star = Picture(row.Transform, "Star" + (k + 1), art.StarLit, White, Middle, at, new Vector2(70f, 70f));
            star.GameObject.SetActive(false);
            lit[k] = star.GameObject;
        }

        manager.StarsShadow = shadow.GameObject;
        manager.star1 = lit[0];
        manager.star2 = lit[1];
        manager.star3 = lit[2];
        return manager;
    }

    /// <summary>A dark disc with a lock, over the record in the card's upper part.</summary>
    /// <param name="option">The unlock option that carries the badge.</param>
    /// <param name="art">The screens' pictures.</param>
    /// <param name="above">How far the record's centre lies above the option's centre.</param>
    private static void LockBadge(Transform option, ScreenArt art, float above)
    {
        var badge = Rect(option, "Lock", Middle, new Vector2(0f, above), new Vector2(130f, 130f));
        Picture(badge, art.Panel, new Color(0.04f, 0.05f, 0.14f, 0.88f), sliced: true);
        Picture(badge.Transform, "Icon", art.Lock, White, Middle, Vector2.Zero, new Vector2(80f, 80f));
    }
}
