/*
 * Checks the tween helpers for UI components: image fill and fade, group fade and text colour.
 * Each test starts a helper on a component in a new TestEngine, runs time on, and reads the
 * component's own property.
 */
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.Tweening;
using Beatkeeper.Platform.Ui;

namespace Beatkeeper.Platform.Tests.Tweening;

public class UiFadeTests
{
    [Fact]
    public void RealTimeFillRunsWhileTimeIsFrozenAndCompletesOnAHiddenScreen()
    {
        var t = new TestEngine();
        var go = t.Add("Encouragement", typeof(Image));
        var image = go.GetComponent<Image>()!;
        image.FillAmount = 1f;
        bool skipShown = false;
        // Stops scaled time before the tween is made, so any progress comes from SetRealTime.
        t.Engine.Time.TimeScale = 0f;
        t.Scene.Tweens.Fill(image, 0f, 3f).SetEase(Ease.Linear).SetRealTime().SetId("ContinueAnimations")
            .OnComplete(() => skipShown = true);

        t.Run(1.5f);
        Assert.Equal(0.5f, image.FillAmount, 2);
        // Hiding the object must not pause or kill the tween. The remaining 1.6 s bring the total
        // to 3.1 s, past its 3 s, so the callback runs while the image is inactive.
        go.SetActive(false);
        t.Run(1.6f);
        Assert.Equal(0f, image.FillAmount);
        Assert.True(skipShown);
    }

    [Fact]
    public void ImageFadeChangesOnlyTheAlpha()
    {
        var t = new TestEngine();
        var image = t.Add("Laser", typeof(Image)).GetComponent<Image>()!;
        image.Color = new Color(0.2f, 0.4f, 0.6f, 0.7f);
        t.Scene.Tweens.FadeImage(image, 0f, 1f);
        t.Run(1f);
        // Colour channels are compared exactly, so the fade has to keep them as they were.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), image.Color);
    }

    [Fact]
    public void ZeroSecondImageFadeSetsTheAlphaAtOnce()
    {
        var t = new TestEngine();
        var image = t.Add("Popup", typeof(Image)).GetComponent<Image>()!;
        t.Scene.Tweens.FadeImage(image, 0f, 0f);
        Assert.Equal(0f, image.Color.A);
    }

    [Fact]
    public void GroupAndTextFades()
    {
        var t = new TestEngine();
        var overlay = t.Add("Overlay", typeof(CanvasGroup), typeof(Text));
        var group = overlay.GetComponent<CanvasGroup>()!;
        var text = overlay.GetComponent<Text>()!;
        text.Color = Color.White;
        t.Scene.Tweens.FadeGroup(group, 0f, 1f).SetEase(Ease.Linear);
        t.Scene.Tweens.ColorText(text, Color.Red, 1f).SetEase(Ease.Linear);
        t.Run(0.5f);
        Assert.Equal(0.5f, group.Alpha, 3);
        // White and red share a red channel of 1, so it must stay put while green and blue fall to
        // 0.5.
        Assert.Equal(1f, text.Color.R);
        Assert.Equal(0.5f, text.Color.G, 3);
        Assert.Equal(0.5f, text.Color.B, 3);
        // Both tweens are half done and target different components, yet killing by their object
        // finds the two.
        Assert.Equal(2, t.Scene.Tweens.Kill(overlay));
    }
}
