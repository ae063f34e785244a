/*
 * Steps a TestEngine by hand and checks what the scene graph does at each point: the order of
 * component callbacks, when destruction takes effect, how transforms nest and turn, and that
 * switching off and destroying costs no allocations. Recorder writes down the callbacks it
 * receives, and the lifecycle tests compare that list between steps. Each test builds its own
 * objects, so nothing is shared between tests. The order of setup matters: whether an object is
 * switched off before or after it joins the scene decides which callbacks it gets.
 */
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Tests.SceneGraph;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Names in order of arrival. The list is never cleared, so tests look at later calls
        /// through Skip, TakeLast, an index or a count.
        /// </summary>
        public readonly List<string> Calls = new();
        private void Note(string what) => Calls.Add(what);

        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void Update() => Note("Update");
        protected internal override void FixedUpdate() => Note("FixedUpdate");
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    [Fact]
    public void SceneObjectsWakeAtLoadThenStartBeforeTheirFirstUpdate()
    {
        Recorder? r = null;
        // The scene is filled inside the callback, which is also where r is set, so the objects
        // are present at load rather than added to a running scene.
        var t = new TestEngine(s =>
        {
            var go = new GameObject("a");
            r = go.AddComponent<Recorder>();
            s.Add(go);
        });
        Assert.Equal(new[] { "Awake", "OnEnable" }, r!.Calls);
        // A step of 0.01 s brings no FixedUpdate; the next one, 0.03 s in total, brings exactly
        // one, ahead of Update.
        t.Step(0.01f);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, r.Calls);
        t.Step(0.02f);
        // Skips the five calls already checked. Start is not among the rest, so it ran only before
        // the first Update.
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate" }, r.Calls.Skip(5));
    }

    [Fact]
    public void InactiveParentKeepsChildrenAsleepUntilActivated()
    {
        var t = new TestEngine();
        var parent = new GameObject("parent");
        // Switched off before the child and its component exist, so the child is at no moment
        // active in the hierarchy and three steps record nothing.
        parent.SetActive(false);
        var child = new GameObject("child", parent.Transform);
        var r = child.AddComponent<Recorder>();
        t.Scene.Add(parent);
        t.Steps(3);
        Assert.Empty(r.Calls);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        // Activation wakes the child at once, inside SetActive, but Start waits for the next step
        // and so becomes the third entry.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);
        t.Step();
        Assert.Equal("Start", r.Calls[2]);
    }

    [Fact]
    public void ReEnablingCallsOnEnableAgainButAwakeAndStartOnce()
    {
        var t = new TestEngine();
        var go = t.Add("a", typeof(Recorder));
        var r = go.GetComponent<Recorder>()!;
        t.Step();
        // Two off-and-on rounds, one through the object and one through the component. With the
        // first enabling that makes 1 + 1 + 1 = 3 OnEnable calls against 2 OnDisable calls.
        go.SetActive(false);
        go.SetActive(true);
        r.Enabled = false;
        r.Enabled = true;
        t.Step();
        Assert.Equal(1, r.Calls.Count(c => c == "Awake"));
        Assert.Equal(1, r.Calls.Count(c => c == "Start"));
        Assert.Equal(3, r.Calls.Count(c => c == "OnEnable"));
        Assert.Equal(2, r.Calls.Count(c => c == "OnDisable"));
    }

    [Fact]
    public void DisabledComponentWakesButGetsNoEnableOrUpdate()
    {
        var t = new TestEngine();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // Disabled before the object joins the scene, so no OnEnable can slip in; Awake depends on
        // the object being active, not on this flag.
        r.Enabled = false;
        t.Scene.Add(go);
        t.Steps(2);
        Assert.Equal(new[] { "Awake" }, r.Calls);
    }

    [Fact]
    public void DestroyRemovesAtEndOfStepAndTheObjectComparesAsGone()
    {
        var t = new TestEngine();
        var go = t.Add("a", typeof(Recorder));
        var r = go.GetComponent<Recorder>()!;
        t.Step();
        t.Scene.Destroy(go);
        Assert.True(go != null, "still there until the end of the step");
        t.Step();
        // The variable still holds a reference, as SetActive below throws
        // ObjectDestroyedException. Comparison with null and conversion to bool report the
        // destroyed state, which Assert.Null would not see.
        Assert.True(go == null);
        Assert.False(go);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, r.Calls.TakeLast(2));
        Assert.Throws<ObjectDestroyedException>(() => go!.SetActive(true));
        Assert.DoesNotContain(go, t.Scene.RootObjects);
    }

    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 4, 1 })]
    [InlineData(new[] { 2, 3, 0 })]
    public void DestroyingSomeObjectsStopsTheirUpdatesAndOnlyTheirs(int[] destroyed)
    {
        var t = new TestEngine();
        var objects = Enumerable.Range(0, 5).Select(i => t.Add($"o{i}", typeof(Recorder))).ToArray();
        // Children too, so that a destroyed tree takes several components out at once.
        foreach (var o in objects) t.Scene.Instantiate(new GameObject("child"), o.Transform).AddComponent<Recorder>();
        // Everything runs one Update before the destruction; the step after Destroy is the one
        // that carries it out.
        t.Step();
        foreach (int i in destroyed) t.Scene.Destroy(objects[i]);
        t.Step();
        static int Updates(GameObject go) => go.GetComponent<Recorder>()!.Calls.Count(c => c == "Update");
        // Destroyed objects get -1 as a filler, since their component is not asked for; the loop
        // below skips them before reading it.
        var before = objects.Select(o => o ? Updates(o) : -1).ToArray();
        t.Steps(3);
        for (int i = 0; i < objects.Length; i++)
        {
            if (destroyed.Contains(i))
            {
                Assert.False(objects[i]);
                continue;
            }

            // Survivors had 2 updates when counted, one for each earlier step, and have 5 after
            // three more. The child joined before the first step, so its count must match.
            Assert.Equal(before[i] + 3, Updates(objects[i]));
            Assert.Equal(Updates(objects[i]), Updates(objects[i].Transform.GetChild(0).GameObject));
        }
    }

    [Fact]
    public void DestroyAfterDelayUsesScaledTime()
    {
        var t = new TestEngine();
        var go = t.Add("a");
        // Scaled time runs 0.4 s, then stands still for the 2 s at scale 0, then reaches 0.6 s and
        // passes the 0.5 s delay. Unscaled time would have destroyed the object during the pause.
        t.Scene.Destroy(go, 0.5f);
        t.Run(0.4f);
        Assert.True(go.IsAlive);
        t.Engine.Time.TimeScale = 0;
        t.Run(2f);
        Assert.True(go.IsAlive);
        t.Engine.Time.TimeScale = 1;
        t.Run(0.2f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void ParentingKeepsWorldPositionOrLocalAsAsked()
    {
        var t = new TestEngine();
        var parent = t.Add("p");
        parent.Transform.Position = new(10, 0, 0);
        parent.Transform.LocalScale = new(2, 2, 2);
        var a = t.Add("a");
        a.Transform.Position = new(1, 2, 3);
        a.Transform.SetParent(parent.Transform, worldPositionStays: true);
        // The world position stays, so the local one has to become (-4.5, 1, 1.5): the offset from
        // the parent divided by its scale of 2.
        AssertNear(new(1, 2, 3), a.Transform.Position);
        var b = t.Add("b");
        b.Transform.Position = new(1, 2, 3);
        b.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Here (1, 2, 3) is kept as the local position: doubled by the parent's scale and moved by
        // 10 along x, it gives (12, 4, 6).
        AssertNear(new(12, 4, 6), b.Transform.Position);
        Assert.Equal(1, b.Transform.GetSiblingIndex());
        b.Transform.SetSiblingIndex(0);
        Assert.Same(b.Transform, parent.Transform.GetChild(0));
        b.Transform.SetAsLastSibling();
        Assert.Same(b.Transform, parent.Transform.GetChild(1));
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(20, 130, 250)]
    [InlineData(350, 10, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var go = new GameObject();
        go.Transform.LocalEulerAngles = new(x, y, z);
        var back = go.Transform.LocalEulerAngles;
        // Different angle triples can describe one rotation, so the quaternions are compared
        // instead. A quaternion and its negative are the same rotation, hence Abs; 0.9999 allows
        // about 1.6 degrees of difference.
        var q1 = EulerMath.FromEuler(x, y, z);
        var q2 = EulerMath.FromEuler(back);
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(q1, q2)) > 0.9999f, $"{back}");
    }

    [Fact]
    public void YawTurnsForwardTowardPlusX()
    {
        var go = new GameObject();
        go.Transform.LocalEulerAngles = new(0, 90, 0);
        // Pins the sign of yaw: turning the other way would give (-1, 0, 0).
        AssertNear(new(1, 0, 0), go.Transform.Forward);
    }

    private static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual)
    {
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Gives switching off an override to call that allocates nothing itself; Recorder's growing
    /// list would be counted in the measurement.
    /// </summary>
    private sealed class Quiet : Component
    {
        protected internal override void OnDisable()
        {
        }
    }

    [Fact]
    public void SwitchingOffAndDestroyingObjectsAllocatesNothing()
    {
        var t = new TestEngine();
        var roots = new List<GameObject>();
        for (int i = 0; i < 60; i++)
        {
            var root = t.Add("ball" + i, typeof(Quiet));
            new GameObject("trail", root.Transform).AddComponent<Quiet>();
            new GameObject("glow", root.Transform).AddComponent<Quiet>();
            roots.Add(root);
        }

        t.Step(0.01f);
        // Unmeasured first round, so that costs of first use stay out of the count.
        for (int i = 0; i < 10; i++)
        {
            roots[i].Transform.GetChild(0).GameObject.SetActive(false);
            t.Scene.Destroy(roots[i]);
        }

        t.Step(0.01f);
        // Kept outside the callback so that each run takes twelve fresh roots: 10 to 21, then 22
        // to 33. The 50 roots left allow four runs; a fifth would index past the list.
        int next = 10;
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int end = next + 12; next < end; next++)
            {
                roots[next].Transform.GetChild(0).GameObject.SetActive(false);
                t.Scene.Destroy(roots[next]);
                // Steps partway, so destruction is carried out in batches of different sizes: in
                // the first run 3, 4 and 4 roots, with the last one left to the step after the
                // loop.
                if (next % 4 == 0) t.Step(0.01f);
            }

            t.Step(0.01f);
        }));
        Assert.All(roots.Take(next), r => Assert.True(r.IsDestroyed));
    }
}
