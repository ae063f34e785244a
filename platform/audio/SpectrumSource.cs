namespace Beatkeeper.Platform.Audio;

/// <summary>
/// Everything a spectrum is made from: the clip, whether it loops, the voice's exact position (a whole clip frame
/// plus a fraction in 1/outRate steps), how many frames it has played, and the resampling kernel. Two equal
/// sources give the same spectrum, whoever computes it.
/// </summary>
internal readonly record struct SpectrumSource(AudioClip Clip, bool Loop, long Frame, long Phase, int PlayedFrames, ResampleKernel Kernel)
{
    public static SpectrumSource Of(AudioVoice voice, ResampleKernel kernel) =>
        new(voice.Clip!, voice.Loop, voice.Frame, voice.Phase, voice.PlayedFrames, kernel);
}
