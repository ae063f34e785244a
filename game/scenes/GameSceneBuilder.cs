/*
 * Assembles the playable scene in code, as a lazy iterator whose caller decides when each chunk
 * runs. The order is a chain of dependencies: the song list feeds the music manager, the spawner
 * and the lives manager must be in the scene before the goal section looks them up, and the
 * screens must exist before the HUD parts and the flow manager that refer to them. The private
 * helpers each add one group of objects, and a small record carries the screen references from one
 * chunk to the later ones.
 */
using System.Numerics;
using Beatkeeper.Game.Ads;
using Beatkeeper.Game.Content;
using Beatkeeper.Game.Content.Songs;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Settings;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Scenes;

/// <summary>
/// The game scene: every object with its components and designer values. Built in chunks, each
/// followed by its share of the progress, so a background load spreads it over several frames.
/// </summary>
internal static class GameSceneBuilder
{
    /// <summary>The screens draw over the play HUD.</summary>
    public const int ScreensSortOrder = 10;

    /// <summary>
    /// Nothing is built until the result is enumerated, and each enumeration builds everything
    /// again; stopping early leaves the later chunks out. The yielded values are running totals,
    /// not shares: the music chunk moves progress from 0.3 to 0.5, so it counts for 0.2.
    /// </summary>
    public static IEnumerable<float> Build(Scene scene, Engine engine)
    {
        // A library set as a service (tests' short clips) wins over the composed catalogue.
        var songs = engine.Services.TryGet<ISongLibrary>() is { } library
            ? SongCatalogue.Create(library)
            : SongCatalogue.Create(ComposedSongLibrary.Shared);
        // Works on the same list instance that BuildMusic later stores in the manager, so a change
        // made to it here shows up there.
        AddedSongsSection.AppendRecords(engine, songs);
        yield return 0.2f;

        // The developer keys sit beside the player's: they only act in developer mode.
        engine.Actions.DeveloperActionsEnabled = DeveloperMode.PanelsShown(engine);
        scene.Add(new GameObject("MainInstaller")).AddComponent<MainInstaller>();
        scene.Add(new GameObject("CheatsManager")).AddComponent<CheatsManager>().cheatsData = DeveloperSwitches.Create();
        scene.Add(new GameObject("AdsInitializer")).AddComponent<AdsInitializer>();
        scene.Add(new GameObject("LevelDifficultyManager")).AddComponent<LevelDifficultyManager>();
        yield return 0.3f;

        BuildMusic(scene, songs);
        yield return 0.5f;

        BuildSpawner(scene);
        yield return 0.6f;

        var screens = BuildScreens(scene);
        AddedSongsSection.Build(scene, engine, screens.MainMenu);
        BuildLives(scene, screens.Hud);
        HudSection.Build(scene, screens.Hud.Transform);
        yield return 0.7f;

        // Throws InvalidOperationException unless BallSpawner and LifeManager are already in the
        // scene, active or not. It also positions the spawner and gives it the real ball template.
        GoalkeeperSection.Build(scene);
        ScenerySection.Build(scene);
        SkinsSection.Build(scene, screens.Hud.Transform);
        yield return 0.8f;

        var flowObject = scene.Add(new GameObject("GameFlowManager"));
        var flow = flowObject.AddComponent<GameFlowManager>();
        flow.scenesTransform = screens.Parent;
        flow.mainMenuScene = screens.MainMenu;
        flow.continueScene = screens.Continue;
        flow.pauseScene = screens.Pause;
        flow.winLoseScene = screens.WinLose;
        flow.gameState = GameFlowManager.GameState.Menu;
        // Listeners are bound by method name; nameof keeps the names in step when a handler is
        // renamed.
        screens.ContinueButton.OnClick.AddPersistentListener(flow, nameof(GameFlowManager.ContinueClick));
        screens.NoThanksButton.OnClick.AddPersistentListener(flow, nameof(GameFlowManager.NoThanksClick));
        // Its canvas sorts at 32768, above the screens at 10 and the goalkeeper's controls at -10.
        FocusSection.Build(scene);
        PlaytestSection.Build(scene, engine);
        EffectsSection.Build(scene, engine);
        scene.Add(new GameObject("FeedbackSounds")).AddComponent<Beatkeeper.Game.Effects.FeedbackSounds>();
        yield return 1f;
    }

    private static void BuildMusic(Scene scene, List<SongData> songs)
    {
        // Both sources play when enabled and get no clip here; they differ only in that the second
        // is muted.
        var delayed = scene.Add(new GameObject("DelayedMusic")).AddComponent<AudioSource>();
        delayed.PlayWhenEnabled = true;
        var actual = scene.Add(new GameObject("ActualMusic")).AddComponent<AudioSource>();
        actual.PlayWhenEnabled = true;
        actual.Mute = true;

        // The manager is filled in while inactive and outside the scene, so nothing can find it
        // there half set up. It is still inactive when added.
        var managerObject = new GameObject("MusicManager");
        managerObject.SetActive(false);
        var manager = managerObject.AddComponent<MusicManager>();
        manager.delayedMusic = delayed;
        manager.actualMusic = actual;
        manager.songsDatas = songs;
        // Needs at least one song: an empty list throws here.
        manager.currentSong = songs[0].song;
        scene.Add(managerObject);
    }

    private static void BuildSpawner(Scene scene)
    {
        var trash = scene.Add(new GameObject("Balls"));
        var marker = scene.Add(new GameObject("BeatMarker"));
        // A bare placeholder, never added to the scene; GoalkeeperSection.Build replaces it in
        // spawner.ball.
        var template = new GameObject("Ball");
        template.SetActive(false);

        var spawnerObject = new GameObject("BallSpawner");
        spawnerObject.SetActive(false);
        var spawner = spawnerObject.AddComponent<BallSpawner>();
        spawnerObject.AddComponent<RecordedSpawner>();
        spawner.ball = template;
        spawner.trash = trash.Transform;
        spawner.trTest = marker.Transform;
        spawner.chanceToSpawnCurrencyStar = 0.1f;
        scene.Add(spawnerObject);
    }

    /// <summary>
    /// The lives manager's object later also carries the goal line: GoalkeeperSection gives it a
    /// trigger box and moves it to the origin.
    /// </summary>
    private static void BuildLives(Scene scene, GameObject hud)
    {
        var livesDisplay = new GameObject("Lives", hud.Transform);
        var lifeObject = new GameObject("LifeManager");
        lifeObject.SetActive(false);
        var life = lifeObject.AddComponent<LifeManager>();
        life.showLifes = livesDisplay;
        scene.Add(lifeObject);
    }

    private static Screens BuildScreens(Scene scene)
    {
        var canvas = SceneUi.Canvas(scene, "Interface", ScreensSortOrder);
        var hud = SceneUi.Group(canvas.Transform, "PlayScreen").GameObject;
        var parent = SceneUi.Group(canvas.Transform, "Screens");

        var cards = SongCardTemplates.Create();
        var shop = ShopSection.Build(scene, parent.Transform);
        // Overlays sit beside the screens, not among them: a change of screen leaves them as they are.
        var overlays = SceneUi.Group(canvas.Transform, "Overlays");
        var settings = SettingsSection.Build(overlays.Transform);
        var calibration = CalibrationSection.Build(overlays.Transform);
        // The two overlays refer to each other, so both must exist before either link is set.
        settings.calibrationScreen = calibration.GameObject;
        calibration.settings = settings;
        var mainMenu = MenuSection.Build(parent.Transform, shop, cards, settings);
        var (continueScreen, continueButton, noThanks) = ContinueSection.Build(parent.Transform);
        var pause = PauseSection.Build(parent.Transform, hud.Transform, settings);
        var winLose = ResultsSection.Build(parent.Transform, cards);
        // The menu takes the shop as an argument, so the shop is created before the screens; this
        // puts it last among its siblings again.
        shop.shopObject.Transform.SetAsLastSibling();
        scene.Add(new GameObject("Preferences")).AddComponent<PreferencesApplier>();
        NoticeSection.BuildStoreNotice(overlays.Transform);
        NoticeSection.Build(overlays.Transform);
        NoticeSection.BuildFrameRate(scene);
        return new Screens(parent.Transform, hud, mainMenu, continueScreen, pause, winLose, continueButton, noThanks);
    }

    private sealed record Screens(Transform Parent, GameObject Hud, GameObject MainMenu, GameObject Continue, GameObject Pause, GameObject WinLose, Button ContinueButton, Button NoThanksButton);
}
