/*
 * Checks when a pair of colliders reports a trigger entry and which components hear it. A typical
 * test places objects, runs a step so the world knows their starting poses, writes new positions
 * and steps again; the move between the two steps is what gets swept. Results are read from the
 * TriggerRecorder lists, or from Counter where a number is enough. Deactivator removes an object
 * in the middle of the callbacks, to check that the remaining reports of that step respect it. The
 * last two tests run larger scenes, for the set of reported pairs and for memory allocation.
 */
using System.Numerics;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.SceneGraph;
using static Beatkeeper.Platform.Tests.Physics.PhysicsObjects;

namespace Beatkeeper.Platform.Tests.Physics;

public class TriggerEntryTests
{
    /// <summary>
    /// Counts entries without storing them; unlike a TriggerRecorder's list it never has to grow,
    /// which the allocation test depends on.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Count;

        protected internal override void OnTriggerEnter(Collider other) => Count++;
    }

    private sealed class Deactivator : Component
    {
        public bool DestroyInstead;
        /// <summary>
        /// Null means the object of the other collider.
        /// </summary>
        public GameObject? Victim;

        protected internal override void OnTriggerEnter(Collider other)
        {
            var victim = Victim ?? other.GameObject;
            // A further entry after the victim is destroyed must not destroy it a second time.
            if (victim.IsDestroyed) return;
            if (DestroyInstead) Scene!.DestroyImmediate(victim);
            else victim.SetActive(false);
        }
    }

    [Fact]
    public void HeldOverlapReportsOnceAndReEntryReportsAgain()
    {
        var t = new TestEngine();
        var goal = Box(t, "goal", Vector3.Zero, Vector3.One, trigger: true);
        var ball = Sphere(t, "ball", new Vector3(-3, 0, 0), 0.25f);
        Steps(t, 3);
        Assert.Empty(Entered(goal));

        ball.Transform.Position = Vector3.Zero;
        // Ten steps of staying inside add nothing: the change from apart to overlapping is what
        // counts.
        Steps(t, 10);
        Assert.Single(Entered(goal));

        ball.Transform.Position = new Vector3(3, 0, 0);
        Steps(t, 3);
        ball.Transform.Position = new Vector3(0.2f, 0, 0);
        Steps(t, 3);
        // Leaving to x = 3 ended the overlap, so coming back to 0.2 is a second entry for both
        // sides.
        Assert.Equal(2, Entered(goal).Count);
        Assert.Equal(2, Entered(ball).Count);
    }

    [Fact]
    public void EveryActiveEnabledComponentOfBothObjectsHearsTheOtherCollider()
    {
        var t = new TestEngine();
        var goal = Box(t, "goal", Vector3.Zero, Vector3.One, trigger: true);
        var ball = Sphere(t, "ball", new Vector3(0, 5, 0), 0.25f);
        var second = ball.GameObject.AddComponent<Counter>();
        var switchedOff = ball.GameObject.AddComponent<Counter>();
        switchedOff.Enabled = false;
        Steps(t);

        // The box top is at 0.5 and the ball's lowest point at 0.6 - 0.25 = 0.35, so they overlap
        // by 0.15.
        ball.Transform.Position = new Vector3(0, 0.6f, 0);
        Steps(t);

        Assert.Same(ball, Assert.Single(Entered(goal)));
        Assert.Same(goal, Assert.Single(Entered(ball)));
        Assert.Equal(1, second.Count);
        Assert.Equal(0, switchedOff.Count);
    }

    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 1)]
    public void OnlyPairsWithATriggerReport(bool ballIsTrigger, bool goalIsTrigger, int expected)
    {
        var t = new TestEngine();
        var goal = Box(t, "goal", Vector3.Zero, Vector3.One, trigger: goalIsTrigger);
        var ball = Sphere(t, "ball", new Vector3(0, 0, -2), 0.25f, trigger: ballIsTrigger);
        Steps(t);
        ball.Transform.Position = Vector3.Zero;
        Steps(t, 3);
        // Both objects carry a recorder: one trigger in the pair is enough for both sides to hear,
        // and two triggers still give one report each.
        Assert.Equal(expected, Entered(goal).Count);
        Assert.Equal(expected, Entered(ball).Count);
    }

    /// <summary>
    /// Hits and misses follow from the sizes. The wall reaches 2 to each side, so a mover at 2.2
    /// with a reach below 0.1 clears it. Ball and pellet meet within 0.05 + 0.05 = 0.1, so an
    /// offset of 0.2 misses. A yaw of 30 makes the mover cross the wall at a slant.
    /// </summary>
    [Theory]
    // A ball jumps 10 units in one step across a 2-cm trigger wall (or past it).
    [InlineData("sphere", "wall", 0f, 0f, 1)]
    [InlineData("sphere", "wall", 0f, 30f, 1)]
    [InlineData("sphere", "wall", 2.2f, 0f, 0)]
    [InlineData("sphere", "pellet", 0f, 0f, 1)]
    [InlineData("sphere", "pellet", 0.2f, 0f, 0)]
    [InlineData("box", "wall", 0f, 30f, 1)]
    [InlineData("box", "pellet", 0f, 0f, 1)]
    [InlineData("box", "wall", 2.2f, 0f, 0)]
    public void FastMoverCannotJumpOverAThinTriggerBetweenSteps(string mover, string target, float sideOffset, float wallYaw, int expected)
    {
        var t = new TestEngine();
        Collider trigger = target == "wall"
            ? Box(t, "wall", Vector3.Zero, new Vector3(4, 4, 0.02f), trigger: true, eulerDegrees: new Vector3(0, wallYaw, 0))
            : Sphere(t, "pellet", Vector3.Zero, 0.05f, trigger: true);
        var start = new Vector3(sideOffset, 0, -5);
        Collider ball = mover == "sphere"
            ? Sphere(t, "ball", start, 0.05f)
            : Box(t, "ball", start, new Vector3(0.1f, 0.1f, 0.1f), eulerDegrees: new Vector3(10, 20, 30));
        // Lets the world see the ball at z = -5; without this step it would first be seen at z =
        // 5, with no path to sweep.
        Steps(t);

        ball.Transform.Position = new Vector3(sideOffset, 0, 5);
        Steps(t, 3);

        Assert.Equal(expected, Entered(trigger).Count);
    }

    [Fact]
    public void BothSidesMovingAreSweptRelativeToEachOther()
    {
        // Ball and wall swap sides in one step: together they pass through each other.
        var t = new TestEngine();
        var wall = Box(t, "wall", new Vector3(0, 0, 1), new Vector3(4, 4, 0.02f), trigger: true);
        var ball = Sphere(t, "ball", new Vector3(0, 0, -1), 0.05f);
        Steps(t);
        // Relative to the wall the ball goes from z = -2 to z = 6, through 0, although the two end
        // up far apart.
        wall.Transform.Position = new Vector3(0, 0, -3);
        ball.Transform.Position = new Vector3(0, 0, 3);
        Steps(t);
        Assert.Single(Entered(wall));

        // Moving side by side, a ball and a trigger never meet.
        var keeper = Box(t, "keeper", new Vector3(10, 0, 0), Vector3.One, trigger: true);
        var follower = Sphere(t, "follower", new Vector3(10, 0, 2), 0.25f);
        Steps(t);
        // Swept alone, the paths would overlap: the keeper covers z from -0.5 to 20.5, the
        // follower 1.75 to 22.25. Their gap of 1.25 never changes, so a relative sweep finds no
        // entry.
        keeper.Transform.Position += new Vector3(0, 0, 20);
        follower.Transform.Position += new Vector3(0, 0, 20);
        Steps(t);
        Assert.Empty(Entered(keeper));
    }

    [Theory]
    [InlineData("collider disabled")]
    [InlineData("object inactive")]
    [InlineData("parent inactive")]
    public void ColliderThatIsNotActiveAndEnabledTakesNoPartUntilItIs(string how)
    {
        var t = new TestEngine();
        var goal = Box(t, "goal", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var parent = t.Add("parent");
        var ball = Sphere(t, "ball", Vector3.Zero, 0.25f, parent: parent.Transform);
        switch (how)
        {
            case "collider disabled": ball.Enabled = false; break;
            case "object inactive": ball.GameObject.SetActive(false); break;
            default: parent.SetActive(false); break;
        }

        Steps(t, 5);
        Assert.Empty(Entered(goal));
        // The goal is a trigger and is skipped, so the ball is all this ray could hit.
        Assert.False(t.Scene.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, hitTriggers: false));

        // All three switches are set back, whichever one the case turned off. The ball has not
        // moved, so becoming active inside the goal counts as an entry.
        ball.Enabled = true;
        ball.GameObject.SetActive(true);
        parent.SetActive(true);
        Steps(t);
        Assert.Same(ball, Assert.Single(Entered(goal)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PairWhoseObjectWentAwayDuringTheCallbacksIsNotReported(bool destroy)
    {
        var t = new TestEngine();
        var goal = Box(t, "goal", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var first = Sphere(t, "first", new Vector3(0, 0, -5), 0.25f);
        var second = Sphere(t, "second", new Vector3(0.5f, 0, -5), 0.25f);
        // The first ball's entry removes the second ball, which enters in the same step.
        var remover = first.GameObject.AddComponent<Deactivator>();
        remover.Victim = second.GameObject;
        remover.DestroyInstead = destroy;
        // Fetched while second still exists, so the list can be read after it is destroyed.
        var secondHeard = Entered(second);
        Steps(t);
        first.Transform.Position = Vector3.Zero;
        second.Transform.Position = new Vector3(0.5f, 0, 0);
        Steps(t);

        // This relies on the first ball's pair being handled before the second's; the other way
        // round the goal would have recorded second too.
        Assert.Same(first, Assert.Single(Entered(goal)));
        Assert.Empty(secondHeard);
        Assert.Equal(destroy, second.IsDestroyed);
    }

    [Fact]
    public void SideThatDeactivatesTheOtherStopsTheRestOfTheReport()
    {
        var t = new TestEngine();
        var goal = Box(t, "goal", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var ball = Sphere(t, "ball", new Vector3(0, 0, -5), 0.25f);
        // The goal's components run first (it joined the world first): the deactivator switches the ball off.
        goal.GameObject.AddComponent<Deactivator>();
        Steps(t);
        ball.Transform.Position = Vector3.Zero;
        Steps(t);
        // The goal's recorder was added before its deactivator and hears the ball first; the
        // ball's own recorder would come after the switch-off and is not called.
        Assert.Single(Entered(goal));
        Assert.Empty(Entered(ball));
        Assert.False(ball.GameObject.ActiveSelf);
    }

    [Theory]
    // A 0.5-radius sphere under a parent scaled (1, 3, 1) has radius 1.5 and reaches a pellet 1.4 away.
    [InlineData(3f, 1.4f, 1)]
    [InlineData(1f, 1.4f, 0)]
    [InlineData(-3f, 1.4f, 1)]
    public void SphereRadiusTakesTheLargestWorldScaleAxis(float parentScaleY, float distance, int expected)
    {
        var t = new TestEngine();
        var pellet = Sphere(t, "pellet", new Vector3(distance, 0, 0), 0.001f, trigger: true);
        var parent = t.Add("parent");
        parent.Transform.LocalScale = new Vector3(1, parentScaleY, 1);
        var ball = Sphere(t, "ball", Vector3.Zero, 0.5f, parent: parent.Transform);
        Steps(t);
        // The pellet lies along x while the stretch is on y: the ball stays round and grows in all
        // directions. A scale of -3 counts as 3, giving 0.5 × 3 = 1.5.
        Assert.Equal(0.5f * MathF.Abs(parentScaleY), ball.WorldRadius, 5);
        Assert.Equal(expected, Entered(pellet).Count);
    }

    [Theory]
    // A unit box scaled 4 along its x and turned a quarter about y lies along z, from z = -2 to 2.
    [InlineData(0f, 1.9f, 1)]
    [InlineData(1.9f, 0f, 0)]
    [InlineData(0f, 2.1f, 0)]
    public void BoxIsTurnedAndStretchedByItsTransform(float x, float z, int expected)
    {
        var t = new TestEngine();
        var bar = Box(t, "bar", Vector3.Zero, Vector3.One, trigger: true, eulerDegrees: new Vector3(0, 90, 0));
        bar.Transform.LocalScale = new Vector3(4, 1, 1);
        var pellet = Sphere(t, "pellet", new Vector3(x, 0, z), 0.01f);
        Steps(t);

        var size = bar.Bounds.Size;
        Assert.Equal(1f, size.X, 4);
        Assert.Equal(4f, size.Z, 4);
        // Across its width the bar reaches only 0.5, so the pellet at x = 1.9 misses; at z = 2.1
        // its near side is at 2.09, just past the bar's end at 2.
        Assert.Equal(expected, Entered(bar).Count);
    }

    [Fact]
    public void HundredTriggersReportOnlyWhatTheBallCrosses()
    {
        var t = new TestEngine();
        var cells = new List<BoxCollider>();
        for (int row = 0; row < 10; row++)
            for (int col = 0; col < 10; col++)
                cells.Add(Box(t, $"cell {row},{col}", new Vector3(col * 2, 0, row * 2), Vector3.One, trigger: true));
        var ball = Sphere(t, "ball", new Vector3(-3, 0, 6), 0.1f);
        Steps(t);

        // Along row 3 in jumps of 1.7 units: every cell of the row is crossed, some between steps.
        for (float x = -3; x <= 22; x += 1.7f)
        {
            ball.Transform.Position = new Vector3(x, 0, 6);
            // From x = 7.2 to 8.9 the ball passes the cell at 8, which spans 7.5 to 8.5, without a
            // step ending inside it.
            Steps(t);
        }

        // Cells were added row by row, so i / 10 is the row: index 34 is row 3, column 4.
        for (int i = 0; i < cells.Count; i++)
            Assert.Equal(i / 10 == 3 ? 1 : 0, Entered(cells[i]).Count);
        Assert.Equal(10, Entered(ball).Count);
    }

    [Fact]
    public void SteadyStepsAllocateNothing()
    {
        var t = new TestEngine();
        for (int i = 0; i < 100; i++)
        {
            var cell = new GameObject($"cell {i}");
            cell.AddComponent<BoxCollider>().IsTrigger = true;
            cell.AddComponent<Counter>();
            t.Scene.Add(cell.At(new Vector3(i % 10 * 2, 0, i / 10 * 2)));
        }

        var ball = new GameObject("ball");
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        var entries = ball.AddComponent<Counter>();
        var body = ball.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Velocity = new Vector3(25, 0, 0);
        t.Scene.Add(ball);
        var world = t.Scene.Physics;

        int step = 0;
        // Hides the imported Steps and calls world.Step directly, so the engine's other frame work
        // is not measured. The captured step keeps counting across calls, and each restart picks
        // its row from step % 10.
        void Steps(int count)
        {
            for (int end = step + count; step < end; step++)
            {
                // At 25 × 0.02 = 0.5 units a step the ball takes about 44 steps from x = -2 to 20,
                // then starts again.
                if (ball.Transform.Position.X > 20) ball.Transform.Position = new Vector3(-2, 0, step % 10 * 2);
                world.Step(Step);
            }
        }

        // Warm-up: buffers that grow with use can reach their size before the measuring.
        Steps(200);
        Assert.Equal(0, Allocations.Least(() => Steps(125)));
        // An allocation count of zero means little unless entries really happened, so a minimum is
        // required.
        Assert.True(entries.Count > 100);
    }
}
