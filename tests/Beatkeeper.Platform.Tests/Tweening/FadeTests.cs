/*
 * Tests the volume and sprite tweens by stepping an engine partway through a tween and reading the
 * target's value. A tween starts from the value the target has and runs by itself as the engine
 * steps; its id is the handle for killing it or asking whether it is still active.
 */
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.Tweening;

namespace Beatkeeper.Platform.Tests.Tweening;

public class FadeTests
{
    [Fact]
    public void VolumeFadeWaitsItsDelayAndCanBeKilledWhereItIs()
    {
        var t = new TestEngine();
        var music = t.Add("Music", typeof(AudioSource)).GetComponent<AudioSource>()!;
        music.Volume = 1f;
        bool reenabled = false;
        t.Scene.Tweens.FadeVolume(music, 0f, 1f).SetDelay(5f).SetEase(Ease.Linear).SetId("MusicFade")
            .OnComplete(() => reenabled = true);

        // The 5 s delay leaves 0.5 s of a 1 s linear fade, so the volume is halfway from 1 to 0.
        t.Run(5.5f);
        Assert.Equal(0.5f, music.Volume, 2);
        t.Scene.Tweens.Kill("MusicFade");
        t.Run(1f);
        Assert.Equal(0.5f, music.Volume, 2);
        Assert.False(reenabled);
    }

    [Fact]
    public void SpriteFadeChangesOnlyTheAlphaAndStopsWithItsObject()
    {
        var t = new TestEngine();
        var go = t.Add("Glow", typeof(SpriteRenderer));
        var glow = go.GetComponent<SpriteRenderer>()!;
        glow.Color = Color.White.WithAlpha(0.4f);
        t.Scene.Tweens.FadeSprite(glow, 0f, 1f).SetEase(Ease.Linear).SetId("visualiseGoal");

        t.Run(0.5f);
        // Half of the fade from 0.4 to 0 leaves 0.2; after another quarter second 0.1 is left.
        Assert.Equal(0.2f, glow.Color.A, 3);
        Assert.Equal(1f, glow.Color.R);

        // Something else tints it meanwhile: the fade leaves the tint alone.
        glow.Color = new Color(1f, 0f, 0f, glow.Color.A);
        t.Run(0.25f);
        Assert.Equal(new Color(1f, 0f, 0f, glow.Color.A), glow.Color);
        Assert.Equal(0.1f, glow.Color.A, 3);

        t.Scene.Destroy(go);
        t.Run(0.5f);
        Assert.False(t.Scene.Tweens.IsTweening("visualiseGoal"));
    }

    [Fact]
    public void SpriteColourTweenRunsEveryChannel()
    {
        var t = new TestEngine();
        var sprite = t.Add("Point", typeof(SpriteRenderer)).GetComponent<SpriteRenderer>()!;
        sprite.Color = Color.Black;
        // The tween runs on real time, so it must finish although the time scale is set to 0 on
        // the next line.
        t.Scene.Tweens.ColorSprite(sprite, Color.White.WithAlpha(0f), 0.5f).SetRealTime();
        t.Engine.Time.TimeScale = 0f;
        t.Run(0.5f);
        Assert.Equal(Color.White.WithAlpha(0f), sprite.Color);
    }
}
