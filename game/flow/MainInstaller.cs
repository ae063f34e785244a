using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Flow;

/// <summary>Declares the game scene's singletons, which fill every wired field of the scene.</summary>
public sealed class MainInstaller : Component, IInstaller
{
    public void InstallBindings(Container container)
    {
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
