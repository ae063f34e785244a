/*
 * Checks bitmaps that can drop their pixels and get them back by painting again. Picture is the
 * shared drawing; Eager paints it at once and supplies the expected pixels, while a bitmap given
 * Picture as its recipe paints on demand. The tests walk through the cycle of painting,
 * ReleasePixels and reading again, and check that version, pixels and paint count come out right.
 * They also cover changes made outside the recipe, several threads reading at once, and a host
 * that keeps the picture itself.
 */
using System.Numerics;
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Platform.Tests.Art;

public class BitmapRecipeTests
{
    // A picture with gradients, curves, text and a copied bitmap: every kind of drawing a recipe does.
    private static void Picture(Bitmap b)
    {
        b.Fill(Paint.Linear(Vector2.Zero, new Vector2(0f, b.Height), new Color32(20, 40, 200), new Color32(250, 120, 10, 90)));
        b.FillCircle(20f, 14f, 11.5f, Paint.Radial(new Vector2(18f, 12f), 12f, Color32.White, new Color32(255, 0, 0, 0)));
        b.DrawText("GO!", 30f, 4f, 18f, new Color32(255, 230, 60), outline: 2f);
        var stamp = new Bitmap(6, 6);
        stamp.Clear(new Color32(0, 255, 0, 128));
        b.DrawBitmap(stamp, 3, 20, 0.7f);
        // Reading Pixels inside the recipe has to give the array being painted, not start the
        // recipe again. Neither this write nor MarkChanged counts as a change after the recipe, so
        // the bitmap can still be released.
        b.Pixels[5] = new Color32(1, 2, 3, 4);
        b.MarkChanged();
    }

    private static Bitmap Eager()
    {
        var b = new Bitmap(64, 32);
        Picture(b);
        return b;
    }

    public static TheoryData<string> Kinds => ["recipe", "repaintable"];

    /// <summary>
    /// A "recipe" bitmap starts without pixels and paints at the first read. A "repaintable" one
    /// starts already painted and is given Eager as the way to make the picture again.
    /// </summary>
    private static Bitmap Make(string kind) => kind == "recipe" ? new Bitmap(64, 32, Picture) : Eager().Repaintable(Eager);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_released_bitmap_is_painted_again_the_same_to_the_bit(string kind)
    {
        var expected = Eager().Pixels;
        var bitmap = Make(kind);
        // Taken before the first read, so the check below also shows that the first painting
        // leaves the version alone.
        int version = bitmap.Version;
        Assert.Equal(expected, bitmap.Pixels);

        Assert.True(bitmap.ReleasePixels());
        Assert.False(bitmap.HoldsPixels);
        Assert.Equal(expected, bitmap.Pixels);
        Assert.True(bitmap.HoldsPixels);
        Assert.Equal(version, bitmap.Version); // painting again is no change: a texture made of it stays up to date
        Assert.True(bitmap.ReleasePixels());   // and it can go again
    }

    [Fact]
    public void A_recipe_is_painted_only_when_its_pixels_are_first_read()
    {
        int painted = 0;
        var bitmap = new Bitmap(8, 8, b =>
        {
            painted++;
            b.Clear(Color32.White);
        });
        Assert.Equal((8, 8), (bitmap.Width, bitmap.Height));
        Assert.False(bitmap.HoldsPixels);
        Assert.Equal(0, painted);
        Assert.False(bitmap.ReleasePixels()); // nothing held, nothing to let go

        // The second call finds the pixels held and does nothing, so the count stays at 1.
        bitmap.Paint();
        bitmap.Paint();
        Assert.Equal(1, painted);
        Assert.Equal(Color32.White, bitmap.GetPixel(7, 7));
    }

    public static TheoryData<string> Readers => ["pixels", "get pixel", "bytes", "clone", "drawn into another"];

    [Theory]
    [MemberData(nameof(Readers))]
    public void Every_reader_after_a_release_gets_the_pixels(string reader)
    {
        var expected = Eager().Pixels;
        var bitmap = new Bitmap(64, 32, Picture);
        bitmap.Paint();
        Assert.True(bitmap.ReleasePixels());

        // Each arm reads straight after the release, so the reader itself has to bring the pixels
        // back. For GetPixel, index i becomes column i % 64 and row i / 64: 65 is (1, 1).
        Color32[] read = reader switch
        {
            "pixels" => bitmap.Pixels,
            "get pixel" => [.. Enumerable.Range(0, 64 * 32).Select(i => bitmap.GetPixel(i % 64, i / 64))],
            "bytes" => System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(bitmap.AsBytes()).ToArray(),
            "clone" => bitmap.Clone().Pixels,
            _ => DrawnInto(bitmap),
        };
        Assert.Equal(expected, read);
    }

    /// <summary>
    /// Drawing blends, so the target need not equal the source bit for bit. The real check is made
    /// here, against the same blend of an eager copy; the eager pixels are then returned to satisfy
    /// the caller's comparison.
    /// </summary>
    private static Color32[] DrawnInto(Bitmap source)
    {
        var target = new Bitmap(source.Width, source.Height);
        target.DrawBitmap(source, 0, 0);
        var plain = new Bitmap(source.Width, source.Height);
        plain.DrawBitmap(Eager(), 0, 0);
        Assert.Equal(plain.Pixels, target.Pixels);
        return Eager().Pixels;
    }

    [Fact]
    public void A_bitmap_changed_after_its_recipe_keeps_its_pixels()
    {
        var bitmap = new Bitmap(64, 32, Picture);
        int version = bitmap.Version;
        // The recipe knows nothing of this pixel, so painting again would lose it. The bitmap
        // therefore stops being repaintable and refuses to release.
        bitmap.SetPixel(0, 0, Color32.Black);
        Assert.True(bitmap.Version > version);
        Assert.False(bitmap.CanRepaint);
        Assert.False(bitmap.ReleasePixels());
        Assert.Equal(Color32.Black, bitmap.GetPixel(0, 0));

        var plain = Eager();
        Assert.False(plain.CanRepaint);
        Assert.False(plain.ReleasePixels());
        Assert.True(plain.HoldsPixels);
    }

    [Fact]
    public void Readers_on_several_threads_at_once_get_one_painting()
    {
        int painted = 0;
        var bitmap = new Bitmap(64, 32, b =>
        {
            // An atomic count, because a broken guard would let several threads paint at once and
            // a plain increment could hide that.
            Interlocked.Increment(ref painted);
            Picture(b);
        });
        var seen = new Color32[8][];
        Parallel.For(0, seen.Length, k => seen[k] = bitmap.Pixels);
        Assert.Equal(1, painted);
        // Same instance, not just equal content: the readers share one array.
        Assert.All(seen, pixels => Assert.Same(seen[0], pixels));
        Assert.Equal(Eager().Pixels, seen[0]);
    }

    [Fact]
    public async Task A_picture_the_host_keeps_is_painted_ahead_only_once_the_host_lets_go()
    {
        int painted = 0;
        var bitmap = new Bitmap(64, 32, b =>
        {
            Interlocked.Increment(ref painted);
            Picture(b);
        });
        await bitmap.PaintAhead();
        Assert.Equal((1, true), (painted, bitmap.HoldsPixels));

        Assert.True(bitmap.ReleasePixels()); // uploaded: the texture keeps the picture
        await bitmap.PaintAhead();
        // Released pixels count as kept by the host, so painting ahead is skipped and the count
        // stays at 1.
        Assert.Equal((1, false, true), (painted, bitmap.HoldsPixels, bitmap.KeptByHost));

        bitmap.HostLetGo(); // the texture is gone: the next showing needs the pixels
        await bitmap.PaintAhead();
        Assert.Equal((2, true), (painted, bitmap.HoldsPixels));
        Assert.Equal(Eager().Pixels, bitmap.Pixels);
    }
}
