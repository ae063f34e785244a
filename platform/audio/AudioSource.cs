using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Plays a clip on the engine's mixer. A source is on the mixer while it is active and enabled: enabling
/// one that plays when enabled starts it from its position; disabling silences it and keeps the
/// position. <see cref="Pause"/> and <see cref="UnPause"/> keep the position to the frame. While playing,
/// the position advances with real time (the time scale does not slow it down).
/// </summary>
public sealed class AudioSource : Component
{
    private AudioVoice? _voice;

    /// <summary>The voice this source drives on the mixer.</summary>
    public AudioVoice Voice
    {
        get
        {
            var voice = _voice;
            if (voice is not null && ReferenceEquals(voice.Owner, this)) return voice;
            // First use, or this source is a copy of another and still points at its voice.
            voice = voice?.CopySettings(this) ?? new AudioVoice { Owner = this };
            _voice = voice;
            return voice;
        }
    }

    /// <summary>The clip. Setting it (even to the same clip) stops the source and rewinds it to 0.</summary>
    public AudioClip? Clip
    {
        get => Voice.Clip;
        set => Voice.Clip = value;
    }

    /// <summary>Start playing, from the current position, whenever the source becomes enabled.</summary>
    public bool PlayWhenEnabled { get; set; } = true;

    public bool Loop
    {
        get => Voice.Loop;
        set => Voice.Loop = value;
    }

    /// <summary>Gain 0 to 1.</summary>
    public float Volume
    {
        get => Voice.Volume;
        set => Voice.Volume = value;
    }

    /// <summary>Silences the source; it still advances and its spectrum still reads the clip.</summary>
    public bool Mute
    {
        get => Voice.Mute;
        set => Voice.Mute = value;
    }

    public bool IsPlaying => Voice.IsPlaying;

    public bool IsPaused => Voice.IsPaused;

    /// <summary>The playback position in seconds of the clip (settable, in any state).</summary>
    public new float Time
    {
        get => Voice.Time;
        set => Voice.Time = value;
    }

    /// <summary>The playback position in clip frames.</summary>
    public long TimeSamples
    {
        get => Voice.TimeSamples;
        set => Voice.TimeSamples = value;
    }

    /// <summary>Plays from the current position. Does nothing on a disabled source or without a clip.</summary>
    public void Play()
    {
        if (Voice.Mixer is null) return; // disabled or inactive: enabling starts it
        Voice.Play();
    }

    public void Pause() => Voice.Pause();

    public void UnPause() => Voice.UnPause();

    /// <summary>Stops and rewinds to 0.</summary>
    public void Stop() => Voice.Stop();

    /// <summary>
    /// Fills <paramref name="samples"/> (512 values for the game) with the magnitude spectrum of the last
    /// 1024 frames this source played at the output rate, whatever its volume or mute; zeros while it is
    /// not playing.
    /// </summary>
    public void GetSpectrumData(float[] samples, int channel, FftWindow window) => Voice.GetSpectrumData(samples, channel, window);

    /// <summary>
    /// Starts the clip from its beginning exactly <paramref name="delaySeconds"/> from now (real time; pausing holds the
    /// wait too), enabled or not: a start known in advance is heard on time to the frame even through a sound card
    /// that plays what the mixer made a few hundredths of a second earlier. Enabling the source later keeps it
    /// playing; disabling it, stopping it or changing its clip calls the start off.
    /// </summary>
    public void PlayDelayed(double delaySeconds)
    {
        var voice = Voice;
        if (voice.Clip is null) return;
        Audio.Add(voice);
        voice.PlayDelayed(delaySeconds);
    }

    protected internal override void OnEnable()
    {
        var voice = Voice;
        Audio.Add(voice);
        // A start due between two frames sounds as if it had come on time.
        if (PlayWhenEnabled && voice.Clip is not null) voice.Play(Engine.Time.EventLateness);
    }

    protected internal override void OnDisable()
    {
        var voice = Voice;
        voice.Halt();
        voice.Mixer?.Remove(voice);
    }

    protected internal override void OnDestroy()
    {
        var voice = Voice;
        voice.Halt();
        voice.Mixer?.Remove(voice);
    }
}
