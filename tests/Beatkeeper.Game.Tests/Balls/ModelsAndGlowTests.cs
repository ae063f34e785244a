/*
 * Drives simulated games step by step to check three visual parts of a ball: its exchangeable
 * models, the spinner on its default model, and the glow cast on the ground. Ball tests bench the
 * keeper, then hold or launch ball "0". Spinner and glow tests add their own objects to the scene
 * and read them back after a step.
 */
using System.Numerics;
using Beatkeeper.Game.Balls;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.SceneGraph;
using Beatkeeper.Game.Scenes;

namespace Beatkeeper.Game.Tests.Balls;

public sealed class ModelsAndGlowTests
{
    [Fact]
    public void Alternative_models_show_together_until_the_default_is_put_back()
    {
        using var game = BallGame.Playing();
        game.BenchKeeper();
        var ball = game.Held("0");
        var skin = ball.changeBallSkin;

        skin.ChangeModel(ball.starSkin);
        skin.ChangeModel(ball.goldenBall);
        Assert.True(ball.starSkin.ActiveSelf);
        Assert.True(ball.goldenBall.ActiveSelf);
        Assert.False(skin.meshRenderer.Enabled);
        Assert.NotNull(skin.GetObjectRotateOfSkin());

        // Both alternative models are still active here, so a failed rock has to clear them
        // together and bring back the default mesh.
        ball.RockFailed();
        Assert.True(skin.meshRenderer.Enabled);
        Assert.All(skin.skins.Children, c => Assert.False(c.GameObject.ActiveSelf));

        ball.MaxRockHit();
        Assert.Equal(ViewBall.BallType.Golden, ball.ballType);
        Assert.True(ball.goldenBall.ActiveSelf);
    }

    [Fact]
    public void A_ball_whose_default_model_is_not_the_football_never_spins()
    {
        using var game = BallGame.Playing();
        game.BenchKeeper();
        var template = game.Spawner.ball.GetComponent<Beatkeeper.Game.Balls.Ball>()!.ballView.changeBallSkin.meshRenderer.GameObject;
        // The name is changed before Launch, because the ball checked below comes from that
        // launch.
        template.Name = "Plain";
        var ball = game.Launch("0");
        var spinner = ball.changeBallSkin.meshRenderer.GetComponent<RotateObjectAround>()!;
        var turn = spinner.Transform.LocalRotation;

        Assert.Null(ball.changeBallSkin.GetObjectRotateOfSkin());
        game.Steps(10);
        Assert.Equal(turn, spinner.Transform.LocalRotation);
    }

    [Fact]
    public void A_spinner_draws_its_speeds_once_and_a_fixed_spin_stays_fixed()
    {
        using var game = BallGame.Playing();
        var spinner = game.Scene.Add(new GameObject("Decoration")).AddComponent<RotateObjectAround>();
        spinner.randomizeRotation = true;
        spinner.speedZ = 10f;
        spinner.speedMinZ = 2f;
        game.Step();
        float speed = spinner.speedZ;
        Assert.InRange(speed, 2f, 10f);
        var probe = new GameObject("Probe");
        for (int i = 1; i <= 3; i++)
        {
            // One step has already turned the spinner, so after pass i it has made i + 1 turns of
            // the drawn speed. At speed 4, pass 3 expects 16 degrees.
            game.Step();
            probe.Transform.LocalEulerAngles = new Vector3(0f, 0f, speed * (i + 1));
            // A quaternion and its negative are the same rotation, hence the absolute value of the
            // dot product.
            Assert.True(MathF.Abs(Quaternion.Dot(probe.Transform.LocalRotation, spinner.Transform.LocalRotation)) > 0.9999f);
        }

        spinner.ChangeObjectRotation(0f, 0f, 1f);
        Assert.False(spinner.randomizeRotation);
        game.Steps(3);
        Assert.Equal(1f, spinner.speedZ);
    }

    /// <summary>
    /// The expected alphas fit 0.3 per unit below a height of 5, capped at 0.5: height 4 gives 0.3,
    /// height 1 gives 0.5 rather than 1.2, and height 6 goes negative.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f)]
    [InlineData(1f, 0.5f)]
    [InlineData(4f, 0.3f)]
    [InlineData(6f, -0.3f)]
    public void The_ground_glow_fades_with_the_height_above_the_ground(float height, float alpha)
    {
        using var game = BallGame.Playing();
        var (_, glow) = Glow(game, new Vector3(0f, GoalkeeperSection.GroundTop + height, 20f));

        game.Step();

        Assert.Equal(alpha, glow.Color.A, 1e-4f);
        BallGame.AssertNear(new Vector3(0f, GoalkeeperSection.GroundTop + 0.01f, 20f), glow.Transform.Position);
        Assert.Equal(0.2f, glow.Color.R);
    }

    [Fact]
    public void Without_ground_below_the_glow_is_left_as_it_is()
    {
        using var game = BallGame.Playing();
        var (caster, glow) = Glow(game, new Vector3(0f, GoalkeeperSection.GroundTop + 2f, 20f));
        // Half a turn about X reverses the caster's own up and down, so its ray no longer meets
        // the ground.
        caster.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);

        game.Step();

        Assert.Equal(0.7f, glow.Color.A);
        Assert.Equal(new Vector3(9f, 9f, 9f), glow.Transform.Position);
    }

    /// <summary>
    /// The glow starts at (9, 9, 9) with alpha 0.7, values that no ground hit in these tests
    /// produces, so a test can tell an untouched glow from an updated one.
    /// </summary>
    private static (Raycaster Caster, SpriteRenderer Glow) Glow(TestGame game, Vector3 at)
    {
        var source = game.Scene.Add(new GameObject("Caster"));
        source.Transform.Position = at;
        var glowObject = game.Scene.Add(new GameObject("Glow"));
        glowObject.Transform.Position = new Vector3(9f, 9f, 9f);
        var glow = glowObject.AddComponent<SpriteRenderer>();
        glow.Color = new Color(0.2f, 0.4f, 0.6f, 0.7f);
        var caster = source.AddComponent<Raycaster>();
        caster.glowT = glowObject.Transform;
        caster.glowSR = glow;
        return (caster, glow);
    }
}
