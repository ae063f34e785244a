using Beatkeeper.Platform.Audio;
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

        t.Run(5.5f);
        Assert.Equal(0.5f, music.Volume, 2);
        t.Scene.Tweens.Kill("MusicFade");
        t.Run(1f);
        Assert.Equal(0.5f, music.Volume, 2);
        Assert.False(reenabled);
    }
}
