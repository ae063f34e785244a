using System.Globalization;
using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Devtools;
using Beatkeeper.Game.Scenes;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Storage;
using Beatkeeper.Platform;

namespace Beatkeeper.Bench.Game;

/// <summary>
/// Which target points of the goal mouth the goalkeeper can catch at all: for every point of a 0.1 grid over the
/// goal area, every place of the body (a 0.05 grid within its limits, posed by its own drag code, so the hands
/// group tilts and the hands spread as in play) is tried until one of its catchers' volumes comes within a ball's
/// radius of the point; and the same with the place the autoplay bot chooses. Run with <c>--catch-reach [RADIUS]</c>
/// (default 0.16, a ball's radius when it meets its target at 60 frames per second).
/// </summary>
public static class CatchReach
{
    public static void Run(TextWriter output, float ballRadius)
    {
        var engine = new Engine(new Logger(new MemoryLogSink()));
        BenchServices.Provide(engine);
        GameScenes.Register(engine);
        var scene = engine.LoadScene(GameScenes.GameSceneIndex);
        for (int i = 0; i < 5; i++) engine.Step(1 / 60f);
        var keeper = scene.FindObjectOfType<Goalkeeper>(includeInactive: true)!;
        var camera = Camera.FindMain(scene)!;
        var catchers = new List<Collider>
        {
            keeper.GameObject.GetComponent<BoxCollider>()!,
            keeper.GameObject.GetComponentInChildren<MiddleGoalkeeper>(includeInactive: true)!.GameObject.GetComponent<BoxCollider>()!,
            keeper.lefthand.GetComponent<Collider>()!,
            keeper.righthand.GetComponent<Collider>()!,
        };
        var bot = scene.Add(new GameObject("Bot")).AddComponent<AutoplayBot>();
        bot.goalkeeper = keeper;
        engine.Step(1 / 60f);

        int points = 0, reachable = 0, byBot = 0;
        double weight = 0, weightUnreachable = 0, weightMissedByBot = 0;
        var unreachable = new List<Vector2>();
        for (int ix = 0; ix <= 70; ix++)
        {
            for (int iy = 0; iy <= 59; iy++)
            {
                float tx = -3.5f + (ix * 0.1f), ty = -7.2f + (iy * 0.1f);
                // Goal-area targets: x uniform; y uniform down to −4 in the central strip, to −7.2 elsewhere.
                bool central = tx >= -1f && tx <= 1f;
                double w = central ? (ty < -4f ? 0 : 1 / 2.7) : 1 / 5.9;
                var target = new Vector3(tx, ty, 0f);
                points++;
                weight += w;

                bool any = false;
                for (float bx = MathF.Max(Goalkeeper.MinX, tx - 1.3f); bx <= MathF.Min(Goalkeeper.MaxX, tx + 1.3f) + 1e-4f && !any; bx += 0.05f)
                {
                    for (float by = MathF.Max(Goalkeeper.MinY, ty - 1.6f); by <= MathF.Min(Goalkeeper.MaxY, ty + 0.7f) + 1e-4f && !any; by += 0.05f)
                    {
                        Pose(keeper, camera, engine, new Vector3(bx, by, Goalkeeper.BodyZ));
                        any = Covered(catchers, target, ballRadius);
                    }
                }

                if (any) reachable++;
                else
                {
                    unreachable.Add(new Vector2(tx, ty));
                    weightUnreachable += w;
                }

                // The bot aims from where it stands, so let it correct its aim a few frames.
                for (int k = 0; k < 4; k++) Pose(keeper, camera, engine, bot.BodyPlaceFor(target));
                if (Covered(catchers, target, ballRadius)) byBot++;
                else weightMissedByBot += w;
            }
        }

        output.WriteLine($"Ball radius {ballRadius:0.00}: {reachable} of {points} target points can be caught at all, {byBot} from where the bot stands.");
        output.WriteLine($"Share of goal-area targets out of reach: {100 * weightUnreachable / weight:0.00} %; missed from the bot's places: {100 * weightMissedByBot / weight:0.00} %.");
        foreach (var row in unreachable.GroupBy(u => MathF.Round(u.Y, 1)).OrderByDescending(g => g.Key))
            output.WriteLine($"  out of reach at y {row.Key:0.0}: x {string.Join(" ", row.Select(u => u.X.ToString("0.0", CultureInfo.InvariantCulture)))}");
    }

    // The goalkeeper's own drag code puts the body there (the finger's world point equal to the anchor's).
    private static void Pose(Goalkeeper keeper, Camera camera, Engine engine, Vector3 body)
    {
        keeper.savedMousePosition = camera.PointerToWorldPoint(engine.Input.PointerPosition, Goalkeeper.TouchDepth);
        keeper.savedPosition = body;
        keeper.ButtonOnDrag();
    }

    // The ball crosses the catchers' thin slabs: its centre at a catcher's depth within its radius of the volume.
    private static bool Covered(List<Collider> catchers, Vector3 target, float radius)
    {
        foreach (var catcher in catchers)
        {
            var probe = new Vector3(target.X, target.Y, catcher.Bounds.Center.Z);
            if (Vector3.Distance(catcher.ClosestPoint(probe), probe) <= radius) return true;
        }

        return false;
    }
}
