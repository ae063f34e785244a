/*
 * Checks sprites and the library that holds them. A sprite's version must rise both when its
 * bitmap is drawn on and when the bitmap is swapped, so that a user of the sprite can tell it
 * changed by comparing one number. The remaining tests cover size, pivot and border, and lookup by
 * name.
 */
using System.Numerics;
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Platform.Tests.Art;

public class SpriteTests
{
    [Fact]
    public void VersionRisesWithPixelChangesAndBitmapSwapsAndNeverFalls()
    {
        var sprite = new Sprite("Ball", new Bitmap(16, 16));
        int v0 = sprite.Version;

        sprite.Bitmap.FillCircle(8, 8, 6, Color32.White);
        int v1 = sprite.Version;
        Assert.True(v1 > v0);

        var busy = new Bitmap(16, 16);
        // Raises this bitmap's own version well above the sprite's before it is attached.
        for (int i = 0; i < 50; i++) busy.SetPixel(0, 0, Color32.Black);
        sprite.SetBitmap(new Bitmap(16, 16)); // a fresh bitmap with a low version of its own
        int v2 = sprite.Version;
        Assert.True(v2 > v1);

        sprite.SetBitmap(busy);
        // A swap counts as one change; the 50 earlier changes of the new bitmap are not added.
        Assert.Equal(v2 + 1, sprite.Version);
    }

    [Fact]
    public void SpriteKeepsItsPlacementData()
    {
        var sprite = new Sprite("Panel", new Bitmap(64, 32), pixelsPerUnit: 32, pivot: new Vector2(0.5f, 0f), border: SpriteBorder.Uniform(8));
        // Pixels divided by pixels per unit: 64 / 32 = 2 and 32 / 32 = 1.
        Assert.Equal(new Vector2(2f, 1f), sprite.Size);
        Assert.Equal(new Vector2(0.5f, 0f), sprite.Pivot);
        Assert.Equal(new SpriteBorder(8, 8, 8, 8), sprite.Border);
        Assert.Equal(new Vector2(0.5f, 0.5f), new Sprite("Dot", new Bitmap(1, 1)).Pivot);
        // Two borders of 6 need 12 pixels, more than the 10 there are.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("Bad", new Bitmap(10, 10), border: new SpriteBorder(6, 0, 6, 0)));
    }

    [Fact]
    public void LibraryFindsSpritesByNameInOrderAddedAndRefusesDuplicates()
    {
        var library = new SpriteLibrary();
        var great = library.Add("Great", new Bitmap(4, 4));
        library.Add(new Sprite("Good", new Bitmap(4, 4)));

        Assert.Same(great, library.Get("Great"));
        Assert.Equal(["Great", "Good"], library.Select(s => s.Name));
        // Names are case-sensitive. TryGet reports a miss by returning false, while Get throws and
        // names the missing sprite.
        Assert.False(library.TryGet("great", out _));
        var missing = Assert.Throws<KeyNotFoundException>(() => library.Get("Perfect"));
        Assert.Contains("'Perfect'", missing.Message);
        Assert.Throws<InvalidOperationException>(() => library.Add("Good", new Bitmap(2, 2)));

        Assert.True(library.Remove("Great"));
        Assert.Equal(1, library.Count);
    }
}
