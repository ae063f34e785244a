/*
 * Follows a sprite whose pixels and texture are both gone, and checks when DroppedPictures has its
 * recipe run again. LetGoOf prepares such a sprite with a counter of recipe runs; each test then
 * calls LetGo and asks Ready. The needed flag decides the moment: false waits for the first Ready
 * call, true starts painting straight away.
 */
using Beatkeeper.Desktop.Rendering;
using Beatkeeper.Platform.Art;

namespace Beatkeeper.Desktop.Tests;

public class DroppedPicturesTests
{
    [Fact]
    public async Task An_interface_picture_let_go_of_is_painted_again_only_when_shown_and_then_on_a_worker()
    {
        var (sprite, paintings) = LetGoOf();
        var dropped = new DroppedPictures();
        dropped.LetGo(sprite, needed: false);
        Assert.False(sprite.Bitmap.HoldsPixels);
        Assert.False(sprite.Bitmap.IsPaintingAhead);
        // The one run so far is the first painting, made before the pixels were released.
        Assert.Equal(1, paintings());

        // The first Ready answers false and sets the painting off. Awaiting PaintAhead then waits
        // for it, and the count of 2 shows that asking twice did not paint twice.
        Assert.False(dropped.Ready(sprite));
        await sprite.Bitmap.PaintAhead();
        Assert.Equal(2, paintings());
        Assert.True(dropped.Ready(sprite));
        Assert.Equal(0, dropped.Count);
    }

    [Fact]
    public async Task A_picture_that_must_be_there_when_drawn_is_painted_again_at_once()
    {
        var (sprite, paintings) = LetGoOf();
        var dropped = new DroppedPictures();
        dropped.LetGo(sprite, needed: true);
        await sprite.Bitmap.PaintAhead();
        Assert.True(sprite.Bitmap.HoldsPixels);
        Assert.Equal(2, paintings());
        Assert.True(dropped.Ready(sprite));
    }

    [Fact]
    public void A_picture_its_recipe_cannot_paint_again_is_always_ready()
    {
        // Built straight from a bitmap, with no recipe, so there is nothing to wait for and it is
        // not kept in the count.
        var sprite = new Sprite("kept", new Bitmap(4, 4));
        var dropped = new DroppedPictures();
        dropped.LetGo(sprite, needed: false);
        Assert.True(dropped.Ready(sprite));
        Assert.Equal(0, dropped.Count);
    }

    // A picture uploaded, its pixels let go of, then its texture dropped; and how many times its recipe ran.
    private static (Sprite Sprite, Func<int> Paintings) LetGoOf()
    {
        int paintings = 0;
        var sprite = Sprite.Repaintable(() =>
        {
            // The recipe may run on a worker thread, hence the interlocked count and the volatile
            // read.
            Interlocked.Increment(ref paintings);
            var bitmap = new Bitmap(8, 8);
            bitmap.Clear(new Color32(10, 20, 30, 255));
            return new Sprite("dropped", bitmap);
        });
        Assert.True(sprite.Bitmap.ReleasePixels());
        sprite.Bitmap.HostLetGo();
        return (sprite, () => Volatile.Read(ref paintings));
    }
}
