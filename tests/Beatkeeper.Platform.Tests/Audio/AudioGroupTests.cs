using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Logging;

namespace Beatkeeper.Platform.Tests.Audio;

/// <summary>The player's music and effects volumes on the mixer: each scales its own group's voices and only those.</summary>
public class AudioGroupTests
{
    private const int Rate = 48_000;
    private const float Amplitude = 0.2f;

    [Theory]
    [InlineData(AudioGroup.Music, 0.5f, 1f, 0.5f)]
    [InlineData(AudioGroup.Music, 0f, 1f, 0f)]
    [InlineData(AudioGroup.Music, 1f, 0f, 1f)]
    [InlineData(AudioGroup.Effects, 1f, 0.3f, 0.3f)]
    [InlineData(AudioGroup.Effects, 0.2f, 0f, 0f)]
    [InlineData(AudioGroup.Effects, 0f, 0.8f, 0.8f)]
    public void A_voice_is_heard_at_its_groups_volume(AudioGroup group, float music, float effects, float heard)
    {
        var output = new CapturingAudioOutput();
        var mixer = new AudioMixer(new Logger(new MemoryLogSink()), output);
        Assert.True(mixer.Reset(mixer.Configuration with { SampleRate = Rate }));
        mixer.MusicVolume = music;
        mixer.EffectsVolume = effects;
        var voice = new AudioVoice { Clip = TestClips.Sine(1000, Amplitude, Rate, 1.0), Group = group };
        mixer.Add(voice);
        voice.Play();
        output.Samples.Clear();

        mixer.Mix(Rate / 2);

        // Past the first block (where a change of gain ramps in), the peak is the clip's times the group's volume.
        var left = output.Left();
        float peak = left.Skip(Rate / 4).Max(MathF.Abs);
        Assert.Equal(Amplitude * heard, peak, 3);
    }

    [Fact]
    public void Volumes_outside_0_to_1_are_kept_within_it()
    {
        var mixer = new AudioMixer(new Logger(new MemoryLogSink()));
        mixer.MusicVolume = 1.7f;
        mixer.EffectsVolume = float.NaN;
        Assert.Equal(1f, mixer.MusicVolume);
        Assert.Equal(0f, mixer.EffectsVolume);
    }
}
