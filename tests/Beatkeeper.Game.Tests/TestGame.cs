using Beatkeeper.Game.Content;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Scenes;
using Beatkeeper.Game.Settings;
using Beatkeeper.Game.Tutorials;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Ads;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Storage;

namespace Beatkeeper.Game.Tests;

/// <summary>
/// The real game scene on a manual clock, with its own progress store in a temp folder, short test
/// clips, and an ad client the test controls. Frames are one physics step long unless a test says otherwise.
/// </summary>
public sealed class TestGame : IDisposable
{
    /// <summary>One physics step: every frame then runs exactly one.</summary>
    public const float Frame = 0.02f;

    private readonly TempFolder folder = new();

    public TestGame(TestSongLibrary? library = null, Action<TestGame>? beforeLoad = null)
    {
        Log = new MemoryLogSink();
        Engine = new Engine(new Logger(Log));
        Store = KeyValueStore.Open(folder.File(KeyValueStore.DefaultFileName), Engine.Log);
        Ads = new FakeAdClient();
        TestServices.Provide(Engine, Store, Ads);
        Library = library ?? new TestSongLibrary();
        Engine.Services.Set<ISongLibrary>(Library);
        beforeLoad?.Invoke(this);
        GameScenes.Register(Engine);
        Scene = Engine.LoadScene(GameScenes.GameSceneIndex);
        Step();
    }

    public Engine Engine { get; }

    public Scene Scene { get; }

    public MemoryLogSink Log { get; }

    public KeyValueStore Store { get; }

    public TestSongLibrary Library { get; }

    public FakeAdClient Ads { get; }

    public PlayerData PlayerData => Engine.Services.Get<PlayerData>();

    public PlayerPreferences Preferences => Engine.Services.Get<PlayerPreferences>();

    public FirstSongGuard FirstSongGuard => Engine.Services.Get<FirstSongGuard>();

    /// <summary>The developer switches of this game's engine.</summary>
    public CheatFlags Cheats => Engine.Services.Get<CheatFlags>();

    public GameFlowManager Flow => Find<GameFlowManager>();

    public MusicManager Music => Find<MusicManager>();

    public RecordedSpawner Recorded => Find<RecordedSpawner>();

    public BallSpawner Spawner => Find<BallSpawner>();

    public LifeManager Life => Find<LifeManager>();

    public AudioSource Heard => Music.delayedMusic;

    public AudioSource Silent => Music.actualMusic;

    public float TimeScale => Engine.Time.TimeScale;

    /// <summary>Scaled seconds since the engine started.</summary>
    public float Now => (float)Engine.Time.Time;

    public int BallsInFlight => Spawner.trash.Children.Count(c => !c.GameObject.IsDestroyed);

    public T Find<T>() where T : class => Scene.FindObjectOfType<T>(includeInactive: true)
        ?? throw new InvalidOperationException($"The game scene has no {typeof(T).Name}.");

    public SongData SongData(Song song) => Music.songsDatas.First(s => s.song == song);

    /// <summary>Chooses <paramref name="song"/> as a song panel does.</summary>
    public void Choose(Song song)
    {
        var data = SongData(song);
        data.currentSongId = Music.songsDatas.IndexOf(data);
        Flow.ChooseSong(data);
    }

    public void Step(float dt = Frame) => Engine.Step(dt);

    public void Steps(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Engine.Step(dt);
    }

    /// <summary>Steps frames for <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds, float dt = Frame) => Engine.Run(seconds, dt);

    /// <summary>Steps until <paramref name="condition"/> holds; fails the test after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, float dt = Frame)
    {
        if (!Engine.RunUntil(condition, maxSeconds, dt)) throw new Xunit.Sdk.XunitException($"The condition did not hold within {maxSeconds} s.");
    }

    public void Press(Key key)
    {
        Engine.InputFeed.KeyDown(key);
        Step();
        Engine.InputFeed.KeyUp(key);
    }

    public void Dispose()
    {
        Store.Dispose();
        folder.Dispose();
    }
}
