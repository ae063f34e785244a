using System.Reflection;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Tests.Flow;

public sealed class WiredFieldsTests
{
    [Theory]
    [InlineData(typeof(GameFlowManager), "recordedSpawner: RecordedSpawner, scoreManager: ScoreManager, musicRecognition: MusicRecognition, musicManager: MusicManager, lifeManager: LifeManager, ballSpawner: BallSpawner, skinsManager: SkinsManager, gameMainUI: GameMainUI, playerData: PlayerData, adsManager: AdsManager")]
    [InlineData(typeof(LifeManager), "musicManager: MusicManager, gameFlowManager: GameFlowManager")]
    [InlineData(typeof(ChangeSceneButton), "gameFlowManager: GameFlowManager")]
    [InlineData(typeof(SwitchSceneButton), "gameFlowManager: GameFlowManager")]
    [InlineData(typeof(MusicManager), "recordedSpawner: RecordedSpawner, levelDifficultyManager: LevelDifficultyManager, cheatFlags: CheatFlags, playerData: PlayerData")]
    [InlineData(typeof(LevelDifficultyManager), "musicManager: MusicManager, ballSpawner: BallSpawner")]
    [InlineData(typeof(RecordedSpawner), "ballSpawner: BallSpawner, musicManager: MusicManager, gameFlowManager: GameFlowManager")]
    [InlineData(typeof(BallSpawner), "musicManager: MusicManager, levelDifficultyManager: LevelDifficultyManager, scoreManager: ScoreManager")]
    public void Each_component_asks_for_its_singletons_in_order(Type component, string wired)
    {
        var fields = component.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => f.IsDefined(typeof(InjectAttribute)))
            .OrderBy(f => f.MetadataToken)
            .Select(f => $"{f.Name}: {f.FieldType.Name}");
        Assert.Equal(wired, string.Join(", ", fields));
    }
}
