/*
 * Checks the timing of the interface animations by stepping a BareScene and reading scale and
 * colour at chosen moments. Each test builds an object, adds the animation component, puts the
 * object into the scene, which starts it, and then runs to absolute times with RunUntil or onward
 * from now with Run. Sample times lie just before a turning point or well inside a phase, so
 * changing a duration means recalculating them.
 */
using System.Numerics;
using Beatkeeper.Game.Effects;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Game.Tests.Effects;

/// <summary>
/// Every looping animation and the press animation run on real time: all of these run with the time scale
/// at 0. A step that ends a wait starts the next tween in the same frame, so each turning point is read one
/// frame before it.
/// </summary>
public sealed class InterfaceAnimationTests
{
    private const float Tolerance = 0.02f;
    private const float Frame = BareScene.Frame;

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has its own scene
    /// with its clock at zero.
    /// </summary>
    private readonly BareScene scene = new(timeScale: 0f);

    /// <summary>
    /// Returns the object outside the scene, so a test can still add components and set values
    /// before the animation awakes.
    /// </summary>
    private (GameObject Go, Image Image) Element(string name, float alpha = 1f)
    {
        var go = new GameObject(name);
        var image = go.AddComponent<Image>();
        image.Color = Color.White.WithAlpha(alpha);
        return (go, image);
    }

    [Fact]
    public void Scale_up_down_grows_to_1_2_in_0_6_s_shrinks_back_in_0_6_s_and_repeats_every_1_2_s()
    {
        var (go, _) = Element("Breathing");
        go.AddComponent<ScaleUpDownAnimation>();
        scene.Add(go);

        // Times count from the start of the scene and run over several cycles: 1.8 s is one cycle
        // of 1.2 s plus 0.6 s of growth, so the scale is back at 1.2.
        foreach (var (time, scale) in new[] { (0.3f, 1.1f), (0.6f, 1.2f), (0.9f, 1.1f), (1.2f, 1f), (1.8f, 1.2f), (2.4f, 1f), (3.0f, 1.2f) })
        {
            scene.RunUntil(time - Frame);
            Assert.Equal(scale, go.Transform.LocalScale.X, Tolerance);
            Assert.Equal(go.Transform.LocalScale.X, go.Transform.LocalScale.Z);
        }
    }

    [Fact]
    public void Dimming_goes_to_0_3_in_0_4_s_and_back_to_1_in_0_4_s()
    {
        var (go, image) = Element("Dimming");
        go.AddComponent<DimmingAnimation>();
        scene.Add(go);

        foreach (var (time, alpha) in new[] { (0.4f, 0.3f), (0.8f, 1f), (1.2f, 0.3f), (1.6f, 1f) })
        {
            scene.RunUntil(time - Frame);
            Assert.Equal(alpha, image.Color.A, Tolerance);
        }
    }

    [Fact]
    public void Blow_up_grows_fourfold_while_fading_over_1_s_stays_invisible_0_2_s_then_shows_at_size_1_at_once()
    {
        var (go, image) = Element("BlowUp");
        go.AddComponent<BlowUpAnimation>();
        scene.Add(go);

        // Halfway through only wide ranges are checked, so the test does not fix the easing curve.
        scene.RunUntil(0.5f);
        Assert.InRange(go.Transform.LocalScale.X, 1.5f, 3.9f);
        Assert.InRange(image.Color.A, 0.05f, 0.95f);
        scene.RunUntil(1f);
        Assert.Equal(4f, go.Transform.LocalScale.X, Tolerance);
        Assert.Equal(0f, image.Color.A, Tolerance);
        scene.RunUntil(1.2f - Frame);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal(4f, go.Transform.LocalScale.X);

        // Visible at size 1 at once, and the next cycle's growth and fade begin in the same frame.
        scene.RunUntil(1.2f);
        Assert.True(image.Color.A > 0.95f);
        Assert.True(go.Transform.LocalScale.X < 1.1f);
        // The second cycle began at 1.2 s and grows for 1 s, so its peak is read one frame before
        // 2.2 s.
        scene.RunUntil(2.2f - Frame);
        Assert.Equal(4f, go.Transform.LocalScale.X, Tolerance);
    }

    [Fact]
    public void Pulsating_punches_for_0_5_s_every_1_2_s()
    {
        var go = new GameObject("Pulse");
        go.AddComponent<PulsatingAnimation>();
        scene.Add(go);

        // Samples inside the first punch (0.2 s), after its end (0.55 s), just before the next
        // (1.15 s), and 0.2 s into the second (1.4 s). In between, the scale must be exactly 1.
        scene.RunUntil(0.2f);
        Assert.NotEqual(1f, go.Transform.LocalScale.X);
        Assert.InRange(go.Transform.LocalScale.X, 0.95f, 1.05f);
        scene.RunUntil(0.55f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        scene.RunUntil(1.15f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        scene.RunUntil(1.4f);
        Assert.NotEqual(1f, go.Transform.LocalScale.X);
    }

    [Fact]
    public void Bounce_waits_0_61_s_then_flashes_its_glow_fading_in_0_5_s_and_bounces_from_its_own_size()
    {
        var (glowObject, glow) = Element("Glow", alpha: 0f);
        scene.Add(glowObject);
        var go = new GameObject("Bouncer");
        // A size other than 1 shows that the bounce works from the object's own scale. It is set
        // before the object enters the scene.
        go.Transform.LocalScale = new Vector3(2f);
        go.AddComponent<BounceObject>().glow = glow;
        scene.Add(go);

        // The samples sit around the first flash at 0.61 s: nothing at 0.59, glowing at 0.64, and
        // faded by 1.15, as 0.61 + 0.5 = 1.11. At 1.25 the second flash is on, just after 2 × 0.61
        // = 1.22.
        scene.RunUntil(0.59f);
        Assert.Equal(0f, glow.Color.A);
        Assert.Equal(new Vector3(2f), go.Transform.LocalScale);
        scene.RunUntil(0.64f);
        Assert.True(glow.Color.A > 0.8f);
        Assert.NotEqual(2f, go.Transform.LocalScale.X);
        scene.RunUntil(1.15f);
        Assert.Equal(0f, glow.Color.A);
        scene.RunUntil(1.25f);
        Assert.True(glow.Color.A > 0.8f);
        Assert.Equal(new Vector3(2f), go.GetComponent<BounceObject>()!.defaultSize);
    }

    [Fact]
    public void A_deactivated_animation_stops_and_starts_from_its_first_step_when_activated_again()
    {
        var (go, image) = Element("Dimming");
        go.AddComponent<DimmingAnimation>();
        scene.Add(go);
        // At 0.6 s the rise from 0.3 to 1 is half done, so deactivation falls in the middle of a
        // fade. Had the cycle gone on, the alpha at 1.5 s would be below 1.
        scene.RunUntil(0.6f);
        go.SetActive(false);

        // The fade under way goes on to its end; no new cycle starts.
        scene.RunUntil(1.5f);
        Assert.Equal(1f, image.Color.A);

        go.SetActive(true);
        // Counts from the reactivation, so reaching 0.3 here means the cycle began again with its
        // dimming step.
        scene.Run(0.4f - Frame);
        Assert.Equal(0.3f, image.Color.A, Tolerance);
    }

    /// <summary>
    /// The numbers are the action's total runs at the press and after the punch. cannotPlay
    /// suppresses the action only when the animation goes first; when the action goes first it runs
    /// at the press regardless.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, 1)]
    [InlineData(false, false, 1, 1)]
    [InlineData(true, true, 0, 0)]
    [InlineData(false, true, 1, 1)]
    public void The_press_animation_runs_its_action_after_its_0_16_s_punch_or_before_it(bool animationFirst, bool cannotPlay, int atPress, int afterPunch)
    {
        var go = new GameObject("Button");
        go.Transform.LocalScale = new Vector3(1.5f);
        var animation = go.AddComponent<ButtonAnimation>();
        var counter = go.AddComponent<Counter>();
        animation.animationFirst = animationFirst;
        animation.cannotPlay = cannotPlay;
        // The listener is registered by method name, so Count has to stay a method that can be
        // found on the component.
        animation.afterAnimationAction.AddPersistentListener(counter, nameof(Counter.Count));
        scene.Add(go);
        scene.Step();

        animation.AnimateClickButton();
        Assert.Equal(atPress, counter.count);
        // Half of the 0.16 s punch has passed here; after the second run 0.2 s have, so the punch
        // is over and the scale must be exactly its starting 1.5.
        scene.Run(0.08f);
        Assert.NotEqual(1.5f, go.Transform.LocalScale.X);
        Assert.Equal(atPress, counter.count);
        scene.Run(0.12f);
        Assert.Equal(afterPunch, counter.count);
        Assert.Equal(new Vector3(1.5f), go.Transform.LocalScale);
    }

    [Fact]
    public void An_on_off_button_pressed_twice_returns_to_0_7_whatever_alpha_it_had()
    {
        var (go, image) = Element("Record");
        image.Color = new Color(0.2f, 0.9f, 1f, 0.4f);
        var label = new GameObject("Label", go.Transform).AddComponent<Text>();
        var toggle = go.AddComponent<EnableDisableButton>();
        scene.Add(go);

        // The first press hides the image and dims the label to 0.3; the second gives 0.7 and 1.
        // The starting alpha of 0.4 is not restored, and the label takes its red, green and blue
        // from the image.
        toggle.OnClick();
        Assert.Equal(new Color(0.2f, 0.9f, 1f, 0f), image.Color);
        Assert.Equal(new Color(0.2f, 0.9f, 1f, 0.3f), label.Color);
        toggle.OnClick();
        Assert.Equal(new Color(0.2f, 0.9f, 1f, 0.7f), image.Color);
        Assert.Equal(new Color(0.2f, 0.9f, 1f, 1f), label.Color);
        Assert.Equal(["DISABLING: Record", "ENABLING: Record"], scene.Log.Lines);
    }

    /// <summary>
    /// Counts how often the button's action has run, which distinguishes a missing call from a
    /// doubled one.
    /// </summary>
    private sealed class Counter : Component
    {
        public int count;

        public void Count() => count++;
    }
}
