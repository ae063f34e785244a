using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Scenes;

/// <summary>The objects of the map sceneries: the default scenery, the parent of the map skin variants and the two variants.</summary>
internal sealed record Scenery(GameObject Root, GameObject Default, GameObject MapSkins, GameObject Stadium, GameObject Desert);
