/*
 * Checks the particle system through a test engine that advances the scene in steps of a sixtieth
 * of a second. Two builders make the systems: one emits an exact count, so tests can compute how
 * many particles should be alive, and the other randomises its start values, so tests can compare
 * runs by seed. The usual path is to build, step or run the engine, then read the count or copy
 * the particles out. Timings are chosen against lifetime and duration, so changing one number
 * usually means rechecking the others.
 */
using System.Numerics;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Tweening;

namespace Beatkeeper.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Makes a system whose count is predictable, since nothing but the burst at time zero emits.
    /// Callers may still change settings on the returned system before the first step.
    /// </summary>
    private static ParticleSystem Burst(TestEngine t, int count, float lifetime, bool looping = false, float duration = 1f, string name = "fx")
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Duration = duration;
        ps.Main.Looping = looping;
        ps.Main.StartLifetime = lifetime;
        // With the rate at zero, the burst's count is the whole emission of a cycle.
        ps.Emission.RateOverTime = 0f;
        ps.Bursts.Add(new ParticleBurst(0f, count));
        // Adding comes last, so the settings are in place when the scene starts the system; it
        // counts as playing even before a step.
        t.Scene.Add(go);
        return ps;
    }

    /// <summary>
    /// Draws lifetime, speed, size and colour from ranges so that a different seed shows in the
    /// particles. Lifetimes are at least 1 s, so tests that run for less than that lose no
    /// particle.
    /// </summary>
    private static ParticleSystem Randomised(TestEngine t, uint seed, string name)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(1, 2, 3);
        var ps = go.AddComponent<ParticleSystem>();
        // Set before the object joins the scene, so the first particle already comes from this
        // seed.
        ps.Seed = seed;
        ps.Main.StartLifetime = MinMaxFloat.Between(1f, 2f);
        ps.Main.StartSpeed = MinMaxFloat.Between(1f, 4f);
        ps.Main.StartSize = MinMaxFloat.Between(0.1f, 0.3f);
        ps.Main.StartColor = MinMaxColor.Between(Color.Red, Color.Yellow);
        ps.Main.GravityModifier = 0.5f;
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape.Kind = ParticleShapeKind.Sphere;
        ps.Shape.Radius = 0.5f;
        // A rate and a burst time off the frame grid, so no birth sits on a step boundary.
        ps.Emission.RateOverTime = 23.7f;
        ps.Bursts.Add(new ParticleBurst(0.31f, 10));
        ps.SizeOverLifetime.Enabled = true;
        ps.SizeOverLifetime.End = 0f;
        t.Scene.Add(go);
        return ps;
    }

    /// <summary>
    /// Copies the live particles into a new array of exactly their number, so comparing two
    /// snapshots also compares their counts, and an older snapshot can be held against a newer one.
    /// </summary>
    private static ParticleData[] Snapshot(ParticleSystem ps)
    {
        var all = new ParticleData[ps.ParticleCount];
        ps.GetParticles(all);
        return all;
    }

    [Theory]
    [InlineData(30, 0.5f)]
    [InlineData(7, 1.2f)]
    public void ABurstEmitsItsCountAndTheParticlesDieAtTheEndOfTheirLifetime(int count, float lifetime)
    {
        var t = new TestEngine();
        // A duration of 2 s outlasts both lifetimes, so the particles die while the cycle is still
        // running.
        var ps = Burst(t, count, lifetime, duration: 2f);
        Assert.True(ps.IsPlaying);
        t.Step();
        Assert.Equal(count, ps.ParticleCount);
        // With a lifetime of 0.5 s, the step and this run reach about 0.483 s, one frame short of
        // death. The next run goes on to about 0.533 s, just past it.
        t.Run(lifetime - (2f / 60f));
        Assert.Equal(count, ps.ParticleCount);
        t.Run(3f / 60f);
        Assert.Equal(0, ps.ParticleCount);
        // A non-looping system stops once its cycle is over and its particles are gone.
        t.Run(2f);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void ALoopingSystemRepeatsItsBurstsEveryCycle()
    {
        var t = new TestEngine();
        // The 10 s lifetime is far longer than the run, so nothing dies and the live count equals
        // the total emitted.
        var ps = Burst(t, 5, 10f, looping: true, duration: 0.5f);
        ps.Bursts.Add(new ParticleBurst(0.25f, 2));
        // Stops between the burst at 1.5 s and the next quarter-second one at 1.75 s, away from
        // either boundary.
        t.Run(1.6f);
        // Cycles start at 0, 0.5, 1.0 and 1.5 s; the 0.25-s burst has come in the first three.
        Assert.Equal((4 * 5) + (3 * 2), ps.ParticleCount);
    }

    [Fact]
    public void RateOverTimeEmitsThatManyPerSecondAndMaxParticlesCaps()
    {
        var t = new TestEngine();
        // A burst of zero leaves the rate as the sole source, and the long lifetime keeps deaths
        // out of the count.
        var ps = Burst(t, 0, 100f, looping: true);
        ps.Emission.RateOverTime = 20f;
        t.Run(1f);
        // Allows 19 because the twentieth particle falls due right at the end of the second, where
        // rounding can push it to the next frame.
        Assert.InRange(ps.ParticleCount, 19, 20);
        // About 20 are alive here and another second would bring about 40, so the cap has to hold
        // back the rest.
        ps.Main.MaxParticles = 25;
        t.Run(1f);
        Assert.Equal(25, ps.ParticleCount);
    }

    [Fact]
    public void EqualSeedsGiveIdenticalParticlesAndOtherSeedsDoNot()
    {
        var t = new TestEngine();
        var a = Randomised(t, 42, "a");
        var b = Randomised(t, 42, "b");
        var c = Randomised(t, 43, "c");
        t.Run(0.8f);
        var pa = Snapshot(a);
        // About 19 from the rate and 10 from the burst are expected. The check also keeps the
        // comparisons below from passing on empty arrays.
        Assert.True(pa.Length > 20);
        Assert.Equal(pa, Snapshot(b));
        Assert.NotEqual(pa, Snapshot(c));

        // Replaying from rest repeats the same sequence as a system that has just started.
        a.Stop(clear: true);
        // The replay has to restart both the clock and the random sequence; carrying on from
        // either would make it differ from the new system.
        a.Play();
        var fresh = Randomised(t, 42, "fresh");
        t.Run(0.8f);
        Assert.Equal(Snapshot(fresh), Snapshot(a));
    }

    [Fact]
    public void SimulatingAtOnceMatchesPlayingFrameByFrame()
    {
        var t = new TestEngine();
        var played = Randomised(t, 7, "played");
        var simulated = Randomised(t, 7, "simulated");
        // Stopped and cleared so that the engine's frames do not advance it and the simulation
        // starts from zero.
        simulated.Stop(clear: true);
        t.Run(0.9f);
        simulated.Simulate(0.9f);
        Assert.True(simulated.IsPaused);

        var p = Snapshot(played);
        var s = Snapshot(simulated);
        Assert.Equal(p.Length, s.Length);
        // Compares by index, so the order of particles must agree too. Colours are drawn at birth
        // and must be equal, while positions and ages get a small tolerance.
        for (int i = 0; i < p.Length; i++)
        {
            Assert.Equal(p[i].StartColor, s[i].StartColor);
            Assert.True(Vector3.Distance(p[i].Position, s[i].Position) < 1e-3f, $"particle {i}: {p[i].Position} vs {s[i].Position}");
            Assert.Equal(p[i].Age, s[i].Age, 3);
        }

        // Paused: a frame changes nothing until it plays again.
        t.Step();
        Assert.Equal(s[0].Position, Snapshot(simulated)[0].Position);
        // Resumes from the paused state. At about 0.93 s no particle has reached its minimum
        // lifetime of 1 s, so index 0 is still the same particle.
        simulated.Play();
        t.Step();
        Assert.NotEqual(s[0].Position, Snapshot(simulated)[0].Position);
    }

    /// <summary>
    /// Covers stepping and simulating, and the 1.55 s row runs past the shortest lifetimes, so
    /// values must stay right after particles have been removed.
    /// </summary>
    [Theory]
    [InlineData(false, 0.8f)]
    [InlineData(true, 0.8f)]
    [InlineData(false, 1.55f)]
    public void SizeAndColourFollowTheCurvesAtEachParticlesAge(bool simulated, float seconds)
    {
        var t = new TestEngine();
        var ps = Randomised(t, 11, "fx");
        ps.SizeOverLifetime.Start = 0.5f;
        ps.SizeOverLifetime.End = 2f;
        ps.SizeOverLifetime.Ease = Ease.InQuad;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.End = new Color(0.2f, 0.4f, 0.6f, 0f);
        if (simulated)
        {
            ps.Stop(clear: true);
            ps.Simulate(seconds);
        }
        else
        {
            t.Run(seconds);
        }

        var all = Snapshot(ps);
        Assert.True(all.Length > 10);
        foreach (var p in all)
        {
            // The curves take age as a share of the particle's own lifetime, so particles born
            // together can be at different points of them.
            float age = p.Age / p.Lifetime;
            Assert.Equal(p.StartSize * ps.SizeOverLifetime.Evaluate(age), p.Size);
            Assert.Equal(p.StartColor * ps.ColorOverLifetime.Evaluate(age), p.Color);
        }

        // A copy read without a step of its own shows the same.
        var copy = t.Scene.Instantiate(ps.GameObject).GetComponent<ParticleSystem>()!;
        // Equality here means instantiation carries the live particles over, with their current
        // size and colour.
        Assert.Equal(all, Snapshot(copy));
    }

    [Theory]
    [InlineData(ParticleSimulationSpace.World, 0f)]
    [InlineData(ParticleSimulationSpace.Local, 10f)]
    public void WorldParticlesStayBehindWhileLocalOnesFollowTheObject(ParticleSimulationSpace space, float expectedShift)
    {
        var t = new TestEngine();
        var ps = Burst(t, 3, 10f);
        ps.Main.SimulationSpace = space;
        // With no start speed and no shape to scatter births, a change in X can come only from
        // moving the object.
        ps.Main.StartSpeed = 0f;
        ps.Shape.Enabled = false;
        t.Step();
        float before = Snapshot(ps)[0].Position.X;
        ps.Transform.Position += new Vector3(10, 0, 0);
        t.Step();
        // Particle positions are read in world space, which is why the local case shows the
        // object's full move of 10.
        Assert.Equal(before + expectedShift, Snapshot(ps)[0].Position.X, 3);
    }

    [Fact]
    public void DeactivatingClearsAndReactivatingPlaysAgain()
    {
        var t = new TestEngine();
        var ps = Burst(t, 4, 10f);
        t.Step();
        Assert.Equal(4, ps.ParticleCount);
        // The particles have to be gone at once, without waiting for a step.
        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        ps.GameObject.SetActive(true);
        // The cycle starts over, so the burst at time zero fires again and gives 4 rather than 0.
        t.Step();
        Assert.Equal(4, ps.ParticleCount);
    }

    [Fact]
    public void EmitAddsParticlesWithoutPlaying()
    {
        var t = new TestEngine();
        var ps = Burst(t, 0, 1f);
        ps.Stop();
        ps.Emit(6);
        Assert.Equal(6, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        // Stopping ends emission but not ageing: 1.1 s passes the 1 s lifetime and the particles
        // still die.
        t.Run(1.1f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void CopiesOfATemplateRunOnTheirOwn()
    {
        var t = new TestEngine();
        var template = new GameObject("effect");
        var ps = template.AddComponent<ParticleSystem>();
        ps.Main.Looping = false;
        ps.Emission.RateOverTime = 0f;
        // The template stays outside the scene, and its list of bursts must not be shared with the
        // copies that follow.
        ps.Bursts.Add(new ParticleBurst(0f, 3));
        var first = t.Scene.Instantiate(template).GetComponent<ParticleSystem>()!;
        first.Main.Duration = 0.2f;
        first.Bursts.Add(new ParticleBurst(0.1f, 2));
        var second = t.Scene.Instantiate(template).GetComponent<ParticleSystem>()!;
        // 5 is the default duration the template left alone, so the first copy's 0.2 has not
        // leaked into the second.
        Assert.Equal(5f, second.Main.Duration);
        Assert.Single(second.Bursts);
        Assert.Single(ps.Bursts);
        t.Run(0.5f);
        // The first copy emits 3 at the start and 2 at 0.1 s, inside its shortened cycle of 0.2 s.
        Assert.Equal(5, first.ParticleCount);
        Assert.Equal(3, second.ParticleCount);
    }

    [Fact]
    public void AdvancingAllocatesNothingPerFrame()
    {
        var t = new TestEngine();
        var ps = Randomised(t, 3, "fx");
        ps.Main.SimulationSpace = ParticleSimulationSpace.Local;
        // Brings the system to life before measuring, so that first-use allocations stay out of
        // the count; the buffer is made beforehand for the same reason.
        ps.Advance(1f);
        var buffer = new ParticleData[ps.Main.MaxParticles];
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                ps.Advance(1f / 60f);
                ps.GetParticles(buffer);
            }
        }));
        // Guards against measuring an empty system, which would allocate nothing for the wrong
        // reason.
        Assert.True(ps.ParticleCount > 0);
    }
}
