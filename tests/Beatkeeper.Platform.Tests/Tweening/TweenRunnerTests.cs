/*
 * Checks how tweens made on a scene's runner start, ease, wait, loop, end and get reused. Each
 * test builds its own TestEngine, so no state passes from one to another. A test makes tweens on
 * t.Scene.Tweens, moves time on with Step, Steps or Run, and then reads the transform or captured
 * variable that the tween writes. Settings chained onto a tween are in place before the next frame
 * step, which is why the tests can state exact values for a given time. Two nested components make
 * their tweens inside Update, to cover what happens when the runner is used in the middle of a
 * frame.
 */
using System.Numerics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Tweening;

namespace Beatkeeper.Platform.Tests.Tweening;

public class TweenRunnerTests
{
    private sealed class Mover : Component
    {
        /// <summary>
        /// Stays null until the first Update, so that the tween is made once and the test can read
        /// its handle afterwards.
        /// </summary>
        public Tween? Tween;

        // Tweens made in an update advance in the same frame step.
        protected internal override void Update()
        {
            // The ??= keeps later frames from making a new tween, which would start again from the
            // current position and not arrive after one second.
            Tween ??= Tweens.MoveLocalX(Transform, 10f, 1f).SetEase(Ease.Linear);
        }
    }

    /// <summary>
    /// OutQuad at half time gives 1 - 0.5 * 0.5 = 0.75, so the move from 2 to 6 stands at 2 + 4 *
    /// 0.75 = 5. A linear default would give 4.
    /// </summary>
    [Fact]
    public void MovesFromTheValueReadWhenMadeWithOutQuadByDefault()
    {
        var t = new TestEngine();
        var go = t.Add("Body").At(new Vector3(2f, 0f, 0f));
        var tween = t.Scene.Tweens.Move(go.Transform, new Vector3(6f, 0f, 0f), 1f);

        Assert.Equal(Ease.OutQuad, tween.Ease);
        t.Run(0.5f);
        Assert.Equal(2f + 4f * 0.75f, go.Transform.Position.X, 3);
        t.Run(0.5f);
        // The end is compared without a tolerance: the last step has to write the target itself,
        // not a rounded interpolation. The count of 0 then shows that the runner has let the ended
        // tween go.
        Assert.Equal(new Vector3(6f, 0f, 0f), go.Transform.Position);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, t.Scene.Tweens.Count);
    }

    [Fact]
    public void ATweenMadeInAnUpdateAdvancesInThatFrame()
    {
        var t = new TestEngine();
        var go = t.Add("Needle", typeof(Mover));
        // The tween does not exist before this step. Reading 2.5 after it means that the new tween
        // already got the full 0.25 s of the frame that made it; if it began a frame later, X
        // would still be 0.
        t.Step(0.25f);
        Assert.Equal(2.5f, go.Transform.LocalPosition.X, 3);
        t.Steps(3, 0.25f);
        Assert.True(go.GetComponent<Mover>()!.Tween!.Value.IsComplete);
        Assert.Equal(10f, go.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Two tweens on different objects and properties share an id, and a third has another one, so
    /// the kill has to match on the id alone. The final list holds just "c", because killed tweens
    /// stop where they are and skip their callbacks.
    /// </summary>
    [Fact]
    public void KillByIdStopsEveryTweenWithThatIdWithoutCompleting()
    {
        var t = new TestEngine();
        var a = t.Add("A");
        var b = t.Add("B");
        var c = t.Add("C");
        var completed = new List<string>();
        t.Scene.Tweens.MoveLocal(a.Transform, Vector3.One, 1f).SetId("Goalpunch").OnComplete(() => completed.Add("a"));
        t.Scene.Tweens.Scale(b.Transform, 3f, 1f).SetId("Goalpunch").OnComplete(() => completed.Add("b"));
        t.Scene.Tweens.Scale(c.Transform, 3f, 1f).SetId("Other").OnComplete(() => completed.Add("c"));
        t.Run(0.5f);
        // Read before the kill, so the later comparison shows both that nothing moved afterwards
        // and that the kill did not jump to the end value.
        var aStopped = a.Transform.LocalPosition;
        var bStopped = b.Transform.LocalScale;

        Assert.True(t.Scene.Tweens.IsTweening("Goalpunch"));
        Assert.Equal(2, t.Scene.Tweens.Kill("Goalpunch"));
        Assert.False(t.Scene.Tweens.IsTweening("Goalpunch"));
        t.Run(1f);

        Assert.Equal(aStopped, a.Transform.LocalPosition);
        Assert.Equal(bStopped, b.Transform.LocalScale);
        Assert.Equal(new[] { "c" }, completed);
    }

    [Fact]
    public void CompleteByIdJumpsToTheEndAndRunsTheCallback()
    {
        var t = new TestEngine();
        var a = t.Add("A");
        bool done = false;
        t.Scene.Tweens.ScaleY(a.Transform, 4f, 1f).SetId("Bars").OnComplete(() => done = true);
        t.Step();

        // Returns how many tweens it completed. The value and the callback are checked with no
        // step in between, so both must happen inside this call.
        Assert.Equal(1, t.Scene.Tweens.Complete("Bars"));
        Assert.True(done);
        Assert.Equal(new Vector3(1f, 4f, 1f), a.Transform.LocalScale);
    }

    /// <summary>
    /// The scaled tween sees 0.25 s, then nothing for 0.5 s, while the real-time ones see 0.75 s.
    /// The fill falls from 1 to 0 over 3 s, so it reads 1 - 0.75 / 3 = 0.75. Once the scale is back
    /// at 1, the scaled tween goes on from 0.25 to 0.5 without catching up the frozen time.
    /// </summary>
    [Fact]
    public void TimeScaleZeroFreezesScaledTweensWhileRealTimeOnesGoOn()
    {
        var t = new TestEngine();
        var scaled = t.Add("Scaled");
        var real = t.Add("Real");
        var fill = 1f;
        t.Scene.Tweens.MoveLocalX(scaled.Transform, 1f, 1f).SetEase(Ease.Linear);
        t.Scene.Tweens.MoveLocalX(real.Transform, 1f, 1f).SetEase(Ease.Linear).SetRealTime();
        t.Scene.Tweens.To(() => fill, v => fill = v, 0f, 3f).SetEase(Ease.Linear).SetRealTime(true);
        t.Run(0.25f);
        t.Engine.Time.TimeScale = 0f;
        t.Run(0.5f);

        Assert.Equal(0.25f, scaled.Transform.LocalPosition.X, 3);
        Assert.Equal(0.75f, real.Transform.LocalPosition.X, 3);
        Assert.Equal(0.75f, fill, 3);

        t.Engine.Time.TimeScale = 1f;
        t.Run(0.25f);
        Assert.Equal(0.5f, scaled.Transform.LocalPosition.X, 3);
    }

    /// <summary>
    /// The value is written when the tween is made, but completion waits for a frame step. That gap
    /// lets a caller chain OnComplete onto a zero-second tween and still get the callback.
    /// </summary>
    [Fact]
    public void ZeroSecondTweenAppliesAtOnceAndCompletesAtItsFirstUpdate()
    {
        var t = new TestEngine();
        var body = t.Add("Body");
        var log = new List<string>();
        var tween = t.Scene.Tweens.Move(body.Transform, new Vector3(0f, -6.14f, 0.5f), 0f).SetId("Back0")
            .OnComplete(() => log.Add("complete"));

        Assert.Equal(new Vector3(0f, -6.14f, 0.5f), body.Transform.Position);
        Assert.True(tween.IsPlaying);
        Assert.Empty(log);

        t.Step();
        Assert.True(tween.IsComplete);
        Assert.Equal(new[] { "complete" }, log);
    }

    [Fact]
    public void ZeroSecondTweenWithADelayWaitsAtItsStart()
    {
        var t = new TestEngine();
        float alpha = 1f;
        // With no duration the end value would apply at once, but the delay chained on afterwards
        // must leave the start value standing. It holds at 0.4 s and has given way to the end
        // value at 0.6 s, past the 0.5 s delay.
        t.Scene.Tweens.To(() => alpha, v => alpha = v, 0f, 0f).SetDelay(0.5f);
        Assert.Equal(1f, alpha);
        t.Run(0.4f);
        Assert.Equal(1f, alpha);
        t.Run(0.2f);
        Assert.Equal(0f, alpha);
    }

    /// <summary>
    /// The delay is added to the duration and not taken out of it: 5 s of waiting, then 1 s of
    /// fading, so the volume is 0.5 at 5.5 s and the callback has run by 6 s.
    /// </summary>
    [Fact]
    public void DelayHoldsTheStartValueThenTheTweenRunsItsFullDuration()
    {
        var t = new TestEngine();
        var volume = 1f;
        bool done = false;
        t.Scene.Tweens.To(() => volume, v => volume = v, 0f, 1f).SetDelay(5f).SetEase(Ease.Linear).SetId("MusicFade")
            .OnComplete(() => done = true);

        t.Run(5f);
        Assert.Equal(1f, volume, 3);
        t.Run(0.5f);
        Assert.Equal(0.5f, volume, 2);
        Assert.False(done);
        t.Run(0.5f);
        Assert.Equal(0f, volume);
        Assert.True(done);
    }

    [Fact]
    public void ATweenOfADestroyedObjectStopsSilently()
    {
        var t = new TestEngine();
        var ball = t.Add("Ball");
        bool completed = false;
        var tween = t.Scene.Tweens.Scale(ball.Transform, 0f, 1f).OnComplete(() => completed = true);
        t.Run(0.2f);

        // Destroying the target must end the tween as killed, not completed, so code waiting on
        // OnComplete is not called for an object that is gone. The runner also has to drop it, or
        // the count would stay at 1.
        t.Scene.Destroy(ball);
        t.Run(1f);

        Assert.False(completed);
        Assert.True(tween.IsKilled);
        Assert.Equal(0, t.Scene.Tweens.Count);
    }

    [Fact]
    public void ATweenOfADestroyedComponentTargetStopsSilently()
    {
        var t = new TestEngine();
        var go = t.Add("Image", typeof(Mover));
        var target = go.GetComponent<Mover>()!;
        float value = 0f;
        int writes = 0;
        // The last argument ties a tween of a plain variable to a component. Without it the runner
        // could not know from the two delegates whose lifetime to follow.
        t.Scene.Tweens.To(() => value, v => { value = v; writes++; }, 1f, 1f, target);
        t.Step();
        t.Scene.DestroyImmediate(go);
        // Writes are counted, since an unchanged value alone would not show whether the setter
        // still ran.
        int before = writes;
        t.Run(1f);
        Assert.Equal(before, writes);
    }

    /// <summary>
    /// The object is passed to Kill, yet one tween targets its Transform and the other its Mover,
    /// so the match has to reach from the object to its components. No frame is stepped, so
    /// Mover.Update has not added a third tween and the count is exactly 2.
    /// </summary>
    [Fact]
    public void KillByTargetStopsTheTweensOfAnObjectAndItsComponents()
    {
        var t = new TestEngine();
        var laser = t.Add("Laser", typeof(Mover));
        var other = t.Add("Other");
        float glow = 0f;
        t.Scene.Tweens.Scale(laser.Transform, 2f, 1f);
        t.Scene.Tweens.To(() => glow, v => glow = v, 1f, 1f, laser.GetComponent<Mover>());
        t.Scene.Tweens.Scale(other.Transform, 2f, 1f);

        Assert.Equal(2, t.Scene.Tweens.Kill(laser));
        Assert.False(t.Scene.Tweens.IsTweening(laser));
        Assert.True(t.Scene.Tweens.IsTweening(other.Transform));
    }

    [Fact]
    public void RotatesTheShortestWayToEulerAngles()
    {
        var t = new TestEngine();
        var point = t.Add("Point");
        point.Transform.EulerAngles = new Vector3(0f, 0f, 350f);
        t.Scene.Tweens.Rotate(point.Transform, new Vector3(0f, 0f, 10f), 1f).SetEase(Ease.Linear);

        t.Run(0.5f);
        // Through 0 (20 degrees), not back through 180 (340 degrees).
        Assert.True(MathF.Abs(Angle(point.Transform.EulerAngles.Z)) < 0.1f);
        t.Run(0.5f);
        Assert.Equal(10f, point.Transform.EulerAngles.Z, 2);
    }

    /// <summary>
    /// Maps the upper half of the circle to negative angles, so that 359.95 becomes -0.05 and lies
    /// as close to zero as 0.05 does.
    /// </summary>
    private static float Angle(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    /// <summary>
    /// At 2.25 s Restart is a quarter into its third pass, giving 0.25. Yoyo at 1.25 s is a quarter
    /// into its way back, giving 1 - 0.25 = 0.75, and at 2.25 s it goes forward again. A loop count
    /// of -1 means no end, so the tween is still playing each time.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2.25f, 0.25f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Yoyo, 2.25f, 0.25f)]
    public void LoopsRepeatForever(LoopType type, float seconds, float expected)
    {
        var t = new TestEngine();
        var go = t.Add("Pulse");
        var tween = t.Scene.Tweens.MoveLocalX(go.Transform, 1f, 1f).SetEase(Ease.Linear).SetLoops(-1, type);
        t.Run(seconds, 0.05f);
        Assert.Equal(expected, go.Transform.LocalPosition.X, 3);
        Assert.True(tween.IsPlaying);
    }

    /// <summary>
    /// Two passes of 0.5 s make 1 s in all: no completion at 0.9 s, though the first pass is over,
    /// and a single one by 1.1 s. An even number of Yoyo passes ends at the start value, hence X is
    /// 0.
    /// </summary>
    [Fact]
    public void FiniteLoopsCompleteAfterTheLastPass()
    {
        var t = new TestEngine();
        var go = t.Add("Pulse");
        int completions = 0;
        t.Scene.Tweens.MoveLocalX(go.Transform, 1f, 0.5f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++);
        t.Run(0.9f);
        Assert.Equal(0, completions);
        t.Run(0.2f);
        Assert.Equal(1, completions);
        Assert.Equal(0f, go.Transform.LocalPosition.X);
    }

    /// <summary>
    /// Changes the runner's tweens while it is going through them: the first callback kills a tween
    /// that is still running and makes another. The new one must survive the step and finish later,
    /// and the killed one must not log.
    /// </summary>
    [Fact]
    public void CallbacksMayMakeAndKillTweensDuringTheUpdate()
    {
        var t = new TestEngine();
        var go = t.Add("Point");
        var runner = t.Scene.Tweens;
        var log = new List<string>();
        Tween? second = null;
        Tween? third = null;
        runner.ScaleY(go.Transform, 0.1f, 0.1f).OnComplete(() =>
        {
            log.Add("first");
            // The variable is assigned further down, after this lambda is made. It holds a tween
            // by the time the callback runs, because that happens in a later frame step.
            third!.Value.Kill();
            second = runner.ScaleY(go.Transform, 0.2f, 0.1f).SetId("Tutorial1").OnComplete(() => log.Add("second"));
        });
        third = runner.MoveLocalX(go.Transform, 5f, 1f).OnComplete(() => log.Add("third"));

        t.Run(0.1f);
        Assert.Equal(new[] { "first" }, log);
        Assert.True(third.Value.IsKilled);
        Assert.True(second!.Value.IsPlaying);
        t.Run(0.2f);
        Assert.Equal(new[] { "first", "second" }, log);
        Assert.Equal(0.2f, go.Transform.LocalScale.Y);
    }

    /// <summary>
    /// The first tween goes from 1 to 1 and so writes 1 each frame. The linear one gives 1 - 0.25 =
    /// 0.75, which shows just if it writes second; in the reverse order alpha would read 1.
    /// </summary>
    [Fact]
    public void LaterTweensOfTheSameValueWriteLast()
    {
        var t = new TestEngine();
        float alpha = 1f;
        // An opacity tween to 1 and one to 0 at once: the one made later wins every frame.
        t.Scene.Tweens.To(() => alpha, v => alpha = v, 1f, 0.5f);
        t.Scene.Tweens.To(() => alpha, v => alpha = v, 0f, 1f).SetEase(Ease.Linear);
        t.Run(0.25f);
        Assert.Equal(0.75f, alpha, 3);
    }

    /// <summary>
    /// Red to transparent blue changes red, blue and alpha but not green, so halfway gives 0.5, 0,
    /// 0.5 and 0.5. Alpha has to move along with the colour channels.
    /// </summary>
    [Fact]
    public void ColoursTweenEveryChannel()
    {
        var t = new TestEngine();
        var colour = Color.Red;
        t.Scene.Tweens.To(() => colour, v => colour = v, Color.Blue.WithAlpha(0f), 1f).SetEase(Ease.Linear);
        t.Run(0.5f);
        Assert.Equal(0.5f, colour.R, 3);
        Assert.Equal(0f, colour.G, 3);
        Assert.Equal(0.5f, colour.B, 3);
        Assert.Equal(0.5f, colour.A, 3);
        t.Run(0.5f);
        Assert.Equal(Color.Blue.WithAlpha(0f), colour);
    }

    [Fact]
    public void AnExceptionInACallbackIsLoggedInTheShippedGame()
    {
        var t = new TestEngine();
        // With rethrowing off, the failure has to end up in the log instead of leaving Run, and
        // the second tween, made later on the same object, must still reach its end.
        t.Engine.RethrowExceptions = false;
        var go = t.Add("Button");
        t.Scene.Tweens.PunchScale(go.Transform, Vector3.One * 0.3f, 0.1f, 5, 0.5f)
            .OnComplete(() => throw new InvalidOperationException("broken button"));
        var other = t.Scene.Tweens.MoveLocalX(go.Transform, 1f, 0.5f);

        t.Run(0.6f);

        Assert.Contains(t.Log.Lines, l => l.Contains("broken button"));
        Assert.True(other.IsComplete);
    }

    [Fact]
    public void EndedTweensAreReusedAsFreshOnesSoStartingTweensEveryFrameAllocatesNothing()
    {
        var t = new TestEngine();
        var bar = t.Add("Bar", typeof(SpriteRenderer));
        var sprite = bar.GetComponent<SpriteRenderer>()!;
        int completions = 0;
        // Sets everything that could leak into the next user of the object. It ends after 0.05 + 3
        // * 0.1 = 0.35 s, well within the run, and calls back once for all three loops.
        t.Scene.Tweens.ScaleY(bar.Transform, 5f, 0.1f).SetId("Old").SetEase(Ease.InBack).SetDelay(0.05f).SetLoops(3).OnComplete(() => completions++);
        t.Run(1f);
        Assert.Equal(1, completions);

        // The object that played the old tween comes back with none of its settings.
        var reused = t.Scene.Tweens.ScaleY(bar.Transform, 1f, 0.2f);
        Assert.Null(reused.Id);
        Assert.Equal((Ease.OutQuad, 0f, 1, false), (reused.Ease, reused.Delay, reused.Loops, reused.IsRealTime));
        Assert.True(reused.IsPlaying);
        t.Run(0.5f);
        // Still 1 after the reused tween has ended, so the old callback was cleared along with the
        // settings.
        Assert.Equal(1, completions);
        Assert.Equal(1f, bar.Transform.LocalScale.Y);

        // Warms up before measuring. At 60 frames a second a 0.2 s tween lasts about 12 frames, so
        // a new one each frame makes about a dozen overlap, and the runner needs that many objects
        // before it can live on reuse alone.
        for (int i = 0; i < 120; i++)
        {
            t.Scene.Tweens.ScaleY(bar.Transform, i % 7, 0.2f).SetId("Bars");
            t.Scene.Tweens.FadeSprite(sprite, i % 2, 0.1f);
            t.Step(1f / 60f);
        }

        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 60; i++)
            {
                t.Scene.Tweens.ScaleY(bar.Transform, i % 7, 0.2f).SetId("Bars");
                t.Scene.Tweens.FadeSprite(sprite, i % 2, 0.1f);
                t.Step(1f / 60f);
            }
        }));
    }
}

/// <summary>
/// A handle names one use of a tween object, not the object itself, so it has to go dead once that
/// use is over.
/// </summary>
public class TweenHandleTests
{
    [Fact]
    public void A_handle_kept_past_its_tweens_end_cannot_touch_the_tween_that_reuses_its_place()
    {
        var t = new TestEngine();
        var a = t.Add("A");
        var b = t.Add("B");
        var old = t.Scene.Tweens.MoveLocalX(a.Transform, 1f, 0.1f).SetEase(Ease.Linear);
        t.Run(0.2f); // it completes, and the frame step drops it for reuse
        Assert.True(old.IsComplete);

        var next = t.Scene.Tweens.MoveLocalX(b.Transform, 10f, 1f).SetEase(Ease.Linear);
        // The old handle reaches nothing: no kill, no completion, no settings, and it still reads as completed.
        old.Kill();
        old.Complete();
        old.SetDelay(5f).SetId("stale").OnComplete(() => throw new InvalidOperationException("never"));
        Assert.False(old.IsAlive);
        Assert.False(old.IsPlaying);
        Assert.True(old.IsComplete);
        // Handles must differ even when both refer to the same pooled object, or the old one could
        // pass for the new.
        Assert.NotEqual(old, next);

        // Half of a linear move to 10 is about 5. A kill or a 5 s delay that got through would
        // leave X at 0, and a completion would put it at 10.
        t.Run(0.5f);
        Assert.True(next.IsPlaying);
        Assert.Null(next.Id);
        Assert.Equal(0f, next.Delay);
        Assert.InRange(b.Transform.LocalPosition.X, 4.5f, 5.5f);
    }
}

public class TweenTakeOverTests
{
    // Drives two transforms alike, every few frames a new ScaleY toward a new height (and now and then a punch of the
    // whole scale), one keeping every tween, the other killing the previous ScaleY when it makes the next.
    private sealed class Driver : Component
    {
        public Transform Kept = null!;
        public Transform Taken = null!;
        public int Every;
        public float Seconds;
        private Tween _last;
        private int _frame;

        protected internal override void Update()
        {
            // The increment comes after the test, so the first update makes tweens at once. Every
            // must be at least 1, as the remainder by zero throws.
            if (_frame++ % Every != 0) return;
            // Gives uneven but repeatable heights from 1 to 4 in steps of 0.3. In the first update
            // _frame is already 1, so 37 % 11 = 4 and the height is 2.2.
            float height = 1f + (_frame * 37 % 11) * 0.3f;
            Tweens.ScaleY(Kept, height, Seconds);
            // On the first pass _last is still the default handle, so Kill has to accept one that
            // was given no tween.
            _last.Kill();
            _last = Tweens.ScaleY(Taken, height, Seconds);
            if (_frame % 7 == 1)
            {
                Tweens.PunchScale(Kept, new Vector3(0.2f), 0.3f, 2, 0.5f);
                Tweens.PunchScale(Taken, new Vector3(0.2f), 0.3f, 2, 0.5f);
            }
        }
    }

    /// <summary>
    /// The two can match because tweens of one value write in the order they were made, so the
    /// newest ScaleY hides the older ones, and with equal durations an older one does not outlive a
    /// newer. The cases vary how many overlap: 0.2 s with a new tween each frame keeps about 12
    /// running, 0.05 s with one every second frame about two.
    /// </summary>
    [Theory]
    [InlineData(1, 0.2f)]
    [InlineData(3, 0.2f)]
    [InlineData(2, 0.05f)]
    [InlineData(5, 0.5f)]
    public void A_new_scale_tween_that_takes_over_from_the_last_leaves_every_frame_as_all_of_them_running_would(int every, float seconds)
    {
        var t = new TestEngine();
        var kept = t.Add("Kept").Transform;
        var taken = t.Add("Taken").Transform;
        var driver = t.Add("Driver", typeof(Driver)).GetComponent<Driver>()!;
        // The fields must be filled before the first step, because Update uses them straight away.
        driver.Kept = kept;
        driver.Taken = taken;
        driver.Every = every;
        driver.Seconds = seconds;
        for (int i = 0; i < 120; i++)
        {
            t.Step(1f / 60f);
            // Compared without a tolerance and after each frame, so a difference that later evens
            // out still fails.
            Assert.Equal(kept.LocalScale, taken.LocalScale);
        }
    }
}
