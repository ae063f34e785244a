using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Tests.Score;

namespace Beatkeeper.Game.Tests.Devtools;

public sealed class DrawSeedsTests
{
    // Two runs with one seed show the same praise words in the same order; another seed shows others.
    [Fact]
    public void A_seed_repeats_the_praise_words()
    {
        var first = PraiseWords(seed: 7);
        Assert.Equal(first, PraiseWords(seed: 7));
        Assert.NotEqual(first, PraiseWords(seed: 8));
    }

    private static int[] PraiseWords(int seed)
    {
        using var game = ScoreGame.Playing();
        DrawSeeds.Apply(game.Scene, seed);
        var praise = game.Praise();
        Assert.True(praise.images.Length > 1);
        var words = new int[16];
        for (int k = 0; k < words.Length; k++)
        {
            praise.ChangeSprite();
            words[k] = praise.i;
        }

        return words;
    }
}
