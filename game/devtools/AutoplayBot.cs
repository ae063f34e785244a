using System.Numerics;
using Beatkeeper.Game.Ball;
using Beatkeeper.Game.Flow;
using Beatkeeper.Game.Music;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.Scene;
using Beatkeeper.Platform.Wiring;

namespace Beatkeeper.Game.Devtools;

/// <summary>
/// Plays the game with the finger a player would use (--autoplay): it presses on the goalkeeper's touch surface,
/// then drags so that one of the goalkeeper's catchers stands on the target point of the next ball to arrive,
/// before that ball gets there. Its input goes through the engine's input feed, so the touch surface, the drag
/// gain and the goalkeeper's limits act on it exactly as on a player's drag.
/// </summary>
/// <remarks>
/// Each frame it takes the ball nearest the goal that no catcher has claimed, reads its target point from the
/// ball's path, and for each catcher (body, middle part, either hand) works out where the body would have to stand
/// for that catcher's centre to be on the target, within the body's limits; it takes the catcher that gets
/// closest, the body first among those that reach. The catchers' offsets from the body change with the body's
/// place (the hands group tilts and the hands spread), so the aim is corrected every frame from where they stand.
/// Nothing is allocated per frame.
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

    // The catchers in order of preference: body, middle part, left hand, right hand.
    private Collider[] catchers = [];
    private Vector2 pointer;
    private int framesPressed;

    protected override void Start()
    {
        var list = new List<Collider>();
        var body = goalkeeper.GameObject.GetComponent<BoxCollider>();
        if (body is not null) list.Add(body);
        var middle = goalkeeper.GameObject.GetComponentInChildren<MiddleGoalkeeper>(includeInactive: true);
        if (middle?.GameObject.GetComponent<Collider>() is { } middleVolume) list.Add(middleVolume);
        foreach (var hand in new[] { goalkeeper.lefthand, goalkeeper.righthand })
        {
            if (hand?.GetComponent<Collider>() is { } handVolume) list.Add(handVolume);
        }

        catchers = list.ToArray();
    }

    protected override void Update()
    {
        var state = gameFlowManager.gameState;
        bool playing = state is GameFlowManager.GameState.Playing or GameFlowManager.GameState.None && Time.TimeScale > 0f;
        var camera = Camera.FindMain(Scene);
        if (!playing || camera is null || catchers.Length == 0)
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
    /// Where the body should stand so that a catcher covers <paramref name="target"/>: for each catcher the
    /// place that puts its centre on the target, kept inside the body's limits; the one that gets closest wins.
    /// </summary>
    public Vector3 BodyPlaceFor(Vector3 target)
    {
        var body = goalkeeper.Transform.Position;
        Vector3 best = body;
        float bestMiss = float.PositiveInfinity;
        for (int i = 0; i < catchers.Length; i++)
        {
            var catcher = catchers[i];
            if (!catcher.IsActiveAndEnabled) continue;
            var centre = Centre(catcher);
            var place = Limit(new Vector3(target.X - (centre.X - body.X), target.Y - (centre.Y - body.Y), Goalkeeper.BodyZ));

            // How far the catcher, moved with the body to that place, stays from the target.
            var shift = place - body;
            var probe = new Vector3(target.X - shift.X, target.Y - shift.Y, centre.Z);
            float miss = Vector3.Distance(catcher.ClosestPoint(probe), probe);
            if (miss < bestMiss - 0.01f)
            {
                bestMiss = miss;
                best = place;
            }
        }

        return best;
    }

    /// <summary>The target point of the unclaimed ball nearest the goal, if there is one.</summary>
    private bool FindNextTarget(out Vector3 target)
    {
        target = default;
        float nearest = float.PositiveInfinity;
        string id = "";
        var balls = ballSpawner.trash.Children;
        for (int i = 0; i < balls.Count; i++)
        {
            var root = balls[i];
            if (root.GameObject.IsDestroyed || !root.GameObject.ActiveInHierarchy) continue;
            var path = root.GameObject.GetComponent<CreateStraightPath>();
            if (path is null || path.waypoints.Count < 2 || path.ballView.IsDestroyed || path.ballView.hit) continue;
            float z = root.Position.Z;
            if (z < PassedZ || z >= nearest) continue;
            nearest = z;
            target = path.waypoints[1];
            id = path.ballView.id;
        }

        aimedBall = id;
        return id.Length > 0;
    }

    private static Vector3 Centre(Collider collider) => collider switch
    {
        BoxCollider box => box.WorldCenter,
        SphereCollider sphere => sphere.WorldCenter,
        _ => collider.Bounds.Center,
    };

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
