using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Game.Economy;

/// <summary>One line of a recolouring table: the colour that a map skin gives.</summary>
public sealed class SkinValues
{
    public MapSkins.MapSkin mapSkin;
    public Color colorToChange;
}
