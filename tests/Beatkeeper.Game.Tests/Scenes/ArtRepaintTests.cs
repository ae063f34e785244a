/*
 * Checks that sprite bitmaps can drop their pixels and paint them again identically, and that
 * pictures drawn on demand hold no pixels when first made. Each named set gathers sprites from one
 * area of the art code, and the theory runs once per set. The work relies on reading a bitmap's
 * pixels being what triggers the painting.
 */
using Beatkeeper.Game.Content;
using Beatkeeper.Game.Scenes;
using Beatkeeper.Game.Scenes.Art;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Rendering;

namespace Beatkeeper.Game.Tests.Scenes;

public class ArtRepaintTests
{
    /// <summary>
    /// Finds sprites by reflection, so a new public property of type Sprite is covered without a
    /// change here. Sprites held in arrays or fields are not picked up.
    /// </summary>
    private static IEnumerable<Sprite> Shared(object art) =>
        art.GetType().GetProperties().Where(p => p.PropertyType == typeof(Sprite)).Select(p => (Sprite)p.GetValue(art)!);

    /// <summary>
    /// The last arm serves "stadium" but also catches any unknown name, so a misspelled set would
    /// quietly test the stadium pictures.
    /// </summary>
    private static IEnumerable<Sprite> Set(string name) => name switch
    {
        "screens" => Shared(ScreenArt.Shared),
        "hud" => Shared(HudArt.Shared),
        "effects" => Shared(EffectsArt.Shared),
        "settings" => Shared(SettingsArt.Shared).Concat(Shared(MeterPaletteArt.Shared)),
        "balls" => [BallArt.GloveSprite, BallArt.GlowSprite, BallArt.SparkSprite, BallArt.Arrow("Left")],
        "praise words" => PraiseWords.All,
        "shop items" => ShopItems.Create().skinDatas.Select(item => item.representation),
        _ => [StadiumArt.CrowdPicture(ScenerySection.Ground, 0, 21), StadiumArt.CrowdPicture(ScenerySection.Ground, 1, 22), StadiumArt.BoardAtlas()],
    };

    public static TheoryData<string> Sets => ["screens", "hud", "effects", "settings", "balls", "praise words", "shop items", "stadium"];

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_picture_lets_go_of_its_pixels_once_uploaded_and_is_painted_again_the_same_to_the_bit(string set)
    {
        foreach (var sprite in Set(set))
        {
            // The copy must be taken before the release, since it is the only record of the first
            // painting to compare with.
            var painted = (Color32[])sprite.Bitmap.Pixels.Clone();
            int version = sprite.Version;
            Assert.True(sprite.Bitmap.ReleasePixels(), sprite.Name);
            Assert.False(sprite.Bitmap.HoldsPixels);
            Assert.True(painted.AsSpan().SequenceEqual(sprite.Bitmap.Pixels), sprite.Name);
            // Painting again is not a change of content, so the version must stay as it was.
            Assert.Equal(version, sprite.Version);
            sprite.Bitmap.HostLetGo(); // no host keeps these shared pictures: others may paint them ahead
        }
    }

    [Fact]
    public void Pictures_painted_only_when_due_are_not_painted_when_made()
    {
        // Only HoldsPixels is read here, because touching Pixels would paint the picture and
        // defeat the check.
        Assert.All(PraiseWords.Words, word => Assert.False(PraiseWords.Draw(word, Color32.White, Color32.Black, Color32.Black).Bitmap.HoldsPixels));
        Assert.False(ShopItemArt.Glove("glove", Color.White, Color.Black, Color.Black, Color.White, ShopItemArt.GlovePattern.Dots, Color.White).Bitmap.HoldsPixels);
        Assert.False(ShopItemArt.BallPicture("ball", Color.White, Color.Black, Color.Black).Bitmap.HoldsPixels);
        Assert.False(StadiumArt.BoardAtlas().Bitmap.HoldsPixels);
        Assert.False(StadiumArt.CrowdPicture(ScenerySection.Ground, 0, 21).Bitmap.HoldsPixels);
    }
}
