using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Economy;

/// <summary>Dresses both goalkeeper hands in the active goalkeeper item: the stored one at start, then every newly active one.</summary>
public sealed class OnChangingSkin : Component
{
    [Inject] public ShopManager shopManager = null!;
    [Inject] public PlayerData playerData = null!;

    public SpriteRenderer leftHandSkin = null!;
    public SpriteRenderer rightHandSkin = null!;

    protected override void Start()
    {
        shopManager.changeGoalkeeperSkin += ChangeSkin;
        LoadLastUsedSkin();
    }

    public void LoadLastUsedSkin()
    {
        var id = playerData.GetLastlyUsedSkin(PlayerData.SkinType.goalkeeper);
        ChangeSkin(shopManager.GetSkinDataFromId(id, PlayerData.SkinType.goalkeeper));
    }

    public void ChangeSkin(GoalkeeperSkinData data)
    {
        Log.Info(LogLines.ChangeSkin);
        // Painted on a worker; the hands' first draw waits for it only if it comes sooner.
        _ = data.representation.Bitmap.PaintAhead();
        leftHandSkin.Sprite = data.representation;
        rightHandSkin.Sprite = data.representation;
    }
}
