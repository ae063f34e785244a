namespace Beatkeeper.Platform.Ui;

/// <summary>How an image fills its rectangle with its sprite.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>9-slice: corners keep their size, edges and centre stretch (uses the sprite's border).</summary>
    Sliced = 1,

    /// <summary>Only a part of the sprite is shown, by <see cref="Image.FillMethod"/> and <see cref="Image.FillAmount"/>.</summary>
    Filled = 2,
}
