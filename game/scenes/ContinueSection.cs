using System.Numerics;
using Beatkeeper.Game.Flow;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using static Beatkeeper.Game.Scenes.ScreenKit;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The continue offer over the frozen game: a ring that empties in 3 s around the countdown number, the
/// control that watches an advertisement to play on, and the decline control that appears once the ring is empty.
/// </summary>
internal static class ContinueSection
{
    public const float ContinueSeconds = 3f;

    /// <summary>Adds the continue screen (hidden); the game binds its two controls.</summary>
    public static (GameObject Screen, Button Continue, Button NoThanks) Build(Transform screens)
    {
        var art = ScreenArt.Shared;
        var screen = Stretch(screens, "Continue");
        Veil(screen.Transform);
        var countdown = screen.GameObject.AddComponent<ContinueScene>();

        var card = Panel(screen.Transform, "Card", Middle, new Vector2(0f, 60f), new Vector2(900f, 1320f));
        var c = card.Transform;
        Label(c, "Heading", "CONTINUE?", 112f, White, Top, new Vector2(0f, -60f), new Vector2(820f, 140f), bold: true);
        Label(c, "Offer", "Watch a short ad to play on", 46f, Muted, Top, new Vector2(0f, -200f), new Vector2(820f, 70f));

        Picture(c, "RingTrack", art.CountdownRing, White.WithAlpha(0.14f), Middle, new Vector2(0f, 150f), new Vector2(440f, 440f));
        var ring = Picture(c, "Ring", art.CountdownRing, Yellow, Middle, new Vector2(0f, 150f), new Vector2(440f, 440f));
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = (int)Origin360.Top;
        ring.FillClockwise = true;
        var number = Label(c, "Countdown", "3", 200f, White, Middle, new Vector2(0f, 150f), new Vector2(360f, 260f), bold: true);

        var accept = Button(screen.Transform, "ContinueButton", "CONTINUE", art.Ad, Cyan, Middle, new Vector2(0f, -250f), new Vector2(660f, 156f), 60f);
        var decline = Button(screen.Transform, "NoThanksButton", "NO THANKS", null, new Color(0.3f, 0.34f, 0.52f, 1f), Middle, new Vector2(0f, -450f), new Vector2(460f, 116f), 46f, ink: White);

        countdown.continueTime = ContinueSeconds;
        countdown.encouragementImage = ring;
        countdown.continueTimerText = number;
        countdown.skipContinueButton = decline.GameObject;
        FocusSection.Scope(screen.GameObject, back: decline, first: accept);
        screen.GameObject.SetActive(false);
        return (screen.GameObject, accept, decline);
    }
}
