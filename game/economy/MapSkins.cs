using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Economy;

/// <summary>The parent of the map's scenery variants: shows the one that a map skin asks for and reports back.</summary>
public sealed class MapSkins : Component
{
    [Inject] public SkinsManager skinsManager = null!;

    public GameObject stadium = null!;
    public GameObject desert = null!;

    public enum MapSkin
    {
        Default = 0,
        Stadium = 1,
        Desert = 2,
    }

    /// <summary>Hides every variant, shows the requested one (none for <see cref="MapSkin.Default"/>) and tells the skins manager.</summary>
    public void ChangeMapSkin(MapSkin mapSkin)
    {
        DisableAllSkins();
        if (mapSkin == MapSkin.Desert) desert.SetActive(true);
        else if (mapSkin == MapSkin.Stadium) stadium.SetActive(true);
        skinsManager.SkinChanged(mapSkin);
    }

    public void DisableAllSkins()
    {
        foreach (var child in Transform.Children) child.GameObject.SetActive(false);
    }
}
