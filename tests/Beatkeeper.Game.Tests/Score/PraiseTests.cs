/*
 * Follows the praise popup through its animation and its choice of words. ChangeSprite picks a
 * word and starts the animation from the beginning; the tests then advance the game in exact
 * frames and read position, scale, alpha and glow at the stage boundaries. Stage times scale with
 * the popup's time, which PopupWithT1 sets to 1 so they can be read as seconds. Tests that depend
 * on particular words seed the draw first, which makes the sequence repeatable.
 */
using System.Numerics;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.Art;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Tests.Score;

public sealed class PraiseTests
{
    /// <summary>A frame that divides the popup's eighths exactly, so every stage lands on a frame.</summary>
    private const float Frame = 1f / 64f;

    /// <summary>
    /// Returns the game beside the popup because the caller has to dispose it. The duration is set
    /// before any ChangeSprite, so the whole animation runs with it.
    /// </summary>
    private static (TestGame Game, ShowRandomText Praise) PopupWithT1()
    {
        var game = ScoreGame.Playing();
        var praise = game.Praise();
        praise.time = 1f;
        return (game, praise);
    }

    private static float Alpha(ShowRandomText praise) => praise.GetComponent<Image>()!.Color.A;

    /// <summary>
    /// Turns seconds into whole frames: 0.125 s is 8 frames of 1/64 s. Times that are not multiples
    /// of 1/64 would be rounded and could miss a boundary.
    /// </summary>
    private static void Run(TestGame game, float seconds) => game.Steps((int)MathF.Round(seconds / Frame), Frame);

    [Fact]
    public void With_T_1_the_popup_arrives_at_one_eighth_is_opaque_at_a_half_and_is_gone_at_6()
    {
        var (game, praise) = PopupWithT1();
        using var _ = game;
        var start = praise.startingPosition.Position;
        var target = praise.targetPosition.Position;
        Assert.NotEqual(start, target);

        praise.ChangeSprite();

        Assert.Equal(start, praise.Transform.Position);
        Assert.Equal(0f, Alpha(praise));
        Assert.Same(praise.images[praise.i], praise.GetComponent<Image>()!.Sprite);
        Assert.False(praise.glow.ActiveSelf);

        // Halfway to the arrival at 0.125 s: the word is fading in and the glow is still off.
        Run(game, 0.0625f);
        Assert.InRange(Alpha(praise), 0.01f, 0.99f);
        Assert.False(praise.glow.ActiveSelf);

        Run(game, 0.0625f);
        Assert.Equal(target, praise.Transform.Position);
        Assert.True(praise.glow.ActiveSelf);
        // Now at 0.25 s, between the arrival and full opacity, where the word is drawn larger than
        // its normal size.
        Run(game, 0.125f);
        Assert.True(praise.Transform.LocalScale.X > 1.05f);

        Run(game, 0.25f);
        Assert.Equal(1f, Alpha(praise));
        Assert.Equal(1f, praise.glow2.Color.A);
        // Reaches 0.625 s, by which time the enlargement is over and the scale is back to exactly
        // one.
        Run(game, 0.125f);
        Assert.Equal(Vector3.One, praise.Transform.LocalScale);

        // Stops one frame before 5 s (0.625 + 4.375 - 1/64), so the next single frame proves that
        // the glow goes off at 5 s and not earlier.
        Run(game, 4.375f - Frame);
        Assert.Equal((1f, true), (Alpha(praise), praise.glow.ActiveSelf));
        Run(game, Frame);
        Assert.False(praise.glow.ActiveSelf);
        // 5.5 s, the middle of the fade-out that runs from 5 s to 6 s.
        Run(game, 0.5f);
        Assert.InRange(Alpha(praise), 0.01f, 0.99f);
        Assert.InRange(praise.glow2.Color.A, 0.01f, 0.99f);

        Run(game, 0.5f);
        Assert.Equal(0f, Alpha(praise));
        Assert.Equal(0f, praise.glow2.Color.A);
        Assert.Equal(target, praise.Transform.Position);
    }

    [Fact]
    public void A_second_praise_at_3_s_starts_over_and_the_first_one_s_fade_out_never_comes()
    {
        var (game, praise) = PopupWithT1();
        using var _ = game;
        praise.SeedWords(7);
        praise.ChangeSprite();
        Run(game, 3f);

        praise.ChangeSprite();

        Assert.Equal(praise.startingPosition.Position, praise.Transform.Position);
        Assert.Equal(0f, Alpha(praise));
        Assert.Same(praise.images[praise.i], praise.GetComponent<Image>()!.Sprite);
        // 5 s after the first praise, when its glow would have gone off, but only 2 s into the
        // second.
        Run(game, 2f);
        Assert.Equal((1f, true), (Alpha(praise), praise.glow.ActiveSelf));
        // 4.5 s into the second praise and 7.5 s after the first, whose fade-out would have been
        // complete by now.
        Run(game, 2.5f);
        Assert.Equal((1f, true), (Alpha(praise), praise.glow.ActiveSelf));
        // 5.5 s into the second praise, so its own fade-out is under way and the restart did not
        // cancel it.
        Run(game, 1f);
        Assert.False(praise.glow.ActiveSelf);
        Assert.True(Alpha(praise) < 1f);
    }

    [Fact]
    public async Task A_seeded_popup_shows_its_seed_s_draws_in_order_and_the_next_word_is_painted_before_it_is_due()
    {
        var (game, praise) = PopupWithT1();
        using var _ = game;
        // Pictures of its own: the shared words may be painted and let go of by other tests meanwhile.
        praise.images = [.. PraiseWords.Words.Select(word => PraiseWords.Draw(word, Color32.White, Color32.Black, Color32.Black))];
        praise.SeedWords(5);
        // A second generator with the same seed predicts the popup's draws. It must be asked once
        // per ChangeSprite, with the same upper bound, or the two sequences drift apart.
        var draws = new Random(5);
        for (int k = 0; k < 12; k++)
        {
            praise.ChangeSprite();
            Assert.Equal(draws.Next(praise.images.Length), praise.i);
            Run(game, 0.5f);
        }

        // The word after the last one shown is drawn already and being painted (or painted).
        var next = praise.images[draws.Next(praise.images.Length)].Bitmap;
        // Painting may still be running or already be finished, so either state is accepted before
        // the wait.
        Assert.True(next.HoldsPixels || next.IsPaintingAhead);
        await next.PaintAhead();
        Assert.True(next.HoldsPixels);
    }

    [Fact]
    public void Any_word_can_come_and_the_same_word_can_come_twice_in_a_row()
    {
        var (game, praise) = PopupWithT1();
        using var _ = game;
        praise.SeedWords(1);
        var picks = new List<int>();

        // No frames pass between the calls, so each one restarts the popup. The fixed seed makes
        // the 60 picks the same on every run.
        for (int k = 0; k < 60; k++)
        {
            praise.ChangeSprite();
            picks.Add(praise.i);
        }

        Assert.Equal(Enumerable.Range(0, praise.images.Length), picks.Distinct().Order());
        // Pairs each pick with the one after it; an equal pair shows that repeats are not filtered
        // out.
        Assert.Contains(picks.Zip(picks.Skip(1)), pair => pair.First == pair.Second);
    }

    [Fact]
    public void While_the_game_is_paused_the_popup_stands_still_and_then_goes_on()
    {
        var (game, praise) = PopupWithT1();
        using var _ = game;
        praise.ChangeSprite();
        Run(game, 0.25f);
        float alpha = Alpha(praise);

        game.Flow.ChangeScene(Beatkeeper.Game.Flow.GameFlowManager.GameState.Pause);
        // Ten seconds is longer than the whole 6 s animation, so a popup that ignored the pause
        // would have vanished.
        Run(game, 10f);
        Assert.Equal(alpha, Alpha(praise));
        Assert.True(praise.glow.ActiveSelf);
        game.Flow.ChangeScene(Beatkeeper.Game.Flow.GameFlowManager.GameState.None);
        // 0.25 s before the pause and 0.25 s after it make 0.5 s of animation, the point of full
        // opacity. The 5.5 s below complete the 6 s.
        Run(game, 0.25f);

        Assert.Equal(1f, Alpha(praise));
        Run(game, 5.5f);
        Assert.Equal(0f, Alpha(praise));
    }

    [Fact]
    public void The_scene_s_popup_takes_its_duration_from_the_designer_value_and_has_the_five_praise_words()
    {
        using var game = ScoreGame.Playing();
        var praise = game.Praise();

        Assert.Equal(praise.animationTime, praise.time);
        Assert.True(praise.time > 0f);
        var names = praise.images.Select(s => s.Name).ToList();
        foreach (var word in new[] { "GREAT!", "AWESOME!", "SUPERB!", "ON FIRE!", "UNSTOPPABLE!" })
            Assert.Contains("praise-" + word, names);
        Assert.Equal(0f, Alpha(praise));
    }
}
