/*
 * Builds two notices and the frame rate text, and returns the component that drives each. The
 * notices' buttons call methods of that component, while the store notice and the frame rate view
 * receive the objects they change through fields. The store notice's card and the frame rate text
 * start hidden, but the photosensitivity screen is returned active.
 */
using System.Numerics;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Settings;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using static Beatkeeper.Game.Scenes.ScreenKit;

namespace Beatkeeper.Game.Scenes;

/// <summary>The first start's photosensitivity notice over the menu, and the frame rate display in the top corner.</summary>
internal static class NoticeSection
{
    /// <summary>The frame rate draws over every screen, below the focus highlight.</summary>
    public const int FrameRateSortOrder = short.MaxValue;

    /// <summary>
    /// Does not hide the screen, so whether it stays visible is decided by the component or the
    /// caller.
    /// </summary>
    public static PhotosensitivityNotice Build(Transform screens)
    {
        var screen = Stretch(screens, "PhotosensitivityNotice");
        Backdrop(screen.Transform);
        var notice = screen.GameObject.AddComponent<PhotosensitivityNotice>();
        Panel(screen.Transform, "Card", Middle, new Vector2(0f, 60f), new Vector2(960f, 1500f));
        var heading = Label(screen.Transform, "Heading", PhotosensitivityNotice.Heading, 70f, Yellow, Middle, new Vector2(0f, 700f), new Vector2(880f, 110f), bold: true);
        heading.BestFit = true;
        var body = Label(screen.Transform, "Body", PhotosensitivityNotice.Body, 44f, White, Middle, new Vector2(0f, 170f), new Vector2(860f, 900f));
        body.Alignment = TextAnchor.UpperLeft;
        body.BestFit = true;
        // Best fit may shrink the text from 44 to fit its box of 860 by 900, but not below 26.
        body.MinFontSize = 26f;

        var reduce = Button(screen.Transform, "ReduceEffectsButton", "REDUCE EFFECTS", null, Cyan, Middle, new Vector2(0f, -420f), new Vector2(700f, 140f), 58f);
        reduce.OnClick.AddPersistentListener(notice, nameof(PhotosensitivityNotice.ReduceEffects));
        var go = Button(screen.Transform, "ContinueButton", "CONTINUE", null, Yellow, Middle, new Vector2(0f, -590f), new Vector2(700f, 140f), 58f);
        go.OnClick.AddPersistentListener(notice, nameof(PhotosensitivityNotice.Continue));
        // No back control is named, and the focus starts on the reduced effects button, not on the
        // one that simply continues.
        FocusSection.Scope(screen.GameObject, back: null, first: reduce);
        return notice;
    }

    /// <summary>The card that tells when progress is not saved or a damaged file was set aside; its watcher stays shown.</summary>
    public static StoreNotice BuildStoreNotice(Transform overlays)
    {
        // The component sits on this outer object and the visible parts on a child. Hiding the
        // child leaves the component active; on the card itself it would be switched off together
        // with the card.
        var watcher = Stretch(overlays, "StoreNotice");
        var notice = watcher.GameObject.AddComponent<StoreNotice>();
        var screen = Stretch(watcher.Transform, "StoreNoticeCard");
        Veil(screen.Transform);
        Panel(screen.Transform, "Card", Middle, Vector2.Zero, new Vector2(940f, 900f));
        Label(screen.Transform, "Heading", "YOUR PROGRESS", 70f, Yellow, Middle, new Vector2(0f, 340f), new Vector2(860f, 100f), bold: true);
        // The body stays empty until StoreNotice writes to it through its message field.
        var body = Label(screen.Transform, "Body", "", 42f, White, Middle, new Vector2(0f, 40f), new Vector2(840f, 480f));
        body.Alignment = TextAnchor.UpperLeft;
        body.BestFit = true;
        body.MinFontSize = 24f;
        var ok = Button(screen.Transform, "StoreNoticeOkButton", "OK", null, Cyan, Middle, new Vector2(0f, -320f), new Vector2(420f, 130f), 60f);
        ok.OnClick.AddPersistentListener(notice, nameof(StoreNotice.Close));
        // The only button is both the back control and the first focus, so either way leads to
        // Close.
        FocusSection.Scope(screen.GameObject, back: ok, first: ok);
        screen.GameObject.SetActive(false);
        notice.card = screen.GameObject;
        notice.message = body;
        return notice;
    }

    /// <summary>
    /// Uses a canvas of its own, so hiding or showing the game's screens does not touch it.
    /// </summary>
    public static FrameRateView BuildFrameRate(Scene scene)
    {
        var canvas = SceneUi.Canvas(scene, "FrameRate", FrameRateSortOrder);
        var view = canvas.GameObject.AddComponent<FrameRateView>();
        var text = Label(canvas.Transform, "FrameRateText", "", 34f, White, TopRight, new Vector2(-24f, -150f), new Vector2(200f, 50f), bold: true);
        text.Alignment = TextAnchor.MiddleRight;
        // Only the text component is disabled; its object and the view stay active, so the view
        // can still run and switch the text on.
        text.Enabled = false;
        view.text = text;
        return view;
    }
}
