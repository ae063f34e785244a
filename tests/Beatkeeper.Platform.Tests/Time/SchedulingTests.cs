using System.Collections;
using Beatkeeper.Platform.Scene;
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
            if (Frames.Count < 10) Invoke(nameof(Animation), 0.01f);
        }
    }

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

    [Fact]
    public void ChainOfShortDelayedCallsRunsAtMostOncePerFrame()
    {
        var t = new TestEngine();
        var c = t.Add("c", typeof(Chain)).GetComponent<Chain>()!;
        c.Invoke(nameof(Chain.Animation), 0.01f);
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
        t.Run(1f);
        Assert.Empty(c.Frames);
    }

    [Fact]
    public void RoutineWaitsScaledRealFrameAndPhysics()
    {
        var t = new TestEngine();
        var w = t.Add("w", typeof(Waiter)).GetComponent<Waiter>()!;
        w.StartRoutine(w.Body());
        Assert.Equal(new[] { "start" }, w.Events);
        t.Engine.Time.TimeScale = 0f;
        t.Run(3f);
        Assert.Equal(new[] { "start" }, w.Events);
        t.Engine.Time.TimeScale = 1f;
        t.Run(1.05f);
        Assert.Equal("scaled", w.Events[^1]);
        t.Engine.Time.TimeScale = 0f;
        t.Run(0.5f);
        Assert.Equal("scaled", w.Events[^1]);
        t.Run(0.55f);
        Assert.Equal(new[] { "real", "frame" }, w.Events.TakeLast(2));
        t.Steps(3);
        Assert.Equal("frame", w.Events[^1]);
        t.Engine.Time.TimeScale = 1f;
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
        go.SetActive(true);
        t.Steps(3);
        Assert.Equal(ticks, w.Events.Count);
    }

    [Fact]
    public void TimeScaleZeroFreezesPhysicsStepsAndScaledTime()
    {
        var t = new TestEngine();
        t.Engine.Time.TimeScale = 0;
        float before = t.Engine.Time.Time;
        float fixedBefore = t.Engine.Time.FixedTime;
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
        Assert.Equal(16, (int)MathF.Round(t.Engine.Time.FixedTime / 0.02f));
    }
}
