using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Music;
using Beatkeeper.Game.Score;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Game.Tests.Balls;

/// <summary>The game scene playing a song, and short ways to its balls and its goalkeeper.</summary>
internal static class BallGame
{
    /// <summary>Catalogue index 0: the marker layout.</summary>
    public const Song MarkerSong = Song.TheRisingHelios;

    /// <summary>Catalogue index 3: the goal-area layout.</summary>
    public const Song GoalAreaSong = Song.TowardsGreatness;

    /// <summary>A display's frame: the growth then takes one step per frame, as on the desktop.</summary>
    public const float DisplayFrame = 1f / 60f;

    /// <summary>A game playing <paramref name="song"/> (a 60-s clip) with the given beat track, the heard music already running.</summary>
    public static TestGame Playing(Song song = GoalAreaSong, params float[] timestamps)
    {
        var game = new TestGame(new TestSongLibrary().With(song, 60f, timestamps));
        game.Choose(song);
        game.Step();
        return game;
    }

    public static Goalkeeper Keeper(this TestGame game) => game.Find<Goalkeeper>();

    public static ScoreManager Meter(this TestGame game) => game.Find<ScoreManager>();

    public static Camera MainCamera(this TestGame game) => Camera.FindMain(game.Scene)!;

    /// <summary>Takes the goalkeeper out of the way: it catches nothing.</summary>
    public static void BenchKeeper(this TestGame game) => game.Keeper().GameObject.SetActive(false);

    /// <summary>Switches the goal line off: balls fly through without counting a miss.</summary>
    public static void OpenGoalLine(this TestGame game) => game.Life.GetComponent<BoxCollider>()!.Enabled = false;

    /// <summary>Creates a ball as the spawner does: a copy at the spawner, its id, a bonus if asked, activated, filed.</summary>
    public static ViewBall Launch(this TestGame game, string id, bool bonus = false)
    {
        var spawner = game.Spawner;
        var copy = game.Scene.Instantiate(spawner.ball, spawner.Transform.Position, Quaternion.Identity);
        var view = copy.GetComponent<Ball>()!.ballView;
        view.id = id;
        if (bonus) view.ChangeToSpecialBall();
        copy.SetActive(true);
        copy.Transform.SetParent(spawner.trash, true);
        return view;
    }

    /// <summary>A ball held still where it is (its path stopped), to be placed by hand.</summary>
    public static ViewBall Held(this TestGame game, string id, bool bonus = false)
    {
        var ball = game.Launch(id, bonus);
        game.Scene.Tweens.Kill(CreateStraightPath.PathTweenId(id));
        return ball;
    }

    /// <summary>Moves a held ball to <paramref name="point"/>, first for two frames just in front of it, so that any earlier contact is over and this one is its only one.</summary>
    public static void PlaceAt(this TestGame game, ViewBall ball, Vector3 point)
    {
        ball.ball.Transform.Position = point + new Vector3(0f, 0f, 1.5f);
        game.Steps(2);
        ball.ball.Transform.Position = point;
        game.Step();
    }

    /// <summary>The ball's target point, its second waypoint.</summary>
    public static Vector3 TargetOf(this ViewBall ball) => ball.ball.GetComponent<CreateStraightPath>()!.waypoints[1];

    public static CreateStraightPath Path(this ViewBall ball) => ball.ball.GetComponent<CreateStraightPath>()!;

    /// <summary>Makes the next goal-area balls aim at <paramref name="target"/>: the song's cooldown keeps the spawner's current target.</summary>
    public static void AimAt(this TestGame game, Vector3 target)
    {
        game.Music.GetCurrentSongData().ballOffsetCooldown = int.MaxValue;
        game.Spawner.currentBallTarget = target;
    }

    /// <summary>The balls in flight, in the order they were created.</summary>
    public static List<ViewBall> Balls(this TestGame game) =>
        game.Spawner.trash.Children.Where(c => !c.GameObject.IsDestroyed)
            .Select(c => c.GameObject.GetComponent<Ball>()!.ballView).ToList();

    // ---- the finger ----

    /// <summary>The window position (top-left, y down) at which <paramref name="world"/> is seen.</summary>
    public static Vector2 PointerAt(this TestGame game, Vector3 world)
    {
        var screen = game.MainCamera().WorldToScreenPointTopLeft(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Puts the finger down at the middle of the window, then moves it through <paramref name="path"/>: offsets in world units at the touch depth, one frame each.</summary>
    public static void Drag(this TestGame game, params Vector2[] path)
    {
        var camera = game.MainCamera();
        var start = new Vector2(game.Engine.Screen.Width / 2f, game.Engine.Screen.Height / 2f);
        var anchor = camera.PointerToWorldPoint(start, Goalkeeper.TouchDepth);
        game.Engine.InputFeed.PointerMove(start.X, start.Y);
        game.Engine.InputFeed.PointerDown(PointerButton.Left);
        game.Step();
        foreach (var offset in path)
        {
            var to = game.PointerAt(anchor + new Vector3(offset, 0f));
            game.Engine.InputFeed.PointerMove(to.X, to.Y);
            game.Step();
        }
    }

    public static void Lift(this TestGame game)
    {
        game.Engine.InputFeed.PointerUp(PointerButton.Left);
        game.Step();
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");
    }
}
