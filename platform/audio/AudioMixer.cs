namespace Beatkeeper.Platform.Audio;

/// <summary>Sums the playing sources and feeds the output device. (Filled in by the audio engine.)</summary>
public sealed class AudioMixer
{
    public void Update(float realDeltaSeconds)
    {
    }
}
