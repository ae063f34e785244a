/*
 * Checks that short-lived visual effects remove themselves at the right moment, on scaled time for
 * the plain ones and on real time for the spawner and its drifting particles. Most tests build a
 * small BareScene, add or instantiate an object, run to just before a time boundary and then just
 * past it, and compare. The two catch effect tests load a whole TestGame, because they need the
 * effects wired into its scene. The drift theories call KeepOutOfCentre directly with seeded
 * generators, so their results repeat from run to run.
 */
using Beatkeeper.Game.Balls;
using Beatkeeper.Game.Effects;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Tests.Effects;

public sealed class ParticleEffectTests
{
    [Theory]
    [InlineData(typeof(Particle), 1f)]
    [InlineData(typeof(BallParticle), 1f)]
    [InlineData(typeof(SelfDestroyScript), 3f)]
    public void A_short_lived_effect_destroys_its_object_after_its_lifetime_of_scaled_time(Type component, float lifetime)
    {
        var scene = new BareScene();
        var go = new GameObject("Effect");
        go.AddComponent(component);
        scene.Add(go);

        // RunUntil takes a point in scene time, not a duration. For the 3 s case the object must
        // still live at 2.95 s and be gone two frames after 3 s, which leaves room for frame
        // rounding.
        scene.RunUntil(lifetime - 0.05f);
        Assert.False(go.IsDestroyed);
        scene.RunUntil(lifetime + (2 * BareScene.Frame));
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_short_lived_effect_waits_while_time_is_frozen()
    {
        var scene = new BareScene(timeScale: 0f);
        var go = new GameObject("Effect");
        go.AddComponent<Particle>();
        scene.Add(go);

        // Two seconds is twice the particle's lifetime, but at scale 0 none of it counts. The 1.05
        // s run after the scale returns to 1 then has to cover the whole lifetime by itself.
        scene.RunUntil(2f);
        Assert.False(go.IsDestroyed);
        scene.Engine.Time.TimeScale = 1f;
        scene.Run(1.05f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_spawner_makes_a_particle_every_0_3_s_of_real_time_on_a_paused_screen()
    {
        var scene = new BareScene(timeScale: 0f);
        var go = new GameObject("Spawner");
        var spawner = go.AddComponent<SpawnParticles>();
        spawner.particles = [Template("Star"), Template("Note")];
        scene.Add(go);

        // The first particle is due at 0.3 s, so 0.28 s gives none, and by 3.05 s the ten due at
        // 0.3, 0.6 and so on up to 3.0 s exist. The oldest is then 2.75 s old, short of the 3.55 s
        // a particle lasts.
        scene.RunUntil(0.28f);
        Assert.Equal(0, go.Transform.ChildCount);
        scene.RunUntil(3.05f);
        Assert.Equal(10, go.Transform.ChildCount);
        // The templates are inactive, so this holds only if the spawner activates its copies.
        Assert.All(go.Transform.Children, c => Assert.True(c.GameObject.ActiveInHierarchy));
        Assert.All(go.Transform.Children, c => Assert.StartsWith(c.GameObject.Name.StartsWith("Star", StringComparison.Ordinal) ? "Star" : "Note", c.GameObject.Name));

        // The count staying at ten shows that the wait starts over on activation, since 0.28 s
        // again falls short of the interval, and that the inactive second neither adds a particle
        // nor uses up the life of the existing ones.
        go.SetActive(false);
        scene.Run(1f);
        go.SetActive(true);
        scene.Run(0.28f);
        Assert.Equal(10, go.Transform.Children.Count(c => !c.GameObject.IsDestroyed));
    }

    [Fact]
    public void A_particle_grows_at_once_fades_in_from_0_3_s_to_0_8_s_fades_out_from_3_s_and_is_gone_at_3_55_s()
    {
        var scene = new BareScene(timeScale: 0f);
        var go = scene.Scene.Instantiate(Template("Star"));
        // The copy is inactive like its template, so it has to be switched on before its animation
        // can run.
        go.SetActive(true);
        var particle = go.GetComponent<DestroyParticle>()!;
        var own = go.GetComponent<Image>()!;
        var child = go.Transform.GetChild(0).GameObject.GetComponent<Image>()!;

        Assert.InRange(go.Transform.LocalScale.X, 0.2f, 0.7f);
        Assert.InRange(particle.rotationSpeed, -3f, 3f);
        // An alpha of -1 marks a sample taken in the middle of a fade, where a range is checked
        // instead of a value. For example, 0.55 s is halfway through the fade in from 0.3 s to 0.8
        // s.
        foreach (var (time, alpha) in new[] { (0.29f, 0f), (0.55f, -1f), (0.81f, 1f), (2.99f, 1f), (3.25f, -1f), (3.51f, 0f) })
        {
            scene.RunUntil(time);
            foreach (var image in new[] { own, child })
            {
                if (alpha < 0f) Assert.InRange(image.Color.A, 0.05f, 0.95f);
                else Assert.Equal(alpha, image.Color.A, 0.01f);
            }
        }

        // At 3.51 s the particle is already invisible but still exists; its removal comes a little
        // later.
        Assert.False(go.IsDestroyed);
        scene.RunUntil(3.58f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Every_catch_effect_of_the_scene_removes_its_copy_a_second_after_it_appears()
    {
        using var game = new TestGame();
        var keeper = game.Find<Goalkeeper>();
        var templates = game.Scene.FindObjectsOfType<Hand>(includeInactive: true).Select(h => h.particleSystem)
            .Append(keeper.particleSystem)
            .Append(game.Find<MiddleGoalkeeper>().particle)
            .ToList();
        // One template per Hand plus one from each goalkeeper makes four, so the scene must hold
        // two hands. The count also keeps the later Assert.All checks from passing on an empty
        // list.
        Assert.Equal(4, templates.Count);

        var copies = templates.Select(t => game.Scene.Instantiate(t)).ToList();
        game.Run(0.9f);
        Assert.All(copies, c => Assert.False(c.IsDestroyed));
        game.Run(0.2f);
        Assert.All(copies, c => Assert.True(c.IsDestroyed));
    }

    [Fact]
    public void A_catch_effect_shown_by_a_catch_switches_off_after_a_second_and_the_next_catch_shows_it_again()
    {
        using var game = new TestGame();
        var keeper = game.Find<Goalkeeper>();
        Catching.PlaceEffect(keeper, keeper.particleSystem);
        // The effect is found as the last root object, so this must be read straight after
        // PlaceEffect, before anything else joins the scene.
        var shown = game.Scene.RootObjects[^1];
        Assert.True(shown.ActiveInHierarchy);
        game.Run(1.1f);
        // Unlike the instantiated copies in the test above, an effect shown through PlaceEffect is
        // switched off and kept for reuse.
        Assert.False(shown.IsDestroyed);
        Assert.False(shown.ActiveSelf);

        // Moving the keeper first means a reused effect left at its old position would fail the
        // position check below.
        keeper.Transform.Position += new System.Numerics.Vector3(1f, 0f, 0f);
        Catching.PlaceEffect(keeper, keeper.particleSystem);
        Assert.True(shown.ActiveInHierarchy);
        Assert.Equal(keeper.Transform.Position, shown.Transform.Position);
        Assert.Equal(0, game.Scene.Pool.SpareCount);
    }

    [Theory]
    [InlineData(600f)]
    [InlineData(-600f)]
    [InlineData(500f)]
    [InlineData(-900f)]
    public void A_drift_coordinate_outside_the_central_zone_stays(float drawn)
    {
        // Exactly 500 counts as outside the zone, while -499 in the next theory is inside. Twenty
        // seeds show that the generator has no influence on such a value.
        for (int seed = 0; seed < 20; seed++) Assert.Equal(drawn, DestroyParticle.KeepOutOfCentre(drawn, 500f, new Random(seed)));
    }

    [Theory]
    [InlineData(200f)]
    [InlineData(-499f)]
    [InlineData(0f)]
    public void A_drift_coordinate_inside_the_central_zone_is_drawn_again_within_it(float drawn)
    {
        // The new value is drawn from the whole range of -500 to 500, so it may land near the
        // centre again. Over 100 distinct results rule out clamping to an edge, and values beyond
        // 250 on both sides show that the draw covers both halves.
        var values = Enumerable.Range(0, 200).Select(seed => DestroyParticle.KeepOutOfCentre(drawn, 500f, new Random(seed))).ToList();
        Assert.All(values, v => Assert.InRange(v, -500f, 500f));
        Assert.True(values.Distinct().Count() > 100);
        Assert.Contains(values, v => v < -250f);
        Assert.Contains(values, v => v > 250f);
    }

    /// <summary>A particle whose two images start transparent.</summary>
    private static GameObject Template(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Image>().Color = Color.White.WithAlpha(0f);
        new GameObject("Picture", go.Transform).AddComponent<Image>().Color = new Color(1f, 0.8f, 0.2f, 0f);
        go.AddComponent<DestroyParticle>();
        go.SetActive(false);
        return go;
    }
}
