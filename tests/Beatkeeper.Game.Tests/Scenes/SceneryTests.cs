/*
 * Covers the scenery at two levels. Some tests build it alone in an empty scene to check its
 * structure, its lights and its lack of colliders; the skin switch is tested in a complete game,
 * where the component that changes skins is present.
 */
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Scenes;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Tests.Scenes;

/// <summary>The map sceneries: how the map skin switch finds them, which light shines, and that they stay out of play.</summary>
public sealed class SceneryTests
{
    private static (Scene Scene, Scenery Scenery) Build()
    {
        var scene = new Scene("Scenery", 0);
        return (scene, ScenerySection.Build(scene));
    }

    [Fact]
    public void The_variants_are_the_only_children_of_the_map_skins_object_and_start_hidden_while_the_default_shows()
    {
        var (scene, scenery) = Build();

        Assert.Equal(2, scenery.MapSkins.Transform.Children.Count);
        Assert.All(scenery.MapSkins.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
        Assert.True(scenery.Default.ActiveSelf);
        // The variants start hidden, so the lookup by name has to include inactive objects or it
        // would find nothing.
        Assert.Same(scenery.MapSkins, scene.Find(ScenerySection.MapSkinsName, includeInactive: true));
        Assert.Same(scenery.Stadium, scene.Find(ScenerySection.StadiumName, includeInactive: true));
        Assert.Same(scenery.Desert, scene.Find(ScenerySection.DesertName, includeInactive: true));
    }

    [Theory]
    [InlineData(MapSkins.MapSkin.Default, new string[0])]
    [InlineData(MapSkins.MapSkin.Stadium, new[] { "Stadium" })]
    [InlineData(MapSkins.MapSkin.Desert, new[] { "Desert" })]
    public void A_map_skin_shows_its_own_variant_alone(MapSkins.MapSkin skin, string[] shown)
    {
        using var game = new TestGame();
        game.Run(0.5f);
        var map = game.Find<MapSkins>();
        // Both variants are shown in turn first, so that one left on by an earlier change would
        // appear in the list. For the default skin that list must end up empty.
        map.ChangeMapSkin(MapSkins.MapSkin.Desert);
        map.ChangeMapSkin(MapSkins.MapSkin.Stadium);

        map.ChangeMapSkin(skin);

        Assert.Equal(shown, map.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.GameObject.Name));
        Assert.Equal(skin == MapSkins.MapSkin.Stadium, map.stadium.ActiveSelf);
        Assert.Equal(skin == MapSkins.MapSkin.Desert, map.desert.ActiveSelf);
    }

    [Theory]
    [InlineData(null, "Moonlight")]
    [InlineData("Stadium", "Floodlight")]
    [InlineData("Desert", "Sunlight")]
    public void A_shown_variant_lights_the_world_with_its_own_light(string? shown, string light)
    {
        var (scene, scenery) = Build();
        // With null nothing is switched on, which leaves the default scenery and its moonlight. A
        // shown variant must win over that light.
        if (shown is not null) scene.Find(shown, includeInactive: true)!.SetActive(true);
        var engine = new Beatkeeper.Platform.Engine(new Beatkeeper.Platform.Logging.Logger(new Beatkeeper.Platform.Logging.MemoryLogSink()));
        // The scene is loaded into an engine before the render list collects from it, as the list
        // is filled from a running scene.
        engine.Load(scene);

        var list = new SceneRenderList();
        list.Collect(scene);
        Assert.Equal(light, list.MainLight!.GameObject.Name);
    }

    [Fact]
    public void The_scenery_has_no_colliders_so_balls_catchers_and_the_ground_glow_never_meet_it()
    {
        var (_, scenery) = Build();

        Assert.Empty(scenery.Root.GetComponentsInChildren<Collider>(includeInactive: true));
        // Every renderer, hidden ones included, must have a mesh with vertices; the object's name
        // is the failure message, to point at the empty one.
        Assert.All(scenery.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => Assert.True(r.Mesh!.VertexCount > 0, r.GameObject.Name));
    }
}
