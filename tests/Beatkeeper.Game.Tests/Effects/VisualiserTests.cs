/*
 * Checks how visualisers react to hits on the music's bands: laser flashes, goal punches and goal
 * glows, together with the shared rules for listening, disabling and matching bands. Hits are
 * raised by invoking musicHit on the game's MusicRecognition, so no audio has to be analysed. Add
 * clones a visualiser into the loaded game and runs past ListenDelay, since hits before that are
 * not heard. xUnit makes a new instance of the class for each test case, so the game field is not
 * shared between cases, and Dispose releases it.
 */
using System.Numerics;
using Beatkeeper.Game.Effects;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Tests.Effects;

public sealed class VisualiserTests : IDisposable
{
    private const float Frame = TestGame.Frame;

    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    private MusicRecognition Recognition => game.Find<MusicRecognition>();

    /// <summary>
    /// The delegate runs its listeners before returning, so a test can check the effect of a hit
    /// without stepping a frame. With no listeners the hit does nothing.
    /// </summary>
    private void Hit(int band) => Recognition.musicHit?.Invoke(band);

    /// <summary>A visualiser made at run time, wired like every copy, listening 0.2 s later.</summary>
    private T Add<T>(string name, params int[] bands) where T : MusicallyVisualise, new()
    {
        var template = new GameObject(name);
        // The tests read laser.image and glow.spriteRenderer, so the template gets the matching
        // component before the visualiser itself.
        if (typeof(T) == typeof(LasersVisualisation)) template.AddComponent<Image>().Color = new Color(0.2f, 0.9f, 1f);
        if (typeof(T) == typeof(GoalGlowVisualization)) template.AddComponent<SpriteRenderer>();
        template.AddComponent<T>().tilesIds = bands;
        var visualiser = game.Scene.Instantiate(template).GetComponent<T>()!;
        // The extra frame carries the run past the delay, so that initialized is set when it is
        // checked.
        game.Run(MusicallyVisualise.ListenDelay + Frame);
        Assert.True(visualiser.initialized);
        return visualiser;
    }

    /// <summary>
    /// The gaps lie on both sides of the 0.21 s cooldown: at 0.1 s and 0.18 s the second hit is
    /// ignored, at 0.25 s and 0.5 s it flashes again.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.18f, 1)]
    [InlineData(0.25f, 2)]
    [InlineData(0.5f, 2)]
    public void Lasers_flash_once_for_hits_of_two_of_their_bands_within_0_21_s_and_twice_when_further_apart(float gap, int flashes)
    {
        var laser = Add<LasersVisualisation>("Laser", 1, 3);
        var image = laser.image;
        Assert.Equal(0f, image.Color.A);

        int seen = 0;
        foreach (int band in new[] { 1, 3 })
        {
            Hit(band);
            // An accepted hit sets the alpha to exactly FlashAlpha at once, while an ignored one
            // leaves the partly faded value, so equality tells the two apart.
            if (image.Color.A == LasersVisualisation.FlashAlpha) seen++;
            game.Run(gap);
        }

        Assert.Equal(flashes, seen);
        Assert.Equal(laser.currentColor.WithAlpha(image.Color.A), image.Color);
        game.Run(1.1f);
        Assert.Equal(0f, image.Color.A);
    }

    [Fact]
    public void The_goal_ignores_its_bands_for_0_35_s_after_a_punch()
    {
        var goal = Add<GoalVisualisation>("Goal", 0, 4);
        var start = goal.Transform.LocalScale;

        Hit(0);
        // cdOff reads true when the visualiser is ready and false while it cools down.
        Assert.False(goal.cdOff);
        game.Run(0.1f);
        var during = goal.Transform.LocalScale;
        // Band 4 fires 0.1 s into the 0.35 s cooldown. No frame runs between the two readings, so
        // even a tiny change of scale would come from this hit.
        Hit(4);
        Assert.Equal(during, goal.Transform.LocalScale);

        game.Run(0.3f);
        Assert.True(goal.cdOff);
        game.Run(0.5f);
        Assert.Equal(start, goal.Transform.LocalScale);
    }

    [Fact]
    public void A_goal_punch_always_starts_from_the_scale_of_its_first_hit()
    {
        var goal = Add<GoalVisualisation>("Goal", 0);
        // A cooldown of 0.1 s lets hits 0.12 s apart through while the previous punch is still
        // moving the scale. If a punch began from the current scale instead of the stored one, the
        // error would build up over the six rounds.
        goal.cd = 0.1f;
        var start = goal.Transform.LocalScale;
        for (int k = 0; k < 6; k++)
        {
            Hit(0);
            Assert.Equal(start, goal.Transform.LocalScale);
            game.Run(0.12f);
            Assert.NotEqual(start, goal.Transform.LocalScale);
        }

        game.Run(0.3f);
        Assert.Equal(start, goal.Transform.LocalScale);
        // startScale must keep the resting value and not be overwritten by a scale read in the
        // middle of a punch.
        Assert.Equal(start, goal.startScale);
    }

    [Fact]
    public void A_goal_glow_hit_again_after_0_5_s_restarts_at_0_4_and_fades_over_a_whole_second()
    {
        var glow = Add<GoalGlowVisualization>("GoalGlow", 2);

        Hit(2);
        var sprite = glow.spriteRenderer;
        Assert.Equal(GoalGlowVisualization.GlowAlpha, sprite.Color.A);
        game.Run(0.5f);
        Assert.InRange(sprite.Color.A, 0.01f, 0.39f);

        Hit(2);
        Assert.Equal(Color.White.WithAlpha(GoalGlowVisualization.GlowAlpha), sprite.Color);
        // This is 1.4 s after the first hit, so a glow still visible here proves that the second
        // hit replaced the first fade. One more tenth of a second and a frame completes the new
        // one.
        game.Run(0.9f);
        Assert.True(sprite.Color.A > 0f);
        game.Run(0.1f + Frame);
        Assert.Equal(0f, sprite.Color.A);
    }

    /// <summary>
    /// Matching goes by list entry: {2, 2} reacts twice to band 2, while 9 and -1 match nothing and
    /// an empty list stays silent.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3 }, 1, 1)]
    [InlineData(new[] { 1, 3 }, 3, 1)]
    [InlineData(new[] { 1, 3 }, 2, 0)]
    [InlineData(new[] { 2, 2 }, 2, 2)]
    [InlineData(new[] { 9, -1 }, 0, 0)]
    [InlineData(new int[0], 0, 0)]
    public void A_visualiser_reacts_once_for_every_listed_entry_equal_to_the_band_that_fired(int[] bands, int fired, int reactions)
    {
        Add<HeartVisualisation>("Heart", bands);
        // HeartVisualisation logs "test" once per reaction, which makes reactions countable.
        // Clearing the log drops whatever was written while the visualiser was set up.
        game.Log.Clear();

        Hit(fired);

        Assert.Equal(reactions, game.Log.Count("test"));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.05f)]
    public void A_visualiser_disabled_and_enabled_again_reacts_once_per_hit(float disabledFor)
    {
        var heart = Add<HeartVisualisation>("Heart", 5);
        heart.Enabled = false;
        Hit(5);
        game.Run(disabledFor);
        heart.Enabled = true;
        // The quick second toggle leaves a delayed start from the first enabling pending. If both
        // starts went on to subscribe, the last hit would be logged twice.
        heart.Enabled = false;
        heart.Enabled = true;
        game.Log.Clear();

        Hit(5);
        // Enabling begins the listening delay again, so a hit straight afterwards is not heard.
        Assert.Equal(0, game.Log.Count("test"));
        game.Run(MusicallyVisualise.ListenDelay + Frame);
        Hit(5);
        Assert.Equal(1, game.Log.Count("test"));
    }

    [Fact]
    public void Lasers_start_invisible_and_a_disabled_laser_is_ready_again_when_enabled()
    {
        var laser = Add<LasersVisualisation>("Laser", 0);
        Hit(0);
        Assert.False(laser.cdOff);

        laser.Enabled = false;
        // Disabling in the middle of a cooldown has to end the cooldown and stop the tween;
        // otherwise the laser could come back still refusing hits.
        Assert.True(laser.cdOff);
        Assert.False(game.Scene.Tweens.IsTweening(MusicallyVisualise.TweenIdPrefix + laser.Name));
        Hit(0);
        laser.Enabled = true;
        game.Run(MusicallyVisualise.ListenDelay + Frame);
        Hit(0);
        Assert.Equal(LasersVisualisation.FlashAlpha, laser.image.Color.A);
    }

    [Fact]
    public void The_scene_has_eight_registered_bars_a_mirrored_set_and_visualisers_listening_to_bands_0_to_7()
    {
        var recognition = Recognition;
        var builders = game.Scene.FindObjectsOfType<CreateMusicVisualisedBars>(includeInactive: true);
        Assert.Equal(2, builders.Count);
        // Eight registered bars from two builders mean that the mirrored set, marked by
        // copiedTiles, keeps its bars in its own list and does not add them here.
        Assert.Equal(8, recognition.tiles.Count);
        Assert.Equal(8, builders.Single(b => b.copiedTiles).tiles.Count);
        Assert.All(recognition.tiles, bar => Assert.Equal(Vector3.Zero, bar.LocalPosition));

        var visualisers = game.Scene.FindObjectsOfType<MusicallyVisualise>(includeInactive: true);
        Assert.Contains(visualisers, v => v is LasersVisualisation);
        Assert.Contains(visualisers, v => v is GoalVisualisation);
        Assert.Contains(visualisers, v => v is GoalGlowVisualization);
        // Between them the visualisers cover the eight bands, and none lists a band outside 0 to
        // 7.
        Assert.Equal(Enumerable.Range(0, 8), visualisers.SelectMany(v => v.tilesIds).Distinct().Order());
        // Tween ids are built from the object's name, so two visualisers with the same name would
        // share an id and could stop each other's tweens.
        Assert.Equal(visualisers.Count, visualisers.Select(v => v.Name).Distinct().Count());
    }
}
