using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Economy;

/// <summary>
/// The map skin switch: a song asks for its map skin, and in the next frame the scenery changes and
/// <see cref="onSkinChange"/> tells every recolouring component. It is also raised once 0.1 s after start.
/// </summary>
public sealed class SkinsManager : Component
{
    public MapSkins mapSkins = null!;
    public MapSkins.MapSkin currentMapSkin = MapSkins.MapSkin.Default;
    public MapSkins.MapSkin activeMapSkin = MapSkins.MapSkin.Default;

    /// <summary>Raised after a map skin has been applied, and once shortly after start.</summary>
    public Action? onSkinChange;

    protected override void Start()
    {
        Invoke(nameof(StartDelay), 0.1f);
    }

    protected override void Update()
    {
        if (currentMapSkin != activeMapSkin) mapSkins.ChangeMapSkin(currentMapSkin);
    }

    /// <summary>Asks for <paramref name="skin"/>; the switch happens in the next frame.</summary>
    public void ChangeMapSkin(MapSkins.MapSkin skin)
    {
        currentMapSkin = skin;
    }

    public void SkinChanged(MapSkins.MapSkin skin)
    {
        activeMapSkin = skin;
        onSkinChange?.Invoke();
    }

    public void StartDelay()
    {
        onSkinChange?.Invoke();
    }
}
