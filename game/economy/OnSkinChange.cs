using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Economy;

/// <summary>Tints its sprites and images with the colour its table gives the applied map skin, 0.1 s after every change.</summary>
public sealed class OnSkinChange : Component
{
    [Inject] public SkinsManager skinsManager = null!;

    public SpriteRenderer[] spritesToChange = [];
    public Image[] imagesToChange = [];
    public SkinValues[] skinValues = [];

    protected override void Start()
    {
        skinsManager.onSkinChange += SkinChange;
    }

    public void SkinChange()
    {
        Invoke(nameof(ChangeSpritesDelay), 0.1f);
    }

    /// <summary>Every entry for the applied map skin, in order, colours the sprites, then again the images; the last one wins.</summary>
    public void ChangeSpritesDelay()
    {
        var active = skinsManager.activeMapSkin;
        foreach (var entry in skinValues)
        {
            if (entry.mapSkin != active) continue;
            foreach (var sprite in spritesToChange) sprite.Color = entry.colorToChange;
        }

        foreach (var entry in skinValues)
        {
            if (entry.mapSkin != active) continue;
            foreach (var image in imagesToChange) image.Color = entry.colorToChange;
        }
    }
}
