namespace Beatkeeper.Platform.Audio.Synth;

/// <summary>
/// Everything a sounding note carries from one sample to the next. Saved at block boundaries
/// (checkpoints), so rendering a span never depends on which spans were rendered before.
/// </summary>
internal struct VoiceState
{
    public int Offset;         // samples since the note started
    public float Env, Env2, Env3;
    public float P0, P1, P2, P3, P4, P5;
    public float Inc;
    public float S1, S2, S3, S4;
    public float A1, A2, A3;
}
