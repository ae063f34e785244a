/*
 * Checks by reflection that the components named in the data rows have their injected fields
 * filled with the one object of the field's type in the loaded game. Each row lists a component's
 * fields as "name: Type" pairs, which the test splits and compares with the declared fields and
 * their values. SingletonOf finds the expected object, either among the scene's components or
 * among the values other injected fields hold. The rows must be changed together with the injected
 * fields of those components.
 */
using System.Reflection;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.SceneGraph;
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
    public void Each_component_in_the_loaded_game_holds_the_scenes_own_singletons(Type component, string wired)
    {
        using var game = new TestGame();
        game.Run(0.1f);
        // Inactive objects are searched too, since a component on a hidden panel has to be wired
        // as well.
        var instances = game.Scene.FindObjectsOfType(component, includeInactive: true);
        if (instances.Count == 0)
        {
            // A component the scene does not hold is wired as a copy made from a template is.
            var template = new GameObject("Template");
            template.AddComponent(component);
            template.SetActive(false);
            // Only the copy is checked. The template was put together by hand and did not come out
            // of Instantiate.
            instances = [game.Scene.Instantiate(template).GetComponent(component)!];
        }

        foreach (string pair in wired.Split(", "))
        {
            var (name, type) = (pair.Split(": ")[0], pair.Split(": ")[1]);
            // GetField finds public instance fields only, so a renamed or private field gives null
            // here and the row fails.
            var field = component.GetField(name, BindingFlags.Instance | BindingFlags.Public)!;
            Assert.True(field.IsDefined(typeof(InjectAttribute)), name);
            Assert.Equal(type, field.FieldType.Name);
            // Same compares references, so an equal but separate object fails. With several
            // instances in the scene, all of them must hold the same one.
            Assert.All(instances, instance => Assert.Same(SingletonOf(game, field.FieldType), field.GetValue(instance)));
        }

        // Nothing else is wired into these components.
        int injected = component.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Count(f => f.IsDefined(typeof(InjectAttribute)));
        // Private injected fields count here although the loop above cannot look them up, and
        // inherited ones do not. An injected field missing from the row therefore makes the two
        // numbers differ.
        Assert.Equal(wired.Split(", ").Length, injected);
    }

    // A scene singleton is the scene's one component of its type; a host service is the one object every
    // component that asks for its type holds.
    private static object SingletonOf(TestGame game, Type type)
    {
        // Single fails on a second component of the type as well as on none, so the comparison
        // above cannot pass by picking one of two.
        if (typeof(Component).IsAssignableFrom(type)) return Assert.Single(game.Scene.FindObjectsOfType(type, includeInactive: true));
        // A host service is not part of the scene graph, so it is found through its holders: the
        // values of the injected fields of exactly this type, over the scene's components.
        var held = game.Scene.FindObjectsOfType<Component>(includeInactive: true)
            .SelectMany(c => c.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(f => f.FieldType == type && f.IsDefined(typeof(InjectAttribute)))
                .Select(f => f.GetValue(c)))
            .Distinct()
            .ToList();
        // After Distinct, one entry means that the holders agree. One field left null beside a
        // filled one gives two entries and fails.
        return Assert.Single(held)!;
    }
}
