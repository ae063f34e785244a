/*
 * Follows the tutorial from song start to completion: the overlay that fades at the first catch,
 * and the chain of three points that the goalkeeper's body touches in turn. NewGame prepares the
 * stored completion value before the scene loads, and Touch moves the body onto a point and away
 * again. Time advances in fixed frames of 0.02 s, so the fade and pulse checks rest on counted
 * frames.
 */
using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Economy;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Tutorials;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Tests.Tutorials;

public sealed class TutorialTests
{
    private const float Frame = TestGame.Frame;
    private const Song Played = Song.DayOut;

    private static TestGame NewGame(int? completed)
    {
        var game = new TestGame(new TestSongLibrary().With(Played, 60f), g =>
        {
            // Null leaves the key out of the store altogether, which is a different case from a
            // stored 0.
            if (completed is int value) g.Store.SetInt(PlayerData.TutorialCompletedKey, value);
        });
        game.Run(0.5f);
        return game;
    }

    private static CanvasGroup Overlay(TestGame game) => game.Find<TutorialNew>().canvas;

    /// <summary>
    /// Sorted by name with ordinal comparison, because the tests use the index as the place in the
    /// chain: 0 is the first point and 2 the last.
    /// </summary>
    private static List<TutorialPoint> Points(TestGame game) =>
        game.Scene.FindObjectsOfType<TutorialPoint>(includeInactive: true).OrderBy(p => p.Name, StringComparer.Ordinal).ToList();

    /// <summary>
    /// A missing key, 0 and 2 all count as not completed; the value that does is 1, used in the
    /// next test.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(2)]
    public void Until_the_tutorial_is_completed_the_overlay_shows_at_every_song_start(int? completed)
    {
        using var game = NewGame(completed);
        var overlay = Overlay(game);
        Assert.True(overlay.GameObject.ActiveInHierarchy);

        // Hides and dims the overlay first, so that the song start has to restore both its
        // visibility and its alpha.
        overlay.GameObject.SetActive(false);
        overlay.Alpha = 0.2f;
        // Drops the lines logged while loading, so the counts below belong to this song start
        // alone.
        game.Log.Clear();
        game.Choose(Played);

        Assert.True(overlay.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, overlay.Alpha);
        Assert.Equal(3, game.Log.Count("CHECK TUTORIAL"));
        // The stored value is logged as often as the check itself, and a missing key is logged as
        // 0.
        Assert.Equal(3, game.Log.Count((completed ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.True(game.Find<TutorialPoints>().GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_completed_tutorial_retires_the_controller_with_its_overlay_and_its_points()
    {
        using var game = NewGame(completed: 1);
        game.Choose(Played);
        game.Run(1f);

        var controller = game.Find<TutorialNew>();
        Assert.False(controller.GameObject.ActiveSelf);
        Assert.False(Overlay(game).GameObject.ActiveInHierarchy);
        Assert.All(Points(game), p => Assert.False(p.GameObject.ActiveInHierarchy));
        Assert.Contains("CHECK TUTORIAL", game.Log.Lines);
    }

    [Fact]
    public void The_overlay_fades_at_the_first_catch_and_is_hidden_1_s_later_whatever_the_catches_after_it()
    {
        using var game = NewGame(completed: null);
        game.Choose(Played);
        game.Run(1f);
        var overlay = Overlay(game);
        // This is a second canvas, held by Tutorial: it goes off at once on a catch, while the
        // overlay held by TutorialNew fades.
        var points = game.Find<Tutorial>().canvas;
        Assert.True(points.GameObject.ActiveInHierarchy);

        // A caught ball raises the event at every step of its shrink.
        for (int step = 0; step < 10; step++)
        {
            game.Flow.InvokeBallHit();
            Assert.False(points.GameObject.ActiveSelf);
            game.Step();
        }

        // Ten frames, or 0.2 s, after the first catch the fade is under way but not finished.
        Assert.InRange(overlay.Alpha, 0.01f, 0.99f);
        // Ten frames have passed, and 1 - 11 × 0.02 = 0.78 s more makes 0.98 s since the first
        // catch, just before the overlay goes. Two further frames make 1.02 s. Had later catches
        // restarted the wait, the last one, at 0.18 s, would have kept the overlay until about
        // 1.18 s.
        game.Run(1f - (11 * Frame));
        Assert.True(overlay.GameObject.ActiveSelf);
        game.Run(2 * Frame);
        Assert.False(overlay.GameObject.ActiveSelf);

        // The next song start brings it back, for the tutorial is not completed yet.
        game.Choose(Played);
        // Checked without a step, so the song start itself must bring the overlay back.
        Assert.True(overlay.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_body_walks_the_chain_of_points_and_the_last_point_starts_the_game_once()
    {
        using var game = NewGame(completed: null);
        game.Choose(Played);
        game.Run(1f);
        int starts = 0;
        // Subscribed after the song was chosen, so the count holds just the starts that the points
        // cause.
        game.Flow.songStarting += () => starts++;
        var points = Points(game);
        Assert.Equal(3, points.Count);
        Assert.Equal([true, false, false], points.Select(p => p.GameObject.ActiveInHierarchy));
        // The last point names itself as the next one, which marks the end of the chain.
        Assert.Same(points[2].GameObject, points[2].point);

        Touch(game, points[0]);
        // A touched point is still active right after the touch, as it fades out first, so
        // progress shows in the next point turning on.
        Assert.Equal([true, true, false], points.Select(p => p.GameObject.ActiveInHierarchy));
        Touch(game, points[1]);
        Assert.Equal([true, true, true], points.Select(p => p.GameObject.ActiveInHierarchy));
        Assert.Equal(0, starts);

        Touch(game, points[2]);
        Assert.Equal(1, starts);

        // Touched again before it is gone: the completion does not run again, so the song is not restarted.
        Touch(game, points[2]);
        Touch(game, points[2]);
        Assert.Equal(1, starts);
        // Leaves time for the fade-outs to end, and for a late second start to show up in the
        // count.
        game.Run(2f);
        Assert.All(points, p => Assert.False(p.GameObject.ActiveInHierarchy));
        Assert.Equal(1, starts);
    }

    [Fact]
    public void A_point_pulses_with_a_2_s_period_and_fades_out_when_touched()
    {
        using var game = NewGame(completed: null);
        game.Choose(Played);
        var point = Points(game)[0];
        // Read before the touch, which raises it by one; the ids of both the pulse and the
        // fade-out tween are built from this earlier value.
        int number = point.pointNumber;
        var sprite = point.GetComponent<Platform.Rendering.SpriteRenderer>()!;
        Assert.True(game.Scene.Tweens.IsTweening("Tutorial" + number));

        var samples = new List<(float Time, float Scale)>();
        // 250 frames are 5 s, two and a half periods, enough to hold two lows 2 s apart.
        for (int frame = 0; frame < 250; frame++)
        {
            game.Step();
            samples.Add((game.Now, point.Transform.LocalScale.X));
        }

        // Smallest at 0.1 and largest at 0.2, each every 2 s.
        var lows = samples.Where(s => MathF.Abs(s.Scale - TutorialPoint.SmallScale) < 0.001f).Select(s => s.Time).ToList();
        var highs = samples.Where(s => MathF.Abs(s.Scale - TutorialPoint.LargeScale) < 0.001f).Select(s => s.Time).ToList();
        Assert.NotEmpty(lows);
        Assert.NotEmpty(highs);
        Assert.InRange(samples.Min(s => s.Scale), TutorialPoint.SmallScale - 0.001f, TutorialPoint.SmallScale + 0.001f);
        Assert.InRange(samples.Max(s => s.Scale), TutorialPoint.LargeScale - 0.001f, TutorialPoint.LargeScale + 0.001f);
        // Looks for a pair of lows 2 s apart, give or take two frames (0.04 s), since a sample
        // near the lowest scale may fall a frame early or late.
        Assert.Contains(lows, t => lows.Any(u => MathF.Abs(u - t - 2f) < 2 * Frame));
        Assert.Equal(1f, sprite.Color.A, 0.01f);

        // The fade-out carries the counter of the touch; the next point then counts one more.
        Touch(game, point);
        Assert.True(game.Scene.Tweens.IsTweening("TutorialOff" + number));
        Assert.Equal(number + 1, point.pointNumber);
        game.Run(1f);
        Assert.Equal(0f, sprite.Color.A, 0.01f);
    }

    [Fact]
    public void Only_the_goalkeepers_body_completes_a_point()
    {
        using var game = NewGame(completed: null);
        game.Choose(Played);
        game.Run(0.5f);
        var points = Points(game);
        var stranger = new GameObject("Stranger");
        // Starts away from the points and is stepped once there, so that the later move brings it
        // onto the point as a new contact.
        stranger.Transform.Position = new Vector3(0f, 10f, 0f);
        stranger.AddComponent<SphereCollider>().IsTrigger = true;
        game.Scene.Add(stranger);
        game.Step();

        stranger.Transform.Position = points[0].Transform.Position;
        game.Steps(3);

        // The telling check: a completed point would have turned the next one on, whereas the
        // first stays active for a while even after a real touch.
        Assert.False(points[1].GameObject.ActiveInHierarchy);
        Assert.True(points[0].GameObject.ActiveInHierarchy);
    }

    /// <summary>Puts the goalkeeper's body on the point for a few physics steps, then back to its place.</summary>
    private static void Touch(TestGame game, TutorialPoint point)
    {
        var keeper = game.Find<Goalkeeper>();
        // Takes x and y from the point but keeps the body at its own depth, BodyZ.
        keeper.Transform.Position = point.Transform.Position with { Z = Goalkeeper.BodyZ };
        game.Steps(3);
        // Moving away ends the contact, so another call on the same point makes a new touch. A
        // whole call takes six frames, or 0.12 s, which the timings of the tests include.
        keeper.Transform.Position = Goalkeeper.RestingPosition;
        game.Steps(3);
    }
}
