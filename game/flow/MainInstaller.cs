using Beatkeeper.Game.Ads;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Effects;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Score;
using Beatkeeper.Game.Settings;
using Beatkeeper.Game.Tutorials;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Ads;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Storage;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Flow;

/// <summary>
/// Declares what the game scene's components are given: the host's services (the progress store, the ad client,
/// the settings file, the launch settings), the engine's game services made over them once per run (progress,
/// ads, preferences, the flash budget, the first-song guard, the developer switches,
/// the tutorial's point count), and the scene's singletons.
/// Every wired field of the scene is filled from these; a missing one stops the load with its name.
/// </summary>
public sealed class MainInstaller : Component, IInstaller
{
    public void InstallBindings(Container container)
    {
        var log = container.Engine.Log;
        var store = container.BindService<KeyValueStore>();
        var adClient = container.BindService<IAdClient>();
        var settingsFile = container.BindService<SettingsFile>();
        var launch = container.BindService<LaunchSettings>();

        var playerData = container.BindShared(() => new PlayerData(store));
        container.BindShared(() => new AdsManager(adClient, AdAppKey.Read(log)));
        var preferences = container.BindShared(() => PlayerPreferences.Load(settingsFile, log));
        container.BindShared(() => new FlashBudget(preferences));
        container.BindShared(() => new FirstSongGuard(launch, playerData));
        container.BindShared(() => new CheatFlags());
        container.BindShared(() => new TutorialPointCounter());

        container.Bind<BallTarget>();
        container.Bind<BallSpawner>();
        container.Bind<RecordedSpawner>();
        container.Bind<MusicManager>();
        container.Bind<MusicRecognition>();
        container.Bind<GameFlowManager>();
        container.Bind<ShowRandomText>();
        container.Bind<ScoreManager>();
        container.Bind<LifeManager>();
        container.Bind<SkinsManager>();
        container.Bind<Goalkeeper>();
        container.Bind<GameMainUI>();
        container.Bind<LevelDifficultyManager>();
        container.Bind<ShopManager>();
    }
}
