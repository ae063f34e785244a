using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Devtools;

/// <summary>
/// Plays the game with the finger a player would use (--autoplay): it presses on the goalkeeper's touch surface,
/// then drags so that one of the goalkeeper's catchers stands on the target point of the next ball to arrive,
/// before that ball gets there. Its input goes through the engine's input feed, so the touch surface, the drag
/// gain and the goalkeeper's limits act on it exactly as on a player's drag.
/// </summary>
/// <remarks>
/// Each frame it takes the ball that no catcher has claimed and that reaches its target first (from the length
/// of its path up to the target, as the path tween runs it at constant speed), reads the target point from the
/// ball's path, and works out where the body should stand: with its own volume on the target when it can get
/// there, else where the middle part, which tilts with the hands group as the body moves sideways, holds the
/// target deepest. Nothing is allocated per frame.
/// </remarks>
public sealed class AutoplayBot : Component
{
    /// <summary>A ball whose root is past this depth has gone by the catchers.</summary>
    public const float PassedZ = -0.35f;

    /// <summary>Pixels the finger moves right after the press, so that the drag begins at once.</summary>
    public const float StartNudge = 12f;

    [Inject] public Goalkeeper goalkeeper = null!;
    [Inject] public BallSpawner ballSpawner = null!;
    [Inject] public GameFlowManager gameFlowManager = null!;

    /// <summary>The touch surface whose drags move the goalkeeper; the bot only presses where it is on top.</summary>
    public GameObject touchSurface = null!;

    /// <summary>True while the bot holds the finger down.</summary>
    public bool pressed;

    /// <summary>The id of the ball aimed at, or empty.</summary>
    public string aimedBall = "";

    /// <summary>The target point aimed at.</summary>
    public Vector3 aimedTarget;

    /// <summary>Where the body is being sent.</summary>
    public Vector3 aimedBody;

    /// <summary>How many balls in flight the bot keeps the arrival times of.</summary>
    public const int Remembered = 128;

    /// <summary>How many places along the body's range are tried for the middle part.</summary>
    public const int SearchSteps = 120;

    /// <summary>A target this deep inside the body's own volume needs no other catcher.</summary>
    public const float ComfortableDepth = 0.1f;

    // The body's volume: its centre's offset from the body and its half size; the middle part's, in the hands group.
    private Vector3 bodyOffset;
    private Vector2 bodyHalf;
    private BoxCollider? middle;
    private Vector3 middleInHands;
    private Vector2 middleHalf;

    // When each ball seen reaches its target (scaled time), by its id, in a ring.
    private readonly string?[] knownIds = new string?[Remembered];
    private readonly double[] knownArrivals = new double[Remembered];
    private int nextKnown;
    private Vector2 pointer;
    private int framesPressed;

    protected override void Start()
    {
        var body = goalkeeper.GameObject.GetComponent<BoxCollider>();
        if (body is not null)
        {
            bodyOffset = body.WorldCenter - goalkeeper.Transform.Position;
            bodyHalf = new Vector2(body.WorldSize.X, body.WorldSize.Y) * 0.5f;
        }

        middle = goalkeeper.GameObject.GetComponentInChildren<MiddleGoalkeeper>(includeInactive: true)?.GameObject.GetComponent<BoxCollider>();
        if (middle is not null)
        {
            var t = middle.Transform;
            middleInHands = t.LocalPosition + Vector3.Transform(middle.Center * t.LocalScale, t.LocalRotation);
            middleHalf = new Vector2(middle.Size.X * t.LocalScale.X, middle.Size.Y * t.LocalScale.Y) * 0.5f;
        }
    }

    protected override void Update()
    {
        var state = gameFlowManager.gameState;
        bool playing = state is GameFlowManager.GameState.Playing or GameFlowManager.GameState.None && Time.TimeScale > 0f;
        var camera = Camera.FindMain(Scene);
        if (!playing || camera is null)
        {
            Release();
            return;
        }

        // The touch mapping: a pointer step of one pixel right and one pixel down, in world units at the touch depth.
        var origin = camera.PointerToWorldPoint(Vector2.Zero, Goalkeeper.TouchDepth);
        var right = camera.PointerToWorldPoint(Vector2.UnitX, Goalkeeper.TouchDepth) - origin;
        var down = camera.PointerToWorldPoint(Vector2.UnitY, Goalkeeper.TouchDepth) - origin;

        if (!pressed)
        {
            Press(camera, right, down);
            return;
        }

        framesPressed++;
        if (framesPressed == 1)
        {
            // The press is in; move past the drag threshold so that the touch surface starts its drag.
            MoveTo(pointer + new Vector2(StartNudge, 0f));
            return;
        }

        if (!FindNextTarget(out var target)) return;
        aimedTarget = target;
        aimedBody = BodyPlaceFor(target);

        // The drag: body = saved body + gain × (finger's world point − saved finger's world point).
        var wanted = (aimedBody - goalkeeper.savedPosition) / Goalkeeper.DragGain;
        var step = Solve(right, down, new Vector2(wanted.X, wanted.Y));
        var anchor = camera.WorldToScreenPointTopLeft(goalkeeper.savedMousePosition);
        var finger = new Vector2(anchor.X, anchor.Y) + step;
        MoveTo(Vector2.Clamp(finger, Vector2.Zero, new Vector2(Screen.Width - 1, Screen.Height - 1)));
    }

    protected override void OnDisable() => Release();

    /// <summary>
    /// Where the body should stand so that a catcher covers <paramref name="target"/>, inside the body's limits:
    /// the body's own volume centred on the target if it gets there, else the place along the body's range whose
    /// middle part (which tilts with the body's sideways place) holds the target deepest inside.
    /// </summary>
    public Vector3 BodyPlaceFor(Vector3 target)
    {
        var best = Limit(new Vector3(target.X - bodyOffset.X, target.Y - bodyOffset.Y, Goalkeeper.BodyZ));
        float bestDepth = SignedDistance(target, best + bodyOffset, Vector2.UnitX, bodyHalf);
        if (bestDepth <= -ComfortableDepth || middle is null) return best;

        var middles = SearchedMiddles();
        // A ball's target stays put while the bot aims at it: the search is made once for it, and again only when the
        // middle part's places or the sizes have changed since.
        if (placedSearch == searchedCount && target == placedTarget && bodyOffset == placedBodyOffset
            && bodyHalf == placedBodyHalf && middleHalf == placedMiddleHalf)
        {
            return placedBest;
        }

        placedTarget = target;
        placedBodyOffset = bodyOffset;
        placedBodyHalf = bodyHalf;
        placedMiddleHalf = middleHalf;
        for (int i = 0; i <= SearchSteps; i++)
        {
            float x = Goalkeeper.MinX + ((Goalkeeper.MaxX - Goalkeeper.MinX) * i / SearchSteps);
            var (offset, axisX) = middles[i];
            var place = Limit(new Vector3(x, target.Y - offset.Y, Goalkeeper.BodyZ));
            float depth = SignedDistance(target, place + offset, axisX, middleHalf);
            if (depth < bestDepth - 0.02f)
            {
                bestDepth = depth;
                best = place;
            }
        }

        placedSearch = searchedCount;
        placedBest = best;
        return best;
    }

    // The last search of BodyPlaceFor: what it was made for and what it found (placedSearch is the searchedCount it
    // was made at; -1: none yet).
    private long placedSearch = -1;
    private Vector3 placedTarget;
    private Vector3 placedBodyOffset;
    private Vector2 placedBodyHalf;
    private Vector2 placedMiddleHalf;
    private Vector3 placedBest;

    // The middle part's place at each searched place of the body: worked out again only when the goalkeeper's own
    // turn, the hands' place or the middle part's place in them has changed since (the same numbers as MiddleAt's).
    private (Vector3 Offset, Vector2 AxisX)[] SearchedMiddles()
    {
        var own = goalkeeper.Transform.LocalEulerAngles;
        var hands = goalkeeper.hands.Transform.LocalPosition;
        if (own == searchedTurn && hands == searchedHands && middleInHands == searchedMiddleInHands) return searchedMiddles;
        for (int i = 0; i <= SearchSteps; i++)
            searchedMiddles[i] = MiddleAt(Goalkeeper.MinX + ((Goalkeeper.MaxX - Goalkeeper.MinX) * i / SearchSteps));
        searchedCount++;
        searchedTurn = own;
        searchedHands = hands;
        searchedMiddleInHands = middleInHands;
        return searchedMiddles;
    }

    private readonly (Vector3 Offset, Vector2 AxisX)[] searchedMiddles = new (Vector3, Vector2)[SearchSteps + 1];
    private Vector3 searchedTurn = new(float.NaN);
    private Vector3 searchedHands;
    private Vector3 searchedMiddleInHands;
    private long searchedCount;

    /// <summary>
    /// Where the middle part's volume stands from the body when the body's local x is <paramref name="bodyX"/>:
    /// its centre's offset and its own x axis, after the hands group's tilt of −45° per <see cref="Goalkeeper.TiltReach"/>.
    /// </summary>
    public (Vector3 Offset, Vector2 AxisX) MiddleAt(float bodyX)
    {
        var own = goalkeeper.Transform.LocalEulerAngles;
        var tilt = EulerMath.FromEuler(own.X, own.Y, bodyX / Goalkeeper.TiltReach * -45f);
        var offset = goalkeeper.hands.Transform.LocalPosition + Vector3.Transform(middleInHands, tilt);
        var axis = Vector3.Transform(Vector3.UnitX, tilt);
        return (offset, Vector2.Normalize(new Vector2(axis.X, axis.Y)));
    }

    /// <summary>How far <paramref name="point"/> lies outside a rectangle in the goal mouth's plane (negative: how deep inside).</summary>
    private static float SignedDistance(Vector3 point, Vector3 centre, Vector2 axisX, Vector2 half)
    {
        var d = new Vector2(point.X - centre.X, point.Y - centre.Y);
        var axisY = new Vector2(-axisX.Y, axisX.X);
        var q = new Vector2(MathF.Abs(Vector2.Dot(d, axisX)), MathF.Abs(Vector2.Dot(d, axisY))) - half;
        float outside = Vector2.Max(q, Vector2.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, q.Y), 0f);
        return outside + inside;
    }

    /// <summary>The target point of the unclaimed ball that reaches its target first, if there is one.</summary>
    private bool FindNextTarget(out Vector3 target)
    {
        target = default;
        double soonest = double.PositiveInfinity;
        string id = "";
        var start = ballSpawner.Transform.Position;
        var balls = ballSpawner.trash.Children;
        for (int i = 0; i < balls.Count; i++)
        {
            var root = balls[i];
            if (root.GameObject.IsDestroyed || !root.GameObject.ActiveInHierarchy) continue;
            var path = root.GameObject.GetComponent<CreateStraightPath>();
            if (path is null || path.waypoints.Count < 3 || path.ballView.IsDestroyed || path.ballView.hit) continue;
            if (root.Position.Z < PassedZ) continue;
            double arrival = ArrivalOf(path.ballView, start, path.waypoints);
            if (arrival >= soonest) continue;
            soonest = arrival;
            target = path.waypoints[1];
            id = path.ballView.id;
        }

        aimedBall = id;
        return id.Length > 0;
    }

    /// <summary>When the ball reaches its target, in scaled time (remembered per ball).</summary>
    private double ArrivalOf(ViewBall ball, Vector3 start, List<Vector3> waypoints)
    {
        string id = ball.id;
        for (int i = 0; i < Remembered; i++)
        {
            if (ReferenceEquals(knownIds[i], id)) return knownArrivals[i];
        }

        // A ball made by the spawner passes its target at its beat, 2.1 s after it was due; any other runs its
        // path at one speed.
        double arrival;
        if (!double.IsNaN(ball.spawnTime)) arrival = ball.spawnTime + BallSpawner.BeatDelay;
        else
        {
            float toTarget = PathLength(start, waypoints, out float total);
            arrival = Time.Time + (total > 0f ? CreateStraightPath.FlightSeconds * toTarget / total : 0f);
        }
        knownIds[nextKnown] = id;
        knownArrivals[nextKnown] = arrival;
        nextKnown = (nextKnown + 1) % Remembered;
        return arrival;
    }

    /// <summary>
    /// The length of the flight's curve (Catmull-Rom through the start and the three waypoints, sampled as the
    /// path tween samples it) up to the target, the second waypoint, and in all (<paramref name="total"/>).
    /// </summary>
    public static float PathLength(Vector3 start, IReadOnlyList<Vector3> waypoints, out float total)
    {
        Span<Vector3> points = stackalloc Vector3[4];
        points[0] = start;
        for (int i = 0; i < 3; i++) points[i + 1] = waypoints[i];
        const int resolution = CreateStraightPath.PathResolution;
        float length = 0f, toTarget = 0f;
        var previous = start;
        for (int segment = 0; segment < 3; segment++)
        {
            var p1 = points[segment];
            var p2 = points[segment + 1];
            var p0 = segment > 0 ? points[segment - 1] : (2f * p1) - p2;
            var p3 = segment + 2 <= 3 ? points[segment + 2] : (2f * p2) - p1;
            for (int k = 1; k <= resolution; k++)
            {
                float u = k / (float)resolution;
                var p = k == resolution ? p2 : CatmullRom(p0, p1, p2, p3, u);
                length += Vector3.Distance(previous, p);
                previous = p;
            }

            if (segment == 1) toTarget = length;
        }

        total = length;
        return toTarget;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * ((2f * p1) + ((p2 - p0) * u) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * u2) + (((3f * p1) - p0 - (3f * p2) + p3) * u3));
    }

    private static Vector3 Limit(Vector3 p) => new(
        Math.Clamp(p.X, Goalkeeper.MinX, Goalkeeper.MaxX),
        Math.Clamp(p.Y, Goalkeeper.MinY, Goalkeeper.MaxY),
        p.Z);

    /// <summary>The pointer step (pixels right, pixels down) whose world step at the touch depth is <paramref name="world"/> in x and y.</summary>
    private static Vector2 Solve(Vector3 right, Vector3 down, Vector2 world)
    {
        float det = (right.X * down.Y) - (down.X * right.Y);
        if (MathF.Abs(det) < 1e-12f) return Vector2.Zero;
        return new Vector2(((world.X * down.Y) - (down.X * world.Y)) / det, ((right.X * world.Y) - (world.X * right.Y)) / det);
    }

    /// <summary>
    /// Puts the finger down where the whole of the body's range stays inside the window while dragging: the
    /// centre of the window, offset by the body's distance from the middle of its range, converted to pixels.
    /// </summary>
    private void Press(Camera camera, Vector3 right, Vector3 down)
    {
        var body = goalkeeper.Transform.Position;
        var middle = new Vector2((Goalkeeper.MinX + Goalkeeper.MaxX) * 0.5f, (Goalkeeper.MinY + Goalkeeper.MaxY) * 0.5f);
        var offset = Solve(right, down, (new Vector2(body.X, body.Y) - middle) / Goalkeeper.DragGain);
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        var at = centre + offset;
        if (!OnTouchSurface(at))
        {
            // Something of the interface lies there: try a little higher, then lower.
            var higher = at - new Vector2(0f, Screen.Height * 0.15f);
            var lower = at + new Vector2(0f, Screen.Height * 0.15f);
            if (OnTouchSurface(higher)) at = higher;
            else if (OnTouchSurface(lower)) at = lower;
            else return;
        }

        Engine.InputFeed.PointerMove(at.X, at.Y);
        Engine.InputFeed.PointerDown(PointerButton.Left);
        pointer = at;
        pressed = true;
        framesPressed = 0;
    }

    private bool OnTouchSurface(Vector2 at)
    {
        if (at.X < 0 || at.Y < 0 || at.X >= Screen.Width || at.Y >= Screen.Height) return false;
        var hit = Scene?.Events.Raycast(at);
        return hit is not null && ReferenceEquals(hit, touchSurface);
    }

    private void MoveTo(Vector2 at)
    {
        if (at == pointer) return;
        pointer = at;
        Engine.InputFeed.PointerMove(at.X, at.Y);
    }

    private void Release()
    {
        if (!pressed) return;
        pressed = false;
        framesPressed = 0;
        aimedBall = "";
        if (Scene is { IsLoaded: true }) Engine.InputFeed.PointerUp(PointerButton.Left);
    }
}
