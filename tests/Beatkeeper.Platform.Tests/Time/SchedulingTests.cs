/*
 * Tests delayed calls, routines and the clocks by stepping a TestEngine by hand and reading what
 * small components recorded. Each component appends to a list or sets a field when it is called,
 * so the order, the frame and the number of calls can be checked afterwards. Delayed calls are
 * asked for by method name and run inside an engine step, in order of due time. Step lengths are
 * chosen against the delays: a 0.05 s step makes frame numbers easy to work out, and a long step
 * makes several calls due together. The last class runs the clocks for twelve simulated hours to
 * catch drift.
 */
using System.Collections;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Time;

namespace Beatkeeper.Platform.Tests.Time;

public class SchedulingTests
{
    private sealed class Chain : Component
    {
        public readonly List<int> Frames = new();

        public void Animation()
        {
            Frames.Add(Time.FrameCount);
            // Asks for itself again from inside its own call, which makes a chain that ends after
            // ten runs.
            if (Frames.Count < 10) Invoke(nameof(Animation), 0.01f);
        }
    }

    /// <summary>
    /// Records an event after each yield, so the last entry tells which wait has ended and which
    /// one is still holding the routine.
    /// </summary>
    private sealed class Waiter : Component
    {
        public readonly List<string> Events = new();

        public IEnumerator Body()
        {
            Events.Add("start");
            yield return new WaitForSeconds(1f);
            Events.Add("scaled");
            yield return new WaitForRealSeconds(1f);
            Events.Add("real");
            yield return null;
            Events.Add("frame");
            yield return WaitForFixedStep.Instance;
            Events.Add("fixed");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Events.Add("tick");
                yield return null;
            }
        }
    }

    private class Calls : Component
    {
        public readonly List<string> Made = new();

        /// <summary>
        /// Private in the base class: reflection on the derived type does not return it, so the
        /// lookup by name has to go up through the base types.
        /// </summary>
        private void OnBase() => Made.Add("base");

        protected virtual void Turn() => Made.Add("base turn");
    }

    private sealed class DerivedCalls : Calls
    {
        protected override void Turn() => Made.Add("derived turn");

        /// <summary>
        /// Returns a value, which a delayed call must accept and ignore.
        /// </summary>
        private int Counted()
        {
            Made.Add("counted");
            return Made.Count;
        }
    }

    [Theory]
    [InlineData("OnBase", "base")]
    [InlineData("Turn", "derived turn")]
    [InlineData("Counted", "counted")]
    public void A_delayed_call_reaches_the_method_of_its_name_wherever_it_is_declared(string method, string made)
    {
        var t = new TestEngine();
        var c = t.Add("c", typeof(DerivedCalls)).GetComponent<DerivedCalls>()!;
        c.Invoke(method, 0.1f);
        // Ten frames make about 0.167 s, enough to pass the 0.1 s delay.
        t.Steps(10);
        Assert.Equal([made], c.Made);
    }

    [Fact]
    public void Names_made_afresh_for_every_call_reach_their_methods_as_written_ones_do()
    {
        var t = new TestEngine();
        var c = t.Add("c", typeof(DerivedCalls)).GetComponent<DerivedCalls>()!;
        for (int i = 0; i < 300; i++)
        {
            // A new string each time, equal to the name but not the same object.
            c.Invoke(new string((i % 2 == 0 ? "Turn" : "OnBase").AsSpan()), 0.01f);
            c.Invoke("Turn", 0.01f);
        }

        t.Steps(3);
        // The 300 written names and the 150 even rounds call Turn, 450 in all; the 150 odd rounds
        // call OnBase.
        Assert.Equal(450, c.Made.Count(m => m == "derived turn"));
        Assert.Equal(150, c.Made.Count(m => m == "base"));
    }

    private sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();

        public void A() => Calls.Add($"A{Time.FrameCount}");

        public void B() => Calls.Add($"B{Time.FrameCount}");

        public void C()
        {
            Calls.Add($"C{Time.FrameCount}");
            // Made while the due calls run, due at once: it waits for the next frame step.
            Invoke(nameof(A), 0f);
        }

        public void Tick() => Calls.Add($"T{Time.FrameCount}");

        public void NoNumber() => Calls.Add("never");
    }

    [Fact]
    public void DelayedCallsRunInDueOrderTiesInTheOrderMadeWhateverTheOrderTheyWereAskedIn()
    {
        var t = new TestEngine();
        var r = t.Add("r", typeof(Recorder)).GetComponent<Recorder>()!;
        // A NaN due time compares false with every number, so it could upset an ordering by time.
        // The call must neither run nor disturb the others.
        r.Invoke(nameof(Recorder.NoNumber), float.NaN);
        r.Invoke(nameof(Recorder.B), 0.25f);
        r.Invoke(nameof(Recorder.C), 0.1f);
        r.Invoke(nameof(Recorder.A), 0.25f);
        r.InvokeRepeating(nameof(Recorder.Tick), 0.05f, 0.1f);
        r.Invoke(nameof(Recorder.B), 0.1f);
        r.Invoke(nameof(Recorder.A), 0.6f);
        // Cancels the two A calls asked for so far, at 0.25 and 0.6 s. The one made on the next
        // line stays and gives A6.
        r.CancelInvoke(nameof(Recorder.A));
        r.Invoke(nameof(Recorder.A), 0.3f);
        t.Steps(20, 0.05f);
        // Frame n ends at n * 0.05 s: the tick comes at 1, 3, 5, ...; C and the B made after it at 2, then the A that C made (due before the tick).
        Assert.Equal(new[] { "T1", "C2", "B2", "A3", "T3", "B5", "T5", "A6", "T7", "T9", "T11", "T13", "T15", "T17", "T19" }, r.Calls);
        // Still pending are the next repeat of Tick and the NaN call, which never comes due.
        Assert.Equal(2, t.Engine.ActiveScene!.Scheduler.PendingCallCount);
    }

    private sealed class Counter : Component
    {
        public int Count;
        public readonly List<double> At = new();

        public void Hit()
        {
            Count++;
            At.Add(Time.Time);
        }
    }

    [Fact]
    public void Hundreds_of_pending_calls_each_run_once_in_time_order_while_others_are_cancelled()
    {
        var t = new TestEngine();
        var early = t.Add("early", typeof(Counter)).GetComponent<Counter>()!;
        var late = t.Add("late", typeof(Counter)).GetComponent<Counter>()!;
        var rng = new Random(3);
        // Asks for the calls in a shuffled order, the same on each run because of the seed, so
        // time order cannot come from the order of asking.
        foreach (int i in Enumerable.Range(0, 400).OrderBy(_ => rng.Next()))
        {
            early.Invoke(nameof(Counter.Hit), i * 0.005f);
            late.Invoke(nameof(Counter.Hit), 1f + i * 0.005f);
        }

        Assert.Equal(800, t.Engine.ActiveScene!.Scheduler.PendingCallCount);
        t.Run(1.5f);
        // At 1.5 s the late calls due from 1.0 to 1.5 s have run: i from 0 to 100, or 101 calls.
        // The range below allows one either way for rounding at the edge.
        late.CancelInvoke();
        // Brings the clock to 3.5 s, past the last early call at 1.995 s and the last late one at
        // 2.995 s, so a call that escaped the cancel would show.
        t.Run(2f);
        Assert.Equal(400, early.Count);
        Assert.Equal(early.At.OrderBy(x => x), early.At);
        Assert.InRange(late.Count, 100, 102);
        Assert.Equal(late.At.OrderBy(x => x), late.At);
        Assert.Equal(0, t.Engine.ActiveScene.Scheduler.PendingCallCount);
    }

    [Fact]
    public void Calls_made_again_and_again_while_others_run_or_are_cancelled_keep_their_own_component_and_method()
    {
        var t = new TestEngine();
        var kept = t.Add("kept", typeof(Counter)).GetComponent<Counter>()!;
        var dropped = t.Add("dropped", typeof(Counter)).GetComponent<Counter>()!;
        var r = t.Add("r", typeof(Recorder)).GetComponent<Recorder>()!;
        for (int round = 0; round < 40; round++)
        {
            // Delays cycle through 0, 0.05, 0.1 and 0.15 s, so calls made in different rounds come
            // due in the same frame and finished entries are mixed with waiting ones.
            kept.Invoke(nameof(Counter.Hit), 0.05f * (round % 4));
            // Due four steps ahead but cancelled at the end of each odd round, at most two steps
            // after it was made, so it must never run.
            dropped.Invoke(nameof(Counter.Hit), 0.2f);
            r.Invoke(nameof(Recorder.C), 0f);
            t.Step(0.05f);
            if (round % 2 == 1)
            {
                dropped.CancelInvoke();
                Assert.False(dropped.IsInvoking(nameof(Counter.Hit)));
            }
        }

        dropped.CancelInvoke();
        // Lets the delayed hits of the last rounds run, and the A made by the last C, which had to
        // wait for a further frame.
        t.Run(1f);
        Assert.Equal(40, kept.Count);
        Assert.Equal(kept.At.OrderBy(x => x), kept.At);
        Assert.Equal(0, dropped.Count);
        // Each C made an A while the due calls ran.
        Assert.Equal(40, r.Calls.Count(c => c.StartsWith('C')));
        Assert.Equal(40, r.Calls.Count(c => c.StartsWith('A')));
        Assert.Equal(0, t.Engine.ActiveScene!.Scheduler.PendingCallCount);
    }

    [Fact]
    public void ChainOfShortDelayedCallsRunsAtMostOncePerFrame()
    {
        var t = new TestEngine();
        var c = t.Add("c", typeof(Chain)).GetComponent<Chain>()!;
        c.Invoke(nameof(Chain.Animation), 0.01f);
        // Each 0.05 s step is five times the chain's delay. If calls made during a step could run
        // in that same step, frame numbers would repeat and the distinct count would be below ten.
        t.Steps(20, 0.05f);
        Assert.Equal(10, c.Frames.Count);
        Assert.Equal(c.Frames.Count, c.Frames.Distinct().Count());
    }

    [Fact]
    public void CancelInvokeStopsEveryPendingCallOfTheComponent()
    {
        var t = new TestEngine();
        var c = t.Add("c", typeof(Chain)).GetComponent<Chain>()!;
        c.Invoke(nameof(Chain.Animation), 0.5f);
        c.Invoke(nameof(Chain.Animation), 0.7f);
        Assert.True(c.IsInvoking(nameof(Chain.Animation)));
        c.CancelInvoke();
        t.Run(1f);
        Assert.Empty(c.Frames);
    }

    [Fact]
    public void DelayedCallsDieWithTheirObject()
    {
        var t = new TestEngine();
        var go = t.Add("c", typeof(Chain));
        var c = go.GetComponent<Chain>()!;
        c.Invoke(nameof(Chain.Animation), 0.5f);
        t.Scene.Destroy(go);
        // The test still holds the component after Destroy, so its list can show that the call at
        // 0.5 s did not run.
        t.Run(1f);
        Assert.Empty(c.Frames);
    }

    [Fact]
    public void RoutineWaitsScaledRealFrameAndPhysics()
    {
        var t = new TestEngine();
        var w = t.Add("w", typeof(Waiter)).GetComponent<Waiter>()!;
        // StartRoutine runs the body up to its first yield at once, which is why "start" is there
        // before any step.
        w.StartRoutine(w.Body());
        Assert.Equal(new[] { "start" }, w.Events);
        t.Engine.Time.TimeScale = 0f;
        // Three seconds pass in real time but none in scaled time, so the scaled wait must not
        // move.
        t.Run(3f);
        Assert.Equal(new[] { "start" }, w.Events);
        t.Engine.Time.TimeScale = 1f;
        t.Run(1.05f);
        Assert.Equal("scaled", w.Events[^1]);
        t.Engine.Time.TimeScale = 0f;
        t.Run(0.5f);
        Assert.Equal("scaled", w.Events[^1]);
        // With the first 0.5 s this passes one real second even though scaled time stands still;
        // the null yield then ends one frame later.
        t.Run(0.55f);
        Assert.Equal(new[] { "real", "frame" }, w.Events.TakeLast(2));
        // No physics step happens at time scale 0, so the fixed wait holds however many frames
        // pass.
        t.Steps(3);
        Assert.Equal("frame", w.Events[^1]);
        t.Engine.Time.TimeScale = 1f;
        // 0.03 s is longer than one 0.02 s physics step, so at least one runs and ends the wait.
        t.Step(0.03f);
        Assert.Equal("fixed", w.Events[^1]);
    }

    [Fact]
    public void RoutinesStopWhenTheirObjectIsDeactivated()
    {
        var t = new TestEngine();
        var go = t.Add("w", typeof(Waiter));
        var w = go.GetComponent<Waiter>()!;
        w.StartRoutine(w.Forever());
        t.Steps(3);
        int ticks = w.Events.Count;
        go.SetActive(false);
        // Switched back on with no frame between: the routine must have ended at deactivation and
        // not merely paused, or ticks would be added again.
        go.SetActive(true);
        t.Steps(3);
        Assert.Equal(ticks, w.Events.Count);
    }

    [Fact]
    public void TimeScaleZeroFreezesPhysicsStepsAndScaledTime()
    {
        var t = new TestEngine();
        t.Engine.Time.TimeScale = 0;
        double before = t.Engine.Time.Time;
        double fixedBefore = t.Engine.Time.FixedTime;
        t.Run(2f);
        Assert.Equal(before, t.Engine.Time.Time);
        Assert.Equal(fixedBefore, t.Engine.Time.FixedTime);
        Assert.True(t.Engine.Time.RealTime >= 2f - 1e-3f);
    }

    [Fact]
    public void LongStallsAreCappedAndPhysicsStepsAccumulate()
    {
        var t = new TestEngine();
        t.Step(5f);
        Assert.Equal(GameTime.MaxDelta, t.Engine.Time.RealDeltaTime, 4);
        // The 5 s stall yields 16 physics steps of 0.02 s, 0.32 s in all, where an uncapped one
        // would yield about 250.
        Assert.Equal(16, (int)Math.Round(t.Engine.Time.FixedTime / 0.02));
    }
}

public sealed class LongRunClockTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Stays at -1 if the call never comes, which puts the final range check out of bounds.
        /// </summary>
        public double FiredAt = -1;

        public void Fire() => FiredAt = Time.Time;
    }

    [Fact]
    public void Twelve_hours_of_frames_keep_every_clock_and_every_wait_to_the_millisecond()
    {
        var t = new TestEngine();
        const int frames = 12 * 3600 * 60;
        // Calls the engine directly with a double. The float 1/60 used by TestEngine.Step is off
        // by about 9e-10 s, which over these 2,592,000 frames adds up to about 2 ms, more than the
        // tolerance below.
        for (int i = 0; i < frames; i++) t.Engine.Step(1.0 / 60.0);

        var time = t.Engine.Time;
        Assert.InRange(time.Time, 43_200 - 0.001, 43_200 + 0.001);
        Assert.InRange(time.RealTime, 43_200 - 0.001, 43_200 + 0.001);
        // Fixed time moves in whole steps, so it may trail the frame clock by up to one step of
        // 0.02 s.
        Assert.InRange(time.FixedTime, 43_200 - 0.02 - 0.001, 43_200 + 0.001);

        // A delayed call half a second ahead still comes at the first frame at or after its time.
        var marker = t.Add("Marker", typeof(Marker)).GetComponent<Marker>()!;
        double asked = time.Time;
        marker.Invoke(nameof(Marker.Fire), 0.5f);
        t.Steps(40);
        // The call runs on a frame, so it may come up to one frame after the half second but not
        // before it.
        Assert.InRange(marker.FiredAt - asked, 0.5 - 0.001, 0.5 + 1.0 / 60.0 + 0.001);
    }
}
