/*
 * Builds the hidden results screen and hands its changing parts to two components: WinLoseScene
 * gets the word, stars, score, earnings, next song's place and pulse, and ResultFigures gets the
 * tally, streak and new best mark. The texts and stars made here are only starting states, and no
 * song card is created, just the place for one. The fields must be filled before the screen is
 * first shown.
 */
using System.Numerics;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using static Beatkeeper.Game.Scenes.ScreenKit;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The results screen: the encouragement word, three stars revealed one by one, the score, the currency
/// earned, the next song's card with a pulse behind it, and the menu and restart controls.
/// </summary>
internal static class ResultsSection
{
    /// <summary>
    /// The height also sets where the foot controls go, but the rows inside the card are placed at
    /// fixed distances from its top, so a new height moves only the controls.
    /// </summary>
    public static readonly Vector2 CardSize = new(940f, 1760f);

    /// <summary>Seconds of one pulse behind the next song's card.</summary>
    public const float PulseSeconds = 1.2f;

    /// <summary>
    /// Places and sizes are read with the same index from left to right, so both arrays need three
    /// entries. The middle star is larger and sits 35 higher.
    /// </summary>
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
            // The shadow stays visible as the empty slot; the lit star has the same place and size
            // and starts hidden, so showing it covers the shadow.
            Picture(c, "StarShadow" + (k + 1), art.StarShadow, White, Top, StarPlaces[k], size);
            var star = Picture(c, "Star" + (k + 1), art.StarLit, White, Top, StarPlaces[k], size);
            star.GameObject.SetActive(false);
            stars[k] = star.GameObject;
        }

        Label(c, "ScoreHeading", "SCORE", 44f, Muted, Top, new Vector2(0f, -540f), new Vector2(600f, 60f), bold: true);
        var score = Label(c, "Score", "0", 104f, White, Top, new Vector2(0f, -590f), new Vector2(340f, 120f), bold: true);
        var newBest = Label(c, "NewBest", ResultFigures.NewBestText, 46f, Yellow, Top, new Vector2(300f, -620f), new Vector2(260f, 70f), bold: true);
        // Hidden by default, so the mark appears only when something switches it on through
        // newBestMark.
        newBest.GameObject.SetActive(false);
        Picture(c, "Coin", art.Coin, White, Top, new Vector2(-60f, -716f), new Vector2(76f, 76f));
        var earned = Label(c, "CurrencyThisRound", "+0", 64f, Yellow, Top, new Vector2(0f, -712f), new Vector2(220f, 84f), bold: true);
        // With the pivot at the top left, x = -12 is the text's left edge, so "+0" and a longer
        // amount begin at the same point beside the coin. The position is set again because it is
        // measured to the pivot.
        earned.RectTransform.Pivot = new Vector2(0f, 1f);
        earned.RectTransform.AnchoredPosition = new Vector2(-12f, -712f);
        earned.Alignment = TextAnchor.MiddleLeft;
        var tally = Label(c, "Tally", "", 38f, White, Top, new Vector2(0f, -806f), new Vector2(880f, 50f), bold: true);
        tally.BestFit = true;
        tally.MinFontSize = 22f;
        var streak = Label(c, "Streak", "", 38f, Muted, Top, new Vector2(0f, -858f), new Vector2(880f, 50f), bold: true);
        streak.BestFit = true;
        streak.MinFontSize = 22f;
        var figures = screen.GameObject.AddComponent<ResultFigures>();
        figures.tallyText = tally;
        figures.streakText = streak;
        figures.newBestMark = newBest.GameObject;

        Label(c, "NextSongHeading", "NEXT SONG", 44f, Muted, Top, new Vector2(0f, -916f), new Vector2(600f, 56f), bold: true);
        // The centre of the next song's card: its top edge lies 975 below the panel's top, and
        // half the card's height is added. A height of 600, for example, would give -1275.
        const float nextY = -975f - (SongCardTemplates.CardHeight / 2f);
        var pulse = Picture(c, "NextSongPulse", art.Pulse, Cyan, Top, new Vector2(0f, nextY), new Vector2(340f, 340f));
        // The pulse and the card's place both use a central pivot at nextY, so they stay
        // concentric whatever their sizes.
        pulse.RectTransform.Pivot = Middle;
        pulse.RectTransform.AnchoredPosition = new Vector2(0f, nextY);
        pulse.GameObject.AddComponent<NextSong>().animationTime = PulseSeconds;
        // The pulse starts hidden; WinLoseScene receives its object as buttonAnimation.
        pulse.GameObject.SetActive(false);
        // Despite its name this is an empty rectangle without picture or click action. It serves
        // as the parent for the card and as the focus area.
        var next = Rect(c, "NextSongButton", Top, Vector2.Zero, new Vector2(SongCardTemplates.CardWidth, SongCardTemplates.CardHeight));
        next.Pivot = Middle;
        next.AnchoredPosition = new Vector2(0f, nextY);

        // The controls are the screen's own children, over the card's foot.
        float footY = -(CardSize.Y / 2f) + 96f;
        // The foot is at -880 + 96 = -784, so controls 132 high end 30 above the card's lower
        // edge. At 215 to each side and 390 wide, they leave a gap of 40 between them.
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
        // The tuple lists the unlocked template first, while songPanel takes the locked one;
        // swapping these two assignments would still compile.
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
