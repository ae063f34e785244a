/*
 * Checks that drawing calls leave a bitmap blank while ArtPainting is off, yet still count as
 * changes, and that painting works again once it is on.
 */
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Platform.Tests.Art;

/// <summary>The switch is process-wide, so these tests run alone, after the others.</summary>
[CollectionDefinition(nameof(ArtPaintingTests), DisableParallelization = true)]
public sealed class ArtPaintingCollection;

[Collection(nameof(ArtPaintingTests))]
public class ArtPaintingTests
{
    [Fact]
    public void WithPaintingOffPicturesKeepTheirSizeAndStayBlank()
    {
        var source = new Bitmap(8, 8);
        // Opaque white, so a copy that did get painted would show up in the target.
        source.Clear(Color32.White);
        var bitmap = new Bitmap(40, 20);
        ArtPainting.Enabled = false;
        try
        {
            bitmap.FillCircle(10f, 10f, 8f, Color32.White);
            bitmap.DrawText("GO", 20f, 2f, 14f, Color32.White, 2f);
            bitmap.DrawBitmap(source, 30, 5);
        }
        finally
        {
            // Restored even when a drawing call throws, or later tests in the process would get
            // blank pictures.
            ArtPainting.Enabled = true;
        }

        Assert.Equal((40, 20), (bitmap.Width, bitmap.Height));
        Assert.All(bitmap.Pixels, p => Assert.Equal(default, p));
        Assert.Equal(3, bitmap.Version); // a texture made of it would still be remade

        bitmap.FillCircle(10f, 10f, 8f, Color32.White);
        Assert.Equal(Color32.White, bitmap.GetPixel(10, 10));
    }
}
