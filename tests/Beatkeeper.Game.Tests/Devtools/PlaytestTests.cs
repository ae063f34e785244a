/*
 * Plays songs in a headless game and checks what the bot, the song launcher and the report make of
 * them. Launch builds a game around one song with the beats from Beats and names that song in the
 * launch settings, so play starts without a menu choice. The tests of whole songs run until the
 * engine is asked to quit and only then read the report's result. The tests of the bot's aim step
 * the game twice and place the goalkeeper through Pose, so that real colliders can be held against
 * the bot's calculations. The rest covers song lookup, two log lines and the JSON form of a
 * result.
 */
using System.Numerics;
using System.Text.Json;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.Rendering;
using State = Beatkeeper.Game.Flow.GameFlowManager.GameState;

namespace Beatkeeper.Game.Tests.Devtools;

/// <summary>Songs started from the command line, played by the bot or by nobody, and their one-line reports.</summary>
public sealed class PlaytestTests
{
    private const float ClipSeconds = 30f;

    /// <summary>A ball every 0.45 s, from the first that the timeline can serve to shortly before the clip ends.</summary>
    private static float[] Beats()
    {
        var beats = new List<float>();
        // The bound lies one second past ClipSeconds: steps of 0.45 from 5.4 give 57 beats, the
        // last near 30.6.
        for (float t = 5.4f; t < ClipSeconds + 1f; t += 0.45f) beats.Add(t);
        return beats.ToArray();
    }

    /// <summary>
    /// The song travels as the text of its enum name, so these tests also pass through the
    /// launcher's lookup by name.
    /// </summary>
    private static TestGame Launch(Song song, bool autoplay) => new(
        new TestSongLibrary().With(song, ClipSeconds, Beats()),
        game => game.Engine.Services.Set(new LaunchSettings { Headless = true, Autoplay = autoplay, Song = song.ToString() }));

    [Theory]
    [InlineData(Song.TheRisingHelios)] // targets around the target object
    [InlineData(Song.TowardsGreatness)] // targets anywhere in the goal mouth
    public void The_bot_drags_the_goalkeeper_to_the_balls_and_wins_the_song(Song song)
    {
        using var game = Launch(song, autoplay: true);
        // The limit of 45 s leaves time beyond the 30 s clip for the song to finish and the quit
        // request to arrive.
        game.RunUntil(() => game.Engine.QuitRequested, maxSeconds: 45f);

        var report = game.Find<PlaytestReport>().result!;
        Assert.Equal(State.Won.ToString(), report.State);
        Assert.Equal(song.ToString(), report.Song);
        Assert.Equal(Beats().Length, report.Beats);
        Assert.True(report.CaughtShare >= 0.9, report.ToString());
        // A beat has to end as either caught or missed, so a ball dropped from the count or
        // counted twice breaks this sum.
        Assert.Equal(report.Beats, report.Caught + report.Missed);
        Assert.Equal(3, report.Stars);

        // It moved the goalkeeper by dragging on the touch surface, as a player does.
        var keeper = game.Find<Goalkeeper>();
        Assert.NotEqual(default, keeper.savedMousePosition);
        // The report and the score manager count separately; a difference means that one of them
        // missed or repeated a catch.
        Assert.Equal(report.Caught, game.Find<Beatkeeper.Game.Score.ScoreManager>().score);
    }

    /// <summary>
    /// Compares the bot's calculated pose of the middle part with the collider's actual pose, for
    /// places left, right and in the centre of the goal.
    /// </summary>
    [Theory]
    [InlineData(-3f)]
    [InlineData(-1.3f)]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(3f)]
    public void The_bot_knows_where_the_tilting_middle_part_stands_for_any_place_of_the_body(float x)
    {
        using var game = Launch(Song.TowardsGreatness, autoplay: true);
        game.Steps(2);
        var keeper = game.Find<Goalkeeper>();
        var middle = game.Find<MiddleGoalkeeper>().GameObject.GetComponent<BoxCollider>()!;
        // The body has to stand at x before the collider is measured, because the tilt of the
        // middle part follows from the body's place.
        Pose(game, keeper, new Vector3(x, -4f, Goalkeeper.BodyZ));

        var (offset, axis) = game.Find<AutoplayBot>().MiddleAt(x);

        // The offset is taken relative to the body, so the height of -4 chosen for the pose is not
        // part of what is compared.
        var expected = middle.WorldCenter - keeper.Transform.Position;
        Assert.True(Vector3.Distance(expected, offset) < 1e-4f, $"{offset} instead of {expected}");
        // Turning the unit X vector by the collider's rotation gives the direction of its width in
        // the world; the bot's axis has two components, so Z is left out.
        var right = Vector3.Transform(Vector3.UnitX, middle.WorldRotation);
        Assert.True(Vector2.Distance(new Vector2(right.X, right.Y), axis) < 1e-4f);
    }

    /// <summary>
    /// Takes targets along the edges of the goal mouth and checks that at least one catcher reaches
    /// them from the place the bot chooses.
    /// </summary>
    [Theory]
    [InlineData(-3.1f, -1.35f)] // under the crossbar, near the posts
    [InlineData(3.1f, -1.35f)]
    [InlineData(-2.37f, -1.34f)]
    [InlineData(0f, -1.3f)]
    [InlineData(-3.3f, -7.2f)] // the bottom corners
    [InlineData(3.35f, -6.6f)]
    [InlineData(0.9f, -4f)] // the lowest point of the central strip
    public void From_where_the_bot_stands_a_catcher_takes_balls_aimed_at_the_goal_mouths_edges(float x, float y)
    {
        using var game = Launch(Song.TowardsGreatness, autoplay: true);
        game.Steps(2);
        var keeper = game.Find<Goalkeeper>();
        var bot = game.Find<AutoplayBot>();
        var target = new Vector3(x, y, 0f);
        // The place found depends on how the middle part is tilted, and moving there changes the
        // tilt. Feeding the answer back four times lets place and tilt settle together; a single
        // pass would test a place worked out for the earlier pose.
        for (int i = 0; i < 4; i++) Pose(game, keeper, bot.BodyPlaceFor(target));

        // A ball grown for 2.1 s at 50 frames per second: 0.06 × (0.1 + 105 × 0.02).
        const float ballRadius = 0.13f;
        var catchers = new Collider[]
        {
            keeper.GameObject.GetComponent<BoxCollider>()!, game.Find<MiddleGoalkeeper>().GameObject.GetComponent<BoxCollider>()!,
            keeper.lefthand.GetComponent<Collider>()!, keeper.righthand.GetComponent<Collider>()!,
        };
        Assert.Contains(catchers, c =>
        {
            // The probe is put at the depth of the collider's own centre, so the distance measures
            // how far the catcher is from the target across the goal and not how far in front of
            // it.
            var probe = new Vector3(x, y, c.Bounds.Center.Z);
            // A ball touches a catcher when the nearest point of the collider is within its
            // radius. The formula above gives 0.132, so 0.13 is slightly the stricter limit.
            return Vector3.Distance(c.ClosestPoint(probe), probe) <= ballRadius;
        });
    }

    /// <summary>
    /// Guards against an answer kept from an earlier pose. Two equal games are moved alike, but
    /// only one bot was asked beforehand; both must then give the same place.
    /// </summary>
    [Theory]
    [InlineData(-3.1f, -1.35f, 2.5f)]
    [InlineData(0.9f, -4f, -2f)]
    [InlineData(3.35f, -6.6f, 0f)]
    public void The_place_found_for_a_target_asked_again_after_the_goalkeeper_moved_is_the_one_a_fresh_bot_finds(float x, float y, float elsewhere)
    {
        var target = new Vector3(x, y, 0f);
        using var asked = Launch(Song.TowardsGreatness, autoplay: true);
        using var fresh = Launch(Song.TowardsGreatness, autoplay: true);
        asked.Steps(2);
        fresh.Steps(2);
        var keeper = asked.Find<Goalkeeper>();
        var bot = asked.Find<AutoplayBot>();
        var first = bot.BodyPlaceFor(target);
        // With nothing moved in between, the repeated question must give exactly the same place,
        // without tolerance.
        Assert.Equal(first, bot.BodyPlaceFor(target));

        // Standing elsewhere tilts the goalkeeper, which moves the middle part the search goes by.
        Pose(asked, keeper, new Vector3(elsewhere, -3f, Goalkeeper.BodyZ));
        asked.Steps(1);
        // The fresh game gets the same pose and the same number of steps, so the earlier questions
        // are the only difference left between the two.
        Pose(fresh, fresh.Find<Goalkeeper>(), new Vector3(elsewhere, -3f, Goalkeeper.BodyZ));
        fresh.Steps(1);
        Assert.Equal(fresh.Find<AutoplayBot>().BodyPlaceFor(target), bot.BodyPlaceFor(target));
    }

    // Where a drag puts the body, as the goalkeeper's own drag code does it.
    private static void Pose(TestGame game, Goalkeeper keeper, Vector3 body)
    {
        var camera = Camera.FindMain(game.Scene)!;
        // The saved pointer point is taken from where the pointer is now, so the drag has no
        // movement to add and ButtonOnDrag is left with savedPosition as the place for the body.
        keeper.savedMousePosition = camera.PointerToWorldPoint(game.Engine.Input.PointerPosition, Goalkeeper.TouchDepth);
        keeper.savedPosition = body;
        keeper.ButtonOnDrag();
    }

    [Fact]
    public void Without_the_bot_nobody_moves_the_goalkeeper_and_the_first_song_is_lost()
    {
        using var game = Launch(Song.TheRisingHelios, autoplay: false);
        game.RunUntil(() => game.Engine.QuitRequested, maxSeconds: 45f);

        var report = game.Find<PlaytestReport>().result!;
        Assert.Equal(State.Lost.ToString(), report.State);
        Assert.True(report.Missed >= 3, report.ToString());
        Assert.True(report.Caught < report.Missed, report.ToString());
        // Losing is a valid outcome of a run and keeps the exit code at 0; a failing code is
        // expected for a song that cannot be found.
        Assert.Equal(0, game.Engine.Services.Get<RunReport>().ExitCode);
        // The printed line is parsed back, so the text handed to the run report is checked against
        // the result in memory.
        var line = JsonDocument.Parse(game.Engine.Services.Get<RunReport>().Line!).RootElement;
        Assert.Equal("Lost", line.GetProperty("state").GetString());
        Assert.Equal(report.Missed, line.GetProperty("missed").GetInt32());
    }

    [Fact]
    public void A_song_that_does_not_exist_is_logged_and_ends_a_headless_run_with_a_failing_code()
    {
        using var game = new TestGame(beforeLoad: g => g.Engine.Services.Set(new LaunchSettings { Headless = true, Song = "No Such Song" }));
        game.Steps(3);

        Assert.True(game.Engine.QuitRequested);
        Assert.Equal(SongLauncher.UnknownSongExitCode, game.Engine.Services.Get<RunReport>().ExitCode);
        // The message has to repeat the name asked for and also offer names that exist, here shown
        // by one of them.
        Assert.Contains(game.Log.Lines, l => l.Contains("There is no song 'No Such Song'") && l.Contains("TheRisingHelios"));
        Assert.Equal(State.Menu, game.Flow.gameState);
    }

    [Fact]
    public void The_moment_the_menu_first_takes_input_is_logged_once()
    {
        using var game = new TestGame();
        // Leaving for a song and returning gives the menu a second chance to log its moment;
        // Assert.Single fails if it takes it.
        game.Choose(Song.Chasm);
        game.Run(0.5f);
        game.Flow.ChangeScene(State.Menu);
        game.Run(0.5f);

        Assert.Single(game.Log.Lines, l => l.Contains(StartupClock.LogPrefix) && l.Contains("s after the program started"));
        Assert.True(game.Find<StartupClock>().secondsToMenu > 0);
    }

    /// <summary>
    /// Case, spaces and underscores make no difference to a name. A number is a place counted from
    /// 1, so 0 and 26 find nothing while 25 does. Part of a title, such as "Helios", is not enough,
    /// and blank text finds nothing.
    /// </summary>
    [Theory]
    [InlineData("TheRisingHelios", Song.TheRisingHelios)]
    [InlineData("the rising helios", Song.TheRisingHelios)]
    [InlineData("the_rising_helios", Song.TheRisingHelios)]
    [InlineData("Back To The 80s", Song.BackToThe80s)]
    [InlineData("1", Song.TheRisingHelios)]
    [InlineData("25", Song.SunsetAlleyway)]
    [InlineData("26", null)]
    [InlineData("0", null)]
    [InlineData("Helios", null)]
    [InlineData("  ", null)]
    public void Songs_are_found_by_name_title_clip_name_or_place(string name, Song? expected)
    {
        using var game = new TestGame();
        var found = SongLauncher.Find(game.Music.songsDatas, name);
        // A failed lookup gives null, which the conditional access carries into the comparison
        // with a null expectation.
        Assert.Equal(expected, found?.song);
    }

    [Fact]
    public void The_report_is_one_line_of_json_with_the_fields_in_order()
    {
        var result = new PlaytestResult
        {
            Song = "Chasm", Beats = 120, Caught = 118, Missed = 2, Score = 118, Bonus = 9, Stars = 3, State = "Won",
            SimulatedSeconds = 151.23456, WallSeconds = 3.5,
        };

        // Comparing the whole text fixes names, order and number format: 151.23456 is rounded to
        // three decimals as 151.235, while 3.5 is not padded.
        Assert.Equal(
            "{\"song\":\"Chasm\",\"beats\":120,\"caught\":118,\"missed\":2,\"score\":118,\"bonus\":9,\"stars\":3,\"state\":\"Won\",\"simulatedSeconds\":151.235,\"wallSeconds\":3.5}",
            result.ToJson());
    }
}
