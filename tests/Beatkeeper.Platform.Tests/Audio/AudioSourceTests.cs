/*
 * Checks how an AudioSource plays, pauses, rewinds and keeps its position, using a real engine
 * whose audio goes to a capturing output. Engine builds that pair and Source puts a game object
 * with one source into its scene. Each test then changes properties, advances the engine in fixed
 * steps and compares the source's position with the captured samples. The expected numbers rest on
 * sixty steps a second, which is 800 frames a step at 48,000 Hz.
 */
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The output is attached and the audio system is then reset to the wanted rate, so the frame
    /// counts the tests expect hold whatever the default configuration is.
    /// </summary>
    private static (TestEngine Engine, CapturingAudioOutput Output) Engine(int rate = 48_000)
    {
        var te = new TestEngine();
        var output = new CapturingAudioOutput();
        te.Engine.Audio.SetOutput(output);
        te.Engine.Audio.Reset(te.Engine.Audio.Configuration with { SampleRate = rate });
        return (te, output);
    }

    /// <summary>
    /// The clip and the enabled state are set before the object joins the scene. An enabled source
    /// then starts by itself, while a disabled one stays silent until a test turns it on.
    /// </summary>
    private static AudioSource Source(TestEngine te, string name, AudioClip clip, bool enabled = true)
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Enabled = enabled;
        te.Scene.Add(go);
        return source;
    }

    [Fact]
    public void PositionSetThenEnableStartsThere()
    {
        var (te, output) = Engine();
        var source = Source(te, "music", TestClips.Ramp(96_000, 48_000), enabled: false);
        source.Time = 0.5f;
        te.Step();
        Assert.False(source.IsPlaying);
        Assert.All(output.Samples, s => Assert.Equal(0f, s));

        // The silent step is cleared away so that the first captured sample is the first one after
        // enabling.
        output.Samples.Clear();
        source.Enabled = true;
        te.Step();

        Assert.True(source.IsPlaying);
        Assert.Equal(TestClips.RampValue(24_000, 96_000), output.Left()[0]);
        // Half a second is frame 24,000 and one step adds 800.
        Assert.Equal(24_800, source.TimeSamples);
    }

    [Fact]
    public void DisablingSilencesAndKeepsThePositionEnablingResumes()
    {
        var (te, output) = Engine();
        var source = Source(te, "music", TestClips.Ramp(96_000, 48_000));
        te.Steps(3);
        long at = source.TimeSamples;

        source.Enabled = false;
        output.Samples.Clear();
        te.Steps(30);

        Assert.Equal(2400, at);
        Assert.Equal(at, source.TimeSamples);
        Assert.False(source.IsPlaying);
        Assert.All(output.Samples, s => Assert.Equal(0f, s));

        output.Samples.Clear();
        source.Enabled = true;
        te.Step();
        Assert.Equal(TestClips.RampValue(2400, 96_000), output.Left()[0]);
    }

    [Fact]
    public void PlayDoesNothingOnADisabledSourceAndStopRewinds()
    {
        var (te, _) = Engine();
        var source = Source(te, "music", TestClips.Ramp(96_000, 48_000), enabled: false);
        // Without this, enabling the source would start it, and the test could not show that the
        // earlier Play left nothing pending.
        source.PlayWhenEnabled = false;

        source.Play();
        Assert.False(source.IsPlaying);

        source.Enabled = true;
        Assert.False(source.IsPlaying);
        source.Play();
        te.Steps(2);
        Assert.Equal(1600, source.TimeSamples);
        source.Stop();
        Assert.Equal(0, source.TimeSamples);
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void TwoSourceLeadSurvivesAPauseOfAnyLength(float timeScale)
    {
        // The silent source starts, the heard one follows 2.77 s later; a long pause must not shift them.
        var (te, _) = Engine(56_000);
        var clip = TestClips.Noise(48_000 * 20, 48_000, 9);
        var actual = Source(te, "actual", clip, enabled: false);
        var delayed = Source(te, "delayed", clip, enabled: false);
        actual.Mute = true;
        actual.Enabled = true;
        te.Run(2.77f);
        delayed.Enabled = true;
        te.Run(1f);
        double lead = actual.Voice.PreciseTime - delayed.Voice.PreciseTime;

        // The pause must hold with game time frozen (0) and with it running (1).
        te.Engine.Time.TimeScale = timeScale;
        delayed.Pause();
        actual.Pause();
        te.Run(7.3f);
        // Both positions are read during the pause and again right after UnPause with no step
        // between, so a resume that skips ahead by the paused time shows up at once.
        long actualFrame = actual.TimeSamples, delayedFrame = delayed.TimeSamples;
        te.Engine.Time.TimeScale = 1;
        delayed.UnPause();
        actual.UnPause();
        Assert.Equal(actualFrame, actual.TimeSamples);
        Assert.Equal(delayedFrame, delayed.TimeSamples);
        te.Run(2f);

        // Starts fall on step boundaries, so the lead may miss 2.77 s by half a step. The pause
        // itself may change it by no more than 1e-9 s, far less than one sample.
        Assert.Equal(2.77, lead, 0.5 / 60);
        Assert.Equal(lead, actual.Voice.PreciseTime - delayed.Voice.PreciseTime, 1e-9);
        Assert.Equal(3 + 2.77, actual.Time, 0.5 / 60);
    }

    [Fact]
    public void MutedSourceStillReadsItsSpectrum()
    {
        var (te, _) = Engine(56_000);
        // A 1024-point transform at 56,000 Hz has bins 54.6875 Hz wide, so this tone of 2187.5 Hz
        // falls exactly on bin 40. Its amplitude of 0.5 is expected there as 0.25.
        var source = Source(te, "actual", TestClips.Sine(40 * 56_000 / 1024.0, 0.5f, 48_000, 1));
        source.Mute = true;
        te.Steps(5);

        var samples = new float[512];
        source.GetSpectrumData(samples, 0, FftWindow.BlackmanHarris);

        Assert.Equal(0.25f, samples[40], 0.002f);
    }

    [Fact]
    public void InstantiatedSourceHasItsOwnVoiceWithTheSameSettings()
    {
        var (te, _) = Engine();
        var clip = TestClips.Ramp(96_000, 48_000);
        var template = Source(te, "template", clip, enabled: false);
        template.Loop = true;
        template.Volume = 0.4f;
        template.Time = 1f;

        var copy = te.Scene.Instantiate(template.GameObject).GetComponent<AudioSource>()!;
        copy.Enabled = true;
        te.Steps(10);

        Assert.NotSame(template.Voice, copy.Voice);
        Assert.Same(clip, copy.Clip);
        Assert.True(copy.Loop);
        Assert.Equal(0.4f, copy.Volume);
        // The copy starts at the template's one second and plays ten steps of 800 frames, while
        // the template stays where it was.
        Assert.Equal(48_000 + 8000, copy.TimeSamples);
        Assert.Equal(48_000, template.TimeSamples);
        Assert.False(template.IsPlaying);
    }
}
