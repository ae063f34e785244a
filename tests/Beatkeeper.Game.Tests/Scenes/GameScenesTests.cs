/*
 * Runs the start-up path on a real engine: the loading scene comes first, the game scene is built
 * behind it, and then it takes over. The constructor supplies an engine with a store in a
 * temporary folder and the host services, which must be in place before the game scene is loaded.
 * Some tests step frames by hand to time the handover, while others load the scene directly to
 * inspect its bindings. The button tests stand apart and use bare objects or a complete test game.
 */
using System.Reflection;
using Beatkeeper.Game.Ads;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Content;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Effects;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Scenes;
using Beatkeeper.Game.Score;
using Beatkeeper.Game.Settings;
using Beatkeeper.Game.Tutorials;
using Beatkeeper.Platform.Ads;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Storage;
using Beatkeeper.Platform.Wiring;
using Beatkeeper.Platform;

namespace Beatkeeper.Game.Tests.Scenes;

public sealed class GameScenesTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly TempFolder folder = new();
    private readonly KeyValueStore store;
    private readonly Engine engine;

    public GameScenesTests()
    {
        // xUnit builds a new instance of the class for each test, so no engine, store or folder is
        // shared between them.
        engine = new Engine(new Logger(new MemoryLogSink()));
        store = KeyValueStore.Open(folder.File(KeyValueStore.DefaultFileName), engine.Log);
        TestServices.Provide(engine, store);
        engine.Services.Set<ISongLibrary>(new TestSongLibrary());
    }

    public void Dispose()
    {
        // The store keeps its file inside the folder, so it is closed before the folder goes.
        store.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void The_game_scene_is_activated_at_the_first_frame_at_or_after_2_s()
    {
        GameScenes.Register(engine);
        GameScenes.Start(engine);
        Assert.Equal("Loading", engine.ActiveScene!.Name);
        var loader = engine.ActiveScene.FindObjectOfType<LoadingImage>()!;

        // The loader begins its wait in this first frame, so the start time is read after the step
        // and not before it.
        engine.Step(Frame);
        double startedAt = engine.Time.Time;
        float activatedAt = StepUntilGame();

        // The loader starts in the first frame; 2 s later, at the first frame at or after that, the game is up.
        Assert.InRange(activatedAt - startedAt, 2f - 0.0001f, 2f + Frame + 0.0001f);
        Assert.True(loader.operation!.IsDone);
        Assert.Equal(GameFlowManager.GameState.Menu, engine.ActiveScene!.FindObjectOfType<GameFlowManager>(true)!.gameState);
    }

    [Fact]
    public void A_slow_game_scene_is_activated_in_the_frame_after_it_is_loaded()
    {
        GameScenes.Register(engine);
        int chunks = 0;
        // Registered after the normal scenes under the same index, so the slow builder takes the
        // place of the real one.
        engine.Scenes.Register(GameScenes.GameSceneIndex, GameScenes.GameSceneName, scene => Slow(scene));
        GameScenes.Start(engine);
        var loader = engine.ActiveScene!.FindObjectOfType<LoadingImage>()!;

        float loadedAt = -1f;
        while (engine.ActiveScene!.Name != GameScenes.GameSceneName)
        {
            Assert.True(engine.Time.Time < 10f, "the game scene never came up");
            engine.Step(Frame);
            // Keeps only the first moment at which the load reports 0.9, the value it rests at
            // until activation.
            if (loadedAt < 0 && loader.operation!.Progress >= 0.9f) loadedAt = (float)engine.Time.Time;
        }

        Assert.Equal(300, chunks);
        // 300 chunks at one per frame and 60 frames a second take 5 s. The range also shows that
        // 0.9 means fully built: the builder's own i / 300 passes 0.9 at i = 270, after about 4.5
        // s.
        Assert.InRange(loadedAt, 4.9f, 5.1f);
        // The 2 s minimum is long over by then, so only one more frame may pass before the scene
        // is up.
        Assert.Equal(loadedAt + Frame, engine.Time.Time, 0.001f);

        IEnumerable<float> Slow(Scene scene)
        {
            for (int i = 0; i < 300; i++)
            {
                chunks++;
                yield return i / 300f;
            }
        }
    }

    [Fact]
    public void The_game_scene_is_built_over_several_frames_with_rising_progress()
    {
        GameScenes.Register(engine);
        var operation = engine.LoadSceneAsync(GameScenes.GameSceneIndex);
        // Holding activation back keeps the operation in its built state, so the last progress
        // value can be read as 0.9.
        operation.AllowSceneActivation = false;
        var progress = new List<float>();
        while (!operation.IsBuilt)
        {
            engine.Step(Frame);
            progress.Add(operation.Progress);
        }

        Assert.True(progress.Count >= 4);
        // Comparing with the sorted list allows equal neighbours but fails on any step backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(0.9f, progress[^1]);
    }

    [Fact]
    public void The_installer_binds_the_scene_singletons_in_order_and_every_wired_field_is_filled()
    {
        GameScenes.Register(engine);
        var scene = engine.LoadScene(GameScenes.GameSceneIndex);

        // The comparison covers order as well as content, so a new binding has to be added here at
        // the place where it is made.
        Assert.Equal(
            [typeof(KeyValueStore), typeof(IAdClient), typeof(SettingsFile), typeof(LaunchSettings),
             typeof(PlayerData), typeof(AdsManager), typeof(PlayerPreferences), typeof(FlashBudget), typeof(FirstSongGuard), typeof(CheatFlags), typeof(TutorialPointCounter),
             typeof(BallTarget), typeof(BallSpawner), typeof(RecordedSpawner), typeof(MusicManager), typeof(MusicRecognition), typeof(GameFlowManager), typeof(ShowRandomText), typeof(ScoreManager), typeof(LifeManager), typeof(SkinsManager), typeof(Goalkeeper), typeof(GameMainUI), typeof(LevelDifficultyManager), typeof(ShopManager)],
            scene.Container!.BoundTypes);
        foreach (var component in scene.FindObjectsOfType<Component>(includeInactive: true))
        {
            // Inactive objects are searched too, since most screens start hidden. GetFields does
            // not return private fields declared on a base class, so injected ones there would go
            // unchecked.
            foreach (var field in component.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (field.IsDefined(typeof(InjectAttribute))) Assert.NotNull(field.GetValue(component));
            }
        }

        var spawner = scene.FindObjectOfType<BallSpawner>(true)!;
        Assert.Same(spawner.GameObject, scene.FindObjectOfType<RecordedSpawner>(true)!.GameObject);
        Assert.Equal(2.77f, scene.FindObjectOfType<LevelDifficultyManager>()!.currentMusicDelay);
        Assert.Equal(25, scene.FindObjectOfType<MusicManager>(true)!.songsDatas.Count);
    }

    [Theory]
    [InlineData(typeof(KeyValueStore))]
    [InlineData(typeof(IAdClient))]
    [InlineData(typeof(SettingsFile))]
    [InlineData(typeof(LaunchSettings))]
    public void A_host_service_that_is_not_set_stops_the_load_with_its_name(Type missing)
    {
        // Uses an engine of its own, because the test takes a service away from it.
        var bare = new Engine(new Logger(new MemoryLogSink()));
        TestServices.Provide(bare);
        bare.Services.Set<ISongLibrary>(new TestSongLibrary());
        // Remove is generic and the type is known only at run time, so the call has to be built by
        // reflection.
        typeof(ServiceBag).GetMethod(nameof(ServiceBag.Remove))!.MakeGenericMethod(missing).Invoke(bare.Services, null);
        GameScenes.Register(bare);

        var error = Assert.Throws<WiringException>(() => bare.LoadScene(GameScenes.GameSceneIndex));

        Assert.Contains(missing.Name, error.Message);
        // The load must stop before any game service is made, so the absence of PlayerData shows
        // that nothing was left half set up.
        Assert.Null(bare.Services.TryGet<PlayerData>());
    }

    [Fact]
    public void The_loading_panel_button_toggles_its_panel()
    {
        var panel = new GameObject("Panel");
        var button = new GameObject("Button").AddComponent<LoadingButtonClick>();
        button.loadingPanel = panel;

        // A new object is active, so the first click hides the panel and the second shows it
        // again.
        button.OnClick();
        Assert.False(panel.ActiveSelf);
        button.OnClick();
        Assert.True(panel.ActiveSelf);
    }

    [Theory]
    [InlineData(GameFlowManager.GameState.Loading)]
    [InlineData(GameFlowManager.GameState.Continue)]
    public void Scene_change_buttons_request_their_state(GameFlowManager.GameState state)
    {
        using var game = new TestGame();
        var change = game.Scene.AllObjects().First().AddComponent<ChangeSceneButton>();
        change.gameState = state;
        var sw = game.Scene.AllObjects().First().AddComponent<SwitchSceneButton>();
        sw.switchToScene = GameFlowManager.GameState.Menu;

        change.OnClick();
        Assert.Equal(state, game.Flow.gameState);
        // Neither of these states has a scene object of its own to show: the state changes, but
        // the main menu stays the single active child.
        Assert.Same(game.Flow.mainMenuScene, game.Flow.scenesTransform.Children.Single(c => c.GameObject.ActiveSelf).GameObject);
        sw.OnClick();
        Assert.Equal(GameFlowManager.GameState.Menu, game.Flow.gameState);
    }

    private float StepUntilGame()
    {
        // The limit of 10 s of engine time turns a scene that never arrives into a failed test
        // instead of an endless loop.
        while (engine.ActiveScene!.Name != GameScenes.GameSceneName)
        {
            Assert.True(engine.Time.Time < 10f, "the game scene never came up");
            engine.Step(Frame);
        }

        return (float)engine.Time.Time;
    }
}
