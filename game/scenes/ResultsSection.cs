using System.Numerics;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.Scene;
using Beatkeeper.Platform.Ui;
using static Beatkeeper.Game.Scenes.ScreenKit;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The results screen: the encouragement word, three stars revealed one by one, the score, the currency
/// earned, the next song's card with a pulse behind it, and the menu and restart controls.
/// </summary>
internal static class ResultsSection
{
    public static readonly Vector2 CardSize = new(940f, 1760f);

    /// <summary>Seconds of one pulse behind the next song's card.</summary>
    public const float PulseSeconds = 1.2f;

    private static readonly Vector2[] StarPlaces = [new(-235f, -335f), new(0f, -300f), new(235f, -335f)];
    private static readonly float[] StarSizes = [190f, 236f, 190f];

    public static GameObject Build(Transform screens, (GameObject Unlocked, GameObject Locked) cards)
    {
        var art = ScreenArt.Shared;
        var screen = Stretch(screens, "WinLose");
        Veil(screen.Transform).Color = Dim.WithAlpha(0.9f);
        var results = screen.GameObject.AddComponent<WinLoseScene>();

        var card = Panel(screen.Transform, "Card", Middle, Vector2.Zero, CardSize);
        var c = card.Transform;
        Label(c, "Heading", "RESULTS", 58f, Muted, Top, new Vector2(0f, -40f), new Vector2(700f, 80f), bold: true);
        var word = Label(c, "Encourage", "", 128f, Yellow, Top, new Vector2(0f, -120f), new Vector2(880f, 160f), bold: true);
        word.BestFit = true;
        word.MinFontSize = 60f;

        var stars = new GameObject[3];
        for (int k = 0; k < 3; k++)
        {
            var size = new Vector2(StarSizes[k]);
            Picture(c, "StarShadow" + (k + 1), art.StarShadow, White, Top, StarPlaces[k], size);
            var star = Picture(c, "Star" + (k + 1), art.StarLit, White, Top, StarPlaces[k], size);
            star.GameObject.SetActive(false);
            stars[k] = star.GameObject;
        }

        Label(c, "ScoreHeading", "SCORE", 44f, Muted, Top, new Vector2(0f, -560f), new Vector2(600f, 60f), bold: true);
        var score = Label(c, "Score", "0", 120f, White, Top, new Vector2(0f, -614f), new Vector2(700f, 140f), bold: true);
        Picture(c, "Coin", art.Coin, White, Top, new Vector2(-60f, -772f), new Vector2(84f, 84f));
        var earned = Label(c, "CurrencyThisRound", "+0", 72f, Yellow, Top, new Vector2(0f, -768f), new Vector2(220f, 92f), bold: true);
        earned.RectTransform.Pivot = new Vector2(0f, 1f);
        earned.RectTransform.AnchoredPosition = new Vector2(-8f, -768f);
        earned.Alignment = TextAnchor.MiddleLeft;

        Label(c, "NextSongHeading", "NEXT SONG", 44f, Muted, Top, new Vector2(0f, -880f), new Vector2(600f, 60f), bold: true);
        const float nextY = -940f - (SongCardTemplates.CardHeight / 2f);
        var pulse = Picture(c, "NextSongPulse", art.Pulse, Cyan, Top, new Vector2(0f, nextY), new Vector2(340f, 340f));
        pulse.RectTransform.Pivot = Middle;
        pulse.RectTransform.AnchoredPosition = new Vector2(0f, nextY);
        pulse.GameObject.AddComponent<NextSong>().animationTime = PulseSeconds;
        pulse.GameObject.SetActive(false);
        var next = Rect(c, "NextSongButton", Top, Vector2.Zero, new Vector2(SongCardTemplates.CardWidth, SongCardTemplates.CardHeight));
        next.Pivot = Middle;
        next.AnchoredPosition = new Vector2(0f, nextY);

        // The controls are the screen's own children, over the card's foot.
        float footY = -(CardSize.Y / 2f) + 96f;
        var menu = Button(screen.Transform, "MenuButton", "MENU", null, Grey, Middle, new Vector2(-215f, footY), new Vector2(390f, 132f), 56f, ink: White);
        var toMenu = menu.GameObject.AddComponent<ChangeSceneButton>();
        toMenu.gameState = GameFlowManager.GameState.Menu;
        menu.OnClick.AddPersistentListener(toMenu, nameof(ChangeSceneButton.OnClick));
        var restart = Button(screen.Transform, "RestartButton", "RESTART", null, Cyan, Middle, new Vector2(215f, footY), new Vector2(390f, 132f), 56f);
        var again = restart.GameObject.AddComponent<ContinueButton>();
        restart.OnClick.AddPersistentListener(again, nameof(ContinueButton.OnClick));

        FocusSection.Scope(screen.GameObject, back: menu, area: next.Transform);
        results.encourageText = word;
        results.starsOb = stars;
        results.songPanel = cards.Locked;
        results.songPanelUnlocked = cards.Unlocked;
        results.nextSongTransform = next.Transform;
        results.currencyThisRoundValueT = earned;
        results.scoreT = score;
        results.buttonAnimation = pulse.GameObject;
        screen.GameObject.SetActive(false);
        return screen.GameObject;
    }
}
